using System.Collections;

namespace Vorn.Engine;

/// <summary>What a timeline clip does: called when the director reaches the clip, every frame while inside it
/// with the time since the clip's start, and when it leaves the clip.</summary>
public abstract class TimelineBehaviour
{
    public virtual void OnClipStart(TimelineDirector director, TimelineClip clip) { }
    public virtual void OnClipUpdate(TimelineDirector director, TimelineClip clip, float localTime) { }
    public virtual void OnClipEnd(TimelineDirector director, TimelineClip clip) { }

    /// <summary>A copy for a fresh instance of the asset; override when the behaviour holds containers of state.</summary>
    public virtual TimelineBehaviour Clone() => (TimelineBehaviour)MemberwiseClone();
}

/// <summary>A span of a track: start and duration in seconds and its own behaviour.</summary>
public sealed class TimelineClip
{
    public string Name = "";
    public float Start;
    public float Duration;
    public TimelineBehaviour? Behaviour;

    public TimelineClip(float start, float duration, TimelineBehaviour? behaviour, string name = "")
    {
        Start = start;
        Duration = Math.Max(0, duration);
        Behaviour = behaviour;
        Name = name;
    }

    public float End => Start + Duration;
    public TimelineTrack Track { get; internal set; } = null!;
}

public sealed class TimelineTrack
{
    public string Name;
    public readonly List<TimelineClip> Clips = new();

    public TimelineTrack(string name = "") => Name = name;

    public TimelineClip Add(TimelineClip clip)
    {
        clip.Track = this;
        Clips.Add(clip);
        Clips.Sort((a, b) => a.Start.CompareTo(b.Start));
        return clip;
    }

    public TimelineClip Add(float start, float duration, TimelineBehaviour? behaviour, string name = "") =>
        Add(new TimelineClip(start, duration, behaviour, name));
}

/// <summary>Tracks of timed clips. Its length is the end of its last clip.</summary>
public sealed class TimelineAsset
{
    public string Name;
    public readonly List<TimelineTrack> Tracks = new();

    public TimelineAsset(string name = "") => Name = name;

    public float Duration => Tracks.Count == 0 ? 0 : Tracks.Max(t => t.Clips.Count == 0 ? 0 : t.Clips.Max(c => c.End));

    public TimelineTrack AddTrack(string name = "")
    {
        var track = new TimelineTrack(name);
        Tracks.Add(track);
        return track;
    }

    /// <summary>A fresh instance whose clips have their own copies of the behaviours, so a play can keep state.</summary>
    public TimelineAsset Clone()
    {
        var copy = new TimelineAsset(Name);
        foreach (var track in Tracks)
        {
            var t = copy.AddTrack(track.Name);
            foreach (var c in track.Clips) t.Add(c.Start, c.Duration, c.Behaviour?.Clone(), c.Name);
        }
        return copy;
    }
}

public enum DirectorState { Stopped, Playing, Paused }

/// <summary>
/// Plays a timeline asset. Each step, track by track and clip by clip in start order: a clip that the time
/// has reached starts and gets its first update; a running clip gets an update with its local time; a clip
/// whose end the time has reached gets a last update at its full duration and ends. A clip passed over in
/// one step still starts, updates and ends in that step. At its end the director stops by itself.
/// </summary>
public sealed class TimelineDirector : Behaviour, IAnimationTicker
{
    public TimelineAsset? Asset;
    public bool PlayOnEnable;
    public AnimationClock Clock = AnimationClock.Scaled;
    /// <summary>Objects the tracks drive, by track index; copies of a template get their own.</summary>
    public List<SceneObject?> Bindings = new();

    private enum ClipState : byte { Pending, Running, Done }

    [NotCopied] private ClipState[][]? _states;
    [NotCopied] private TimelineAsset? _statesFor;
    [NotCopied] private float _time;
    [NotCopied] private DirectorState _state;
    [NotCopied] private Action<TimelineDirector>? _stopped;

    public DirectorState State => _state;
    public bool IsPlaying => _state == DirectorState.Playing;
    public float Duration => Asset?.Duration ?? 0;

    /// <summary>Seconds into the timeline; setting it seeks.</summary>
    public float Time
    {
        get => _time;
        set => Seek(value);
    }

    /// <summary>Runs once each time the director stops (at its end or by Stop).</summary>
    public event Action<TimelineDirector>? Stopped
    {
        add => _stopped += value;
        remove => _stopped -= value;
    }

    public SceneObject? GetBinding(TimelineTrack track)
    {
        int index = Asset?.Tracks.IndexOf(track) ?? -1;
        return index >= 0 && index < Bindings.Count ? Bindings[index] : null;
    }

    public void SetBinding(int trackIndex, SceneObject? target)
    {
        while (Bindings.Count <= trackIndex) Bindings.Add(null);
        Bindings[trackIndex] = target;
    }

    /// <summary>Plays from the start, or resumes when paused. A director without an asset stops at once.</summary>
    public void Play()
    {
        if (_state == DirectorState.Paused)
        {
            _state = DirectorState.Playing;
            return;
        }
        if (_state == DirectorState.Playing) Stop();
        if (Asset == null)
        {
            Log.Warning($"timeline director on {Name} has no asset");
            _stopped?.Invoke(this);
            return;
        }
        AnimationSystem.Register(this);
        Prepare();
        _time = 0;
        _state = DirectorState.Playing;
    }

    public void Play(TimelineAsset asset)
    {
        if (_state != DirectorState.Stopped) Stop();
        Asset = asset;
        Play();
    }

    public void Pause()
    {
        if (_state == DirectorState.Playing) _state = DirectorState.Paused;
    }

    /// <summary>Ends every running clip, goes back to 0 and raises <see cref="Stopped"/>.</summary>
    public void Stop()
    {
        if (_state == DirectorState.Stopped) return;
        EndRunning(_ => true);
        _state = DirectorState.Stopped;
        _time = 0;
        _stopped?.Invoke(this);
    }

    /// <summary>Jumps to a time: running clips that do not hold it end, clips before it are passed over without
    /// running, and clips that hold it start there.</summary>
    public void Seek(float time)
    {
        if (Asset == null) return;
        Prepare();
        time = Math.Clamp(time, 0, Duration);
        EndRunning(c => !(c.Start <= time && time < c.End));
        ForEachClip((clip, t, i) =>
        {
            ref var s = ref _states![t][i];
            if (s == ClipState.Running) return;
            s = clip.End <= time && clip.Duration > 0 || clip.Start < time && clip.Duration == 0 ? ClipState.Done : ClipState.Pending;
        });
        _time = time;
        if (_state != DirectorState.Stopped) Evaluate();
    }

    /// <summary>Brings a clip to its end now (starting it first when it has not started); it does not run again in this play.</summary>
    public void Skip(TimelineClip clip)
    {
        if (Asset == null || _states == null) return;
        ForEachClip((c, t, i) =>
        {
            if (c != clip) return;
            ref var s = ref _states[t][i];
            if (s == ClipState.Done) return;
            if (s == ClipState.Pending) Call(c, b => b.OnClipStart(this, c));
            s = ClipState.Done;
            Call(c, b => b.OnClipUpdate(this, c, c.Duration));
            Call(c, b => b.OnClipEnd(this, c));
        });
    }

    /// <summary>A routine step that plays the timeline and ends when the director stops or is destroyed.</summary>
    public IEnumerator PlayAndWait()
    {
        bool done = false;
        Action<TimelineDirector> handler = _ => done = true;
        Stopped += handler;
        try
        {
            Play();
            // A destroyed director never raises its stop; the wait ends with it.
            while (!done && !IsDestroyed) yield return null;
        }
        finally
        {
            Stopped -= handler;
        }
    }

    /// <summary>Advances by a step of the owner's own clock (for <see cref="AnimationClock.Manual"/>).</summary>
    public void Step(float seconds)
    {
        if (_state != DirectorState.Playing || Asset == null) return;
        _time = Math.Min(_time + seconds, Duration);
        Evaluate();
        if (_time >= Duration && _state == DirectorState.Playing) Stop();
    }

    void IAnimationTicker.EngineTick()
    {
        if (Clock != AnimationClock.Manual && IsActiveAndEnabled) Step(AnimationSystem.Delta(Clock));
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (PlayOnEnable && _state == DirectorState.Stopped) Play();
    }

    protected internal override void OnDestroyed()
    {
        _stopped = null;
        AnimationSystem.Unregister(this);
    }

    private void Evaluate()
    {
        float time = _time;
        ForEachClip((clip, t, i) =>
        {
            ref var s = ref _states![t][i];
            if (s == ClipState.Done || clip.Start > time) return;
            if (s == ClipState.Pending)
            {
                s = ClipState.Running;
                Call(clip, b => b.OnClipStart(this, clip));
            }
            if (_states[t][i] != ClipState.Running) return; // skipped from inside its own start
            bool ends = time >= clip.End;
            Call(clip, b => b.OnClipUpdate(this, clip, ends ? clip.Duration : time - clip.Start));
            if (ends && _states[t][i] == ClipState.Running)
            {
                _states[t][i] = ClipState.Done;
                Call(clip, b => b.OnClipEnd(this, clip));
            }
        });
    }

    private void EndRunning(Func<TimelineClip, bool> which)
    {
        if (_states == null || Asset == null) return;
        ForEachClip((clip, t, i) =>
        {
            if (_states[t][i] != ClipState.Running || !which(clip)) return;
            _states[t][i] = ClipState.Done;
            Call(clip, b => b.OnClipEnd(this, clip));
        });
    }

    private void Prepare()
    {
        var asset = Asset!;
        if (_statesFor != asset || _states == null || _states.Length != asset.Tracks.Count
            || _states.Where((s, i) => s.Length != asset.Tracks[i].Clips.Count).Any())
        {
            _states = asset.Tracks.Select(t => new ClipState[t.Clips.Count]).ToArray();
            _statesFor = asset;
        }
        if (_state == DirectorState.Stopped)
            foreach (var s in _states) Array.Clear(s);
    }

    private void ForEachClip(Action<TimelineClip, int, int> visit)
    {
        var tracks = Asset!.Tracks;
        for (int t = 0; t < tracks.Count && t < _states!.Length; t++)
        {
            var clips = tracks[t].Clips;
            for (int i = 0; i < clips.Count && i < _states[t].Length; i++) visit(clips[i], t, i);
        }
    }

    private void Call(TimelineClip clip, Action<TimelineBehaviour> call)
    {
        if (clip.Behaviour == null) return;
        try
        {
            call(clip.Behaviour);
        }
        catch (Exception e)
        {
            Log.Error($"timeline clip {clip.Name} on {Name}: {e}");
        }
    }
}
