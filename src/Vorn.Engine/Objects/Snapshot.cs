using System.Buffers;

namespace Vorn.Engine;

/// <summary>
/// A copy of a list taken before walking it, for walks whose steps may add to or remove from the list. The copy
/// lives in a pooled array that goes back (cleared, holding nothing alive) on dispose, so a walk done every frame
/// allocates nothing.
/// </summary>
internal readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] _items;
    private readonly int _count;

    private Snapshot(T[] items, int count)
    {
        _items = items;
        _count = count;
    }

    public static Snapshot<T> Of(List<T> list)
    {
        if (list.Count == 0)
            return new Snapshot<T>([], 0);
        var items = ArrayPool<T>.Shared.Rent(list.Count);
        list.CopyTo(items);
        return new Snapshot<T>(items, list.Count);
    }

    public static Snapshot<T> Of(HashSet<T> set)
    {
        if (set.Count == 0)
            return new Snapshot<T>([], 0);
        var items = ArrayPool<T>.Shared.Rent(set.Count);
        set.CopyTo(items);
        return new Snapshot<T>(items, set.Count);
    }

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    public void Dispose()
    {
        if (_count > 0)
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
