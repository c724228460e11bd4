namespace Vorn.Engine;

/// <summary>
/// Behaviours in the order they were added, each removed in place: a removal leaves a hole that walks pass by, and
/// the holes are closed up once they are as many as the behaviours left. A scene switches objects off and on every
/// frame (pools, list rows, panels, damage digits), and a search through some thousand live behaviours, or a hundred
/// sprites, for each one adds up. The world's step lists, the drawn world items and the animation tickers are such
/// lists, each keeping its own place in every behaviour (<see cref="BehaviourSlot"/>).
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    private int _end;
    private int _holes;

    /// <param name="slot">Which of a behaviour's places (<see cref="Behaviour.Slots"/>) this list keeps.</param>
    public BehaviourList(BehaviourSlot slot) => _slot = (int)slot;

    /// <summary>How many behaviours it holds.</summary>
    public int Count => _end - _holes;

    /// <summary>The behaviours and the holes between them, in order.</summary>
    public ReadOnlySpan<Behaviour?> Items => new(_items, 0, _end);

    /// <summary>True when the behaviour is in the list.</summary>
    public bool Contains(Behaviour b)
    {
        var i = b.Slots[_slot];
        return (uint)i < (uint)_end && _items[i] == b;
    }

    /// <summary>Adds a behaviour at the end, unless it is in already.</summary>
    public void AddOnce(Behaviour b)
    {
        if (!Contains(b)) Add(b);
    }

    public void Add(Behaviour b)
    {
        if (_end == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        b.Slots[_slot] = _end;
        _items[_end++] = b;
    }

    public void Remove(Behaviour b)
    {
        var i = b.Slots[_slot];
        if ((uint)i >= (uint)_end || _items[i] != b) return;
        _items[i] = null;
        _holes++;
        if (_holes >= 16 && _holes * 2 >= _end) Compact();
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _end = 0;
        _holes = 0;
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _end; i++)
        {
            if (_items[i] is not { } b) continue;
            b.Slots[_slot] = n;
            _items[n++] = b;
        }
        Array.Clear(_items, n, _end - n);
        _end = n;
        _holes = 0;
    }
}

/// <summary>Which list a place in <see cref="Behaviour.Slots"/> is kept for.</summary>
internal enum BehaviourSlot
{
    Active,
    FixedUpdating,
    Updating,
    LateUpdating,
    WorldItems,
    AnimationTickers,
}
