using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>
/// Behaviours in the order they were added, each removed in place: a removal leaves a hole that walks pass by, and
/// the holes are closed up once they are as many as the behaviours left. A scene switches objects off and on every
/// frame (pools, list rows, panels, damage digits), and a search through some thousand live behaviours, or a hundred
/// sprites, for each one adds up. The world's step lists, the drawn world items and the animation tickers are such
/// lists, each keeping its own place in every behaviour (<see cref="BehaviourSlot"/>).
/// <para>
/// Each behaviour added gets a key that grows with every addition, and keeps it while it stands aside
/// (<see cref="StandAside"/>): one that has no work leaves the list and comes back (<see cref="Rejoin"/>) to the place its
/// key gives it, so a pass walks only those with work and still in the order they were added. A walk that a behaviour
/// rejoins while it runs (<see cref="BeginWalk"/>) reaches it in that place, as it would have had it never left.
/// </para>
/// </summary>
internal sealed class BehaviourList
{
    private readonly int _slot;
    private Behaviour?[] _items = new Behaviour?[64];
    // The key of each place; a hole keeps the key of what left it, so the keys stay in order and can be searched.
    private long[] _keys = new long[64];
    private int _end;
    private int _holes;
    private long _lastKey;
    // While a walk runs: the last key it began with, the key it is at, and who rejoined ahead of it, by key.
    private bool _walking;
    private long _walkUpTo;
    private long _walkAt;
    private readonly List<(long Key, Behaviour B)> _rejoinedInWalk = new();
    // The copy a walk steps over, kept from one walk to the next: a list is walked every frame, and a walk begun
    // while another of the same list runs takes arrays of its own.
    private Behaviour?[] _walkItems = [];
    private long[] _walkKeys = [];

    /// <param name="slot">Which of a behaviour's places (<see cref="Behaviour.Slots"/>) this list keeps.</param>
    public BehaviourList(BehaviourSlot slot) => _slot = (int)slot;

    /// <summary>Moves on whenever a behaviour is added, removed or put back: the same count, the same behaviours in the same order.</summary>
    public long Changes { get; private set; }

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

    /// <summary>The key of a behaviour's place: the keys of the behaviours in the list rise in their order.</summary>
    public long KeyOf(Behaviour b) => b.Keys[_slot];

    /// <summary>Adds a behaviour at the end, unless it is in already.</summary>
    public void AddOnce(Behaviour b)
    {
        if (!Contains(b)) Add(b);
    }

    /// <summary>Adds a behaviour at the end, with a new key.</summary>
    public void Add(Behaviour b)
    {
        if (_end == _items.Length) Grow();
        var key = ++_lastKey;
        b.Keys[_slot] = key;
        b.Slots[_slot] = _end;
        _keys[_end] = key;
        Store(_end++, b);
        Changes++;
    }

    public void Remove(Behaviour b)
    {
        var i = b.Slots[_slot];
        if ((uint)i >= (uint)_end || _items[i] != b) return;
        _items[i] = null;
        _holes++;
        Changes++;
        if (_holes >= 16 && _holes * 2 >= _end) Compact();
    }

    /// <summary>Takes a behaviour out, keeping its key for <see cref="Rejoin"/>.</summary>
    public void StandAside(Behaviour b) => Remove(b);

    /// <summary>
    /// Puts back a behaviour that stood aside, at the place of the key it had (nothing when it is in, or was never
    /// added). A walk under way reaches it if that place lies ahead of it.
    /// </summary>
    public void Rejoin(Behaviour b)
    {
        var key = b.Keys[_slot];
        if (key == 0 || Contains(b)) return;
        Changes++;
        // The first place whose key is above this one; the place before it, when a hole, takes it back.
        int lo = 0, hi = _end;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (_keys[mid] <= key) lo = mid + 1;
            else hi = mid;
        }
        if (lo > 0 && _items[lo - 1] == null)
            Place(lo - 1, key, b);
        else
        {
            // The nearest hole takes the place: the behaviours between it and the place move one towards it, keys
            // and all, so the keys stay in order. A pass rejoins many players after the holes were closed up, and
            // moving the whole rest of the list for each would be most of what it costs.
            int right = lo;
            while (right < _end && _items[right] != null) right++;
            int left = lo - 2;
            while (left >= 0 && _items[left] != null) left--;
            if (left >= 0 && (right == _end || lo - 1 - left <= right - lo))
            {
                Shift(left + 1, left, lo - 1 - left);
                Place(lo - 1, key, b);
            }
            else
            {
                if (right == _end)
                {
                    if (_end == _items.Length) Grow();
                    _end++;
                    _holes++;
                }
                Shift(lo, lo + 1, right - lo);
                Place(lo, key, b);
            }
        }
        if (_walking && key > _walkAt && key <= _walkUpTo)
        {
            var at = _rejoinedInWalk.Count;
            while (at > 0 && _rejoinedInWalk[at - 1].Key > key) at--;
            _rejoinedInWalk.Insert(at, (key, b));
        }
    }

    // Writes a place without the array's type check: a store into an array of behaviours checks the stored one's
    // class against the array's up its chain (a graphic is three steps down), and a list switched on and off every
    // frame pays that for each behaviour added and each one moved when the holes close up. The array is always one
    // of behaviours, so the check can never fail.
    private void Store(int at, Behaviour b)
    {
        var items = _items;
        if ((uint)at >= (uint)items.Length) throw new IndexOutOfRangeException();
        Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(items), at) = b;
    }

    // Fills a hole with the behaviour and its key.
    private void Place(int at, long key, Behaviour b)
    {
        _keys[at] = key;
        Store(at, b);
        b.Slots[_slot] = at;
        _holes--;
    }

    // Moves the places [from, from + count) to begin at `to`, one step either way, over a hole that they cover.
    private void Shift(int from, int to, int count)
    {
        Array.Copy(_items, from, _items, to, count);
        Array.Copy(_keys, from, _keys, to, count);
        for (var i = to; i < to + count; i++)
            _items[i]!.Slots[_slot] = i;
    }

    /// <summary>Forgets a behaviour's key: what it is added as next goes at the end.</summary>
    public void Forget(Behaviour b)
    {
        Remove(b);
        b.Keys[_slot] = 0;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _end);
        _end = 0;
        Changes++;
        _holes = 0;
        _rejoinedInWalk.Clear();
        _walking = false;
    }

    private void Grow()
    {
        Array.Resize(ref _items, _items.Length * 2);
        Array.Resize(ref _keys, _keys.Length * 2);
    }

    private void Compact()
    {
        var n = 0;
        for (var i = 0; i < _end; i++)
        {
            if (_items[i] is not { } b) continue;
            b.Slots[_slot] = n;
            _keys[n] = _keys[i];
            Store(n++, b);
        }
        Array.Clear(_items, n, _end - n);
        _end = n;
        _holes = 0;
    }

    /// <summary>
    /// Begins a walk over the behaviours in the list now, in order, on a copy (a step may add, remove, switch and
    /// destroy others): what is added while it runs waits for the next walk, and what rejoins ahead of it is reached
    /// in its place. One walk at a time.
    /// </summary>
    public Walk BeginWalk() => new(this);

    /// <summary>A walk begun by <see cref="BeginWalk"/>; disposing it ends it.</summary>
    public struct Walk : IDisposable
    {
        private readonly BehaviourList _list;
        private readonly Behaviour?[] _copy;
        private readonly long[] _copyKeys;
        private readonly int _count;
        private readonly bool _kept;
        private int _at;

        internal Walk(BehaviourList list)
        {
            _list = list;
            int n = _count = list._end;
            _kept = !list._walking;
            if (!_kept)
                (_copy, _copyKeys) = (new Behaviour?[n], new long[n]);
            else
            {
                if (list._walkItems.Length < n)
                    (list._walkItems, list._walkKeys) = (new Behaviour?[list._items.Length], new long[list._items.Length]);
                (_copy, _copyKeys) = (list._walkItems, list._walkKeys);
            }
            Array.Copy(list._items, _copy, n);
            Array.Copy(list._keys, _copyKeys, n);
            _at = 0;
            list._walking = true;
            list._walkUpTo = list._lastKey;
            list._walkAt = 0;
            list._rejoinedInWalk.Clear();
        }

        /// <summary>The next behaviour of the walk (a hole is passed by), or false at its end.</summary>
        public bool Next(out Behaviour b)
        {
            var items = new ReadOnlySpan<Behaviour?>(_copy, 0, _count);
            var keys = new ReadOnlySpan<long>(_copyKeys, 0, _count);
            var rejoined = _list._rejoinedInWalk;
            while (true)
            {
                while (_at < items.Length && items[_at] == null) _at++;
                var nextKey = _at < items.Length ? keys[_at] : long.MaxValue;
                if (rejoined.Count > 0 && rejoined[0].Key < nextKey)
                {
                    (_list._walkAt, b) = rejoined[0];
                    rejoined.RemoveAt(0);
                    // Gone aside again, or out, before the walk reached it.
                    if (!_list.Contains(b)) continue;
                    return true;
                }
                if (_at >= items.Length)
                {
                    b = null!;
                    return false;
                }
                b = items[_at++]!;
                _list._walkAt = nextKey;
                return true;
            }
        }

        public void Dispose()
        {
            // The kept copy holds nothing alive between walks.
            if (_kept)
                Array.Clear(_copy, 0, _count);
            _list._walking = false;
            _list._rejoinedInWalk.Clear();
        }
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
