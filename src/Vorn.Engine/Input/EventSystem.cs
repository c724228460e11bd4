using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

public sealed class PointerEventData
{
    public Vector2 Position;
    public Vector2 Delta;
    public Vector2 PressPosition;
    public SceneObject? PointerPress;
    public SceneObject? PointerDrag;
    public SceneObject? PointerEnter;
    public SceneObject? RawPressTarget;
    public bool Dragging;
    public bool EligibleForClick;
    public Vector2 ScrollDelta;
    public int ClickCount;
    public bool Used;

    public void Use() => Used = true;
}

public interface IEventHandler
{
}

public interface IPointerDownHandler : IEventHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler : IEventHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler : IEventHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler : IEventHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler : IEventHandler { void OnPointerExit(PointerEventData e); }
public interface IInitializePotentialDragHandler : IEventHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler : IEventHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler : IEventHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler : IEventHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler : IEventHandler { void OnScroll(PointerEventData e); }

/// <summary>A hit of a ray cast: the object hit and its place in the draw order (higher is on top).</summary>
public readonly record struct RaycastHit(SceneObject Target, long SortKey);

/// <summary>Something that can be hit by the pointer, such as a UI canvas or the world camera.</summary>
public interface IRaycaster
{
    void Raycast(Vector2 screenPoint, List<RaycastHit> hits);
}

/// <summary>
/// Routes the pointer to UI handlers. <see cref="Enabled"/> is the game's input gate; <see cref="ModuleEnabled"/>
/// is the input module that feeds it. Switching either off drops the press in progress, so nothing clicks later.
/// </summary>
public static class EventSystem
{
    private static readonly List<IRaycaster> Raycasters = new();
    private static readonly List<RaycastHit> Hits = new();
    private static PointerEventData? _press;
    private static SceneObject? _hover;
    private static bool _enabled = true;
    private static bool _moduleEnabled = true;
    // The hover's last cast: where, what it hit, and the scene's cast change count right after it.
    private static bool _hoverCastKept;
    private static Vector2 _hoverCastPoint;
    private static long _hoverCastVersion;
    private static SceneObject? _hoverCastHit;
    // The count of placements when the matrices above the layers were last known to be those below.
    private static long _hoverAboveAt;
    // The matrices above the layers it walked that lie outside a UI tree: such objects do not move the change count.
    private static readonly List<(SceneObject Parent, Matrix4x4 World)> HoverCastAbove = new();
    // All that cast hit, with their places, and the objects its walks went into, from where.
    private static readonly List<RaycastHit> HoverCastHits = new();
    private static readonly List<CastStep> HoverCastSteps = new();
    // The top of those hits, before the gate is asked.
    private static SceneObject? _hoverCastTop;
    // What the last walk below one object left (see SlidAlone): the object, its count of changes below and its
    // placement values then, the point in its parent's space, and where around the point its subtree hit the same.
    private static SceneObject? _slid;
    private static long _slidBelow;
    private static Vector2 _slidAnchored;
    private static Vector3 _slidLocal;
    private static Vector2 _slidAt;
    private static CastRegion _slidRegion;
    // The roots of the platform's own prompts on screen.
    private static readonly List<SceneObject> PlatformOverlays = new();

    /// <summary>Pixels the pointer must move from the press before a drag starts.</summary>
    public static float DragThreshold { get; set; } = 10f;

    public static bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value) DropPress();
        }
    }

    public static bool ModuleEnabled
    {
        get => _moduleEnabled;
        set
        {
            _moduleEnabled = value;
            if (!value) DropPress();
        }
    }

    /// <summary>
    /// A prompt of the platform itself (a payment's confirmation, say) takes the pointer while the game's gate is
    /// off, as a phone's own sheets do over a game that waits on them; nothing of the game's own is reached then.
    /// </summary>
    public static void AddPlatformOverlay(SceneObject root)
    {
        if (!PlatformOverlays.Contains(root)) PlatformOverlays.Add(root);
    }

    public static void RemovePlatformOverlay(SceneObject root) => PlatformOverlays.Remove(root);

    private static bool PlatformOverlayOpen()
    {
        PlatformOverlays.RemoveAll(o => o.IsDestroyed);
        return PlatformOverlays.Count > 0;
    }

    private static bool InPlatformOverlay(SceneObject? hit)
    {
        for (var o = hit; o != null; o = o.Parent)
            if (PlatformOverlays.Contains(o)) return true;
        return false;
    }

    /// <summary>What the pointer reaches: the top hit, which while the gate is off must be a platform prompt's.</summary>
    private static SceneObject? CastTop(Vector2 screenPoint)
    {
        var hit = RaycastTop(screenPoint);
        return _enabled || InPlatformOverlay(hit) ? hit : null;
    }

    public static bool IsPointerPressed => _press != null;
    public static SceneObject? CurrentPressTarget => _press?.PointerPress;
    public static SceneObject? HoverTarget => _hover;

    public static void AddRaycaster(IRaycaster r)
    {
        if (Raycasters.Contains(r)) return;
        Raycasters.Add(r);
        SceneChanges.Bump();
    }

    public static void RemoveRaycaster(IRaycaster r)
    {
        if (Raycasters.Remove(r)) SceneChanges.Bump();
    }

    /// <summary>The top-most object under a screen point, or null.</summary>
    public static SceneObject? RaycastTop(Vector2 screenPoint)
    {
        Hits.Clear();
        using (var raycasters = Snapshot<IRaycaster>.Of(Raycasters))
            foreach (var r in raycasters) r.Raycast(screenPoint, Hits);
        if (Hits.Count == 0) return null;
        var best = Hits[0];
        for (var i = 1; i < Hits.Count; i++)
            if (Hits[i].SortKey > best.SortKey) best = Hits[i];
        return best.Target;
    }

    /// <summary>The nearest object from <paramref name="start"/> upward with a live, enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class, IEventHandler
    {
        for (var o = start; o != null; o = o.Parent)
        {
            if (o.IsDestroyed) return null;
            foreach (var c in o.Components)
                if (c is T && !c.IsDestroyed && (c is not Behaviour b || b.IsActiveAndEnabled)) return o;
        }
        return null;
    }

    public static bool Execute<T>(SceneObject? target, Action<T> call) where T : class, IEventHandler =>
        Execute<T, Action<T>>(target, call, static (h, call) => call(h));

    /// <summary>
    /// Calls each live, enabled handler of type T on the target with a state, so that a static call allocates
    /// nothing (the hover, which changes as a list scrolls under a still pointer); a handler that throws is logged.
    /// </summary>
    public static bool Execute<T, TState>(SceneObject? target, TState state, Action<T, TState> call) where T : class, IEventHandler
    {
        if (target == null || target.IsDestroyed) return false;
        var any = false;
        using var components = Snapshot<Component>.Of(target.ComponentList);
        foreach (var c in components)
        {
            if (c is not T h || c.IsDestroyed || (c is Behaviour b && !b.IsActiveAndEnabled)) continue;
            any = true;
            try
            {
                call(h, state);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name}.{typeof(T).Name} on {c.Name}: {e}");
            }
        }
        return any;
    }

    private static void DropPress()
    {
        _press = null;
    }

    /// <summary>Processes this frame's pointer; called by the game loop after input is polled.</summary>
    internal static void Process()
    {
        bool open = _enabled || PlatformOverlayOpen();
        if (!open || !_moduleEnabled || Input.TouchCount == 0 && _press == null)
        {
            if (!open || !_moduleEnabled) return;
            UpdateHover(Input.MousePosition);
            ProcessScroll();
            return;
        }
        if (Input.TouchCount == 0)
        {
            _press = null;
            return;
        }
        var t = Input.GetTouch(0);
        UpdateHover(t.Position);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                Press(t);
                break;
            case TouchPhase.Moved:
            case TouchPhase.Stationary:
                Move(t);
                break;
            case TouchPhase.Ended:
            case TouchPhase.Canceled:
                if (_press != null) Move(t);
                Release(t);
                break;
        }
        ProcessScroll();
    }

    private static void Press(Touch t)
    {
        var hit = CastTop(t.Position);
        var e = new PointerEventData
        {
            Position = t.Position,
            PressPosition = t.Position,
            RawPressTarget = hit,
            EligibleForClick = true,
            ClickCount = 1,
        };
        _press = e;
        if (hit == null) return;
        var down = FindHandler<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(down, h => h.OnPointerDown(e));
        e.PointerPress = down ?? FindHandler<IPointerClickHandler>(hit);
        e.PointerDrag = FindHandler<IDragHandler>(hit);
        if (e.PointerDrag != null) Execute<IInitializePotentialDragHandler>(e.PointerDrag, h => h.OnInitializePotentialDrag(e));
    }

    private static void Move(Touch t)
    {
        var e = _press;
        if (e == null) return;
        e.Delta = t.Position - e.Position;
        e.Position = t.Position;
        if (!e.Dragging && e.PointerDrag != null && Vector2.Distance(t.Position, e.PressPosition) >= DragThreshold)
        {
            e.Dragging = true;
            e.EligibleForClick = false;
            Execute<IBeginDragHandler>(e.PointerDrag, h => h.OnBeginDrag(e));
        }
        else if (!e.Dragging && Vector2.Distance(t.Position, e.PressPosition) >= DragThreshold)
        {
            // moved too far for a tap even when nothing drags
            e.EligibleForClick = false;
        }
        if (e.Dragging && e.Delta != Vector2.Zero && e.PointerDrag != null)
            Execute<IDragHandler>(e.PointerDrag, h => h.OnDrag(e));
    }

    private static void Release(Touch t)
    {
        var e = _press;
        _press = null;
        if (e == null) return;
        e.Position = t.Position;
        if (e.PointerPress != null) Execute<IPointerUpHandler>(e.PointerPress, h => h.OnPointerUp(e));
        var hit = CastTop(t.Position);
        var clickHandler = FindHandler<IPointerClickHandler>(hit);
        if (e.EligibleForClick && !e.Dragging && clickHandler != null && clickHandler == FindHandler<IPointerClickHandler>(e.RawPressTarget))
            Execute<IPointerClickHandler>(clickHandler, h => h.OnPointerClick(e));
        if (e.Dragging && e.PointerDrag != null) Execute<IEndDragHandler>(e.PointerDrag, h => h.OnEndDrag(e));
    }

    private static void UpdateHover(Vector2 pos)
    {
        var hit = HoverCast(pos);
        if (hit == _hover) return;
        HoverChanged(pos, hit);
    }

    /// <summary>
    /// What a cast at the pointer hits. A still pointer over a scene in which nothing changed since the last cast
    /// hits what it hit then, so that cast stands; this holds only for the UI's own ray casters, whose every input
    /// moves the scene's change count. When all that changed is one object moved in its parent's plane (a list's
    /// content scrolling under the pointer) and the last cast walked into it, only its subtree is walked again, from
    /// where that walk stood, and the rest of the hits stand. The layout is first brought up to date as a cast would do it.
    /// </summary>
    private static SceneObject? HoverCast(Vector2 pos)
    {
        // With no layout due nothing below needs asking: the ray casters are those of the kept cast while its count
        // stands, and the matrices above the layers are those kept while nothing was placed.
        if (_hoverCastKept && pos == _hoverCastPoint && SceneChanges.CastVersion == _hoverCastVersion && !UISystem.LayoutDue
            && (Transform.Placements == _hoverAboveAt || StillAbove()))
        {
            _hoverAboveAt = Transform.Placements;
            return _hoverCastHit;
        }
        var followed = FollowChanges(out var casting);
        if (followed && _hoverCastKept && pos == _hoverCastPoint)
        {
            if (casting) UISystem.EnsureLayout();
            if (SceneChanges.CastVersion == _hoverCastVersion && StillAbove())
            {
                _hoverAboveAt = Transform.Placements;
                return _hoverCastHit;
            }
            if (SceneChanges.ChangedBelowSince(_hoverCastVersion) is { } changed && StillAbove() && (SlidAlone(changed) || CastBelow(changed, pos)))
            {
                _hoverCastVersion = SceneChanges.CastVersion;
                SceneChanges.CastSeenAll();
                _hoverAboveAt = Transform.Placements;
                return _hoverCastHit;
            }
        }
        HoverCastSteps.Clear();
        HoverCastHits.Clear();
        _slid = null;
        UISystem.CastSteps = followed ? HoverCastSteps : null;
        SceneObject? hit;
        try
        {
            hit = CastTop(pos);
        }
        finally
        {
            UISystem.CastSteps = null;
        }
        if (followed) HoverCastHits.AddRange(Hits);
        _hoverCastKept = followed;
        _hoverCastPoint = pos;
        _hoverCastVersion = SceneChanges.CastVersion;
        SceneChanges.CastSeenAll();
        _hoverCastHit = hit;
        HoverCastAbove.Clear();
        if (followed)
            foreach (var r in Raycasters)
                if (((GraphicRaycaster)r).LayerParent is { } parent && !InUITree(parent))
                    HoverCastAbove.Add((parent, parent.Transform.WorldMatrix));
        _hoverAboveAt = Transform.Placements;
        return hit;
    }

    /// <summary>
    /// Whether an object and everything above it lie in a UI tree (its root a rectangle): a change of any of them moves
    /// the cast count when a hit target lies below, so the matrix it gives a layer need not be compared.
    /// </summary>
    private static bool InUITree(SceneObject o)
    {
        while (o.Parent != null) o = o.Parent;
        return o.Transform is RectTransform;
    }

    /// <summary>
    /// Casts again below the nearest object the last cast walked into whose subtree holds every change since (a
    /// list's content that scrolled, with cells that entered, left or were filled anew): its hits are put in place of
    /// those it had there, each later one of its layer keeping its place after them, and the top of them all is the
    /// hover's hit. False when the last cast walked into none of them, or when a layer of another ray caster lies
    /// inside, whose hits the walk would pass by.
    /// </summary>
    private static bool CastBelow(SceneObject changed, Vector2 pos)
    {
        var at = -1;
        for (var o = changed; o != null && at < 0; o = o.Parent)
            for (var i = 0; i < HoverCastSteps.Count && at < 0; i++)
                if (HoverCastSteps[i].Object == o) at = i;
        if (at < 0) return false;
        // A layer of its own inside is cast by its own ray caster, and the walk passes it by.
        foreach (var r in Raycasters)
            if (((GraphicRaycaster)r).Layer?.Owner.IsDescendantOf(HoverCastSteps[at].Object) == true) return false;
        // The step is read and kept where it lies: a whole copy of it, references and matrix, costs more than the rest.
        ref var step = ref CollectionsMarshal.AsSpan(HoverCastSteps)[at];
        Hits.Clear();
        var end = GraphicRaycaster.CastBelow(in step, pos, Hits, out var region);
        KeepSlid(in step, pos, in region);
        var shift = end - step.End;
        for (var i = HoverCastHits.Count - 1; i >= 0; i--)
        {
            var h = HoverCastHits[i];
            if (h.SortKey >> 32 != step.Rank) continue;
            var place = h.SortKey & uint.MaxValue;
            if (place >= step.Start && place < step.End) HoverCastHits.RemoveAt(i);
            else if (place >= step.End) HoverCastHits[i] = h with { SortKey = h.SortKey + shift };
        }
        foreach (var h in Hits) HoverCastHits.Add(h with { SortKey = ((long)step.Rank << 32) | h.SortKey });
        Hits.Clear();
        // The other steps' places may have moved with this one's; only this one is walked from again.
        step.End = end;
        if (at > 0) HoverCastSteps[0] = step;
        CollectionsMarshal.SetCount(HoverCastSteps, 1);
        SceneObject? top = null;
        var best = long.MinValue;
        foreach (var h in HoverCastHits)
            if (h.SortKey > best) (top, best) = (h.Target, h.SortKey);
        _hoverCastTop = top;
        _hoverCastHit = _enabled || InPlatformOverlay(top) ? top : null;
        return true;
    }

    /// <summary>
    /// Keeps what a walk below one object left for <see cref="SlidAlone"/>: the point taken into the parent's space,
    /// which stands still while the object alone moves, and the region there around it.
    /// </summary>
    private static void KeepSlid(in CastStep step, Vector2 pos, in CastRegion region)
    {
        _slid = null;
        var w = step.ParentWorld;
        if (!region.Any || w.M13 != 0 || w.M23 != 0 || w.M31 != 0 || w.M32 != 0 || !PlanarMatrix.TryInvert(w, out var inverse)) return;
        var at = Vector2.Transform(pos, DrawList.To2D(inverse));
        if (!float.IsFinite(at.X) || !float.IsFinite(at.Y)) return;
        var o = step.Object;
        (_slid, _slidBelow, _slidAt, _slidRegion) = (o, o.CastChangesBelow, at, region);
        _slidLocal = o.Transform.LocalPosition;
        _slidAnchored = o.Transform is RectTransform rt ? rt.AnchoredPosition : default;
    }

    /// <summary>
    /// Whether all that changed since the last cast is the object walked below last sliding in its parent's plane (a
    /// list's content scrolling, with no cell entering, leaving or filled anew), to where the point, in the parent's
    /// space, still lies in the region its subtree hit the same: then that subtree's hits stand with their places, and
    /// so do all the others, as a walk from there would find by adding what it met below the object before. The slide
    /// is told by the object's position values, as nothing else of its placement can have changed: any other change
    /// of it counts as one of its parent's.
    /// </summary>
    private static bool SlidAlone(SceneObject changed)
    {
        if (changed != _slid || changed.CastChangesBelow != _slidBelow || changed.IsDestroyed) return false;
        var local = changed.Transform.LocalPosition;
        var by = new Vector2(local.X - _slidLocal.X, local.Y - _slidLocal.Y);
        if (changed.Transform is RectTransform rt) by += rt.AnchoredPosition - _slidAnchored;
        if (!_slidRegion.Holds(_slidAt - by)) return false;
        GraphicRaycaster.RecalledBelow();
        _hoverCastHit = _enabled || InPlatformOverlay(_hoverCastTop) ? _hoverCastTop : null;
        return true;
    }

    private static bool StillAbove()
    {
        foreach (var (parent, world) in HoverCastAbove)
            if (parent.Transform.WorldMatrix != world) return false;
        return true;
    }

    /// <summary>True when every ray caster is a UI one; <paramref name="casting"/> when one of them would cast now.</summary>
    private static bool FollowChanges(out bool casting)
    {
        casting = false;
        foreach (var r in Raycasters)
        {
            if (r is not GraphicRaycaster g) return false;
            casting |= g.Casts;
        }
        return true;
    }

    // One event for every hover change, filled anew each time: the enter and exit handlers read it while they run,
    // and a list scrolling under a still pointer changes the hover frame after frame without allocating.
    private static readonly PointerEventData HoverEvent = new();

    private static void HoverChanged(Vector2 pos, SceneObject? hit)
    {
        var e = HoverEvent;
        e.Position = pos;
        e.PointerEnter = hit;
        e.Used = false;
        if (_hover != null && !_hover.IsDestroyed)
            Execute<IPointerExitHandler, PointerEventData>(FindHandler<IPointerExitHandler>(_hover), e, static (h, e) => h.OnPointerExit(e));
        _hover = hit;
        if (hit != null) Execute<IPointerEnterHandler, PointerEventData>(FindHandler<IPointerEnterHandler>(hit), e, static (h, e) => h.OnPointerEnter(e));
    }

    private static void ProcessScroll()
    {
        var d = Input.ScrollDelta;
        if (d == Vector2.Zero || _hover == null) return;
        Scroll(d);
    }

    private static void Scroll(Vector2 d)
    {
        var e = new PointerEventData { Position = Input.MousePosition, ScrollDelta = d };
        Execute<IScrollHandler>(FindHandler<IScrollHandler>(_hover), h => h.OnScroll(e));
    }

    internal static void Reset()
    {
        Raycasters.Clear();
        _press = null;
        _hover = null;
        _hoverCastKept = false;
        _hoverCastHit = null;
        HoverCastAbove.Clear();
        HoverCastHits.Clear();
        HoverCastSteps.Clear();
        _hoverCastTop = _slid = null;
        PlatformOverlays.Clear();
        _enabled = true;
        _moduleEnabled = true;
        DragThreshold = 10f;
    }
}
