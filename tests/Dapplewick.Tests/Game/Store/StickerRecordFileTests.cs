/*
 * Checks the byte format that StickerRecordFile writes and what it accepts back, using lists made
 * by ListOf. Expected streams are assembled by hand with the nested Bytes builder: ListHead stops
 * just before the item count, and Prefix continues through the storage array's header. The layout
 * tests compare those bytes with the writer's output. The round-trip test also decodes the output
 * with NrbfDecoder, so an error shared by writer and reader would still show. The remaining tests
 * cut, patch or randomly damage a real stream and expect a RecordFileException where it must be
 * refused.
 */
using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Numerics;
using System.Text;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Game.Store;

public class StickerRecordFileTests
{
    /// <summary>
    /// Most values vary with i, so swapped or repeated records show up in comparisons. Record(0)
    /// has zero in both integer fields, which the first-save test relies on when it spells out the
    /// bytes after the path.
    /// </summary>
    private static StickerData Record(int i) =>
        new($"/data/Star {i}", i % 3, 0.1f * i, -0.2f, 1.5f + i, new Vector3(10, 200 + i, 359.5f), 0.75f, i % 2);

    /// <summary>
    /// Adding one by one matters: the list's version then equals its count, and its capacity
    /// follows the growth steps (0, 4, 8) that the expected prefixes contain.
    /// </summary>
    private static StickerList ListOf(int count)
    {
        var list = new StickerList();
        for (int i = 0; i < count; i++) list.Add(Record(i));
        return list;
    }

    /// <summary>Builds the expected bytes of the stream prefix by hand, independent of the writer.</summary>
    private sealed class Bytes
    {
        private readonly List<byte> _b = new();
        public Bytes B(params byte[] v) { _b.AddRange(v); return this; }
        public Bytes I(int v) { var t = new byte[4]; BinaryPrimitives.WriteInt32LittleEndian(t, v); _b.AddRange(t); return this; }
        public Bytes S(string s)
        {
            // The length prefix counts UTF-8 bytes, not characters, so it must be taken after
            // encoding.
            var u = Encoding.UTF8.GetBytes(s);
            uint n = (uint)u.Length;
            // Seven bits go out per byte, lowest first, with the high bit meaning that more
            // follow. A length of 300 becomes 0xAC, 0x02: 300 & 0x7F is 0x2C, plus 0x80, then 300
            // >> 7 is 2.
            while (n >= 0x80) { _b.Add((byte)(n | 0x80)); n >>= 7; }
            _b.Add((byte)n);
            _b.AddRange(u);
            return this;
        }
        public byte[] ToArray() => _b.ToArray();
    }

    /// <summary>
    /// Builds a new Bytes at every call, because the chained methods change the instance they
    /// return. The last item is a reference to object 3, the storage array that Prefix declares.
    /// The count follows directly, so this length is also the count's offset.
    /// </summary>
    private static Bytes ListHead() => new Bytes()
        .B(0).I(1).I(-1).I(1).I(0)
        .B(12).I(2).S(StickerRecordFile.LibraryName)
        .B(4).I(1).S(StickerRecordFile.ListClassName).I(3).S("_items").S("_size").S("_version")
        .B(4, 0, 0).S("StickerData[]").I(2).B(8, 8)
        .B(9).I(3);

    /// <summary>
    /// The capacity is the array's declared length, separate from n, the number of slots in use.
    /// The array's slots come next and are left to the caller.
    /// </summary>
    private static Bytes Prefix(int n, int version, int capacity) => ListHead()
        .I(n).I(version)
        .B(7).I(3).B(0).I(1).I(capacity).B(4).S("StickerData").I(2);

    [Fact]
    public void An_empty_list_is_header_library_list_empty_array_and_end()
    {
        var expected = Prefix(0, 0, 0).B(11).ToArray();
        Assert.Equal(expected, StickerRecordFile.Write(new StickerList()));
    }

    [Fact]
    public void The_first_save_has_capacity_four_and_a_null_run_of_three()
    {
        var bytes = StickerRecordFile.Write(ListOf(1));
        // One record in four slots gives a reference to object 4 and then a run of three nulls.
        // The record's full layout follows, and its path takes id 5, the first id after the
        // records.
        var head = Prefix(1, 1, 4).B(9).I(4).B(13, 3)
            .B(5).I(4).S("StickerData").I(10)
            .S("filePath").S("prefabNumber").S("deviceID").S("xPos").S("yPos").S("zPos").S("xEuler").S("yEuler").S("zEuler").S("scaleX")
            .B(1, 0, 0, 0, 0, 0, 0, 0, 0, 0).B(8, 8, 11, 11, 11, 11, 11, 11, 11).I(2)
            .B(6).I(5).S("/data/Star 0").I(0).I(0)
            .ToArray();
        Assert.Equal(head, bytes[..head.Length]);
        // After the compared head remain the seven floats, four bytes each, and the single end
        // marker.
        Assert.Equal(head.Length + 7 * 4 + 1, bytes.Length);
        Assert.Equal(11, bytes[^1]);
    }

    [Theory]
    [InlineData(4, 4, new byte[0])]
    [InlineData(5, 8, new byte[] { 13, 3 })]
    [InlineData(2, 4, new byte[] { 13, 2 })]
    [InlineData(3, 4, new byte[] { 10 })]
    public void The_storage_array_lists_references_then_one_run_of_empty_slots(int count, int capacity, byte[] nullRun)
    {
        var bytes = StickerRecordFile.Write(ListOf(count));
        var expected = Prefix(count, count, capacity);
        // Records take consecutive ids from 4, after the list (1), the library (2) and the array
        // (3).
        for (int k = 0; k < count; k++) expected.B(9).I(4 + k);
        expected.B(nullRun).B(5).I(4); // the first record follows the run
        var head = expected.ToArray();
        Assert.Equal(head, bytes[..head.Length]);
    }

    [Fact]
    public void Later_records_reuse_the_first_records_layout_and_paths_carry_their_own_ids()
    {
        var bytes = StickerRecordFile.Write(ListOf(2));
        // The second record: ClassWithId, object id 5, metadata id 4, then its path string with id 7.
        var second = new Bytes().B(1).I(5).I(4).B(6).I(7).S("/data/Star 1").ToArray();
        // The array overload of IndexOf gives -1 when nothing matches, and a match at 0 is
        // impossible because the stream opens with its header.
        Assert.True(IndexOf(bytes, second) > 0, "second record not found as ClassWithId 5 → 4 with path id 7");
        var firstPath = new Bytes().B(6).I(6).S("/data/Star 0").ToArray();
        Assert.True(IndexOf(bytes, firstPath) > 0, "first path string must carry id 6");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(300)]
    public void Every_file_reads_back_the_same_by_our_reader_and_by_an_independent_one(int count)
    {
        var list = ListOf(count);
        var bytes = StickerRecordFile.Write(list);

        var back = StickerRecordFile.Read(bytes);
        Assert.Equal(list.Count, back.Count);
        Assert.Equal(list.Capacity, back.Capacity);
        Assert.Equal(list.Version, back.Version);
        // Writing the loaded list again covers the fields that are not compared one by one below,
        // such as zPos and xEuler.
        Assert.Equal(bytes, StickerRecordFile.Write(back));

        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(count, root.GetInt32("_size"));
        Assert.Equal(list.Version, root.GetInt32("_version"));
        var items = (SZArrayRecord<SerializationRecord>)root.GetSerializationRecord("_items")!;
        var slots = items.GetArray();
        Assert.Equal(list.Capacity, slots.Length);
        for (int k = 0; k < count; k++)
        {
            var rec = (ClassRecord)slots[k]!;
            var want = list[k];
            Assert.Equal(want.filePath, rec.GetString("filePath"));
            Assert.Equal(want.prefabNumber, rec.GetInt32("prefabNumber"));
            Assert.Equal(want.deviceID, rec.GetInt32("deviceID"));
            Assert.Equal(want.xPos, rec.GetSingle("xPos"));
            Assert.Equal(want.yEuler, rec.GetSingle("yEuler"));
            Assert.Equal(want.scaleX, rec.GetSingle("scaleX"));
        }
        for (int k = count; k < slots.Length; k++) Assert.Null(slots[k]);
    }

    [Fact]
    public void A_loaded_list_keeps_its_capacity_and_continues_its_count_of_additions()
    {
        var list = ListOf(5);
        var back = StickerRecordFile.Read(StickerRecordFile.Write(list));
        Assert.Equal(8, back.Capacity);
        back.Add(Record(9));
        Assert.Equal(8, back.Capacity);
        Assert.Equal(6, back.Version);
        // These three additions bring the count from 6 to 9, past the capacity of 8, so the
        // storage has to grow to 16.
        for (int i = 0; i < 3; i++) back.Add(Record(10 + i));
        back.Add(Record(20));
        Assert.Equal(16, back.Capacity);
    }

    [Fact]
    public void Non_ascii_paths_survive()
    {
        var list = new StickerList();
        list.Add(new StickerData("/home/zoë/данные/星 3", 1, 0, 0, 0, Vector3.Zero, 1, 0));
        Assert.Equal("/home/zoë/данные/星 3", StickerRecordFile.Read(StickerRecordFile.Write(list))[0].filePath);
    }

    [Fact]
    public void Every_truncation_is_rejected_cleanly()
    {
        var bytes = StickerRecordFile.Write(ListOf(3));
        for (int len = 0; len < bytes.Length; len++)
            Assert.Throws<RecordFileException>(() => StickerRecordFile.Read(bytes.AsSpan(0, len)));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(-1)]
    [InlineData(100_000_000)]
    public void A_bogus_record_count_is_rejected_before_anything_is_allocated(int n)
    {
        var bytes = StickerRecordFile.Write(ListOf(1));
        int sizeAt = ListHead().ToArray().Length;
        // Confirms that the offset really points at the count of 1 before it is overwritten;
        // otherwise the test could pass by damaging some other field.
        Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(sizeAt)));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(sizeAt), n);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<RecordFileException>(() => StickerRecordFile.Read(bytes));
        // The allowance of 1 MiB leaves room for the exception and the assertion, yet is far below
        // what storage for 100,000,000 references would take.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20);
    }

    /// <summary>Streams the writer never writes, each made from a real file by one change.</summary>
    public static TheoryData<string> ForeignStreams => new()
    {
        "another library's name", "another list type", "a length in more bytes than it needs", "a length that overflows to a small one",
    };

    [Theory]
    [MemberData(nameof(ForeignStreams))]
    public void A_stream_the_writer_never_writes_is_rejected_with_the_same_clear_error(string change)
    {
        var bytes = StickerRecordFile.Write(ListOf(2)).ToList();
        const int LibraryNameLength = 22; // header (17 bytes), the library record's kind and id
        Assert.Equal(StickerRecordFile.LibraryName.Length, bytes[LibraryNameLength]);
        switch (change)
        {
            case "another library's name":
                bytes[LibraryNameLength + 1 + "Dapplewick.Ga".Length] = (byte)'n';
                break;
            case "another list type":
                int list = IndexOf(bytes, Encoding.UTF8.GetBytes("List`1"));
                // Swaps one letter for another, so the string's length prefix stays right and the
                // name itself is what differs.
                bytes[list + 3] = (byte)'z';
                break;
            case "a length in more bytes than it needs":
                bytes[LibraryNameLength] |= 0x80;
                // The continuation bit plus a zero byte still decodes to the same length, so a
                // lenient reader would accept it.
                bytes.Insert(LibraryNameLength + 1, 0x00);
                break;
            case "a length that overflows to a small one":
                // The same length plus 2^32: 32-bit arithmetic alone would read it as the right length.
                bytes[LibraryNameLength] |= 0x80;
                // The fifth length byte is shifted by 28 bits, and 0x10 << 28 is 2^32, which
                // vanishes in 32 bits.
                bytes.InsertRange(LibraryNameLength + 1, new byte[] { 0x80, 0x80, 0x80, 0x10 });
                break;
        }
        var e = Assert.Throws<RecordFileException>(() => StickerRecordFile.Read(bytes.ToArray()));
        Assert.StartsWith("Not a sticker record file: ", e.Message);
    }

    private static int IndexOf(List<byte> haystack, byte[] needle)
    {
        for (int i = 0; i + needle.Length <= haystack.Count; i++)
            if (haystack.Skip(i).Take(needle.Length).SequenceEqual(needle)) return i;
        // Throws instead of returning -1, so a missing marker stops the test before a wrong byte
        // is patched.
        throw new InvalidOperationException("not found");
    }

    [Fact]
    public void Random_damage_never_gets_past_a_clean_rejection()
    {
        // The fixed seed repeats the same damage on a given runtime, so a failing round can be
        // reproduced.
        var rng = new Random(1234);
        var good = StickerRecordFile.Write(ListOf(4));
        for (int round = 0; round < 3000; round++)
        {
            var bytes = (byte[])good.Clone();
            int flips = 1 + rng.Next(4);
            for (int f = 0; f < flips; f++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
            // A normal return passes too, since damage may land in a float or write back the same
            // value. Any exception other than RecordFileException fails the test.
            try { StickerRecordFile.Read(bytes); }
            catch (RecordFileException) { }
        }
        Assert.Throws<RecordFileException>(() => StickerRecordFile.Read(Encoding.UTF8.GetBytes("{\"stickers\": []}")));
    }

    private static int IndexOf(byte[] hay, byte[] needle) => hay.AsSpan().IndexOf(needle);
}
