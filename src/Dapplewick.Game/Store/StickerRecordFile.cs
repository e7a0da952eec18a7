/*
 * Turns a StickerList into a flat little-endian byte stream and back, keeping its capacity and
 * version along with its records. Write appends through the private Writer, a growing buffer,
 * while Read moves the private Reader forward over the input without going back. Both walk the
 * same fixed sequence and share the ids, names and codes declared at the top, so a step changed in
 * one needs the same change in the other. Input that breaks the sequence ends in a
 * RecordFileException carrying a byte offset.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Store;

/// <summary>A record file that does not read as a list of sticker records.</summary>
public sealed class RecordFileException : Exception
{
    public RecordFileException(string message, long offset) : base($"{message} (at byte {offset})") => Offset = offset;
    public long Offset { get; }
}

/// <summary>
/// Writes and reads a scene's sticker records in the binary object-graph stream the record files have always used:
/// a header, the game library, the list object with its storage array, one class record per sticker and an end
/// marker. The reader accepts exactly what the writer produces and rejects anything else cleanly: every count is
/// checked against the bytes that are actually there before anything is allocated for it.
/// </summary>
public static class StickerRecordFile
{
    /// <summary>
    /// These names are written into the stream and compared in full on reading, so changing one
    /// makes files already saved unreadable. LibraryName is also part of ListClassName.
    /// </summary>
    public const string LibraryName = "Dapplewick.Game, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    public const string ListClassName = "System.Collections.Generic.List`1[[StickerData, " + LibraryName + "]]";
    public const string RecordClassName = "StickerData";
    public const string ArrayTypeName = "StickerData[]";

    /// <summary>
    /// Ids share one numbering: list 1, library 2, array 3, then the records from 4, then their
    /// path strings. With three records, the records are 4, 5 and 6 and the paths 7, 8 and 9.
    /// </summary>
    private const int LibraryId = 2, ListId = 1, ArrayId = 3, FirstRecordId = 4;
    /// <summary>Longest string the reader takes (paths and type names are far shorter).</summary>
    private const int MaxStringBytes = 1 << 16;

    /// <summary>
    /// The order is that of the values in a record's body: one string, two ints, seven floats. The
    /// type loops of 9 and 7 in Write and Read count on it, so a new member means changing those as
    /// well.
    /// </summary>
    private static readonly string[] RecordMembers =
        { "filePath", "prefabNumber", "deviceID", "xPos", "yPos", "zPos", "xEuler", "yEuler", "zEuler", "scaleX" };
    private static readonly string[] ListMembers = { "_items", "_size", "_version" };

    /// <summary>
    /// The numbers are the tag bytes in the stream, so they must keep their values; the names can
    /// change freely.
    /// </summary>
    private enum Rec : byte
    {
        Header = 0, ClassWithId = 1, SystemClassWithMembersAndTypes = 4, ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6, BinaryArray = 7, MemberReference = 9, MessageEnd = 11, BinaryLibrary = 12,
        ObjectNull = 10, ObjectNullMultiple256 = 13, ObjectNullMultiple = 14,
    }

    /// <summary>
    /// A member's type code may call for more detail after the whole run of codes: a primitive adds
    /// one of the codes below, a class adds its name and library id, and a string adds nothing.
    /// </summary>
    private const byte TypeString = 1, TypePrimitive = 0, TypeClass = 4;
    private const byte PrimInt32 = 8, PrimSingle = 11;

    // ---------------- writing ----------------

    public static byte[] Write(StickerList list)
    {
        // Only a starting size: Writer grows when long paths need more room.
        var w = new Writer(64 + list.Count * 96);
        int n = list.Count, c = list.Capacity;

        w.Byte((byte)Rec.Header); w.Int(ListId); w.Int(-1); w.Int(1); w.Int(0);

        w.Byte((byte)Rec.BinaryLibrary); w.Int(LibraryId); w.Str(LibraryName);

        w.Byte((byte)Rec.SystemClassWithMembersAndTypes); w.Int(ListId); w.Str(ListClassName);
        w.Int(ListMembers.Length);
        foreach (var m in ListMembers) w.Str(m);
        // The three type codes come first, then their details in the same member order: the class
        // name and library for _items, then a primitive code each for _size and _version.
        w.Byte(TypeClass); w.Byte(TypePrimitive); w.Byte(TypePrimitive);
        w.Str(ArrayTypeName); w.Int(LibraryId);
        w.Byte(PrimInt32); w.Byte(PrimInt32);
        // The array is not nested here; the list holds only its id, and the array record follows
        // once the list's own values are done.
        w.Byte((byte)Rec.MemberReference); w.Int(ArrayId);
        w.Int(n);
        w.Int(list.Version);

        // The length written is the capacity, not the count, which is how the capacity survives
        // saving. The count was written above as _size.
        w.Byte((byte)Rec.BinaryArray); w.Int(ArrayId); w.Byte(0); w.Int(1); w.Int(c);
        w.Byte(TypeClass); w.Str(RecordClassName); w.Int(LibraryId);
        for (int k = 0; k < n; k++) { w.Byte((byte)Rec.MemberReference); w.Int(FirstRecordId + k); }
        // Unused slots must be accounted for so that the array reaches its stated length. Five
        // records in a capacity of 8 leave 3, written as the tag 13 and the byte 3; a full list
        // writes nothing here.
        int nulls = c - n;
        if (nulls == 1) w.Byte((byte)Rec.ObjectNull);
        else if (nulls is >= 2 and <= 255) { w.Byte((byte)Rec.ObjectNullMultiple256); w.Byte((byte)nulls); }
        else if (nulls >= 256) { w.Byte((byte)Rec.ObjectNullMultiple); w.Int(nulls); }

        for (int k = 0; k < n; k++)
        {
            var r = list[k];
            int id = FirstRecordId + k;
            // The first record carries the member names and types; later ones name only its id and
            // reuse that description, which is why it has to come first.
            if (k == 0)
            {
                w.Byte((byte)Rec.ClassWithMembersAndTypes); w.Int(id); w.Str(RecordClassName);
                w.Int(RecordMembers.Length);
                foreach (var m in RecordMembers) w.Str(m);
                w.Byte(TypeString);
                for (int i = 0; i < 9; i++) w.Byte(TypePrimitive);
                w.Byte(PrimInt32); w.Byte(PrimInt32);
                for (int i = 0; i < 7; i++) w.Byte(PrimSingle);
                w.Int(LibraryId);
            }
            else
            {
                w.Byte((byte)Rec.ClassWithId); w.Int(id); w.Int(FirstRecordId);
            }
            w.Byte((byte)Rec.BinaryObjectString); w.Int(n + FirstRecordId + k); w.Str(r.filePath ?? "");
            w.Int(r.prefabNumber); w.Int(r.deviceID);
            w.Float(r.xPos); w.Float(r.yPos); w.Float(r.zPos);
            w.Float(r.xEuler); w.Float(r.yEuler); w.Float(r.zEuler);
            w.Float(r.scaleX);
        }
        w.Byte((byte)Rec.MessageEnd);
        return w.ToArray();
    }

    private sealed class Writer
    {
        private byte[] _buf;
        private int _len;
        public Writer(int capacity) => _buf = new byte[Math.Max(64, capacity)];

        /// <summary>
        /// Hands out the next bytes to be filled and counts them as used. The span must be filled
        /// before the next call, since growing replaces the array it points into.
        /// </summary>
        private Span<byte> Take(int count)
        {
            if (_len + count > _buf.Length) Array.Resize(ref _buf, Math.Max(_buf.Length * 2, _len + count));
            var s = _buf.AsSpan(_len, count);
            _len += count;
            return s;
        }

        public void Byte(byte b) => Take(1)[0] = b;
        public void Int(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void Float(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);

        /// <summary>
        /// The prefix counts UTF-8 bytes, not characters, in groups of 7 bits, lowest first, with
        /// the high bit set while more follow. A length of 300 becomes AC 02.
        /// </summary>
        public void Str(string s)
        {
            int bytes = Encoding.UTF8.GetByteCount(s);
            uint v = (uint)bytes;
            while (v >= 0x80) { Byte((byte)(v | 0x80)); v >>= 7; }
            Byte((byte)v);
            Encoding.UTF8.GetBytes(s, Take(bytes));
        }

        public byte[] ToArray() => _buf.AsSpan(0, _len).ToArray();
    }

    // ---------------- reading ----------------

    /// <summary>Reads a record file; throws <see cref="RecordFileException"/> for anything the writer would not have written.</summary>
    public static StickerList Read(ReadOnlySpan<byte> data)
    {
        var r = new Reader(data);

        r.Expect((byte)Rec.Header, "a stream header");
        r.ExpectInt(ListId, "root object id");
        r.ExpectInt(-1, "header id");
        r.ExpectInt(1, "major version");
        r.ExpectInt(0, "minor version");

        r.Expect((byte)Rec.BinaryLibrary, "the game library record");
        // The library id is taken as found, then required again wherever the list, the array and
        // the first record refer to the library.
        int lib = r.Int();
        r.ExpectStr(LibraryName);

        r.Expect((byte)Rec.SystemClassWithMembersAndTypes, "the list record");
        r.ExpectInt(ListId, "list object id");
        r.ExpectStr(ListClassName);
        r.ExpectInt(ListMembers.Length, "list member count");
        foreach (var m in ListMembers) r.ExpectStr(m);
        r.Expect(TypeClass, "_items type"); r.Expect(TypePrimitive, "_size type"); r.Expect(TypePrimitive, "_version type");
        r.ExpectStr(ArrayTypeName);
        r.ExpectInt(lib, "array type library id");
        r.Expect(PrimInt32, "_size primitive"); r.Expect(PrimInt32, "_version primitive");
        r.Expect((byte)Rec.MemberReference, "the _items reference");
        r.ExpectInt(ArrayId, "_items reference id");
        int n = r.Int();
        int version = r.Int();
        if (n < 0) throw r.Fail($"negative record count {n}");

        r.Expect((byte)Rec.BinaryArray, "the storage array");
        r.ExpectInt(ArrayId, "array object id");
        r.Expect(0, "single-dimensional array");
        r.ExpectInt(1, "array rank");
        int c = r.Int();
        // Keeps the empty-slot count below from going negative, and keeps StickerList's
        // constructor from throwing its own exception type on a bad capacity.
        if (c < n || c > StickerList.MaxCapacity) throw r.Fail($"array length {c} cannot hold {n} records");
        r.Expect(TypeClass, "array element type");
        r.ExpectStr(RecordClassName);
        r.ExpectInt(lib, "array element library id");
        // Every record takes at least its reference (5 bytes) plus its own body: check before allocating anything.
        if ((long)n * 5 > r.Remaining) throw r.Fail($"{n} records cannot fit in {r.Remaining} bytes");
        for (int k = 0; k < n; k++)
        {
            r.Expect((byte)Rec.MemberReference, "a record reference");
            r.ExpectInt(FirstRecordId + k, "record reference id");
        }
        // The form must be the one Write picks for this count: three empty slots spelled as three
        // single nulls are refused.
        int nulls = c - n;
        if (nulls == 1) r.Expect((byte)Rec.ObjectNull, "an empty slot");
        else if (nulls is >= 2 and <= 255)
        {
            r.Expect((byte)Rec.ObjectNullMultiple256, "a run of empty slots");
            r.Expect((byte)nulls, "empty slot count");
        }
        else if (nulls >= 256)
        {
            r.Expect((byte)Rec.ObjectNullMultiple, "a run of empty slots");
            r.ExpectInt(nulls, "empty slot count");
        }

        // The count is still only a claim here, so at most 1024 places are reserved up front and
        // the list grows as records are really read.
        var records = new List<StickerData>(Math.Min(n, 1024));
        for (int k = 0; k < n; k++)
        {
            int id = FirstRecordId + k;
            if (k == 0)
            {
                r.Expect((byte)Rec.ClassWithMembersAndTypes, "the first sticker record");
                r.ExpectInt(id, "record id");
                r.ExpectStr(RecordClassName);
                r.ExpectInt(RecordMembers.Length, "record member count");
                foreach (var m in RecordMembers) r.ExpectStr(m);
                r.Expect(TypeString, "filePath type");
                for (int i = 0; i < 9; i++) r.Expect(TypePrimitive, "member type");
                r.Expect(PrimInt32, "prefabNumber primitive"); r.Expect(PrimInt32, "deviceID primitive");
                for (int i = 0; i < 7; i++) r.Expect(PrimSingle, "float member primitive");
                r.ExpectInt(lib, "record library id");
            }
            else
            {
                r.Expect((byte)Rec.ClassWithId, "a sticker record");
                r.ExpectInt(id, "record id");
                r.ExpectInt(FirstRecordId, "record metadata id");
            }
            r.Expect((byte)Rec.BinaryObjectString, "the record's path");
            // The count was checked against the bytes present at 5 a record, so this sum cannot
            // overflow.
            r.ExpectInt(n + FirstRecordId + k, "path string id");
            string path = r.Str();
            int prefab = r.Int(), device = r.Int();
            float x = r.Float(), y = r.Float(), z = r.Float();
            float ex = r.Float(), ey = r.Float(), ez = r.Float();
            float s = r.Float();
            // The device id is read second among the numbers but passed last to the constructor.
            records.Add(new StickerData(path, prefab, x, y, z, new Vector3(ex, ey, ez), s, device));
        }
        r.Expect((byte)Rec.MessageEnd, "the end of the stream");
        if (r.Remaining != 0) throw r.Fail($"{r.Remaining} stray bytes after the end");
        return new StickerList(records, c, version);
    }

    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _pos;

        public Reader(ReadOnlySpan<byte> data) { _data = data; _pos = 0; }

        public int Remaining => _data.Length - _pos;

        /// <summary>
        /// Reports the position after whatever was read last; the Expect methods note the position
        /// beforehand, so their errors point at the start of the wrong value.
        /// </summary>
        public RecordFileException Fail(string what) => new($"Not a sticker record file: {what}", _pos);

        /// <summary>
        /// Comparing with what remains, before slicing, turns a cut-off file into a
        /// RecordFileException and leaves the position unmoved.
        /// </summary>
        private ReadOnlySpan<byte> Take(int count, string what)
        {
            if (count < 0 || count > Remaining) throw Fail($"the file ends inside {what}");
            var s = _data.Slice(_pos, count);
            _pos += count;
            return s;
        }

        public byte Byte(string what = "a record") => Take(1, what)[0];
        public int Int(string what = "a number") => BinaryPrimitives.ReadInt32LittleEndian(Take(4, what));
        public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Take(4, "a number"));

        public void Expect(byte value, string what)
        {
            int at = _pos;
            byte b = Byte(what);
            if (b != value) throw new RecordFileException($"Not a sticker record file: expected {what} ({value}), found {b}", at);
        }

        public void ExpectInt(int value, string what)
        {
            int at = _pos;
            int v = Int(what);
            if (v != value) throw new RecordFileException($"Not a sticker record file: expected {what} {value}, found {v}", at);
        }

        public string Str()
        {
            int at = _pos;
            // 7 bits a byte, lowest first, as the writer writes it: the fewest bytes that hold the length, and a length
            // that fits a signed 32-bit count (so a fifth byte holds at most 3 bits).
            uint len = 0;
            for (int i = 0; ; i++)
            {
                if (i == 5) throw new RecordFileException("Not a sticker record file: a string length longer than 5 bytes", at);
                byte b = Byte("a string length");
                // The fifth byte is shifted by 28, so only its lowest 3 bits stay within 31 bits.
                if (i == 4 && b > 0x07) throw new RecordFileException("Not a sticker record file: a string length that overflows 31 bits", at);
                // For AC 02 this gives 44 from the first byte, then 2 shifted by 7, or 256: 300 in
                // all.
                len |= (uint)(b & 0x7F) << (7 * i);
                if ((b & 0x80) != 0) continue;
                // A final zero group adds nothing, so 85 00 is refused as a longer spelling of 05,
                // while a lone 00 is a valid zero length.
                if (b == 0 && i > 0) throw new RecordFileException("Not a sticker record file: a string length written with more bytes than it needs", at);
                break;
            }
            if (len > MaxStringBytes) throw new RecordFileException($"Not a sticker record file: a string of {len} bytes", at);
            var bytes = Take((int)len, "a string");
            // The second argument makes the decoder throw on malformed bytes instead of putting
            // replacement characters in the text, and the catch turns that into the exception
            // callers expect.
            try { return new UTF8Encoding(false, true).GetString(bytes); }
            catch (DecoderFallbackException) { throw new RecordFileException("Not a sticker record file: a string that is not UTF-8", at); }
        }

        public void ExpectStr(string value)
        {
            int at = _pos;
            var s = Str();
            if (s != value) throw new RecordFileException($"Not a sticker record file: expected '{value}', found '{s}'", at);
        }
    }
}
