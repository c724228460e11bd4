namespace Vorn.Engine;

/// <summary>
/// How far the subtree a layer's log moves frame after frame along one axis (a list's content scrolling) may go before
/// a graphic of it could show otherwise than it did when last weighed: for each graphic that culls, the stretch of the
/// slide's total around where it was weighed in which its moved box stays inside the screen and clip (shrunk by the
/// margin), or outside them (grown by it), kept in two heaps by the ends of those stretches. A move then weighs only the
/// graphics whose stretch it leaves, and those too near an edge to have one, instead of every graphic of the subtree.
/// </summary>
internal sealed class SlideRooms
{
    /// <summary>The subtree moved, its place among the layer's spans, and the screen and axis the stretches hold for.</summary>
    public SceneObject? Object;
    public int Span;
    public Rect Screen;
    public bool AlongX;

    /// <summary>The slide's total along the axis since the stretches were first found, and the frames moved since.</summary>
    public double Total;
    public int Moves;

    /// <summary>
    /// The most moves the stretches hold for: a box moved frame after frame drifts from one moved at once by a rounding
    /// a move, which the stretches leave room for over these many, and are then found afresh.
    /// </summary>
    public const int MOST_MOVES = 64;

    // A graphic's stretch is found again with a new stamp: the items of its older stamps are passed over.
    private int[] _stamps = new int[64];
    private readonly Heap _ends = new(), _starts = new();
    // the graphics too near an edge to have a stretch, weighed at each move
    private readonly List<(int Entry, int Stamp)> _near = new();

    public bool Any => Object != null;

    /// <summary>The moves the last rooms let go served, and the fewest that pay for finding them.</summary>
    public int Served = int.MaxValue;
    public const int FEW_MOVES = 8;

    public void Drop()
    {
        if (Object != null) Served = Moves;
        Object = null;
        _ends.Clear();
        _starts.Clear();
        _near.Clear();
    }

    public void Start(SceneObject o, int span, in Rect screen, bool alongX, int entries)
    {
        Drop();
        (Object, Span, Screen, AlongX, Total, Moves) = (o, span, screen, alongX, 0, 0);
        if (_stamps.Length < entries) _stamps = new int[Math.Max(entries, _stamps.Length * 2)];
    }

    /// <summary>
    /// Notes the stretch of the graphic logged at <paramref name="k"/>, whose box (where the slide's total puts it now)
    /// is <paramref name="bounds"/> and which lies under the clip <paramref name="clip"/> when
    /// <paramref name="hasClip"/>: the box shrunk by the margin must stay inside the screen and clip, or grown by it
    /// outside them, as it is now.
    /// </summary>
    public void Note(int k, in Rect bounds, bool hasClip, in Rect clip, float margin)
    {
        var stamp = ++_stamps[k];
        var (min, max, crossMin, crossMax) = AlongX
            ? (bounds.X, bounds.X + bounds.Width, bounds.Y, bounds.Y + bounds.Height)
            : (bounds.Y, bounds.Y + bounds.Height, bounds.X, bounds.X + bounds.Width);
        var (low, high) = (float.NegativeInfinity, float.PositiveInfinity);
        Ends(min + margin, max - margin, crossMin + margin, crossMax - margin, hasClip, in clip, ref low, ref high);
        Ends(min - margin, max + margin, crossMin - margin, crossMax + margin, hasClip, in clip, ref low, ref high);
        // The stretch holds off the roundings of its ends and of the moves of the box to come.
        var far = MathF.Max(MathF.Abs(min), MathF.Abs(max)) + MathF.Max(MathF.Abs(Screen.XMax), MathF.Abs(Screen.YMax)) + margin;
        var slack = 0.01f + MOST_MOVES * (MathF.BitIncrement(far) - far);
        if (!float.IsFinite(slack) || low + slack >= 0 || high - slack <= 0)
        {
            _near.Add((k, stamp));
            return;
        }
        if (float.IsFinite(high)) _ends.Push(Total + high - slack, k, stamp);
        if (float.IsFinite(low)) _starts.Push(-(Total + low + slack), k, stamp);
    }

    /// <summary>
    /// Narrows the stretch <paramref name="low"/> to <paramref name="high"/> around 0 by the ends of the moves along the
    /// axis for which a box from min to max along it (crossMin to crossMax across it) meets the screen and clip: a
    /// test that holds across the axis holds along it strictly between its two ends, one that does not never holds.
    /// </summary>
    private void Ends(float min, float max, float crossMin, float crossMax, bool hasClip, in Rect clip, ref float low, ref float high)
    {
        if (!Across(in Screen, crossMin, crossMax) || hasClip && !Across(in clip, crossMin, crossMax)) return;
        var (from, to) = AlongX ? (Screen.XMin - max, Screen.XMax - min) : (Screen.YMin - max, Screen.YMax - min);
        if (hasClip)
        {
            from = MathF.Max(from, (AlongX ? clip.XMin : clip.YMin) - max);
            to = MathF.Min(to, (AlongX ? clip.XMax : clip.YMax) - min);
        }
        if (from <= 0) low = MathF.Max(low, from);
        else high = MathF.Min(high, from);
        if (to >= 0) high = MathF.Min(high, to);
        else low = MathF.Max(low, to);
    }

    /// <summary>A graphic too near an edge to tell its stretch: weighed at each move.</summary>
    public void Near(int k) => _near.Add((k, ++_stamps[k]));

    /// <summary>
    /// Moves the slide's total on by <paramref name="by"/> and puts into <paramref name="weigh"/> the graphics whose
    /// stretch it leaves, and those near an edge, each once: each must be noted again once weighed.
    /// </summary>
    public void Move(float by, List<int> weigh)
    {
        Total += by;
        Moves++;
        weigh.Clear();
        foreach (var (k, stamp) in _near)
            if (_stamps[k] == stamp)
            {
                ++_stamps[k];
                weigh.Add(k);
            }
        _near.Clear();
        Take(_ends, Total, weigh);
        Take(_starts, -Total, weigh);
    }

    private void Take(Heap heap, double at, List<int> weigh)
    {
        while (heap.Count > 0 && heap.Least <= at)
        {
            var (k, stamp) = heap.Pop();
            if (_stamps[k] != stamp) continue;
            ++_stamps[k];
            weigh.Add(k);
        }
    }

    /// <summary>Whether a box that spans min to max across the axis overlaps <paramref name="r"/> across it.</summary>
    private bool Across(in Rect r, float min, float max) => AlongX ? r.YMin < max && r.YMax > min : r.XMin < max && r.XMax > min;

    /// <summary>A binary heap of graphics by the key at which they are weighed again, least first.</summary>
    private sealed class Heap
    {
        private (double Key, int Entry, int Stamp)[] _items = new (double, int, int)[64];
        public int Count { get; private set; }

        public double Least => _items[0].Key;

        public void Clear() => Count = 0;

        public void Push(double key, int entry, int stamp)
        {
            if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
            var i = Count++;
            while (i > 0)
            {
                var parent = (i - 1) / 2;
                if (_items[parent].Key <= key) break;
                _items[i] = _items[parent];
                i = parent;
            }
            _items[i] = (key, entry, stamp);
        }

        public (int Entry, int Stamp) Pop()
        {
            var top = _items[0];
            var last = _items[--Count];
            var i = 0;
            while (true)
            {
                var child = 2 * i + 1;
                if (child >= Count) break;
                if (child + 1 < Count && _items[child + 1].Key < _items[child].Key) child++;
                if (_items[child].Key >= last.Key) break;
                _items[i] = _items[child];
                i = child;
            }
            if (Count > 0) _items[i] = last;
            return (top.Entry, top.Stamp);
        }
    }
}
