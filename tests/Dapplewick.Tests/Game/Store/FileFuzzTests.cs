/*
 * Feeds damaged bytes to the readers of saved files and checks that each input ends in a usable
 * value or in the reader's own form of refusal. The tests build valid files, damage copies of
 * them, mainly through Mutate, and check what the reader answers. StickerRecordFile.Read and
 * PngImage.Decode refuse by throwing RecordFileException and InvalidImageException; the other
 * readers return null with a problem text. Random seeds are fixed, so a failing input comes up
 * again on the next run. Each test also needs at least one accepted input, so a reader that
 * refuses everything fails.
 */
using System.Buffers;
using System.Numerics;
using System.Text;
using Dapplewick.Engine.Storage;
using Dapplewick.Game.Common;
using Dapplewick.Game.Kit;
using Dapplewick.Game.Services;
using Dapplewick.Game.Store;
using Dapplewick.Engine.Painting;
using Dapplewick.Engine.Rendering;
using Xunit.Abstractions;

namespace Dapplewick.Tests.Game.Store;

/// <summary>
/// Damaged and hostile files fed to every reader that takes a file from the disk: the sticker record reader, the
/// preferences reader, the reminder schedule, the kit's stored values, the sticker in progress and the PNG decoder
/// (headers above all). Every
/// input must end in a clean answer — values, or a rejection — never a crash or a hang.
/// The number of inputs is 100,000 per reader (20,000 images), or DAPPLEWICK_FUZZ_INPUTS for longer runs.
/// </summary>
public class FileFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// Only a whole number above zero is taken from the variable; unset, "abc", "0" and "-5" give
    /// 100,000. It is read anew at each use, so the tests that report totals hold it in a local
    /// first.
    /// </summary>
    private static int Inputs => int.TryParse(Environment.GetEnvironmentVariable("DAPPLEWICK_FUZZ_INPUTS"), out var n) && n > 0 ? n : 100_000;

    /// <summary>Flips, inserts, deletes and splices bytes of a good input, or makes a random one.</summary>
    private static byte[] Mutate(Random rng, byte[][] seeds)
    {
        var seed = seeds[rng.Next(seeds.Length)];
        // One input in twenty is pure noise of 0 to 299 bytes, so an empty file can come up too.
        if (rng.Next(20) == 0)
        {
            var random = new byte[rng.Next(0, 300)];
            rng.NextBytes(random);
            return random;
        }
        var bytes = new List<byte>(seed);
        int edits = 1 + rng.Next(6);
        // Deletions can empty the list before the edits run out; the Count test then ends the
        // loop, since no valid index is left.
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
                    // Lowest byte first, overwriting in place: 256 becomes 0, 1, 0, 0. Near the
                    // end only the bytes that exist are replaced, so the length does not change.
                    for (int b = 0; b < 4 && at + b < bytes.Count; b++) bytes[at + b] = (byte)(value >> (8 * b));
                    break;
            }
        }
        // One edited input in ten also loses its tail. The cut may fall at 0, which leaves an
        // empty file, or at Count, which removes nothing.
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
        // The largest number of bytes one Read allocated, whether it accepted or refused. The
        // limit of 1 << 20 is 1,048,576 bytes, so a damaged count such as int.MaxValue must be
        // refused before memory is set aside for it.
        long worst = 0;
        for (int i = 0; i < Inputs; i++)
        {
            var input = Mutate(rng, seeds);
            // Counted for this thread only, so tests running in parallel do not disturb the
            // figure. On success it is read before the round trip below, which allocates for
            // itself.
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
        // Covers whole numbers, a fraction and text; the last entry has letters that take several
        // UTF-8 bytes in both key and value, so an edit can split a character.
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

    [Fact]
    public void The_reminder_schedule_reader_answers_every_damaged_file_with_a_schedule_or_a_clean_rejection()
    {
        var channel = new NotificationChannel { Id = "app.dapplewick.game", Name = "Dapplewick", Description = "Dapplewick Notifications", Importance = NotificationImportance.Default };
        var at = new DateTimeOffset(2026, 3, 2, 9, 30, 0, TimeSpan.FromHours(1));
        // Reminder(2) gets id 1002 and fires two days after the fixed time.
        ScheduledNotification Reminder(int d) => new(1000 + d, channel.Id, new Notification { Title = "Hey, what's up?", Text = "Wanna see some exclusive pictures?", SmallIcon = "icon_0", LargeIcon = "icon_1", FireTime = at.AddDays(d) });
        var seeds = new[]
        {
            NotificationScheduleFile.Write(new[] { channel }, new[] { Reminder(1), Reminder(2), Reminder(3) }),
            NotificationScheduleFile.Write(new[] { channel }, Array.Empty<ScheduledNotification>()),
            NotificationScheduleFile.Write(Array.Empty<NotificationChannel>(), Array.Empty<ScheduledNotification>()),
        };
        var rng = new Random(51);
        int accepted = 0, inputs = Inputs;
        for (int i = 0; i < inputs; i++)
        {
            var input = Mutate(rng, seeds);
            var read = NotificationScheduleFile.TryRead(input, out var problem);
            if (read == null) Assert.False(string.IsNullOrEmpty(problem));
            else
            {
                accepted++;
                // Whatever reads back writes again and reads the same.
                var again = NotificationScheduleFile.TryRead(NotificationScheduleFile.Write(read.Channels!, read.Notifications!), out _);
                // Damage that changed only text may pass the reader, so the rewritten file must be
                // accepted again, with the same number of reminders.
                Assert.NotNull(again);
                Assert.Equal(read.Notifications!.Count, again.Notifications!.Count);
            }
        }
        output.WriteLine($"Reminder schedules: {inputs} inputs, {accepted} read, {inputs - accepted} rejected cleanly.");
        Assert.True(accepted > 0);
    }

    [Fact]
    public void The_kit_store_reader_answers_every_damaged_file_with_values_or_a_clean_rejection()
    {
        // Written out by hand, with revenues in exponent form: deleting one character turns 4E-05
        // into 4E05, which is 400,000, and inserting a minus sign makes it negative. Such edits
        // put the range rules below to work.
        var seeds = new[]
        {
            Encoding.UTF8.GetBytes("{\n  \"rewarded_watched\": 12,\n  \"small_revenues\": {\n    \"REWARDEDPinwheelUS\": 4E-05,\n    \"REWARDEDLanternDE\": 1.2E-05\n  }\n}"),
            Encoding.UTF8.GetBytes("{\"rewarded_watched\": 0, \"small_revenues\": {}}"),
        };
        var rng = new Random(6101);
        int accepted = 0, inputs = Inputs;
        for (int i = 0; i < inputs; i++)
        {
            var input = Mutate(rng, seeds);
            var corrections = new List<string>();
            var read = TamskDataManager.Read(input, corrections, out var problem);
            if (read == null) { Assert.False(string.IsNullOrEmpty(problem)); continue; }
            accepted++;
            // What is accepted is in range, whatever the file said.
            Assert.InRange(read.rewarded_watched, 0, int.MaxValue);
            // IsFinite rules out NaN and both infinities; an empty map passes.
            Assert.All(read.small_revenues.Values, v => Assert.True(double.IsFinite(v) && v >= 0));
        }
        output.WriteLine($"Kit stores: {inputs} inputs, {accepted} read (numbers held to their ranges), {inputs - accepted} rejected cleanly.");
        Assert.True(accepted > 0);
    }

    [Fact]
    public void The_sticker_in_progress_reader_answers_every_damaged_file_with_a_sticker_or_a_clean_rejection()
    {
        byte[] Picture(int size, byte shade) => PngImage.Encode(new CpuTexture(size, size, Color.FromBytes(shade, 90, 200, 255)));
        // Builds a valid document stopped at a given stage. Films before that stage are null
        // because they are already peeled: stage 1 of 4 layers gives null and three pictures,
        // while Parts has all four.
        StickerInProgressFile.Document Kept(StickerStep step, int stage, int layers) => new()
        {
            Version = StickerInProgressFile.CurrentVersion, Workshop = "Workbench", Gadget = 2, Level = 7, Design = "Star", Template = 0,
            Step = step, Stage = stage, Peel = 0.65f, Target = [0.5f, 0f, -1.25f], Scale = [0.5f, 0.5f, 0.5f],
            Parts = Enumerable.Range(0, layers).Select(j => (byte[]?)Picture(4, (byte)(40 * j))).ToList(),
            Films = Enumerable.Range(0, layers).Select(j => j < stage ? null : (byte[]?)Picture(4, (byte)(200 - 40 * j))).ToList(),
        };
        var seeds = new[]
        {
            StickerInProgressFile.Write(Kept(StickerStep.Painting, 0, 3)),
            StickerInProgressFile.Write(Kept(StickerStep.Peeling, 1, 4)),
            StickerInProgressFile.Write(Kept(StickerStep.Placing, 2, 3)),
        };
        var rng = new Random(4077);
        int accepted = 0, inputs = Inputs;
        for (int i = 0; i < inputs; i++)
        {
            var input = Mutate(rng, seeds);
            var read = StickerInProgressFile.TryRead(input, out var problem);
            if (read == null) { Assert.False(string.IsNullOrEmpty(problem)); continue; }
            accepted++;
            // What is accepted is whole: a picture for every part and every film not yet peeled, numbers that are numbers.
            Assert.Equal(read.Parts!.Count, read.Films!.Count);
            // With no parts the range would be 0 to -1, which no stage fits, so this also demands
            // at least one part.
            Assert.InRange(read.Stage, 0, read.Parts.Count - 1);
            // The comparison with 0 is false for NaN, so a scale that is not a number fails here
            // too.
            Assert.True(float.IsFinite(read.Peel) && read.Scale!.All(v => v > 0f));
            Assert.NotNull(StickerInProgressFile.TryRead(StickerInProgressFile.Write(read), out _));
        }
        output.WriteLine($"Stickers in progress: {inputs} inputs, {accepted} read, {inputs - accepted} rejected cleanly.");
        Assert.True(accepted > 0);
    }

    [Fact]
    public void The_image_decoder_answers_every_damaged_png_with_an_image_or_a_clean_rejection()
    {
        // Small images of the kind the game saves, and their damaged copies, with the header hit most often.
        var seeds = new[] { (8, 8), (32, 32), (64, 1), (1, 3), (17, 9) }.Select(size =>
        {
            var t = new CpuTexture(size.Item1, size.Item2, Color.FromBytes(200, 40, 90, 128));
            // Every seventh value is changed so that the picture is not one flat colour; the cast
            // wraps, so index 259 stores 3.
            for (int i = 0; i < t.Pixels.Length; i += 7) t.Pixels[i] = (byte)i;
            return PngImage.Encode(t);
        }).ToArray();
        var rng = new Random(8192);
        // A fifth of the usual count, 20,000 by default; Max keeps one input when fewer than five
        // are asked for.
        int decoded = 0, inputs = Math.Max(1, Inputs / 5);
        for (int i = 0; i < inputs; i++)
        {
            byte[] input;
            if (rng.Next(2) == 0)
            {
                // The signature and the header chunk (length, type, width, height, depth, colour type, methods, CRC).
                input = (byte[])seeds[rng.Next(seeds.Length)].Clone();
                // One to three edits are made on the copy, which keeps the seed intact for later
                // inputs and the file at its full length.
                for (int e = 1 + rng.Next(3); e > 0; e--)
                {
                    // The 33 bytes are 8 of signature, then the header chunk's 4 of length, 4 of
                    // type, 13 of fields and 4 of CRC.
                    int at = rng.Next(33);
                    // Any value, one flipped bit, or an extreme: 0xFF in the top byte of the
                    // width, at offset 16, claims more than four billion pixels across.
                    input[at] = rng.Next(3) switch { 0 => (byte)rng.Next(256), 1 => (byte)(input[at] ^ (1 << rng.Next(8))), _ => (byte)(rng.Next(2) == 0 ? 0 : 0xFF) };
                }
            }
            else input = Mutate(rng, seeds);
            try
            {
                var image = PngImage.Decode(input, "fuzz");
                // A header claiming a width of 0 or one above MaxDimension has to be refused, not
                // decoded.
                Assert.InRange(image.Width, 1, PngImage.MaxDimension);
                Assert.InRange(image.Height, 1, PngImage.MaxDimension);
                decoded++;
            }
            catch (InvalidImageException e) { Assert.False(string.IsNullOrEmpty(e.Message)); }
        }
        output.WriteLine($"PNG images: {inputs} inputs, {decoded} decoded, {inputs - decoded} rejected cleanly.");
        Assert.True(decoded > 0);
    }
}
