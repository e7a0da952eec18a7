/*
 * Times StickerRecordFile against .NET's NrbfDecoder on one list of 10,000 stickers. Setup builds
 * the list and encodes it once, outside the timings, so Write starts from a ready list and both
 * readers get the same bytes.
 */
using System.Formats.Nrbf;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Dapplewick.Game.Common;
using Dapplewick.Game.Store;

namespace Dapplewick.Bench;

/// <summary>Writing and reading a record file of 10,000 stickers, against the independent reader on the same bytes.</summary>
[MemoryDiagnoser]
public class RecordFileBench
{
    private StickerList _list = null!;
    private byte[] _bytes = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _list = new StickerList();
        for (int i = 0; i < 10_000; i++)
            _list.Add(new StickerData($"/home/player/.local/share/dapplewick/Star {i}", i % 13, i * 0.01f, 0.4f, -i * 0.02f, new Vector3(0, i % 360, 0), 0.5f, i % 5));
        _bytes = StickerRecordFile.Write(_list);
    }

    [Benchmark]
    public int Write() => StickerRecordFile.Write(_list).Length;

    [Benchmark(Baseline = true)]
    public int Read() => StickerRecordFile.Read(_bytes).Count;

    [Benchmark]
    public int ReadWithTheIndependentReader()
    {
        // Decodes to generic records and takes the count from the root's _size field, without
        // building any StickerData.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(_bytes));
        return root.GetInt32("_size");
    }
}
