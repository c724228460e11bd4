using System.Collections;

namespace Vorn.Engine;

/// <summary>
/// Plays named clips on its object: key frames are applied after LateUpdate each frame, events call methods on
/// the object's components. One clip plays at a time. Every play ends exactly once, by reaching its end, by
/// Stop, by another Play or by the player being disabled (then its completion runs at the start of the next
/// frame), and then runs its completion; a clip that is missing ends at once (with a warning) and runs its
/// completion, so nothing waits for ever. Destroying the player drops the completion.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimationTicker
{
    public List<AnimationClip> Clips = new();
    public AnimationClip? DefaultClip;
    /// <summary>Plays the default clip whenever the component is enabled.</summary>
    public bool PlayOnEnable = true;
    public AnimationClock Clock = AnimationClock.Scaled;
    public float Speed = 1f;

    [NotCopied] private AnimationClip? _clip;
    [NotCopied] private float _time;
    [NotCopied] private bool _playing;
    [NotCopied] private bool _eventsFromZero;
    [NotCopied] private int _playId;
    [NotCopied] private Action? _completion;
    [NotCopied] private Dictionary<string, SceneObject?>? _targets;
    // Where each curve of the clip last sampled found its keys, by the curve's place in the clip: the next sample,
    // a little later, searches on from there. Any start is sound (a wrong one only searches from the first key).
    [NotCopied] private int[] _keyAt = [];
    // And the component each curve of the clip last sampled drove, found again only when it is gone from its object.
    [NotCopied] private Component?[] _parts = [];
    [NotCopied] private AnimationClip? _partsOf;

    public bool IsPlaying => _playing;
    public AnimationClip? CurrentClip => _clip;

    /// <summary>Seconds into the current clip; setting it moves the clip there without firing events.</summary>
    public float Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, _clip?.Length ?? 0);
            if (_clip != null) Sample(_clip, _time);
        }
    }

    /// <summary>Length of the current clip, or of the default clip when none has played.</summary>
    public float Length => (_clip ?? DefaultClip)?.Length ?? 0;

    public AnimationClip? GetClip(string name)
    {
        // asked on every play, also of clips a player lacks: a loop makes no closure
        foreach (var clip in Clips)
            if (clip.Name == name)
                return clip;
        return DefaultClip?.Name == name ? DefaultClip : null;
    }

    public bool HasClip(string name) => GetClip(name) != null;

    public bool IsPlayingClip(string name) => _playing && _clip?.Name == name;

    /// <summary>
    /// Takes the rest of this player's relative curves on the object again from its transform now, after a layout
    /// rescaled or moved it: a clip that pops the object then pops it from its new size, and one that slides it in
    /// slides it to its new place, not back to the old one. With a property given, only that property's curves.
    /// </summary>
    public void RestOn(SceneObject moved, ClipProperty? property = null)
    {
        foreach (var clip in Clips)
            foreach (var curve in clip.Curves)
                if (curve.Offsets != null && (property == null || curve.Property == property) && (curve.Path.Length == 0 ? Owner : Owner.Find(curve.Path)) == moved)
                    curve.RestOn(moved.Transform);
    }

    public void AddClip(AnimationClip clip)
    {
        Clips.RemoveAll(c => c.Name == clip.Name);
        Clips.Add(clip);
    }

    /// <summary>Plays the default clip.</summary>
    public bool Play(Action? onComplete = null) => Play(DefaultClip?.Name ?? "", onComplete);

    /// <summary>Plays the named clip from its start (also when it is playing); false when it is missing.</summary>
    public bool Play(string name, Action? onComplete = null)
    {
        var clip = GetClip(name);
        EndPlay();
        if (clip == null)
        {
            if (Log.FirstReport(name, Name))
                Log.Warning($"clip \"{name}\" is missing on {Name}");
            onComplete?.Invoke();
            return false;
        }
        AnimationSystem.Register(this);
        _clip = clip;
        _time = 0;
        _playing = true;
        _eventsFromZero = true;
        _completion = onComplete;
        _playId++;
        Sample(clip, 0);
        return true;
    }

    /// <summary>Stops the clip where it is and runs its completion.</summary>
    public void Stop() => EndPlay();

    /// <summary>
    /// A routine step that plays the clip and ends when the play ends (at once for a missing clip), or when the
    /// player is destroyed, which drops the completion: a routine elsewhere must not wait for it for ever.
    /// </summary>
    public IEnumerator PlayAndWait(string name)
    {
        bool done = false;
        Play(name, () => done = true);
        while (!done && !IsDestroyed) yield return null;
    }

    /// <summary>Advances the clip by a step of the owner's own clock (for <see cref="AnimationClock.Manual"/>).</summary>
    public void Step(float seconds) => Advance(seconds);

    void IAnimationTicker.EngineTick()
    {
        // A player at rest has nothing to step until it plays again, and one that plays on a hidden object (played
        // before it was ever shown) until it is switched on: each puts it back in its place.
        if (!_playing || !IsActiveAndEnabled)
        {
            AnimationSystem.Idle(this);
            return;
        }
        if (Clock != AnimationClock.Manual) Advance(AnimationSystem.Delta(Clock));
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Register(this);
        if (PlayOnEnable && DefaultClip != null && !_playing) Play(DefaultClip.Name);
    }

    protected internal override void OnDisable()
    {
        AnimationSystem.Unregister(this);
        if (!_playing) return;
        // A disable may be the first step of a destroy; the completion waits for the next frame and is
        // dropped if the player is gone by then.
        _playing = false;
        _playId++;
        var completion = _completion;
        _completion = null;
        if (completion != null)
            GameLoop.Post(() =>
            {
                if (!IsDestroyed) completion();
            });
    }

    protected internal override void OnDestroyed()
    {
        _completion = null;
        _playing = false;
        AnimationSystem.Unregister(this);
    }

    private void EndPlay()
    {
        if (!_playing) return;
        _playing = false;
        _playId++;
        var completion = _completion;
        _completion = null;
        completion?.Invoke();
    }

    private void Advance(float dt)
    {
        if (!_playing || _clip == null) return;
        var clip = _clip;
        int id = _playId;
        float length = clip.Length;
        float from = _time;
        bool fromZero = _eventsFromZero;
        _eventsFromZero = false;
        float to = _time + dt * Speed;

        if (clip.Loop && length > 0)
        {
            if (to < length)
            {
                _time = to;
                Sample(clip, to);
                FireEvents(clip, from, to, fromZero, id);
                return;
            }
            // Finish this lap, then start the next ones from zero.
            Sample(clip, to % length);
            _time = to % length;
            if (!FireEvents(clip, from, length, fromZero, id)) return;
            to -= length;
            while (to >= length)
            {
                if (!FireEvents(clip, 0, length, true, id)) return;
                to -= length;
            }
            FireEvents(clip, 0, to, true, id);
            return;
        }

        float end = Math.Min(to, length);
        _time = end;
        Sample(clip, end);
        if (!FireEvents(clip, from, end, fromZero, id)) return;
        if (to >= length && id == _playId) EndPlay();
    }

    /// <summary>Fires the events in (from, to], or [from, to] when fromZero; false when an event ended the play.</summary>
    private bool FireEvents(AnimationClip clip, float from, float to, bool fromZero, int id)
    {
        foreach (var e in clip.Events)
        {
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !fromZero)) continue;
            if (!ClipEvents.Send(Owner, e.Method, e.Argument))
                Log.Warning($"clip \"{clip.Name}\" event {e.Method} has no receiver on {Name}");
            if (id != _playId || !_playing) return false;
        }
        return true;
    }

    private void Sample(AnimationClip clip, float time)
    {
        var curves = clip.Curves;
        if (_keyAt.Length < curves.Count)
            (_keyAt, _parts) = (new int[curves.Count], new Component?[curves.Count]);
        else if (_partsOf != clip)
            Array.Clear(_parts);
        _partsOf = clip;
        // Held here: a curve that switches an object on may start another clip on this player, which sizes anew.
        var (keyAt, parts) = (_keyAt, _parts);
        var owner = Owner;
        for (int i = 0; i < curves.Count && i < keyAt.Length; i++)
        {
            var curve = curves[i];
            var target = curve.Path.Length == 0 ? owner : Resolve(curve.Path);
            if (target == null) continue;
            UpdateCounts.CurveSamples++;
            // Once another clip took the kept components over, the rest of this one finds its own each time.
            Component? found = null;
            curve.Apply(target, time, ref keyAt[i], ref _partsOf == clip ? ref parts[i] : ref found);
        }
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return Owner;
        _targets ??= new Dictionary<string, SceneObject?>();
        if (!_targets.TryGetValue(path, out var target) || target == null || target.IsDestroyed)
        {
            target = Owner.Find(path);
            _targets[path] = target;
        }
        return target;
    }
}
