/*
 * Times PreferenceStore in a temporary folder that Setup fills before the measurements and Cleanup
 * deletes after them. Flush works on the store Setup left in memory, while Load opens the same
 * folder anew each time, so it relies on Setup's own flush.
 */
using BenchmarkDotNet.Attributes;
using Dapplewick.Engine.Core;
using Dapplewick.Engine.Storage;

namespace Dapplewick.Bench;

/// <summary>What saving and loading the preferences costs with a well-used store (a few hundred keys).</summary>
[MemoryDiagnoser]
public class StorageBench
{
    private string _folder = "";
    private PreferenceStore _store = null!;
    private readonly GameLog _log = new();

    [Params(50, 500)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("dapplewick-bench-").FullName;
        _store = PreferenceStore.Load(_folder, _log);
        // Adds three entries a round, so 500 for Keys means 1,500 entries.
        for (int i = 0; i < Keys; i++)
        {
            _store.SetInt($"sticker_{i}_done", i % 2);
            _store.SetFloat($"sticker_{i}_score", i * 0.37f);
            _store.SetString($"sticker_{i}_record", $"records/sticker-{i}.bin");
        }
        _store.Flush();
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public bool Flush() => _store.Flush();

    [Benchmark]
    public int Load() => PreferenceStore.Load(_folder, _log).Count;
}
