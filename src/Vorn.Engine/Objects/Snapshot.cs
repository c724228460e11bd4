using System.Buffers;

namespace Vorn.Engine;

/// <summary>
/// A copy of a list taken before walking it, for walks whose steps may add to or remove from the list. The copy
/// lives in a pooled array that goes back (cleared, holding nothing alive) on dispose, so a walk done every frame
/// allocates nothing.
/// </summary>
public readonly struct Snapshot<T> : IDisposable
{
    private readonly T[] _items;
    private readonly int _count;

    private Snapshot(T[] items, int count)
    {
        _items = items;
        _count = count;
    }

    public static Snapshot<T> Of(ICollection<T> items)
    {
        if (items.Count == 0)
            return new Snapshot<T>([], 0);
        var copy = ArrayPool<T>.Shared.Rent(items.Count);
        items.CopyTo(copy, 0);
        return new Snapshot<T>(copy, items.Count);
    }

    public static Snapshot<T> Of(ReadOnlySpan<T> items)
    {
        if (items.Length == 0)
            return new Snapshot<T>([], 0);
        var copy = ArrayPool<T>.Shared.Rent(items.Length);
        items.CopyTo(copy);
        return new Snapshot<T>(copy, items.Length);
    }

    public ReadOnlySpan<T> Items => new(_items, 0, _count);

    public ReadOnlySpan<T>.Enumerator GetEnumerator() => Items.GetEnumerator();

    public void Dispose()
    {
        if (_count > 0)
            ArrayPool<T>.Shared.Return(_items, clearArray: true);
    }
}
