using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A node of the object tree: a name, an active flag, a parent, children and components. A new object is
/// dormant (no lifecycle runs) until it joins a live tree, through <see cref="SetParent"/> under a live object,
/// <see cref="Scene.AddRoot"/>, or <see cref="Spawn"/>. Templates are dormant trees.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    internal readonly List<Component> ComponentList = new();
    private bool _activeSelf = true;

    // What the parents decide, kept on each object: active in the hierarchy, the scene of its root, and whether a
    // rectangle lies on the way up. Every per-frame step, tick and lifecycle call asks these, and walking up a deep
    // HUD tree for each answer costs more than the work it guards. They are set again wherever an active flag, a
    // parent or a root's scene changes (see Refresh), and a destroy detaches and refreshes too.
    private bool _activeInHierarchy = true;
    private Scene? _scene;
    private bool _underUI;
    // Whether the transform is a rectangle, fixed when the object is made: Refresh asks it of every node it passes,
    // and reading it here spares a visit to each transform when a large subtree is switched on or off.
    private readonly bool _isRect;

    public SceneObject(string name = "Object", bool ui = false)
    {
        Name = name;
        Transform = ui ? new RectTransform() : new Transform();
        Transform.Owner = this;
        // A transform has nothing to create: it counts as created from the start, and the walks that switch objects
        // on and off pass it by.
        Transform.CreatedDone = true;
        ComponentList.Add(Transform);
        _underUI = ui;
        _isRect = ui;
    }

    public static SceneObject CreateUI(string name) => new(name, ui: true);

    /// <summary>Makes an object and attaches it at once: under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public static SceneObject Spawn(string name, SceneObject? parent = null, bool ui = false)
    {
        var o = new SceneObject(name, ui);
        if (parent != null) o.SetParent(parent);
        else SceneManager.ActiveScene.AddRoot(o);
        return o;
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public SceneObject? Parent { get; private set; }
    public ListView<SceneObject> Children => new(_children);
    public int ChildCount => _children.Count;
    public ListView<Component> Components => new(ComponentList);

    /// <summary>The scene this object's root belongs to; null while dormant.</summary>
    public Scene? Scene => _scene;

    /// <summary>The scene a root object belongs to (null for a child or a dormant root).</summary>
    internal Scene? RootScene
    {
        get => _rootScene;
        set
        {
            _rootScene = value;
            Refresh();
        }
    }

    private Scene? _rootScene;
    public bool IsLive => _scene != null && !_destroyed;

    /// <summary>True when this object or one above it has a rectangle transform.</summary>
    internal bool UnderUI => _underUI;
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            // Marked before it leaves its parent, while it may still be under a canvas.
            SceneChanges.Bump();
            DrawChanges.Touched(this);
        }
    }

    private bool _destroyed;

    /// <summary>The frame in which drawing was last told of a change here (see <see cref="DrawChanges"/>).</summary>
    internal long DrawMark;

    /// <summary>The frame in which a change here was last told to the canvases above as one they must walk for.</summary>
    internal long WalkMark;

    /// <summary>
    /// The frame in which drawing was last told of a change here or below other than this object's own move in its
    /// parent (its anchored position, its place among its siblings): what its subtree draws, taken in its own space,
    /// holds while this stands.
    /// </summary>
    internal long InnerMark;
    public bool IsAlive => !IsDestroyed;
    internal bool DestroyPending { get; set; }

    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public bool IsPersistent => _scene?.IsPersistentScene == true;

    /// <summary>Moves this root object into the persistent scene, so that it survives scene loads.</summary>
    public void MarkPersistent()
    {
        if (Parent != null)
        {
            Log.Warning($"MarkPersistent only works on root objects: {Name}");
            return;
        }
        var target = SceneManager.PersistentScene;
        if (RootScene == target) return;
        var wasLive = IsLive;
        RootScene?.RemoveRootInternal(this);
        target.AddRootInternal(this);
        if (!wasLive) World.OnAttached(this);
    }

    public bool ActiveSelf => _activeSelf;

    // Graphics that take ray casts, switched on or off, on this object and in this subtree: a ray cast passes by
    // subtrees it could never hit (most of a screen is art and text) without walking them.
    private int _ownHitTargets;
    internal int HitTargets { get; private set; }
    internal int OwnHitTargets => _ownHitTargets;

    // Controls and canvases, on this object and in this subtree: what they are (a control's state, a canvas being a
    // root) follows from the objects above them, so only moving a subtree that holds one changes them. Effects and
    // models are moved between world objects all through a battle.
    private int _ownChainReaders;
    internal int ChainReaders { get; private set; }
    internal int OwnChainReaders => _ownChainReaders;

    internal static bool IsCounted(Component c) => c is Graphic or Selectable or Canvas;

    /// <summary>
    /// Whether a shadow was ever given to the object: a graphic drawn looks through its object's components for
    /// shadows only then (most graphics have none, and the look tests every component's type).
    /// </summary>
    internal bool MayShade { get; private set; }

    /// <summary>Takes a component into the list, noting a shadow.</summary>
    internal void Take(Component c)
    {
        ComponentList.Add(c);
        MayShade |= c is Shadow;
    }

    private void AddCounts(int hitTargets, int chainReaders)
    {
        if (hitTargets == 0 && chainReaders == 0) return;
        for (var o = this; o != null; o = o.Parent)
        {
            o.HitTargets += hitTargets;
            o.ChainReaders += chainReaders;
        }
    }

    /// <summary>Counts this object's own hit targets, controls and canvases again, after one of its components came, went or changed.</summary>
    internal void Recount()
    {
        int hits = 0, readers = 0;
        foreach (var c in ComponentList)
        {
            if (c is Graphic { RaycastTarget: true }) hits++;
            else if (c is Selectable or Canvas) readers++;
        }
        AddCounts(hits - _ownHitTargets, readers - _ownChainReaders);
        _ownHitTargets = hits;
        _ownChainReaders = readers;
    }

    // Where a ray cast could hit anything in this subtree: a box in the parent's space around the rectangles of its
    // hit targets, as a cast last worked it out. A cast passes by a subtree whose box misses the point, so a still
    // pointer over a busy HUD walks only what moved. It holds while nothing in the subtree changes (any such change
    // forgets it up to the root, see ForgetCastBounds; the object's own slide moves it), while the parent's rectangle is the one it was worked out in,
    // and while the scene-wide count of what every cast reads stands (canvas groups, canvases, hit settings).
    internal bool CastBoundsKnown;
    internal bool CastBoundsEmpty;
    internal Rect CastBounds;
    internal Rect CastBoundsParentRect;
    internal long CastBoundsEpoch;

    /// <summary>Whether the kept box holds for a parent rectangle (the same bits: a plain compare, no call per field).</summary>
    internal bool KeepsCastBounds(in Rect parentRect) =>
        CastBoundsKnown && CastBoundsEpoch == SceneChanges.BoundsEpoch && DrawList.SameBits(CastBoundsParentRect, parentRect);

    // The box as it was worked out, and the object's offset in its parent's plane then (see ForgetCastBoundsAbove).
    private Rect _castBoundsWorkedOut;
    private Vector2 _castBoundsOffset;

    /// <summary>Keeps a box worked out in a parent rectangle; null for a subtree that no cast can hit.</summary>
    internal void KeepCastBounds(in Rect parentRect, Rect? bounds)
    {
        CastBoundsKnown = true;
        CastBoundsEpoch = SceneChanges.BoundsEpoch;
        CastBoundsParentRect = parentRect;
        CastBoundsEmpty = bounds == null;
        CastBounds = _castBoundsWorkedOut = bounds ?? default;
        _castBoundsOffset = PlaneOffset();
    }

    /// <summary>
    /// A change of this object that leaves its subtree and its rectangle as they were: a slide in its parent's plane,
    /// a new place among its siblings, its own active flag (a recycled cell put at the list's other end). Its kept box
    /// moves with it and only the boxes above are forgotten, so that the next cast passes the cell by rather than walks
    /// it. The box is moved from where it was worked out, by the whole offset since, so that many slides do not add up
    /// their roundings: it stays within a rounding of the box a walk would work out, far inside the margin every box is
    /// read with. A change below it while it was switched off forgot it then.
    /// </summary>
    internal void ForgetCastBoundsAbove()
    {
        if (CastBoundsKnown && !CastBoundsEmpty)
        {
            var by = PlaneOffset() - _castBoundsOffset;
            var b = _castBoundsWorkedOut;
            CastBounds = b with { X = b.X + by.X, Y = b.Y + by.Y };
            if (!float.IsFinite(CastBounds.X) || !float.IsFinite(CastBounds.Y)) CastBoundsKnown = false;
        }
        ForgetCastBounds(above: true);
    }

    // Where the object's placement values put it in its parent's plane, up to what its parent's rectangle adds.
    private Vector2 PlaneOffset()
    {
        var p = Transform.LocalPosition;
        var at = new Vector2(p.X, p.Y);
        return Transform is RectTransform rt ? at + rt.AnchoredPosition : at;
    }

    /// <summary>
    /// A change in this subtree: this box and every box above it no longer hold, up to a nested canvas cast as a layer
    /// of its own. The casts of the layers above pass such a canvas by without looking into it (its own ray caster
    /// hits it), so a list scrolling in its own layer leaves the casts of the screen around it as they were. A canvas
    /// switched on or off, or made a layer or no longer one, moves every box's epoch instead.
    /// </summary>
    /// <param name="below">Whether the change is in the children rather than this object itself (one joined, left or was reordered).</param>
    /// <param name="above">Whether this object's own box holds (see <see cref="ForgetCastBoundsAbove"/>).</param>
    internal void ForgetCastBounds(bool below = false, bool above = false)
    {
        if (below) CastChangesBelow++;
        for (var o = this; o != null; o = o.Parent)
        {
            if (o != this || !above) o.CastBoundsKnown = false;
            o.CastChanges++;
            if (o != this) o.CastChangesBelow++;
            if (o.Parent != null && o.IsNestedLayer()) return;
        }
    }

    private bool IsNestedLayer()
    {
        var components = ComponentList;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Canvas { Enabled: true, OverrideSorting: true }) return true;
        return false;
    }

    /// <summary>
    /// How many changes a ray cast could see were made in this subtree (each forgets the boxes up to the root): while
    /// it stands on a layer's object, and nothing scene-wide moved the boxes' epoch, a cast of that layer at the same
    /// point hits what it hit before.
    /// </summary>
    internal long CastChanges;

    /// <summary>The part of <see cref="CastChanges"/> made below this object, not to itself: its own move leaves what a cast met below it as it was.</summary>
    internal long CastChangesBelow;

    /// <summary>What the last cast met below this object, for the next one nearby (see <see cref="CastRecall"/>).</summary>
    internal CastRecall? CastKept;

    /// <summary>
    /// Moves whenever one of this object's children changes what a layout group reads of it (its placement values,
    /// active flag, components) or a child joins, leaves or changes places: while it stands, a group on this object
    /// that does not size its children finds them as it last did (see <see cref="LayoutGroup"/>).
    /// </summary>
    internal long LayoutInputs;

    // Where drawing could put anything of this subtree: a box in the parent's space around the rectangles of the
    // graphics a draw walk met in it (a mask's own rectangle for a masked subtree, since it clips all below). A draw
    // walk passes by a subtree whose box lies wholly outside the screen and the masks above it, so a long list or a
    // panel parked off screen costs nothing to draw. It holds while nothing in the subtree was marked for drawing since
    // it was worked out (every such mark reaches this object, see DrawChanges), while the parent's rectangle is the
    // one it was worked out in, and while every canvas is not told to draw afresh.
    private Rect _drawBounds;
    private Rect _drawBoundsParentRect;
    private long _drawBoundsAt;
    private long _drawBoundsEpoch;
    private bool _drawBoundsEmpty;

    /// <summary>The kept box of what this subtree draws, when it holds for a parent rectangle; empty when it draws nothing.</summary>
    internal bool KeepsDrawBounds(in Rect parentRect, out Rect bounds, out bool empty)
    {
        bounds = _drawBounds;
        empty = _drawBoundsEmpty;
        return _drawBoundsAt != 0 && DrawMark < _drawBoundsAt && _drawBoundsEpoch == DrawChanges.Epoch
            && DrawList.SameBits(_drawBoundsParentRect, parentRect);
    }

    /// <summary>Keeps a box worked out in a parent rectangle by a walk of this frame; null for a subtree that draws nothing.</summary>
    internal void KeepDrawBounds(in Rect parentRect, Rect? bounds)
    {
        _drawBoundsAt = DrawChanges.Frame;
        _drawBoundsEpoch = DrawChanges.Epoch;
        _drawBoundsParentRect = parentRect;
        _drawBoundsEmpty = bounds == null;
        _drawBounds = bounds ?? default;
    }

    /// <summary>No box is known: the next draw walk goes through this subtree.</summary>
    internal void ForgetDrawBounds() => _drawBoundsAt = 0;

    /// <summary>What this subtree drew the last time a draw walk went through it, once it has children (see <see cref="SubtreeDrawing"/>).</summary>
    internal SubtreeDrawing? Drawing;

    /// <summary>The frame in which a draw walk last went through this subtree.</summary>
    internal long DrawWalkedAt;

    /// <summary>Counts a tree built outside the usual calls (a copy, whose fields were set by reflection).</summary>
    internal void RecountTree()
    {
        foreach (var ch in _children) ch.RecountTree();
        Recount();
    }

    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Sets the kept facts from the parent (or, for a root, from its own flag and scene) and passes them on down as
    /// far as they change: below a node whose facts stand, nothing changed either. Given a list, it also gathers on the
    /// way, in tree order, the components (transforms aside, see <see cref="World.CollectActive"/>) of every object it
    /// switches on: a HUD shown again after a story is some hundred objects, and walking them a second time to find
    /// what to enable costs as much as setting their facts.
    /// </summary>
    private void Refresh(List<Component>? switchedOn = null)
    {
        var parent = Parent;
        var active = _activeSelf && (parent == null || parent._activeInHierarchy);
        var scene = parent == null ? _rootScene : parent._scene;
        var underUI = _isRect || (parent != null && parent._underUI);
        if (active == _activeInHierarchy && scene == _scene && underUI == _underUI) return;
        if (switchedOn != null && (!active || _activeInHierarchy || _destroyed)) switchedOn = null;
        _activeInHierarchy = active;
        _scene = scene;
        _underUI = underUI;
        if (switchedOn != null) World.AddAfterTransform(ComponentList, switchedOn);
        for (var i = 0; i < _children.Count; i++) _children[i].Refresh(switchedOn);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        var wasActive = IsLive && _activeInHierarchy;
        _activeSelf = value;
        if (value && !wasActive && IsLive)
        {
            var switchedOn = World.RentList();
            Refresh(switchedOn);
            SceneChanges.Switched(this, !value);
            World.Activate(switchedOn);
            return;
        }
        Refresh();
        SceneChanges.Switched(this, !value);
        if (wasActive && !_activeInHierarchy) World.Deactivated(this);
    }

    /// <summary>
    /// For a live, shown object about to show something else (a list's cell reused for another entry): does what
    /// switching it off and at once on again would leave behind, without its leaving the hierarchy, and says true; or
    /// does nothing and says false when something below would tell the difference, and the caller switches it.
    /// </summary>
    public bool TrySwitchInPlace() => World.SwitchInPlace(this);

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? RootScene?.RootList.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? RootScene?.RootList;
        if (list == null) return;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        SceneChanges.Reordered(this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// Re-parents this object. Null makes it a root of the active scene when it was live, or dormant otherwise.
    /// Joining a live tree runs creation and enabling of what becomes active; leaving it for dormancy disables.
    /// </summary>
    public void SetParent(SceneObject? parent, int index = -1)
    {
        if (parent == this || (parent != null && parent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent {Name} under itself");
        var wasLive = IsLive;
        var wasActive = wasLive && ActiveInHierarchy;
        // Counted whenever the object is live on either side: what lies above a canvas (groups, matrices) counts too.
        if (wasLive) SceneChanges.Moved(this);
        if (Parent != null) Parent.LayoutInputs++;
        if (HitTargets != 0) Parent?.ForgetCastBounds(below: true);
        Parent?.AddCounts(-HitTargets, -ChainReaders);
        DrawChanges.Touched(Parent);
        if (Parent != null) Parent._children.Remove(this);
        else RootScene?.RemoveRootInternal(this);
        Parent = null;

        if (parent != null)
        {
            Parent = parent;
            parent.LayoutInputs++;
            if (index < 0 || index > parent._children.Count) parent._children.Add(this);
            else parent._children.Insert(index, this);
            parent.AddCounts(HitTargets, ChainReaders);
            if (HitTargets != 0) parent.ForgetCastBounds(below: true);
        }
        else if (wasLive)
        {
            SceneManager.ActiveScene.AddRootInternal(this);
        }
        Refresh();

        var nowLive = IsLive;
        var nowActive = nowLive && ActiveInHierarchy;
        if (nowLive) SceneChanges.Moved(this);
        DrawChanges.Moved(this);
        if (!wasLive && nowLive) World.OnAttached(this);
        else if (wasActive && !nowActive) World.Deactivated(this);
        else if (!wasActive && nowActive) World.Activated(this);
        Transform.OnParentChanged();
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var o = Parent; o != null; o = o.Parent)
            if (o == other) return true;
        return false;
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"not a component type: {type}");
        if (typeof(Transform).IsAssignableFrom(type))
            throw new InvalidOperationException("every object already has its transform");
        return AddComponent((Component)Activator.CreateInstance(type, nonPublic: true)!);
    }

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"object {Name} is destroyed");
        c.Owner = this;
        Take(c);
        if (IsCounted(c)) Recount();
        SceneChanges.Touched(c);
        if (IsLive && ActiveInHierarchy) World.ComponentAdded(c);
        return c;
    }

    /// <summary>Removes a component at once (its disable and destroy notices run).</summary>
    public void RemoveComponent(Component c)
    {
        if (c is Transform || c.Owner != this) return;
        World.DestroyComponentNow(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in _children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same, added to a list the caller keeps, for a search made again and again.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class =>
        CollectInChildren(into, includeInactive);

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in ComponentList)
            if (!c.IsDestroyed && c is T t) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- finding ----

    /// <summary>
    /// A name finds the first descendant of that name, depth first in child order, never this object itself,
    /// inactive ones included. A text with '/' is a path of direct children ("A/B").
    /// </summary>
    public SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            var cur = this;
            foreach (var part in nameOrPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                SceneObject? next = null;
                foreach (var ch in cur._children)
                    if (ch.Name == part && !ch.IsDestroyed) { next = ch; break; }
                if (next == null) return null;
                cur = next;
            }
            return cur == this ? null : cur;
        }
        foreach (var ch in _children)
        {
            if (ch.IsDestroyed) continue;
            if (ch.Name == nameOrPath) return ch;
            var r = ch.Find(nameOrPath);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>The direct child at an index.</summary>
    public SceneObject GetChild(int index) => _children[index];

    /// <summary>"/Root/A/B" from the roots of the active and persistent scenes; "Root/A" works too.</summary>
    public static SceneObject? FindFromRoots(string path)
    {
        var parts = path.Split('/', 2, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in SceneManager.LiveScenes)
            foreach (var root in scene.RootList)
            {
                if (root.IsDestroyed || root.Name != parts[0]) continue;
                if (parts.Length == 1) return root;
                var r = root.Find(parts[1].Contains('/') ? parts[1] : parts[1] + "/");
                if (r != null) return r;
            }
        return null;
    }

    /// <summary>The first live object of that name anywhere (roots first, then depth first), inactive included.</summary>
    public static SceneObject? FindAnywhere(string name)
    {
        foreach (var scene in SceneManager.LiveScenes)
            foreach (var root in scene.RootList)
            {
                if (root.IsDestroyed) continue;
                if (root.Name == name) return root;
                var r = root.Find(name);
                if (r != null) return r;
            }
        return null;
    }

    public static List<T> FindAllOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LiveScenes)
            foreach (var root in scene.RootList)
                if (!root.IsDestroyed) root.CollectInChildren(list, includeInactive);
        return list;
    }

    public string Path
    {
        get
        {
            var parts = new List<string>();
            for (var o = this; o != null; o = o.Parent) parts.Add(o.Name);
            parts.Reverse();
            return "/" + string.Join("/", parts);
        }
    }

    // ---- lifetime ----

    /// <summary>Destroys an object or component at the end of the frame.</summary>
    public static void Destroy(SceneObject? obj) => World.DestroyLater(obj);
    public static void Destroy(Component? c) => World.DestroyLater(c);
    public static void DestroyImmediate(SceneObject? obj) => World.DestroyObjectNow(obj);
    public static void DestroyImmediate(Component? c) => World.DestroyComponentNow(c);

    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null) =>
        Copier.Instantiate(original, parent);

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component =>
        (T)Copier.InstantiateComponent(original, parent);

    internal void DetachForDestroy()
    {
        if (HitTargets != 0) Parent?.ForgetCastBounds(below: true);
        Parent?.AddCounts(-HitTargets, -ChainReaders);
        if (Parent != null) Parent.LayoutInputs++;
        if (Parent != null) Parent._children.Remove(this);
        else RootScene?.RemoveRootInternal(this);
        Parent = null;
        Refresh();
    }

    internal List<SceneObject> ChildList => _children;

    internal void SetActiveSilently(bool v)
    {
        _activeSelf = v;
        Refresh();
        SceneChanges.Touched(this);
    }

    public override string ToString() => $"SceneObject({Name})";
}
