using System.Collections;

namespace Vorn.Engine;

/// <summary>Marks a field that <see cref="SceneObject.Instantiate"/> leaves at its default in the copy.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute
{
}

/// <summary>The layout interfaces a component's class takes part in layout by.</summary>
[Flags]
internal enum LayoutRoles : byte
{
    Known = 1,
    Element = 2,
    Controller = 4,
    Group = 8,
    SelfController = 16,
}

/// <summary>A part of a scene object. Creation runs once, when its object is first active in a live tree.</summary>
public abstract class Component
{
    [NotCopied] private SceneObject? _owner;
    [NotCopied] internal bool CreatedDone;
    [NotCopied] internal bool DestroyedFlag;

    public SceneObject Owner
    {
        get => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object");
        internal set => _owner = value;
    }

    // The layout roles its class plays, found on first asking: the layout's searches of an object's components, made
    // for each graphic switched or given new text, pass the others by on one test.
    [NotCopied] private LayoutRoles _layoutRoles;

    internal LayoutRoles LayoutRoles => _layoutRoles != 0 ? _layoutRoles : _layoutRoles = LayoutRolesOf(this);

    private static LayoutRoles LayoutRolesOf(Component c) => LayoutRoles.Known
        | (c is ILayoutElement ? LayoutRoles.Element : 0)
        | (c is ILayoutController ? LayoutRoles.Controller : 0)
        | (c is ILayoutGroup ? LayoutRoles.Group : 0)
        | (c is ILayoutSelfController ? LayoutRoles.SelfController : 0);

    public bool HasOwner => _owner != null;
    internal SceneObject? OwnerOrNull => _owner;
    public Transform Transform => Owner.Transform;
    public RectTransform? RectTransform => Owner.Transform as RectTransform;
    public string Name => _owner?.Name ?? "";
    public bool IsDestroyed => DestroyedFlag || (_owner?.IsDestroyed ?? false);

    public T? GetComponent<T>() where T : class => Owner.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => Owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Owner.GetComponentInParent<T>();

    /// <summary>Runs once, when the component first becomes part of an active object in a live tree.</summary>
    protected internal virtual void Created()
    {
    }

    /// <summary>Runs once, when the component or its object is destroyed (after it was created).</summary>
    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>A drawer gives the room its kept drawing holds back for others to use: it is destroyed.</summary>
    internal virtual void GiveBackDrawing()
    {
    }

    /// <summary>Runs on the copy after <see cref="SceneObject.Instantiate"/> copied and remapped its fields.</summary>
    protected internal virtual void OnCopied(Component original)
    {
    }

    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>
/// A component with an enable flag, per-frame steps and hosted routines. Its steps come in this order:
/// <list type="number">
/// <item><see cref="Component.Created"/>: once, when its object is first active in a live tree (a copy made inactive
/// waits until it is switched on); the fields a builder or a copy set are there.</item>
/// <item><see cref="OnEnable"/>: each time it becomes enabled and active, the first time right after creation.</item>
/// <item><see cref="Start"/>: once, at the start of the next update pass (or fixed pass) after it was enabled.</item>
/// <item>Every frame: the fixed steps due (<see cref="FixedUpdate"/>), then <see cref="Update"/>, then the hosted
/// routines step, then <see cref="LateUpdate"/>; routines waiting for the end of the frame step after that.</item>
/// <item><see cref="OnDisable"/>: each time it is switched off or its object goes inactive; its routines stop when
/// its object goes inactive or is destroyed (switched off, it keeps them).</item>
/// <item><see cref="Component.OnDestroyed"/>: once, when it or its object is destroyed, at the end of the frame.</item>
/// </list>
/// A screen's controller adds its own steps on top of these (see the game's screen kit).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [NotCopied] internal bool EnabledNotified;
    [NotCopied] internal bool StartPending;
    [NotCopied] internal bool Started;
    [NotCopied] internal List<Routine>? RoutineList;
    /// <summary>Its places in the engine's lists while it is in them (see <see cref="BehaviourList"/>).</summary>
    [NotCopied] internal StepSlots Slots;
    /// <summary>Its keys in those lists, kept while it stands aside from one (see <see cref="BehaviourList.Rejoin"/>).</summary>
    [NotCopied] internal StepKeys Keys;
    /// <summary>Out of the update pass until woken (see <see cref="Rest"/>).</summary>
    [NotCopied] internal bool Resting;
    /// <summary>Resting until the scene's shape changes (see <see cref="RestUntilSceneChanges"/>).</summary>
    [NotCopied] internal bool RestsUntilSceneChanges;
    /// <summary>Listed to wake at the next change of the scene's shape (it may have been woken by hand since).</summary>
    [NotCopied] internal bool AmongSceneResters;
    /// <summary>Which per-frame steps its class has, once the world has looked (see <see cref="World"/>).</summary>
    [NotCopied] internal byte StepBits;
    /// <summary>Whether its class switches as the engine's own kinds do, once the world has looked: 0 not yet, 1 so, -1 not (see <see cref="World.SwitchInPlace"/>).</summary>
    [NotCopied] internal sbyte SwitchKind;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneChanges.Touched(this);
            if (HasOwner && Owner.IsLive && Owner.ActiveInHierarchy && CreatedDone) World.EnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && OwnerOrNull is { } o && o.ActiveInHierarchy && o.IsLive && !DestroyedFlag;

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs before the first <see cref="Update"/>, at the start of the next update pass after enabling.</summary>
    protected internal virtual void Start()
    {
    }

    protected internal virtual void Update()
    {
    }

    /// <summary>
    /// Leaves the update pass until <see cref="Wake"/>: for a behaviour whose <see cref="Update"/> has nothing to do
    /// until something it is told of happens. It comes back in the place it had among the others, so the order in
    /// which updates run stays as if it had never left; switched off and on again, it updates from then on.
    /// </summary>
    protected void Rest() => World.Rest(this, untilSceneChanges: false);

    /// <summary>
    /// Like <see cref="Rest"/>, and also woken when the hierarchy's count moves (canvas groups, parents of controls
    /// and canvases, canvases and scalers switched), when the screen's size changes, or when the root canvases are
    /// fitted again: for a behaviour whose update only follows those.
    /// </summary>
    protected void RestUntilSceneChanges() => World.Rest(this, untilSceneChanges: true);

    /// <summary>Brings a resting behaviour back to the update pass (nothing when it is not resting).</summary>
    protected void Wake() => World.Wake(this);

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Starts a routine hosted on this component; its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled && !(HasOwner && Owner.IsLive && Owner.ActiveInHierarchy))
        {
            Log.Warning($"routine not started: {GetType().Name} on {Name} is inactive");
            r.Stop();
            return r;
        }
        (RoutineList ??= new List<Routine>()).Add(r);
        RoutineScheduler.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines()
    {
        if (RoutineList == null) return;
        foreach (var r in RoutineList.ToArray()) r.Stop();
        RoutineList.Clear();
    }

    internal void RoutineEnded(Routine r) => RoutineList?.Remove(r);
}

/// <summary>A behaviour's place in each of the engine's lists of behaviours (<see cref="BehaviourSlot"/>).</summary>
[System.Runtime.CompilerServices.InlineArray(6)]
internal struct StepSlots
{
    private int _first;
}

/// <summary>A behaviour's key in each of the engine's lists of behaviours (<see cref="BehaviourSlot"/>).</summary>
[System.Runtime.CompilerServices.InlineArray(6)]
internal struct StepKeys
{
    private long _first;
}
