using System.Numerics;

namespace Vorn.Engine;

/// <summary>An event at a time of a model's animation, with its optional values.</summary>
public sealed class SkeletalEventData
{
    public string Name = "";
    public float Time;
    public int Int;
    public float Float;
    public string String = "";
}

public sealed class SkeletalAnimationData
{
    public string Name = "";
    /// <summary>Seconds.</summary>
    public float Duration;
    public List<SkeletalEventData> Events = new();
}

/// <summary>A model's data: its named animations with their durations and events, and the sprite that stands in
/// for the skeleton when it is drawn.</summary>
public sealed class SkeletonData
{
    public string Name = "";
    /// <summary>The unit's sprite; when none is loaded the model draws a placeholder named by the path.</summary>
    public Sprite? Sprite;
    public string SpritePath = "";
    private readonly Dictionary<string, Sprite> _poses = new(StringComparer.Ordinal);

    /// <summary>Sprites drawn in place of <see cref="Sprite"/> while the animation of that name plays on track 0 (a pose).</summary>
    public IReadOnlyDictionary<string, Sprite> Poses => _poses;

    /// <summary>Moves on with every change of <see cref="Poses"/>: a model keeps the pose it found while it stands.</summary>
    internal int PosesVersion { get; private set; }

    /// <summary>Draws the sprite while the animation of the name plays on track 0.</summary>
    public void SetPose(string animation, Sprite sprite)
    {
        _poses[animation] = sprite;
        PosesVersion++;
    }

    public void ClearPoses()
    {
        _poses.Clear();
        PosesVersion++;
    }

    internal int PoseCount => _poses.Count;

    internal Sprite? PoseOf(string animation) => _poses.GetValueOrDefault(animation);

    public List<SkeletalAnimationData> Animations = new();

    // Asked on every animation a model plays: a plain walk, with no closure made for each question.
    public SkeletalAnimationData? FindAnimation(string name)
    {
        foreach (var animation in Animations)
            if (animation.Name == name)
                return animation;
        return null;
    }

    public SkeletonData Add(string name, float duration, params SkeletalEventData[] events)
    {
        Animations.RemoveAll(a => a.Name == name);
        Animations.Add(new SkeletalAnimationData { Name = name, Duration = Math.Max(0, duration), Events = events.OrderBy(e => e.Time).ToList() });
        return this;
    }

    private sealed class File
    {
        public string name = "";
        public string sprite = "";
        public List<FileAnimation> animations = new();
    }

    private sealed class FileAnimation
    {
        public string name = "";
        public float duration = 0;
        public List<FileEvent> events = new();
    }

    private sealed class FileEvent
    {
        public string name = "";
        public float time = 0;
        public int @int = 0;
        public float @float = 0;
        public string @string = "";
    }

    /// <summary>Reads a model's data file: {"name","sprite","animations":[{"name","duration","events":[{"name","time","int","float","string"}]}]}.</summary>
    public static SkeletonData FromJson(string json)
    {
        var file = RecordJson.FromJson<File>(json);
        var data = new SkeletonData { Name = file.name, SpritePath = file.sprite ?? "" };
        foreach (var a in file.animations)
            data.Add(a.name, a.duration, a.events.Select(e => new SkeletalEventData { Name = e.name, Time = e.time, Int = e.@int, Float = e.@float, String = e.@string ?? "" }).ToArray());
        return data;
    }
}

/// <summary>One animation set on a track of a model, playing or queued.</summary>
public sealed class TrackEntry
{
    internal TrackEntry(int track, string name, SkeletalAnimationData? animation, bool loop)
    {
        TrackIndex = track;
        AnimationName = name;
        Animation = animation;
        Loop = loop;
    }

    public int TrackIndex { get; }
    public string AnimationName { get; }
    /// <summary>Null when the model has no animation of the name (the entry then ends at its first update).</summary>
    public SkeletalAnimationData? Animation { get; }
    public bool Loop { get; set; }
    public float TimeScale { get; set; } = 1;
    /// <summary>Seconds since the entry started (negative while it waits for its delay on an empty track).</summary>
    public float TrackTime { get; internal set; }
    public float Duration => Animation?.Duration ?? 0;
    /// <summary>For a queued entry: seconds after the previous entry started at which this one takes over.</summary>
    public float Delay { get; internal set; }
    public bool IsComplete { get; internal set; }
    public bool IsEnded { get; internal set; }
    public TrackEntry? Next { get; internal set; }

    public event Action<TrackEntry>? Start;
    public event Action<TrackEntry>? Complete;
    public event Action<TrackEntry>? End;
    public event Action<TrackEntry, SkeletalEventData>? Event;

    internal bool Started;

    internal void RaiseStart() => Start?.Invoke(this);
    internal void RaiseComplete() => Complete?.Invoke(this);
    internal void RaiseEnd() => End?.Invoke(this);
    internal void RaiseEvent(SkeletalEventData e) => Event?.Invoke(this, e);

    public override string ToString() => $"TrackEntry({TrackIndex}: {AnimationName})";
}

/// <summary>
/// Stands in for a 2D skeletal model: plays named animations of its data on tracks (loop, queue after a delay,
/// time scale) and reports start, completion (each lap of a loop), end (when replaced or cleared) and the
/// animations' events; it draws the unit's sprite, or a placeholder, tinted, following its transform and
/// sorting order. An animation the data lacks is logged and completes and ends at the next update.
/// </summary>
public sealed class SkeletalModel : Behaviour, IAnimationTicker, IAlphaTarget, IColorTarget, IWorldSortable
{
    private static readonly List<SkeletalModel> LiveList = new();
    [NotCopied] private long _enableSeq;

    public SkeletonData? Data;
    public float TimeScale = 1;
    public Color Tint = Color.White;
    private int _sortingOrder;
    private string _sortingLayer = SortingLayers.Default;

    public int SortingOrder
    {
        get => _sortingOrder;
        set => UISystem.SetWorldOrder(ref _sortingOrder, value);
    }

    public string SortingLayer
    {
        get => _sortingLayer;
        set => UISystem.SetWorldOrder(ref _sortingLayer, value);
    }

    bool ILayerItem.InWorld => true;
    long IWorldSortable.EnableSeq => _enableSeq;
    /// <summary>The drawn size in world units, placed on the transform by the pivot (the feet, by default).</summary>
    public Vector2 Size = new(160, 240);
    public Vector2 Pivot = new(0.5f, 0);
    /// <summary>Played looping on track 0 when the model is first enabled ("" for none).</summary>
    public string StartingAnimation = "";
    public AnimationClock Clock = AnimationClock.Scaled;

    /// <summary>The runtime's global switch for writing renderer materials once; the battle turns it off for
    /// the length of a combat turn. Nothing in this stand-in depends on it.</summary>
    public static bool MaterialsWriteOnce { get; set; } = true;

    [NotCopied] private readonly List<TrackEntry?> _tracks = new();
    [NotCopied] private bool _startingPlayed;

    public static IReadOnlyList<SkeletalModel> Live => LiveList;

    public event Action<TrackEntry>? AnimationStart;
    public event Action<TrackEntry>? AnimationComplete;
    public event Action<TrackEntry>? AnimationEnd;
    public event Action<TrackEntry, SkeletalEventData>? AnimationEvent;

    /// <summary>True once the model has data to play.</summary>
    public bool IsReady => Data != null;

    public float Alpha
    {
        get => Tint.A;
        set => Tint = Tint with { A = value };
    }

    Color IColorTarget.Color
    {
        get => Tint;
        set => Tint = value;
    }

    // The pose last found, with what it was found for: the data, its poses' version and the entry on track 0 (whose
    // animation never changes). Drawing asks for the sprite every frame, and a pose stands for a whole animation.
    [NotCopied] private SkeletonData? _poseData;
    [NotCopied] private int _posesVersion;
    [NotCopied] private TrackEntry? _poseEntry;
    [NotCopied] private Sprite? _pose;

    /// <summary>What to draw: the pose of the animation track 0 plays, else the unit's sprite, or null for a placeholder.</summary>
    public Sprite? Sprite
    {
        get
        {
            var data = Data;
            if (data == null) return null;
            if (data.PoseCount == 0 || GetCurrent(0) is not { TrackTime: >= 0 } entry) return data.Sprite;
            if (!ReferenceEquals(entry, _poseEntry) || !ReferenceEquals(data, _poseData) || data.PosesVersion != _posesVersion)
                (_pose, _poseEntry, _poseData, _posesVersion) = (data.PoseOf(entry.AnimationName), entry, data, data.PosesVersion);
            return _pose ?? data.Sprite;
        }
    }

    /// <summary>The name the placeholder shows when there is no sprite.</summary>
    public string PlaceholderPath => Data is { SpritePath.Length: > 0 } d ? d.SpritePath : Data?.Name is { Length: > 0 } n ? n : Name;

    public bool HasAnimation(string name) => Data?.FindAnimation(name) != null;

    /// <summary>The duration of a named animation of the data, or 0 when it has none.</summary>
    public float GetDuration(string name) => Data?.FindAnimation(name)?.Duration ?? 0;

    public TrackEntry? GetCurrent(int track) => track >= 0 && track < _tracks.Count ? _tracks[track] : null;

    // What the placeholder band last showed, kept while the same animations play at the same size, so that a model
    // at rest draws without making its text again every frame.
    [NotCopied] private readonly List<string> _playingNames = new();
    [NotCopied] private string _playingText = "";
    [NotCopied] private TextLayout? _bandLayout;
    [NotCopied] private string? _bandText;
    [NotCopied] private float _bandSize, _bandWidth;

    /// <summary>What a model's drawing is made from: the same values draw the same commands.</summary>
    internal readonly struct Drawn(Matrix3x2 transform, Rect rect, Color tint, Sprite? sprite, Texture? placeholder, string playing)
    {
        private readonly Matrix3x2 _transform = transform;
        private readonly Rect _rect = rect;
        private readonly Color _tint = tint;
        private readonly Sprite? _sprite = sprite;
        private readonly Texture? _placeholder = placeholder;
        private readonly string _playing = playing;

        public Matrix3x2 Transform => _transform;
        public Color Tint => _tint;

        /// <summary>Whether both are drawn from the same picture, text and rectangle, wherever they are placed and in whatever tint.</summary>
        public bool SameButPlaceAndTint(in Drawn o) =>
            ReferenceEquals(_sprite, o._sprite) && ReferenceEquals(_placeholder, o._placeholder) && ReferenceEquals(_playing, o._playing)
            && DrawList.SameBits(_rect, o._rect);
    }

    // The model's last drawing, added again while it stands still with the same animations playing, added moved
    // while only its place on the screen changes (it or the camera moved), and redrawn under a new scale, turn or tint
    // while it is one image.
    [NotCopied] internal KeptCommands KeptDrawing;
    [NotCopied] internal Drawn LastDrawn;
    [NotCopied] internal KeptPlacement Placement;

    [NotCopied] private string? _placeholderPath;
    [NotCopied] private Texture? _placeholderTexture;

    /// <summary>The placeholder drawn without art, looked up again only when <see cref="PlaceholderPath"/> changes.</summary>
    internal Texture PlaceholderTexture()
    {
        var path = PlaceholderPath;
        if (_placeholderTexture == null || !ReferenceEquals(path, _placeholderPath))
            (_placeholderPath, _placeholderTexture) = (path, Texture.Placeholder(path));
        return _placeholderTexture;
    }

    /// <summary>
    /// The names of the animations the tracks play, track 0 first ("" when none plays): the same text object while
    /// the same animations play, so a drawing kept from it can tell it by reference.
    /// </summary>
    public string PlayingNames()
    {
        int i = 0;
        bool same = true;
        foreach (var entry in _tracks)
        {
            if (entry is not { TrackTime: >= 0 })
                continue;
            same &= i < _playingNames.Count && _playingNames[i] == entry.AnimationName;
            i++;
        }
        if (same && i == _playingNames.Count)
            return _playingText;
        _playingNames.Clear();
        foreach (var entry in _tracks)
            if (entry is { TrackTime: >= 0 })
                _playingNames.Add(entry.AnimationName);
        _playingText = string.Join(" · ", _playingNames);
        return _playingText;
    }

    /// <summary>The band's text laid out in white at the size and width, made again only when one of them changes.</summary>
    internal TextLayout BandLayout(string text, float size, float width)
    {
        // One line that fits both widths breaks nowhere at either, so it is laid out the same: a breathing model's band
        // changes its width every frame.
        bool fits = _bandLayout is { Lines.Count: 1 } kept && kept.Width <= width && kept.Width <= _bandWidth;
        if (_bandLayout == null || !ReferenceEquals(_bandText, text) || _bandSize != size || _bandWidth != width && !fits)
        {
            _bandLayout = TextLayout.Build(text, size, Color.White, width);
            (_bandText, _bandSize, _bandWidth) = (text, size, width);
        }
        return _bandLayout;
    }

    /// <summary>Plays an animation on a track now, ending what the track played and dropping its queue.</summary>
    public TrackEntry SetAnimation(int track, string name, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = NewEntry(track, name, loop);
        var current = GetCurrent(track);
        if (current != null) EndEntry(current);
        while (_tracks.Count <= track) _tracks.Add(null);
        _tracks[track] = entry;
        AnimationSystem.Register(this);
        return entry;
    }

    /// <summary>Queues an animation after the last one of the track: it takes over <paramref name="delay"/>
    /// seconds after that one starts, or, for a delay of 0 or less, at that one's end plus the delay. On an
    /// empty track it starts after the delay.</summary>
    public TrackEntry AddAnimation(int track, string name, bool loop, float delay)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(track);
        var entry = NewEntry(track, name, loop);
        var last = GetCurrent(track);
        if (last == null)
        {
            while (_tracks.Count <= track) _tracks.Add(null);
            entry.TrackTime = -Math.Max(0, delay);
            _tracks[track] = entry;
        }
        else
        {
            while (last.Next != null) last = last.Next;
            entry.Delay = delay <= 0 ? Math.Max(0, last.Duration + delay) : delay;
            last.Next = entry;
        }
        AnimationSystem.Register(this);
        return entry;
    }

    /// <summary>Ends what a track plays and drops its queue.</summary>
    public void ClearTrack(int track)
    {
        var current = GetCurrent(track);
        if (current == null) return;
        _tracks[track] = null;
        EndEntry(current);
    }

    public void ClearTracks()
    {
        for (int i = 0; i < _tracks.Count; i++) ClearTrack(i);
    }

    /// <summary>Advances by a step of the owner's own clock (for <see cref="AnimationClock.Manual"/>).</summary>
    public void Step(float seconds)
    {
        float dt = seconds * TimeScale;
        for (int t = 0; t < _tracks.Count; t++)
        {
            var entry = _tracks[t];
            if (entry != null) StepEntry(t, entry, dt);
        }
    }

    void IAnimationTicker.EngineTick()
    {
        // A model with nothing on its tracks has nothing to step until an animation is set or queued, which brings
        // it back in its place.
        if (!AnyTrack())
        {
            AnimationSystem.Idle(this);
            return;
        }
        if (Clock != AnimationClock.Manual && IsActiveAndEnabled) Step(AnimationSystem.Delta(Clock));
    }

    private bool AnyTrack()
    {
        foreach (var entry in _tracks)
            if (entry != null)
                return true;
        return false;
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Register(this);
        _enableSeq = UISystem.NextSeq();
        UISystem.WorldItems.AddOnce(this);
        if (!LiveList.Contains(this)) LiveList.Add(this);
        if (!_startingPlayed && StartingAnimation.Length > 0)
        {
            _startingPlayed = true;
            SetAnimation(0, StartingAnimation, true);
        }
    }

    protected internal override void OnDisable()
    {
        LiveList.Remove(this);
        UISystem.WorldItems.Remove(this);
        AnimationSystem.Unregister(this);
    }

    protected internal override void OnDestroyed() => OnDisable();

    internal override void GiveBackDrawing() => KeptDrawing.GiveBack();

    internal static void ResetLive() => LiveList.Clear();

    private TrackEntry NewEntry(int track, string name, bool loop)
    {
        var animation = Data?.FindAnimation(name);
        if (animation == null && Log.FirstReport(name, Name)) Log.Warning($"model {Name}: no animation \"{name}\"");
        return new TrackEntry(track, name, animation, loop && animation != null);
    }

    private void StepEntry(int track, TrackEntry entry, float dt)
    {
        float from = entry.TrackTime;
        float to = from + dt * entry.TimeScale;
        entry.TrackTime = to;
        if (to < 0) return;
        if (!entry.Started)
        {
            entry.Started = true;
            from = Math.Max(0, from);
            entry.RaiseStart();
            AnimationStart?.Invoke(entry);
            if (GetCurrent(track) != entry) return;
            FireEvents(entry, 0, Math.Min(to, entry.Duration), inclusiveFrom: true);
        }
        else FireEvents(entry, from, to, inclusiveFrom: false);
        if (GetCurrent(track) != entry) return;

        if (entry.Animation == null)
        {
            Completed(entry);
            if (GetCurrent(track) == entry) ClearTrack(track);
            return;
        }

        float duration = entry.Duration;
        if (duration > 0 && entry.Loop)
        {
            // One completion per lap passed in this step.
            int laps = (int)(to / duration) - (int)(Math.Max(0, from) / duration);
            for (int i = 0; i < laps && GetCurrent(track) == entry; i++) Completed(entry);
        }
        else if (!entry.IsComplete && to >= duration) Completed(entry);
        if (GetCurrent(track) != entry) return;

        var next = entry.Next;
        if (next != null && to >= next.Delay)
        {
            float overshoot = to - next.Delay;
            _tracks[track] = next;
            entry.Next = null;
            EndEntry(entry);
            next.TrackTime = 0;
            StepEntry(track, next, overshoot);
        }
    }

    private void FireEvents(TrackEntry entry, float from, float to, bool inclusiveFrom)
    {
        var animation = entry.Animation;
        if (animation == null || animation.Events.Count == 0) return;
        float duration = animation.Duration;
        if (!entry.Loop || duration <= 0)
        {
            FireRange(entry, from, Math.Min(to, duration), inclusiveFrom);
            return;
        }
        // Walk the laps between the two times.
        float lapStart = MathF.Floor(from / duration) * duration;
        while (lapStart <= to && entry == GetCurrent(entry.TrackIndex))
        {
            float a = Math.Max(from, lapStart) - lapStart;
            float b = Math.Min(to, lapStart + duration) - lapStart;
            FireRange(entry, a, b, inclusiveFrom || lapStart > from);
            lapStart += duration;
        }
    }

    private void FireRange(TrackEntry entry, float from, float to, bool inclusiveFrom)
    {
        foreach (var e in entry.Animation!.Events)
        {
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusiveFrom)) continue;
            entry.RaiseEvent(e);
            AnimationEvent?.Invoke(entry, e);
            if (GetCurrent(entry.TrackIndex) != entry) return;
        }
    }

    private void Completed(TrackEntry entry)
    {
        entry.IsComplete = true;
        entry.RaiseComplete();
        AnimationComplete?.Invoke(entry);
    }

    private void EndEntry(TrackEntry entry)
    {
        for (var e = entry; e != null; e = e.Next)
        {
            if (e.IsEnded) continue;
            e.IsEnded = true;
            // Queued entries that never started are dropped without callbacks.
            if (e != entry && !e.Started) continue;
            e.RaiseEnd();
            AnimationEnd?.Invoke(e);
        }
        entry.Next = null;
    }
}
