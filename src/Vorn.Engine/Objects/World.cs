using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>The per-frame and application steps that every live behaviour receives.</summary>
internal enum BehaviourStep { FixedUpdate, Update, LateUpdate, ApplicationPause, ApplicationQuit }

/// <summary>The lifecycle bookkeeping of live objects: creation, enabling, start, destroy.</summary>
internal static class World
{
    private static readonly List<SceneObject> PendingObjectDestroys = new();
    private static readonly List<Component> PendingComponentDestroys = new();
    private static readonly List<Behaviour> PendingStarts = new();

    /// <summary>Behaviours that are enabled, active and live, in the order they became so.</summary>
    internal static readonly BehaviourList ActiveBehaviours = new(BehaviourSlot.Active);

    // The same behaviours, each pass's list holding only those whose class has that step, in the same order: most
    // behaviours (images, labels, layout) have no per-frame work, and a frame need not walk them three or more times.
    private static readonly BehaviourList FixedUpdating = new(BehaviourSlot.FixedUpdating);
    private static readonly BehaviourList Updating = new(BehaviourSlot.Updating);
    private static readonly BehaviourList LateUpdating = new(BehaviourSlot.LateUpdating);
    private static readonly Dictionary<Type, StepSet> StepsOfType = new();

    [Flags]
    private enum StepSet : byte { None = 0, Fixed = 1, Update = 2, Late = 4 }

    // Kept on the behaviour too, with a bit that says it is known: it is asked at every enable and disable.
    private const byte STEPS_KNOWN = 0x80;

    private static StepSet StepsOf(Behaviour b)
    {
        if (b.StepBits != 0) return (StepSet)(b.StepBits & ~STEPS_KNOWN);
        var type = b.GetType();
        if (!StepsOfType.TryGetValue(type, out var steps))
        {
            steps = StepSet.None;
            if (Overrides(type, nameof(Behaviour.FixedUpdate))) steps |= StepSet.Fixed;
            if (Overrides(type, nameof(Behaviour.Update))) steps |= StepSet.Update;
            if (Overrides(type, nameof(Behaviour.LateUpdate))) steps |= StepSet.Late;
            StepsOfType[type] = steps;
        }
        b.StepBits = (byte)((byte)steps | STEPS_KNOWN);
        return steps;
    }

    private static bool Overrides(Type type, string step) =>
        type.GetMethod(step, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
            Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);

    /// <summary>The behaviours a pass walks.</summary>
    private static BehaviourList Walked(BehaviourStep step) => step switch
    {
        BehaviourStep.FixedUpdate => FixedUpdating,
        BehaviourStep.Update => Updating,
        BehaviourStep.LateUpdate => LateUpdating,
        _ => ActiveBehaviours,
    };

    // Resting behaviours that the next change of the scene's shape wakes (see Behaviour.RestUntilSceneChanges), and the
    // screen size the update pass saw last.
    private static readonly List<Behaviour> SceneResters = new();
    private static Vector2 s_passScreen;

    /// <summary>How many behaviours are listed to wake at the next change of the scene's shape.</summary>
    internal static int SceneResterCount => SceneResters.Count;

    internal static void Reset()
    {
        foreach (var b in SceneResters) b.AmongSceneResters = false;
        SceneResters.Clear();
        s_passScreen = default;
        PendingObjectDestroys.Clear();
        PendingComponentDestroys.Clear();
        PendingStarts.Clear();
        ActiveBehaviours.Clear();
        FixedUpdating.Clear();
        Updating.Clear();
        LateUpdating.Clear();
    }

    internal static void OnAttached(SceneObject root)
    {
        if (root.ActiveInHierarchy) Activated(root);
    }

    /// <summary>The subtree became active: create what was never created, then enable.</summary>
    internal static void Activated(SceneObject obj)
    {
        var components = RentList();
        CollectActive(obj, components);
        Activate(components);
    }

    /// <summary>
    /// Creates what was never created among the components of objects just switched on, then enables their
    /// behaviours; the list, rented from <see cref="RentList"/>, goes back to the spares.
    /// </summary>
    internal static void Activate(List<Component> components)
    {
        try
        {
            foreach (var c in components)
            {
                if (c.IsDestroyed || c.CreatedDone) continue;
                c.CreatedDone = true;
                Call(c, LifeStep.Created);
            }
            foreach (var c in components)
                if (c is Behaviour b && !b.IsDestroyed && b.Enabled && b.Owner.ActiveInHierarchy && b.Owner.IsLive)
                    Enable(b);
        }
        finally
        {
            ReturnList(components);
        }
    }

    internal static void Deactivated(SceneObject obj)
    {
        var components = RentList();
        try
        {
            CollectShown(obj, components);
            foreach (var c in components)
                if (c is Behaviour b) Disable(b, stopRoutines: true);
        }
        finally
        {
            ReturnList(components);
        }
    }

    /// <summary>
    /// Switches a live, shown object off and at once on again without its leaving the hierarchy, when that is all the
    /// two switches would leave behind: a list that reuses a cell for another entry in the same step. The switches
    /// stop every shown behaviour's routines and call each enabled one's <see cref="Behaviour.OnDisable"/>, then its
    /// <see cref="Behaviour.OnEnable"/>, in the order they would; what they would also do, walk the subtree's flags
    /// twice and take each behaviour out of the engine's lists and put it back at their ends, changes nothing a
    /// behaviour of the kinds below can tell. So this holds only when every enabled behaviour below is of a kind whose
    /// switch and per-frame steps are the engine's graphics' and controls' own or none at all: a graphic's marks its
    /// layout, a control's clears its pointer and puts its tint on again, and a control updates only to keep its own
    /// target's tint, so its place in the pass counts only beside another control on the same graphic, which is
    /// refused. A control resting out of the pass is woken, as the switch on would have it update. False, with
    /// nothing done, when anything else lies below; the caller then switches as ever.
    /// </summary>
    internal static bool SwitchInPlace(SceneObject o)
    {
        if (!o.IsLive || !o.ActiveInHierarchy) return false;
        var components = RentList();
        try
        {
            CollectShown(o, components);
            foreach (var c in components)
                if (!SwitchesInPlace(c)) return false;
            foreach (var c in components)
                if (c is Behaviour b)
                {
                    b.StopAllRoutines();
                    if (!b.EnabledNotified) continue;
                    // A graphic's switch on marks the same layout its switch off just did: one mark is all they leave.
                    if (b is Graphic g) g.SetLayoutDirty();
                    else Call(b, LifeStep.OnDisable);
                }
            foreach (var c in components)
                if (c is Behaviour { EnabledNotified: true } b && b is not Graphic)
                {
                    Wake(b);
                    Call(b, LifeStep.OnEnable);
                }
            return true;
        }
        finally
        {
            ReturnList(components);
        }
    }

    private static bool SwitchesInPlace(Component c)
    {
        if (!c.CreatedDone || c.IsDestroyed) return false;
        if (c is not Behaviour { EnabledNotified: true } b) return true;
        if (b.SwitchKind == 0) b.SwitchKind = SwitchKnown(b.GetType()) ? (sbyte)1 : (sbyte)-1;
        if (b.SwitchKind < 0) return false;
        // a control beside another on its object, or tinting a graphic elsewhere, may share that graphic with one
        if (b is not Selectable s) return true;
        if (s.TargetGraphic != null && s.TargetGraphic.OwnerOrNull != s.Owner) return false;
        var beside = s.Owner.ComponentList;
        for (var i = 0; i < beside.Count; i++)
            if (beside[i] is Selectable other && other != s) return false;
        return true;
    }

    private static readonly Dictionary<Type, bool> SwitchKnownOfType = new();

    /// <summary>Whether every switch and per-frame step of a behaviour's class is the engine's own for its kind (see <see cref="SwitchInPlace"/>).</summary>
    private static bool SwitchKnown(Type type)
    {
        if (SwitchKnownOfType.TryGetValue(type, out var known)) return known;
        var own = typeof(Selectable).IsAssignableFrom(type) ? typeof(Selectable) : typeof(Graphic).IsAssignableFrom(type) ? typeof(Graphic) : typeof(Behaviour);
        known = true;
        foreach (var (step, parameters) in SwitchSteps)
        {
            var declared = type.GetMethod(step, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic,
                parameters)?.DeclaringType;
            known &= declared == typeof(Behaviour) || declared == own;
        }
        SwitchKnownOfType[type] = known;
        return known;
    }

    private static readonly (string Step, Type[] Parameters)[] SwitchSteps =
    [
        (nameof(Behaviour.OnEnable), Type.EmptyTypes), (nameof(Behaviour.OnDisable), Type.EmptyTypes), (nameof(Behaviour.Update), Type.EmptyTypes),
        (nameof(Behaviour.LateUpdate), Type.EmptyTypes), (nameof(Behaviour.FixedUpdate), Type.EmptyTypes),
        (nameof(Behaviour.OnApplicationPause), [typeof(bool)]), (nameof(Behaviour.OnApplicationQuit), Type.EmptyTypes),
    ];

    // Lists for the walks above, kept between them: a recycled list row switches objects on and off every frame,
    // and a handler that runs in a walk may switch others, so each walk takes its own list.
    private static readonly Stack<List<Component>> SpareLists = new();

    internal static List<Component> RentList() => SpareLists.Count > 0 ? SpareLists.Pop() : new List<Component>();

    private static void ReturnList(List<Component> list)
    {
        list.Clear();
        SpareLists.Push(list);
    }

    internal static void ComponentAdded(Component c)
    {
        c.CreatedDone = true;
        Call(c, LifeStep.Created);
        if (c is Behaviour b && b.Enabled && !b.IsDestroyed && b.Owner.ActiveInHierarchy) Enable(b);
    }

    internal static void EnabledChanged(Behaviour b)
    {
        if (b.Enabled) Enable(b);
        else Disable(b, stopRoutines: false);
    }

    private static void Enable(Behaviour b)
    {
        if (b.EnabledNotified) return;
        b.EnabledNotified = true;
        ActiveBehaviours.Add(b);
        var steps = StepsOf(b);
        if ((steps & StepSet.Fixed) != 0) FixedUpdating.Add(b);
        b.Resting = false;
        if ((steps & StepSet.Update) != 0) Updating.Add(b);
        if ((steps & StepSet.Late) != 0) LateUpdating.Add(b);
        Call(b, LifeStep.OnEnable);
        if (!b.Started && !b.StartPending)
        {
            b.StartPending = true;
            PendingStarts.Add(b);
        }
    }

    private static void Disable(Behaviour b, bool stopRoutines)
    {
        if (stopRoutines) b.StopAllRoutines();
        if (!b.EnabledNotified) return;
        b.EnabledNotified = false;
        ActiveBehaviours.Remove(b);
        var steps = StepsOf(b);
        if ((steps & StepSet.Fixed) != 0) FixedUpdating.Remove(b);
        if ((steps & StepSet.Update) != 0) Updating.Remove(b);
        b.Resting = false;
        if ((steps & StepSet.Late) != 0) LateUpdating.Remove(b);
        Call(b, LifeStep.OnDisable);
    }

    // ---- resting out of the update pass ----

    /// <summary>Takes an enabled behaviour with an update out of the pass until it is woken.</summary>
    internal static void Rest(Behaviour b, bool untilSceneChanges)
    {
        if (!b.EnabledNotified || (StepsOf(b) & StepSet.Update) == 0) return;
        if (!b.Resting)
        {
            b.Resting = true;
            b.RestsUntilSceneChanges = false;
            Updating.StandAside(b);
        }
        if (untilSceneChanges && !b.RestsUntilSceneChanges)
        {
            b.RestsUntilSceneChanges = true;
            // One woken by hand and resting again is still listed: a control whose pointer comes and goes would
            // otherwise be listed once more each time, until the scene changes.
            if (!b.AmongSceneResters) SceneResters.Add(b);
            b.AmongSceneResters = true;
        }
    }

    /// <summary>Puts a resting behaviour back in its place in the update pass.</summary>
    internal static void Wake(Behaviour b)
    {
        if (!b.Resting) return;
        b.Resting = false;
        b.RestsUntilSceneChanges = false;
        if (b.EnabledNotified) Updating.Rejoin(b);
    }

    /// <summary>The scene's shape changed: those resting until it does update again, from the pass under way on.</summary>
    internal static void SceneChanged()
    {
        if (SceneResters.Count == 0) return;
        var resters = RentBehaviours();
        resters.AddRange(SceneResters);
        SceneResters.Clear();
        foreach (var b in resters) b.AmongSceneResters = false;
        foreach (var b in resters)
            if (b.RestsUntilSceneChanges) Wake(b);
        resters.Clear();
        SpareBehaviours.Push(resters);
    }

    private static readonly Stack<List<Behaviour>> SpareBehaviours = new();

    private static List<Behaviour> RentBehaviours() => SpareBehaviours.Count > 0 ? SpareBehaviours.Pop() : new List<Behaviour>();

    /// <summary>How many behaviours the next update pass visits (those enabled with an update, less those resting).</summary>
    internal static int UpdatingCount => Updating.Count;

    // The collections run no component code, so nothing can change the tree while they walk it. An object's first
    // component is its transform, created with it and no behaviour, so the switching walks leave it out: most objects
    // of a HUD are a transform and one graphic.
    internal static void CollectActive(SceneObject o, List<Component> into)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        AddAfterTransform(o.ComponentList, into);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    internal static void AddAfterTransform(List<Component> components, List<Component> into)
    {
        // Copied as one span: added one at a time, each store of a graphic or control into the list's array of
        // components checks its type against the array's up its class chain, which was most of a switch's walk.
        if (components.Count > 1) into.AddRange(CollectionsMarshal.AsSpan(components)[1..]);
    }

    // What a deactivation must switch off: the object's components and those below it that were shown with it. Below a
    // child switched off already, every behaviour was disabled then and its routines stopped (none can start on an
    // inactive object), and a hidden panel's icons are most of a HUD.
    private static void CollectShown(SceneObject o, List<Component> into)
    {
        AddAfterTransform(o.ComponentList, into);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) CollectShown(children[i], into);
    }

    private static void CollectAll(SceneObject o, List<Component> into)
    {
        into.AddRange(o.ComponentList);
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++) CollectAll(children[i], into);
    }

    // ---- per-frame passes ----

    /// <summary>True when a fixed-step pass would call something: a start waiting or a behaviour with a fixed step.</summary>
    internal static bool HasFixedWork => PendingStarts.Count > 0 || FixedUpdating.Count > 0;

    internal static void RunStarts()
    {
        if (PendingStarts.Count == 0) return;
        var batch = PendingStarts.ToArray();
        PendingStarts.Clear();
        foreach (var b in batch)
        {
            b.StartPending = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled)
                continue; // it starts when it is next enabled
            b.Started = true;
            Call(b, LifeStep.Start);
        }
    }

    /// <summary>
    /// Calls one lifecycle step on every started, enabled behaviour that has it, over a copy of the list taken first
    /// (a step may enable or destroy others).
    /// </summary>
    internal static void ForEachActive(BehaviourStep step, bool paused = false)
    {
        if (step == BehaviourStep.Update && Input.ScreenSize != s_passScreen)
        {
            s_passScreen = Input.ScreenSize;
            SceneChanged();
        }
        // Not a using: the walk is a struct that moves on as it is asked.
        var walk = Walked(step).BeginWalk();
        try
        {
            WalkPass(ref walk, step, paused);
        }
        finally
        {
            walk.Dispose();
        }
    }

    private static void WalkPass(ref BehaviourList.Walk walk, BehaviourStep step, bool paused)
    {
        while (walk.Next(out var b))
        {
            // An enabled behaviour's object is never destroyed (a destroy disables first), so only its own flag is read.
            if (!b.Started || !b.EnabledNotified || b.DestroyedFlag) continue;
            if (step is BehaviourStep.FixedUpdate or BehaviourStep.Update or BehaviourStep.LateUpdate)
                UpdateCounts.BehaviourUpdates++;
            try
            {
                switch (step)
                {
                    case BehaviourStep.FixedUpdate: b.FixedUpdate(); break;
                    case BehaviourStep.Update: b.Update(); break;
                    case BehaviourStep.LateUpdate: b.LateUpdate(); break;
                    case BehaviourStep.ApplicationPause: b.OnApplicationPause(paused); break;
                    case BehaviourStep.ApplicationQuit: b.OnApplicationQuit(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.{StepName(step)} on {b.Name}: {e}");
            }
        }
    }

    private static string StepName(BehaviourStep step) => step switch
    {
        BehaviourStep.FixedUpdate => "FixedUpdate",
        BehaviourStep.Update => "Update",
        BehaviourStep.LateUpdate => "LateUpdate",
        BehaviourStep.ApplicationPause => "OnApplicationPause",
        _ => "OnApplicationQuit",
    };

    private enum LifeStep { Created, OnEnable, OnDisable, Start, OnDestroyed }

    // The lifecycle steps go through this switch rather than a delegate: objects are switched on and off many times
    // a frame, and a delegate made for each call would be garbage.
    private static void Call(Component c, LifeStep step)
    {
        try
        {
            switch (step)
            {
                case LifeStep.Created: c.Created(); break;
                case LifeStep.OnEnable: ((Behaviour)c).OnEnable(); break;
                case LifeStep.OnDisable: ((Behaviour)c).OnDisable(); break;
                case LifeStep.Start: ((Behaviour)c).Start(); break;
                case LifeStep.OnDestroyed: c.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{step} on {c.Name}: {e}");
        }
    }

    internal static void SafeCall(Component c, string what, Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name}.{what} on {c.Name}: {e}");
        }
    }

    // ---- destroy ----

    internal static void DestroyLater(SceneObject? o)
    {
        if (o == null || o.IsDestroyed || o.DestroyPending) return;
        o.DestroyPending = true;
        PendingObjectDestroys.Add(o);
    }

    internal static void DestroyLater(Component? c)
    {
        if (c == null || c.IsDestroyed) return;
        if (c is Transform)
        {
            DestroyLater(c.Owner);
            return;
        }
        PendingComponentDestroys.Add(c);
    }

    internal static void FlushDestroys()
    {
        while (PendingObjectDestroys.Count > 0 || PendingComponentDestroys.Count > 0)
        {
            var cs = PendingComponentDestroys.ToArray();
            PendingComponentDestroys.Clear();
            foreach (var c in cs) DestroyComponentNow(c);
            var os = PendingObjectDestroys.ToArray();
            PendingObjectDestroys.Clear();
            foreach (var o in os) DestroyObjectNow(o);
        }
    }

    internal static void DestroyComponentNow(Component? c)
    {
        if (c == null || c.DestroyedFlag) return;
        if (c is Transform)
        {
            DestroyObjectNow(c.Owner);
            return;
        }
        if (c is Behaviour b) Disable(b, stopRoutines: true);
        SceneChanges.Touched(c);
        c.DestroyedFlag = true;
        if (c.CreatedDone) Call(c, LifeStep.OnDestroyed);
        c.GiveBackDrawing();
        if (c.HasOwner && c.Owner.ComponentList.Remove(c) && SceneObject.IsCounted(c)) c.Owner.Recount();
    }

    internal static void DestroyObjectNow(SceneObject? o)
    {
        if (o == null || o.IsDestroyed) return;
        var all = new List<Component>();
        CollectAll(o, all);
        foreach (var c in all)
            if (c is Behaviour b) Disable(b, stopRoutines: true);
        MarkDestroyed(o);
        foreach (var c in all)
        {
            c.DestroyedFlag = true;
            if (c.CreatedDone) Call(c, LifeStep.OnDestroyed);
            c.GiveBackDrawing();
        }
        o.DetachForDestroy();
    }

    private static void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        if (o.Drawing is { } drawing)
        {
            SubtreeDrawing.GiveBack(drawing);
            o.Drawing = null;
        }
        foreach (var ch in o.ChildList) MarkDestroyed(ch);
    }
}
