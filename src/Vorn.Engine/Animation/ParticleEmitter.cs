using System.Numerics;

namespace Vorn.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime <= 0 ? 1 : Math.Clamp(Age / Lifetime, 0, 1);
}

/// <summary>What the render layer draws for one particle.</summary>
public readonly record struct ParticleDrawItem(Vector3 Position, float Size, Color Color);

/// <summary>
/// A simple particle effect: while playing it emits Rate particles a second (plus a burst at the start) from
/// its world position, in a spread about its direction, each living Lifetime seconds and changing colour and
/// size over its life. Particles live in a fixed pool of MaxParticles; a full pool emits nothing more.
/// Live emitters are drawn in world space among the other world items, by sorting layer and order.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IAnimationTicker, IWorldSortable
{
    private static readonly List<ParticleEmitter> LiveList = new();
    [NotCopied] private long _enableSeq;

    public float Rate = 10f;
    public int Burst;
    public float Lifetime = 1f;
    public float Speed = 1f;
    /// <summary>Degrees about z; 90 is up (world space is y-up).</summary>
    public float Direction = 90f;
    /// <summary>Degrees; particles leave within half of it on either side of the direction.</summary>
    public float Spread = 30f;
    public float StartSize = 8f;
    public float EndSize = 8f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>Seconds of emission in one play; with Looping it goes on until stopped.</summary>
    public float Duration = 1f;
    public bool Looping;
    public int MaxParticles = 64;
    public bool PlayOnEnable = true;
    /// <summary>Particles live in the emitter's own space: they follow its object when it moves after emitting them.</summary>
    public bool LocalSpace;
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
    /// <summary>Drawn for each particle; null draws a plain square.</summary>
    public Sprite? Sprite;
    public AnimationClock Clock = AnimationClock.Scaled;

    [NotCopied] private Particle[]? _pool;
    [NotCopied] private int _count;
    [NotCopied] private bool _emitting;
    [NotCopied] private float _emitTime;
    [NotCopied] private float _emitCarry;
    // The emitters a play, stop or check reaches, found again on every use (those below can change) into a list
    // kept for it, so that a check each frame makes no list. Never shared with a copy.
    [NotCopied] private List<ParticleEmitter>? _group;
    // Moves on with every change to the live particles (a step, an emission, a clear), so that what they were drawn
    // from can be told from what they stand as now.
    [NotCopied] private long _changes;
    // The last drawing of the particles, kept once they were drawn twice alike (see AnimationDrawing.DrawParticles).
    [NotCopied] internal KeptCommands KeptDrawing;
    [NotCopied] internal Drawn LastDrawn;

    /// <summary>What the particles' drawing is made from besides the particles themselves: the same values and no change to them draw the same commands.</summary>
    internal readonly record struct Drawn(long Changes, Matrix3x2 View, Vector3 Origin, Sprite? Sprite, float StartSize, float EndSize, Color StartColor, Color EndColor)
    {
        public bool Same(in Drawn o) =>
            ReferenceEquals(Sprite, o.Sprite) && DrawList.SameBits(Changes, o.Changes) && DrawList.SameBits(View, o.View) && DrawList.SameBits(Origin, o.Origin)
            && DrawList.SameBits(new Vector2(StartSize, EndSize), new Vector2(o.StartSize, o.EndSize)) && DrawList.SameBits(StartColor, o.StartColor)
            && DrawList.SameBits(EndColor, o.EndColor);
    }

    /// <summary>What the particles' positions are moved by to stand in the world: the emitter's position for particles in its own space.</summary>
    internal Vector3 Origin => LocalSpace && HasOwner ? Transform.Position : Vector3.Zero;

    internal override void GiveBackDrawing() => KeptDrawing.GiveBack();

    /// <summary>The emitters in live, enabled objects, for drawing.</summary>
    public static IReadOnlyList<ParticleEmitter> Live => LiveList;

    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;
    internal long Changes => _changes;

    public ReadOnlySpan<Particle> Particles => _pool == null ? ReadOnlySpan<Particle>.Empty : _pool.AsSpan(0, _count);

    /// <summary>Starts a play (this emitter and those below it): a burst, then the rate for the duration.</summary>
    public void Play(bool withChildren = true)
    {
        foreach (var e in Group(withChildren)) e.PlayOne();
    }

    /// <summary>Stops emitting; live particles run out their lives, or vanish at once with clear.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        foreach (var e in Group(withChildren))
        {
            e._emitting = false;
            if (clear) e.ClearOne();
        }
    }

    /// <summary>Removes every live particle; emission goes on if playing.</summary>
    public void Clear(bool withChildren = true)
    {
        foreach (var e in Group(withChildren)) e.ClearOne();
    }

    /// <summary>True while emitting or while any particle lives (here or below, with children).</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (EmittingOrHolding) return true;
        return withChildren && HasOwner && LiveBelow(Owner);
    }

    private bool EmittingOrHolding => _emitting || _count > 0;

    // An effect is asked every frame while it plays: the walk stops at the first live part instead of gathering
    // the whole group, and takes the same parts a play reaches (active ones only).
    private static bool LiveBelow(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        foreach (var c in o.Components)
            if (c is ParticleEmitter { IsDestroyed: false, EmittingOrHolding: true }) return true;
        foreach (var child in o.Children)
            if (LiveBelow(child)) return true;
        return false;
    }

    /// <summary>Advances by a step of the owner's own clock (for <see cref="AnimationClock.Manual"/>).</summary>
    public void Step(float seconds)
    {
        if (seconds <= 0) return;
        _changes++;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _pool![i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _pool[i] = _pool[--_count];
                i--;
                continue;
            }
            p.Position += p.Velocity * seconds;
        }
        if (!_emitting) return;
        float span = Looping ? seconds : Math.Min(seconds, Math.Max(0, Duration - _emitTime));
        _emitTime += seconds;
        _emitCarry += Math.Max(0, Rate) * span;
        int n = (int)_emitCarry;
        _emitCarry -= n;
        Emit(n);
        if (!Looping && _emitTime >= Duration) _emitting = false;
    }

    public Color ColorOf(in Particle p) => ColorAt(StartColor, EndColor, p.Life);

    /// <summary>Where a particle stands in the world: its position, moved with the emitter when it lives in local space.</summary>
    public Vector3 WorldPositionOf(in Particle p) => LocalSpace && HasOwner ? Transform.Position + p.Position : p.Position;

    public float SizeOf(in Particle p) => SizeAt(StartSize, EndSize, p.Life);

    // The drawing reads the emitter's values once a frame and works each particle out from them with these.
    internal static Color ColorAt(Color start, Color end, float life) => Color.Lerp(start, end, life);

    internal static float SizeAt(float start, float end, float life) => start + (end - start) * life;

    /// <summary>Writes the draw data of the live particles (at most the span's length); returns how many.</summary>
    public int WriteDrawItems(Span<ParticleDrawItem> into)
    {
        int n = Math.Min(into.Length, _count);
        for (int i = 0; i < n; i++)
        {
            ref readonly var p = ref _pool![i];
            into[i] = new ParticleDrawItem(WorldPositionOf(p), SizeOf(p), ColorOf(p));
        }
        return n;
    }

    void IAnimationTicker.EngineTick()
    {
        // An effect that has stopped and whose last particle died has nothing to step until it plays again, which
        // brings it back in its place.
        if (!_emitting && _count == 0)
        {
            AnimationSystem.Idle(this);
            return;
        }
        if (Clock != AnimationClock.Manual && IsActiveAndEnabled) Step(AnimationSystem.Delta(Clock));
    }

    protected internal override void OnEnable()
    {
        AnimationSystem.Register(this);
        _enableSeq = UISystem.NextSeq();
        UISystem.WorldItems.AddOnce(this);
        if (!LiveList.Contains(this)) LiveList.Add(this);
        if (PlayOnEnable) PlayOne();
    }

    protected internal override void OnDisable()
    {
        _emitting = false;
        ClearOne();
        LiveList.Remove(this);
        UISystem.WorldItems.Remove(this);
        AnimationSystem.Unregister(this);
    }

    protected internal override void OnDestroyed() => OnDisable();

    internal static void ResetLive() => LiveList.Clear();

    // Inactive children do not run, so they take no part: an effect whose hidden part "played" would never die out.
    private List<ParticleEmitter> Group(bool withChildren)
    {
        var group = _group ??= new List<ParticleEmitter>();
        group.Clear();
        if (withChildren && HasOwner)
            Owner.GetComponentsInChildren(group);
        if (!group.Contains(this)) group.Insert(0, this);
        return group;
    }

    private void ClearOne()
    {
        _count = 0;
        _changes++;
    }

    private void PlayOne()
    {
        if (_pool == null || _pool.Length != Math.Max(1, MaxParticles))
        {
            _pool = new Particle[Math.Max(1, MaxParticles)];
            ClearOne();
        }
        AnimationSystem.Register(this);
        _emitting = true;
        _emitTime = 0;
        _emitCarry = 0;
        Emit(Burst);
    }

    private void Emit(int n)
    {
        if (n <= 0 || _pool == null) return;
        _changes++;
        var origin = HasOwner && !LocalSpace ? Transform.Position : Vector3.Zero;
        float baseAngle = Direction + (HasOwner ? Transform.WorldRotation : 0);
        for (int i = 0; i < n && _count < _pool.Length; i++)
        {
            float angle = (baseAngle + (UniformRandom.Presentation.Value - 0.5f) * Spread) * MathF.PI / 180f;
            _pool[_count++] = new Particle
            {
                Position = origin,
                Velocity = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * Speed,
                Lifetime = Math.Max(0.0001f, Lifetime),
            };
        }
    }
}
