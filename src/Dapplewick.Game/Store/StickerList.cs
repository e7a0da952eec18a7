using System.Collections;
using Dapplewick.Game.Common;

namespace Dapplewick.Game.Store;

/// <summary>
/// The records of one scene, keeping the bookkeeping the record file carries: the capacity (0 for a list never
/// added to, 4 after the first addition, doubled whenever an addition finds the list full) and the count of
/// additions since the list was created empty.
/// </summary>
public sealed class StickerList : IReadOnlyList<StickerData>
{
    /// <summary>The largest capacity a list can have.</summary>
    public const int MaxCapacity = 0x7FFFFFC7;

    private readonly List<StickerData> _items = new();

    public StickerList() { }

    internal StickerList(IEnumerable<StickerData> items, int capacity, int version)
    {
        _items.AddRange(items);
        if (capacity < _items.Count || capacity > MaxCapacity)
            throw new ArgumentOutOfRangeException(nameof(capacity), $"A capacity of {capacity} cannot hold {_items.Count} records.");
        Capacity = capacity;
        Version = version;
    }

    public int Capacity { get; private set; }
    public int Version { get; private set; }
    public int Count => _items.Count;
    public StickerData this[int index] => _items[index];

    public void Add(StickerData record)
    {
        if (_items.Count == Capacity)
            Capacity = Capacity == 0 ? 4 : (int)Math.Min((long)Capacity * 2, MaxCapacity);
        _items.Add(record);
        Version = unchecked(Version + 1);
    }

    public IEnumerator<StickerData> GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
