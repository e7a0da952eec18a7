using System.Buffers;
using System.Numerics;
using System.Text;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;

namespace Dapplewick.Tests.Fuzz;

/// <summary>
/// Damaged and hostile files fed to the two readers that take files from disk: the sticker record reader and the
/// preferences reader. Every input must end in a clean answer — a list, or a rejection — never a crash or a hang.
/// The number of inputs is 100,000 per reader, or DAPPLEWICK_FUZZ_INPUTS for longer runs.
/// </summary>
public class FileFuzzTests
{
    private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("DAPPLEWICK_FUZZ_INPUTS"), out var n) && n > 0 ? n : 100_000;

    /// <summary>Flips, inserts, deletes and splices bytes of a good input, or makes a random one.</summary>
    private static byte[] Mutate(Random rng, byte[][] seeds)
    {
        var seed = seeds[rng.Next(seeds.Length)];
        if (rng.Next(20) == 0)
        {
            var random = new byte[rng.Next(0, 300)];
            rng.NextBytes(random);
            return random;
        }
        var bytes = new List<byte>(seed);
        int edits = 1 + rng.Next(6);
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = rng.Next(bytes.Count);
            switch (rng.Next(5))
            {
                case 0: bytes[at] = (byte)rng.Next(256); break;
                case 1: bytes[at] ^= (byte)(1 << rng.Next(8)); break;
                case 2: bytes.Insert(at, (byte)rng.Next(256)); break;
                case 3: bytes.RemoveAt(at); break;
                default:
                    // An interesting number over four bytes: the counts and ids live in such fields.
                    int value = rng.Next(6) switch { 0 => int.MaxValue, 1 => int.MinValue, 2 => -1, 3 => 0, 4 => 256, _ => rng.Next() };
                    for (int b = 0; b < 4 && at + b < bytes.Count; b++) bytes[at + b] = (byte)(value >> (8 * b));
                    break;
            }
        }
        if (rng.Next(10) == 0)
        {
            int cut = rng.Next(bytes.Count + 1); // cut short
            bytes.RemoveRange(cut, bytes.Count - cut);
        }
        return bytes.ToArray();
    }

    [Fact]
    public void The_record_reader_answers_every_damaged_stream_with_a_list_or_a_clean_rejection()
    {
        var seeds = new[] { 0, 1, 3, 5, 40 }.Select(n =>
        {
            var list = new StickerList();
            for (int i = 0; i < n; i++) list.Add(new StickerData($"/data/Star {i}", i % 4, i, -i, 0.5f, new Vector3(i, 2 * i, 3), 0.5f, i % 3));
            return StickerRecordFile.Write(list);
        }).ToArray();
        var rng = new Random(20261223);
        int accepted = 0;
        long worst = 0;
        for (int i = 0; i < Inputs; i++)
        {
            var input = Mutate(rng, seeds);
            long before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                var list = StickerRecordFile.Read(input);
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
                accepted++;
                Assert.True(list.Count <= list.Capacity);
                // Whatever reads back must write again and read the same.
                Assert.Equal(list.Count, StickerRecordFile.Read(StickerRecordFile.Write(list)).Count);
            }
            catch (RecordFileException) { worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before); }
        }
        Assert.True(accepted > 0, "some mutations (a changed float, say) still read as records");
        // What a read allocates follows the bytes that are there, never a count written in them.
        Assert.True(worst < 1 << 20, $"one read allocated {worst} bytes");
    }

    [Fact]
    public void The_preferences_reader_answers_every_damaged_file_with_values_or_a_clean_rejection()
    {
        var buffer = new ArrayBufferWriter<byte>();
        var values = new Dictionary<string, PreferenceValue>
        {
            ["lvl"] = PreferenceValue.Of(12), ["scene"] = PreferenceValue.Of(2), ["gadgetAccepted0"] = PreferenceValue.Of(1),
            ["volume"] = PreferenceValue.Of(0.75f), ["NotifyChannel"] = PreferenceValue.Of("app.dapplewick.game"),
            ["é ключ"] = PreferenceValue.Of("zoë"),
        };
        PreferenceFile.Write(buffer, values);
        var seeds = new[] { buffer.WrittenSpan.ToArray(), Encoding.UTF8.GetBytes("{\"ints\":{},\"floats\":{},\"strings\":{}}") };
        var rng = new Random(1223);
        int accepted = 0;
        for (int i = 0; i < Inputs; i++)
        {
            var input = Mutate(rng, seeds);
            var read = PreferenceFile.TryRead(input, out var problem);
            if (read == null) Assert.False(string.IsNullOrEmpty(problem));
            else accepted++;
        }
        Assert.True(accepted > 0);
    }
}
