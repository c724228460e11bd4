using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>One graphic met by the walk over a UI layer, with everything drawing and ray casts need.</summary>
internal struct UIVisit
{
    public Graphic Graphic;
    public Matrix4x4 World;
    public Rect LocalRect;
    /// <summary>The clip rectangle in screen space; only meaningful when <see cref="HasClip"/>.</summary>
    public Rect Clip;
    public bool HasClip;
    public float GroupAlpha;
    public bool BlocksRaycasts;
    /// <summary>The nearest canvas: its ray caster is the one that hits this graphic.</summary>
    public Canvas Canvas;
    /// <summary>A mask's graphic with <see cref="Mask.ShowMaskGraphic"/> off: hit, but not drawn.</summary>
    public bool Hidden;
    public int Index;
}

internal interface IUIVisitor
{
    void Visit(ref UIVisit v);

    // What a draw's walk (one given a screen) asks of its visitor besides; the walks of ray casts and of the drawn
    // graphics' list never come to these.

    /// <summary>Whether the walk is a draw's that keeps what subtrees drew and adds it again (see <see cref="SubtreeDrawing"/>).</summary>
    bool KeepsSubtrees => false;

    /// <summary>Adds what a still subtree drew before, when it fits where it stands now (its matrix on the screen and its rectangle, under its parent's matrix there).</summary>
    bool TryReuse(SceneObject o, in Matrix3x2 parent, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha, in Rect shows) => false;

    /// <summary>A walk goes into a subtree: what it adds from here on is the subtree's.</summary>
    SubtreeStart BeginSubtree(SceneObject o) => default;

    /// <summary>The walk of a subtree ended: the subtree keeps what it added, when it stood still since the walk before.</summary>
    void EndSubtree(SceneObject o, in SubtreeStart start, in Matrix3x2 parent, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha)
    {
    }

    /// <summary>Whether a subtree out of view is walked rather than passed by: the walk is inside a subtree that will keep its drawing.</summary>
    bool WaitsUnseen => false;

    /// <summary>The walk left out something on the screen as unseen (a subtree wholly outside the screen and clip).</summary>
    void LeftOut(in Rect onScreen)
    {
    }

    /// <summary>
    /// The walk passed a subtree by, as drawing nothing (<paramref name="empty"/>) or lying wholly outside the screen
    /// and clip at <paramref name="onScreen"/>.
    /// </summary>
    void PassedBy(SceneObject o, in Matrix3x2 placement, in Rect clip, bool hasClip, in Rect onScreen, bool empty)
    {
    }

    /// <summary>The walk met a mask: what lies below it is clipped where the mask stands.</summary>
    void Masked()
    {
    }

    // What a ray cast's walk asks of its visitor besides, to keep what it met below an object (see CastRecall).

    /// <summary>The hits a cast's visitor adds to, or null for a walk that keeps nothing.</summary>
    List<RaycastHit>? CastHits => null;

    /// <summary>The canvas whose ray caster casts: the hits it keeps are its own.</summary>
    Canvas? Caster => null;
}

/// <summary>Where a draw walk stood when it went into a subtree.</summary>
internal struct SubtreeStart
{
    public int Count;
    public int ClipDepth;
    public bool ClipOn;
    public Rect Clip;
    public bool AnyLeftOut;
    public Rect LeftOut;
    public bool Movable;
    public int Entries;
    /// <summary>Whether the subtree stood still since its last walk, so that it keeps what this walk draws.</summary>
    public bool Still;
}

/// <summary>A thing drawn in the layer order: a canvas layer or a world item (sprite renderer).</summary>
public interface ILayerItem
{
    /// <summary>The named sorting layer (<see cref="SortingLayers"/>) the item draws in.</summary>
    string SortingLayer { get; }
    int SortingOrder { get; }
    /// <summary>True for items drawn with the world (camera canvases and sprite renderers), false for overlay canvases.</summary>
    bool InWorld { get; }
}

/// <summary>
/// The UI's process-wide state: live canvases and world items, the layer order, the walk that drawing and ray casts
/// share, and the engine hooks (layout in the late phase, screen points for the headless host).
/// </summary>
public static class UISystem
{
    internal static readonly List<Canvas> Canvases = new();
    /// <summary>The world items drawn (sprite renderers, models, particle effects), in the order they were switched on.</summary>
    internal static readonly BehaviourList WorldItems = new(BehaviourSlot.WorldItems);
    private static long _seq;

    internal static long NextSeq() => ++_seq;

    // The engine installs its UI hooks as soon as the assembly loads, so every host and every engine reset has them.
#pragma warning disable CA2255
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install()
    {
        ScreenPoints.Resolver = ScreenCenterOf;
        GameLoop.AddHook(FramePhase.Late, 100, LatePass);
        GameLoop.AddHook(FramePhase.PreRender, 0, UIDrawSource.EnsureRegistered);
        EngineTestReset.Register(Reset);
    }

    internal static void Reset()
    {
        s_drawOrder.Clear();
        s_castOrder.Clear();
        s_canvasLayers.Clear();
        s_canvasLayersVersion = s_canvasLayersDefined = -1;
        s_canvasKeys.Clear();
        s_canvasLayersChanges++;
        s_drawOrderLayers = s_castOrderLayers = -2;
        DrawChanges.All();
        Canvases.Clear();
        WorldItems.Clear();
        _fittedVersion = _fittedHierarchy = -1;
        s_rootCanvases.Clear();
        s_rootCanvasesVersion = -1;
        LayoutRebuilder.Reset();
        Camera.Reset();
        ScreenPoints.Resolver = ScreenCenterOf;
    }

    /// <summary>The per-frame layout pass: fit root canvases to the screen, then rebuild dirty layouts.</summary>
    public static void LatePass()
    {
        FitCanvases();
        LayoutRebuilder.DetectChanges();
        LayoutRebuilder.RebuildDirty();
    }

    /// <summary>Whether <see cref="EnsureLayout"/> may have anything to do: something changed since the canvases were fitted, or a layout is dirty.</summary>
    internal static bool LayoutDue => SceneChanges.Version != _fittedVersion || Input.ScreenSize != _fittedScreen || LayoutRebuilder.HasDirty;

    /// <summary>Brings canvas sizes and dirty layouts up to date before something reads positions.</summary>
    public static void EnsureLayout()
    {
        FitCanvases();
        LayoutRebuilder.RebuildDirty();
    }

    // The change counts and the screen size as they stood when the canvases were last known fitted. A fit reads only
    // the screen, which canvases are roots, their scalers and their own rectangles, all of which move the scene's
    // count, so while it and the screen stand still a fit changes nothing. That count moves nearly every frame of a
    // busy screen, though, for changes no fit reads, and each ray caster of a cast and the late pass would fit every
    // canvas again: roots and scalers (their settings, and whether one is on) move the hierarchy's count too, and
    // each root keeps how often its rectangle had been stored to after its fit, so while neither moves either a fit
    // would still change nothing.
    private static long _fittedVersion = -1;
    private static long _fittedHierarchy = -1;
    private static Vector2 _fittedScreen;

    private static void FitCanvases()
    {
        if (SceneChanges.Version == _fittedVersion && Input.ScreenSize == _fittedScreen) return;
        if (SceneChanges.HierarchyVersion == _fittedHierarchy && Input.ScreenSize == _fittedScreen && RootsStillFitted())
        {
            _fittedVersion = SceneChanges.Version;
            return;
        }
        // A fit makes no canvas come or go and changes no canvas's place under another (it only sets rectangles).
        var roots = RootCanvases();
        var resized = false;
        foreach (var c in roots) resized |= c.FitToScreen();
        foreach (var c in roots) c.FittedStores = c.RectTransform?.Stores ?? 0;
        // What follows a root canvas's size rests until it changes.
        if (resized) World.SceneChanged();
        _fittedVersion = SceneChanges.Version;
        _fittedHierarchy = SceneChanges.HierarchyVersion;
        _fittedScreen = Input.ScreenSize;
    }

    private static bool RootsStillFitted()
    {
        foreach (var c in s_rootCanvases)
            if (c.RectTransform is not { } rt || rt.Stores != c.FittedStores) return false;
        return true;
    }

    // The live canvases without an enabled canvas above them: only they are fitted to the screen. Which they are
    // follows from the canvases that are on and from parents alone, and a canvas switched, added or gone and a parent
    // changed all move the hierarchy's change count, so a busy HUD's nested canvases are not asked again each fit.
    private static readonly List<Canvas> s_rootCanvases = new();
    private static long s_rootCanvasesVersion = -1;

    private static List<Canvas> RootCanvases()
    {
        if (s_rootCanvasesVersion == SceneChanges.HierarchyVersion) return s_rootCanvases;
        s_rootCanvases.Clear();
        foreach (var c in Canvases)
            if (c.IsRootCanvas) s_rootCanvases.Add(c);
        s_rootCanvasesVersion = SceneChanges.HierarchyVersion;
        return s_rootCanvases;
    }

    /// <summary>
    /// Everything drawn, bottom first: world items (sprites, models, particle effects) and camera canvases by sorting
    /// layer and then sorting order, then overlay canvases the same way.
    /// </summary>
    public static List<ILayerItem> Layers()
    {
        var list = new List<ILayerItem>();
        FillLayers(list);
        return list;
    }

    /// <summary>Fills a list the caller keeps with <see cref="Layers"/>, so that drawing and ray casts allocate nothing.</summary>
    internal static void FillLayers(List<ILayerItem> list)
    {
        list.Clear();
        FindCanvasLayers();
        if (s_drawOrderLayers == s_canvasLayersChanges && s_drawOrder.SameItems(_seq, s_worldOrderVersion, WorldItems))
        {
            // Nothing that orders the items moved: no canvas changed, no item was switched on (each takes a new
            // sequence), none went, and no world item's sorting was set.
            s_drawOrder.CopyOrderTo(list);
            return;
        }
        if (s_drawOrderLayers == s_canvasLayersChanges && s_drawOrder.Mend(_seq, s_worldOrderVersion, WorldItems))
        {
            s_drawOrder.CopyOrderTo(list);
            return;
        }
        foreach (var c in s_canvasLayers) list.Add(c);
        foreach (var w in WorldItems.Items)
            if (w != null) list.Add((ILayerItem)w);
        SortLayers(list, s_drawOrder);
        s_drawOrder.KeepItems(_seq, s_worldOrderVersion, WorldItems);
        s_drawOrderLayers = s_canvasLayersChanges;
    }

    // The canvas layers the kept draw order was sorted from (their change count): a cast may find them again between
    // two draws.
    private static long s_drawOrderLayers = -2;

    private static long s_worldOrderVersion;

    /// <summary>Sets a world item's sorting layer or order, which the kept draw order is made from.</summary>
    internal static void SetWorldOrder<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        s_worldOrderVersion++;
    }

    private static readonly List<Canvas> s_canvasLayers = new();
    private static long s_canvasLayersVersion = -1;
    // How the canvas layers found last sort, and the sorting layers' definitions then. The count of changes moves only
    // when they sort otherwise: switching any object on or off moves the hierarchy's count (a battle does it most
    // frames) and finds the canvases again, but the orders kept from them stay good while the same canvases sort the
    // same way.
    private static readonly List<LayerKey> s_canvasKeys = new();
    private static long s_canvasLayersDefined = -1;
    private static long s_canvasLayersChanges;

    /// <summary>
    /// Brings the live canvases that are layers up to date. Which canvases are live, on and layers of their own, and
    /// how they sort, changes only with what moves the hierarchy's change count: a canvas switched on or off (also by
    /// an active flag above it), sorted, made a layer, or moved to another parent, and sorting layers defined. A list
    /// scrolling moves the scene's count every frame, but not this one, so the canvases are not looked for again.
    /// </summary>
    private static void FindCanvasLayers()
    {
        if (s_canvasLayersVersion == SceneChanges.HierarchyVersion) return;
        s_canvasLayers.Clear();
        foreach (var c in Canvases)
            if (c.IsActiveAndEnabled && c.IsLayer) s_canvasLayers.Add(c);
        s_canvasLayersVersion = SceneChanges.HierarchyVersion;
        var same = s_canvasLayersDefined == SortingLayers.Version && s_canvasKeys.Count == s_canvasLayers.Count;
        for (var i = 0; same && i < s_canvasLayers.Count; i++)
            same = SameKey(s_canvasKeys[i], KeyFor(s_canvasLayers[i], SortingLayers.OrderOf(s_canvasLayers[i].SortingLayer)));
        if (same) return;
        s_canvasKeys.Clear();
        foreach (var c in s_canvasLayers) s_canvasKeys.Add(KeyFor(c, SortingLayers.OrderOf(c.SortingLayer)));
        s_canvasLayersDefined = SortingLayers.Version;
        s_canvasLayersChanges++;
    }

    /// <summary>The keys of the last draw-order sort and the order they gave.</summary>
    private sealed class SortedLayers
    {
        /// <summary>The keys as they were listed for the last sort, while <see cref="KeysAsListed"/>.</summary>
        public LayerKey[] Keys = new LayerKey[64];
        public ILayerItem[] Order = new ILayerItem[64];
        /// <summary>The keys of <see cref="Order"/>, in its order.</summary>
        public LayerKey[] Sorted = new LayerKey[64];
        public int Count = -1;
        // False once the order was mended in place: the keys as listed then no longer give it.
        public bool KeysAsListed;

        // The world items in the order they were listed, with their places' keys in the list and the sequences they
        // were sorted by, the last sequence given and the world sorting count then.
        private readonly List<(ILayerItem Item, long Key, long Seq)> _world = new();
        private readonly List<ILayerItem> _left = new(), _joined = new();
        private long _seq = -1, _worldVersion = -1, _worldChanges = -1;

        public void Clear()
        {
            Array.Clear(Keys);
            Array.Clear(Order);
            Array.Clear(Sorted);
            Count = -1;
            KeysAsListed = false;
            _world.Clear();
            _seq = _worldVersion = _worldChanges = -1;
        }

        public bool SameItems(long seq, long worldVersion, BehaviourList world)
        {
            if (Count < 0 || seq != _seq || worldVersion != _worldVersion || world.Count != _world.Count) return false;
            if (world.Changes == _worldChanges) return true;
            var n = 0;
            foreach (var w in world.Items)
                if (w != null && !ReferenceEquals(w, _world[n++].Item)) return false;
            return true;
        }

        public void KeepItems(long seq, long worldVersion, BehaviourList world)
        {
            _world.Clear();
            foreach (var w in world.Items)
                if (w != null) _world.Add(((ILayerItem)w, world.KeyOf(w), SeqOf((ILayerItem)w)));
            (_seq, _worldVersion, _worldChanges) = (seq, worldVersion, world.Changes);
        }

        /// <summary>
        /// Brings the kept order up to date when the only change since is world items that joined or left (a battle's
        /// units, effects and digits come and go): each one that left is taken out and each one that joined is put in
        /// its place, rather than every item's keys worked out and sorted again. False when more than that changed,
        /// or so much that a sort is cheaper.
        /// </summary>
        public bool Mend(long seq, long worldVersion, BehaviourList world)
        {
            if (Count < 0 || worldVersion != _worldVersion) return false;
            _left.Clear();
            _joined.Clear();
            // Both the kept items and the list's rise by their places' keys: a walk of the two side by side tells what
            // left (a kept key passed by) from what joined (a key not kept). One switched off and on again in between
            // has a new sequence, so it left and joined.
            var i = 0;
            var limit = Math.Max(8, Count / 4);
            foreach (var b in world.Items)
            {
                if (b == null) continue;
                var key = world.KeyOf(b);
                while (i < _world.Count && _world[i].Key < key) _left.Add(_world[i++].Item);
                var item = (ILayerItem)b;
                if (i < _world.Count && _world[i].Key == key && ReferenceEquals(_world[i].Item, item) && _world[i].Seq == SeqOf(item))
                {
                    i++;
                    continue;
                }
                if (i < _world.Count && _world[i].Key == key) _left.Add(_world[i++].Item);
                _joined.Add(item);
                if (_left.Count + _joined.Count > limit) return false;
            }
            while (i < _world.Count) _left.Add(_world[i++].Item);
            if (_left.Count + _joined.Count > limit) return false;
            foreach (var item in _left) TakeOut(item);
            foreach (var item in _joined) PutIn(KeyFor(item, SortingLayers.OrderOf(item.SortingLayer)));
            _left.Clear();
            _joined.Clear();
            KeysAsListed = false;
            KeepItems(seq, worldVersion, world);
            return true;
        }

        private void TakeOut(ILayerItem item)
        {
            var at = Array.IndexOf(Order, item, 0, Count);
            if (at < 0) return;
            Array.Copy(Order, at + 1, Order, at, Count - at - 1);
            Array.Copy(Sorted, at + 1, Sorted, at, Count - at - 1);
            Count--;
            Order[Count] = null!;
            Sorted[Count] = default;
        }

        private void PutIn(LayerKey key)
        {
            if (Count == Order.Length)
            {
                Array.Resize(ref Order, Count * 2);
                Array.Resize(ref Sorted, Count * 2);
            }
            // After every key that sorts before it or equal to it.
            int lo = 0, hi = Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >>> 1;
                if (CompareLayers(Sorted[mid], key) <= 0) lo = mid + 1;
                else hi = mid;
            }
            Array.Copy(Order, lo, Order, lo + 1, Count - lo);
            Array.Copy(Sorted, lo, Sorted, lo + 1, Count - lo);
            Order[lo] = key.Item;
            Sorted[lo] = key;
            Count++;
        }

        public void CopyOrderTo(List<ILayerItem> list)
        {
            CollectionsMarshal.SetCount(list, Count);
            Order.AsSpan(0, Count).CopyTo(CollectionsMarshal.AsSpan(list));
        }
    }

    // Drawing sorts the same items by the same keys frame after frame: the order is kept while they stay the same.
    private static readonly SortedLayers s_drawOrder = new();

    /// <summary>
    /// The canvas layers alone, in the same order: a ray cast hits only canvases, so their order among themselves is
    /// all it needs, without sorting every sprite and model of the world each frame.
    /// </summary>
    internal static void FillCanvasLayers(List<ILayerItem> list)
    {
        list.Clear();
        FindCanvasLayers();
        if (s_castOrderLayers == s_canvasLayersChanges)
        {
            s_castOrder.CopyOrderTo(list);
            return;
        }
        foreach (var c in s_canvasLayers) list.Add(c);
        SortLayers(list, s_castOrder);
        s_castOrderLayers = s_canvasLayersChanges;
    }

    // A pointer over a list hits something in every cast, and each such cast ranks the layers: their order is kept
    // until the canvas layers are looked for again, since everything that sorts them moves the same count.
    private static readonly SortedLayers s_castOrder = new();
    private static long s_castOrderLayers = -2;

    /// <summary>What orders one layer item, read once per sort rather than at every comparison.</summary>
    private readonly record struct LayerKey(ILayerItem Item, bool InWorld, int Layer, int Order, long Seq);

    private static int CompareLayers(LayerKey a, LayerKey b)
    {
        if (a.InWorld != b.InWorld) return a.InWorld ? -1 : 1;
        var s = a.Layer.CompareTo(b.Layer);
        if (s != 0) return s;
        s = a.Order.CompareTo(b.Order);
        if (s != 0) return s;
        return a.Seq.CompareTo(b.Seq);
    }

    // One delegate for every sort: a comparer object would be wrapped in a new one on each call.
    private static readonly Comparison<LayerKey> LayerOrder = CompareLayers;
    private static LayerKey[] s_keys = new LayerKey[64];

    // World items, then camera canvases, then overlay canvases; within each by sorting layer, sorting order and the
    // order they were switched on. The layer names are looked up once per item, and only when the name differs from
    // the one before: a battle sorts a hundred items or more every frame, nearly all in one layer.
    private static void SortLayers(List<ILayerItem> list, SortedLayers? kept = null)
    {
        int n = list.Count;
        if (s_keys.Length < n) s_keys = new LayerKey[Math.Max(n, s_keys.Length * 2)];
        string? lastName = null;
        var lastOrder = 0;
        for (int i = 0; i < n; i++)
        {
            var item = list[i];
            var name = item.SortingLayer;
            if (i == 0 || !ReferenceEquals(name, lastName)) (lastName, lastOrder) = (name, SortingLayers.OrderOf(name));
            s_keys[i] = KeyFor(item, lastOrder);
        }
        var keys = s_keys.AsSpan(0, n);
        // The sort is a function of the keys alone (each item's enabling sequence tells equal orders apart), so the
        // same keys in the same places give the same order as last time.
        if (kept != null && kept.KeysAsListed && kept.Count == n && SameKeys(keys, kept.Keys.AsSpan(0, n)))
        {
            for (int i = 0; i < n; i++) list[i] = kept.Order[i];
            keys.Clear();
            return;
        }
        if (kept != null)
        {
            if (kept.Keys.Length < n)
            {
                kept.Keys = new LayerKey[s_keys.Length];
                kept.Order = new ILayerItem[s_keys.Length];
            }
            kept.Keys.AsSpan().Clear();
            keys.CopyTo(kept.Keys);
        }
        keys.Sort(LayerOrder);
        if (kept != null)
        {
            if (kept.Sorted.Length < n) kept.Sorted = new LayerKey[kept.Keys.Length];
            kept.Sorted.AsSpan().Clear();
            keys.CopyTo(kept.Sorted);
        }
        for (int i = 0; i < n; i++)
        {
            list[i] = s_keys[i].Item;
            s_keys[i] = default;
        }
        if (kept != null)
        {
            if (kept.Order.Length < n) kept.Order = new ILayerItem[kept.Keys.Length];
            kept.Order.AsSpan().Clear();
            list.CopyTo(kept.Order);
            kept.Count = n;
            kept.KeysAsListed = true;
        }
    }

    private static LayerKey KeyFor(ILayerItem item, int layerOrder) => new(item, item.InWorld, layerOrder, item.SortingOrder, SeqOf(item));

    private static bool SameKeys(ReadOnlySpan<LayerKey> a, ReadOnlySpan<LayerKey> b)
    {
        for (int i = 0; i < a.Length; i++)
            if (!SameKey(a[i], b[i]))
                return false;
        return true;
    }

    private static bool SameKey(in LayerKey x, in LayerKey y) =>
        ReferenceEquals(x.Item, y.Item) && x.InWorld == y.InWorld && x.Layer == y.Layer && x.Order == y.Order && x.Seq == y.Seq;

    private static long SeqOf(ILayerItem i) => i switch
    {
        Canvas c => c.EnableSeq,
        IWorldSortable w => w.EnableSeq,
        _ => 0,
    };

    /// <summary>
    /// Walks a canvas layer for a ray cast at a screen point, in draw order (parents before children, child order,
    /// nested layers skipped), meeting only the graphics the point could hit: it passes by every subtree without a
    /// graphic that takes ray casts, and every subtree whose kept box (see <see cref="SceneObject.CastBounds"/>) misses
    /// the point. The graphics it meets keep their order, though not the indices a whole walk gives them.
    /// </summary>
    internal static void CastWalk<TV>(Canvas layer, Vector2 point, ref TV visitor) where TV : IUIVisitor
    {
        if (layer.RectTransform == null || layer.Owner.HitTargets == 0) return;
        LayerAbove(layer, out var parentWorld, out var parentRect, out var alpha);
        CastWalk(layer, point, in parentWorld, in parentRect, alpha, ref visitor);
    }

    /// <summary>A cast's walk from a start worked out by <see cref="LayerAbove"/>.</summary>
    internal static void CastWalk<TV>(Canvas layer, Vector2 point, in Matrix4x4 parentWorld, in Rect parentRect, float alpha, ref TV visitor)
        where TV : IUIVisitor
    {
        if (layer.RectTransform == null || layer.Owner.HitTargets == 0) return;
        var o = layer.Owner;
        var blocks = o.Parent == null || GroupsBlock(o.Parent);
        var index = 0;
        VisitNode(o, layer, layer, in parentWorld, in parentRect, default, false, alpha, blocks, ref index, ref visitor, point);
    }

    /// <summary>
    /// What the walk of a layer starts from: the world matrix and rectangle of the object it sits in, and the opacity
    /// of the canvas groups above it (none above a root).
    /// </summary>
    internal static void LayerAbove(Canvas layer, out Matrix4x4 parentWorld, out Rect parentRect, out float alpha)
    {
        LayerStart(layer, out parentWorld, out parentRect);
        alpha = layer.Owner.Parent is { } parent ? CanvasGroup.EffectiveAlpha(parent) : 1f;
    }

    /// <summary>The world matrix and rectangle of the object a layer sits in (those of no parent above a root).</summary>
    internal static void LayerStart(Canvas layer, out Matrix4x4 parentWorld, out Rect parentRect)
    {
        var parent = layer.Owner.Parent;
        parentWorld = Matrix4x4.Identity;
        parentRect = default;
        if (parent == null) return;
        parentWorld = parent.Transform.WorldMatrix;
        if (parent.Transform is RectTransform prt) parentRect = prt.Rect;
    }

    /// <summary>
    /// Walks a layer from a start worked out by <see cref="LayerAbove"/>. Given a screen, the walk is a draw's: it
    /// passes by every subtree whose kept box (see <see cref="SceneObject.KeepsDrawBounds"/>) lies wholly outside the
    /// screen and the masks above it, where nothing of it would show.
    /// </summary>
    internal static void Walk<TV>(Canvas layer, in Matrix4x4 parentWorld, in Rect parentRect, float alpha, bool blocks,
        ref TV visitor, Rect? screen = null) where TV : IUIVisitor
    {
        var index = 0;
        VisitNode(layer.Owner, layer, layer, in parentWorld, in parentRect, default, false, alpha, blocks, ref index, ref visitor, screen: screen);
    }

    private static bool GroupsBlock(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            foreach (var c in o.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled) continue;
                if (!g.BlocksRaycasts) return false;
                if (g.IgnoreParentGroups) return true;
            }
        return true;
    }

    private static void VisitNode<TV>(SceneObject o, Canvas layer, Canvas canvas, in Matrix4x4 parentWorld, in Rect parentRect, Rect clip, bool hasClip,
        float alpha, bool blocks, ref int index, ref TV visitor, Vector2? castPoint = null, Rect? screen = null) where TV : IUIVisitor
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var local = LocalMatrix(o, in parentRect, out var rect);
        var world = local * parentWorld;

        Graphic? graphic = null;
        var masked = false;
        var showMaskGraphic = true;
        Vector4 maskPadding = default;
        var components = o.ComponentList;
        for (var ci = 0; ci < components.Count; ci++)
        {
            // most components of a UI object are its rectangle and controls: one test passes them by
            if (components[ci] is not Behaviour c) continue;
            switch (c)
            {
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups)
                    {
                        alpha = g.Alpha;
                        blocks = g.BlocksRaycasts;
                    }
                    else
                    {
                        alpha *= g.Alpha;
                        blocks &= g.BlocksRaycasts;
                    }
                    break;
                case Canvas nested when nested.Enabled && nested != layer:
                    if (nested.OverrideSorting)
                    {
                        // drawn and hit as its own layer: nothing in it counts here
                        if (castPoint != null) o.KeepCastBounds(in parentRect, null);
                        if (screen != null) o.KeepDrawBounds(in parentRect, null);
                        return;
                    }
                    canvas = nested;
                    break;
                case Graphic gr when graphic == null && gr.Enabled && !gr.IsDestroyed:
                    graphic = gr;
                    break;
                case Mask m when m.Enabled:
                    masked = true;
                    showMaskGraphic = m.ShowMaskGraphic;
                    break;
                case RectMask rm when rm.Enabled:
                    masked = true;
                    maskPadding = rm.Padding;
                    break;
            }
        }

        if (graphic != null)
        {
            var v = new UIVisit
            {
                Graphic = graphic,
                World = world,
                LocalRect = rect,
                Clip = clip,
                HasClip = hasClip,
                GroupAlpha = alpha,
                BlocksRaycasts = blocks,
                Canvas = canvas,
                Hidden = masked && !showMaskGraphic,
                Index = index++,
            };
            visitor.Visit(ref v);
        }

        // What this object draws itself, and for a mask all that its subtree can draw: whatever lies below is clipped to it.
        Rect? drawn = graphic != null ? rect : null;
        Rect? maskRect = null;
        if (masked)
        {
            if (screen != null) visitor.Masked();
            var r = new Rect(rect.X + maskPadding.X, rect.Y + maskPadding.Y,
                MathF.Max(0, rect.Width - maskPadding.X - maskPadding.Z), MathF.Max(0, rect.Height - maskPadding.Y - maskPadding.W));
            drawn = drawn is { } own ? Union(own, r) : r;
            var bounds = DrawList.Bounds(r, DrawList.To2D(world));
            clip = hasClip ? clip.Intersect(bounds) : bounds;
            hasClip = true;
            if (clip.Width <= 0 || clip.Height <= 0)
            {
                // nothing inside can show or be hit, and a cast looked at nothing inside
                if (castPoint != null)
                {
                    o.CastBoundsKnown = false;
                    s_castRegion = CastRegion.Nowhere;
                }
                if (screen != null) KeepDrawBox(o, layer, in local, in parentRect, drawn, known: true);
                return;
            }
            // A point outside the mask hits nothing inside it. The box this object kept stays as it was: anything that
            // changes below it forgets it, so a kept box is still the right one.
            if (castPoint is { } p && !clip.Contains(p))
            {
                s_castRegion = CastRegion.Nowhere;
                return;
            }
            maskRect = r;
        }

        var children = o.ChildList;
        if (castPoint is { } point)
        {
            CastChildren(o, layer, canvas, in local, in world, in parentRect, in rect, clip, hasClip, alpha, blocks, point, graphic, maskRect, ref index, ref visitor);
            return;
        }
        if (screen is { } s)
        {
            // a label let run over its rectangle may draw anywhere: no box holds it
            var unbounded = graphic is Label { HorizontalOverflow: HorizontalOverflow.Overflow } or Label { VerticalOverflow: VerticalOverflow.Overflow };
            DrawChildren(o, layer, canvas, in local, in world, in parentRect, in rect, clip, hasClip, alpha, blocks, s, drawn, masked, unbounded,
                ref index, ref visitor);
            return;
        }
        for (var i = 0; i < children.Count; i++)
            VisitNode(children[i], layer, canvas, in world, in rect, clip, hasClip, alpha, blocks, ref index, ref visitor);
    }

    /// <summary>
    /// The children of an object in a cast's walk. A child whose kept box misses the point is passed by: nothing in it
    /// can be hit there, since a box holds the rectangles of all its hit targets (masks and groups only take hits
    /// away). The others are walked, which works their boxes out again, and this object's box is made from its own
    /// hit rectangle and theirs (the walk's layer keeps none: it is no child in its own walk).
    /// Beside the box, the walk works out where around the point, in this object's space, what lies below would hit
    /// the same, and keeps that with the hits (see <see cref="CastRecall"/>): the next cast at a point that, taken into
    /// this object's space, stays there, while nothing below changed, adds those hits without walking the children.
    /// The region this object and its subtree leave the point is handed to the walk above in <see cref="s_castRegion"/>.
    /// </summary>
    private static void CastChildren<TV>(SceneObject o, Canvas layer, Canvas canvas, in Matrix4x4 local, in Matrix4x4 world, in Rect parentRect,
        in Rect rect, Rect clip, bool hasClip, float alpha, bool blocks, Vector2 point, Graphic? graphic, Rect? maskRect, ref int index,
        ref TV visitor) where TV : IUIVisitor
    {
        // Boxes are compared with the point in this object's space; without a plane to invert, every child is walked.
        var inverse = Matrix4x4.Identity;
        var passBy = InPlane(world) && PlanarMatrix.TryInvert(world, out inverse);
        var at = passBy ? Vector2.Transform(point, DrawList.To2D(inverse)) : default;
        passBy &= float.IsFinite(at.X) && float.IsFinite(at.Y);
        var hits = visitor.CastHits;
        var caster = visitor.Caster;
        bool known;
        Rect? box;
        CastRegion region;
        if (passBy && hits != null && caster != null && o.CastKept is { } recall
            && recall.Holds(o, layer, canvas, caster, in rect, in clip, hasClip, alpha, blocks, at))
        {
            foreach (var h in recall.Hits) hits.Add(h with { SortKey = index + h.SortKey });
            index += recall.Met;
            (known, box, region) = (recall.Known, recall.Box, recall.Region);
            GraphicRaycaster.Recalled++;
        }
        else
        {
            var first = hits?.Count ?? 0;
            var start = index;
            known = true;
            box = o.OwnHitTargets > 0 ? rect : null;
            region = passBy ? CastRegion.Everywhere : CastRegion.Nowhere;
            var walked = false;
            var children = o.ChildList;
            for (var i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (c.HitTargets == 0 || !c.ActiveSelf || c.IsDestroyed) continue;
                var keeps = c.KeepsCastBounds(in rect);
                var walkedInto = !passBy || !keeps || !c.CastBoundsEmpty && Near(c.CastBounds, at);
                if (walkedInto)
                {
                    walked = true;
                    s_castRegion = CastRegion.Everywhere;
                    var from = index;
                    VisitNode(c, layer, canvas, in world, in rect, clip, hasClip, alpha, blocks, ref index, ref visitor, point);
                    region = region.Meet(in s_castRegion);
                    if (CastSteps is { } steps)
                    {
                        // written in place, field by field: a whole copy of a struct holding references costs several times more
                        CollectionsMarshal.SetCount(steps, steps.Count + 1);
                        ref var step = ref CollectionsMarshal.AsSpan(steps)[^1];
                        (step.Object, step.Layer, step.Canvas, step.Caster) = (c, layer, canvas, null);
                        (step.ParentWorld, step.ParentRect, step.Clip, step.HasClip) = (world, rect, clip, hasClip);
                        (step.Alpha, step.Blocks, step.Start, step.End, step.Rank) = (alpha, blocks, from, index, 0);
                    }
                }
                else if (!c.CastBoundsEmpty) region = region.Without(c.CastBounds, at);
                // asked again after a walk into the child, which works its box out anew
                if (walkedInto ? !c.KeepsCastBounds(in rect) : !keeps) known = false;
                else if (!c.CastBoundsEmpty) box = box is { } b ? Union(b, c.CastBounds) : c.CastBounds;
            }
            // Kept only where the walk went into a child: passing the children by costs no more than a recall.
            if (walked && region.Any && hits != null && caster != null)
            {
                var keep = o.CastKept ??= new CastRecall();
                (keep.Below, keep.Epoch, keep.Layer, keep.Canvas, keep.Caster) = (o.CastChangesBelow, SceneChanges.BoundsEpoch, layer, canvas, caster);
                (keep.Rect, keep.Clip, keep.HasClip, keep.Alpha, keep.Blocks) = (rect, clip, hasClip, alpha, blocks);
                (keep.Region, keep.Met, keep.Known, keep.Box) = (region, index - start, known, box);
                keep.Hits.Clear();
                for (var i = first; i < hits.Count; i++) keep.Hits.Add(hits[i] with { SortKey = hits[i].SortKey - start });
            }
            else if (o.CastKept is { } stale) stale.Region = CastRegion.Nowhere;
        }
        // This object's own graphic, met before its children: a plain one is hit inside its rectangle alone, one that
        // refines its hit area is told apart only outside it.
        if (graphic is { RaycastTarget: true } && region.Any)
            region = !rect.Contains(at) ? region.Without(rect, at) : RefinesHits(graphic) ? CastRegion.Nowhere : region.Within(rect, at);
        // A mask clips its subtree where it stands on the screen, which the point was found inside of (the clip above
        // the walk's start does not move with what lies below it).
        if (maskRect is { } mask) region = region.Within(mask, at);
        s_castRegion = region.Through(in local);
        if (o == layer.Owner) return;
        Rect? kept = box is { } own ? DrawList.Bounds(own, DrawList.To2D(local)) : null;
        // a box that is not a plain number (a rectangle of infinite or undefined size) keeps nothing
        if (known && InPlane(local) && (kept is not { } k || Finite(k))) o.KeepCastBounds(in parentRect, kept);
        else o.CastBoundsKnown = false;
    }

    /// <summary>Where the subtree a cast's walk just came out of leaves the point, in its parent's space (casts walk on the game's thread alone).</summary>
    private static CastRegion s_castRegion;

    /// <summary>When set, the casts' walks note here each object they go into (see <see cref="CastStep"/>).</summary>
    internal static List<CastStep>? CastSteps;

    /// <summary>
    /// A cast's walk of one object's subtree again, from where a walk went into it; returns the count of graphics met
    /// when it comes out, and gives where around the point, in the parent's space, the subtree would hit the same.
    /// </summary>
    internal static int CastBelow<TV>(in CastStep step, Vector2 point, ref TV visitor, out CastRegion region) where TV : IUIVisitor
    {
        var index = step.Start;
        // a walk that ends early (the object switched off, or a layer of its own) tells nothing of where it would stand
        s_castRegion = CastRegion.Nowhere;
        VisitNode(step.Object, step.Layer, step.Canvas, in step.ParentWorld, in step.ParentRect, step.Clip, step.HasClip, step.Alpha, step.Blocks,
            ref index, ref visitor, point);
        region = s_castRegion;
        return index;
    }

    private static readonly Dictionary<Type, bool> s_refines = new();

    /// <summary>Whether a graphic answers hits otherwise than by its whole rectangle.</summary>
    private static bool RefinesHits(Graphic g)
    {
        var type = g.GetType();
        lock (s_refines)
        {
            if (!s_refines.TryGetValue(type, out var refines))
                s_refines[type] = refines = type.GetMethod(nameof(Graphic.HitsLocalPoint), [typeof(Vector2), typeof(Rect)])!.DeclaringType != typeof(Graphic);
            return refines;
        }
    }

    /// <summary>
    /// The children of an object in a draw's walk. A child whose kept box lies wholly outside the screen and the masks
    /// above is passed by: nothing of it would show. The others are walked, which works their boxes out again, and
    /// this object's box is made from what it draws itself and theirs (a mask's from its own rectangle alone).
    /// </summary>
    private static void DrawChildren<TV>(SceneObject o, Canvas layer, Canvas canvas, in Matrix4x4 local, in Matrix4x4 world, in Rect parentRect,
        in Rect rect, Rect clip, bool hasClip, float alpha, bool blocks, Rect screen, Rect? drawn, bool masked, bool unbounded,
        ref int index, ref TV visitor) where TV : IUIVisitor
    {
        var shows = hasClip ? clip.Intersect(screen) : screen;
        // Boxes are taken to the screen through this object's matrix; out of the plane, every child is walked.
        var passBy = InPlane(world);
        var toScreen = DrawList.To2D(world);
        var known = !unbounded;
        var box = drawn;
        var children = o.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            if (PassesBy(c, in rect, in toScreen, passBy, in clip, hasClip, in shows, ref visitor, out var kept, out var empty))
            {
                if (!masked && !empty) box = box is { } b ? Union(b, kept) : kept;
                continue;
            }
            DrawChild(c, layer, canvas, in world, in rect, in toScreen, passBy, clip, hasClip, alpha, blocks, screen, in shows, ref index, ref visitor);
            if (masked) continue;
            if (!c.KeepsDrawBounds(in rect, out kept, out empty)) known = false;
            else if (!empty) box = box is { } b ? Union(b, kept) : kept;
        }
        KeepDrawBox(o, layer, in local, in parentRect, box, known);
    }

    /// <summary>
    /// Whether a draw's walk passes a child by: its kept box draws nothing, or lies wholly outside what shows while
    /// the walk keeps no subtree around it that waits for what is out of view.
    /// </summary>
    private static bool PassesBy<TV>(SceneObject c, in Rect rect, in Matrix3x2 toScreen, bool passBy, in Rect clip, bool hasClip, in Rect shows,
        ref TV visitor, out Rect kept, out bool empty) where TV : IUIVisitor
    {
        if (!c.KeepsDrawBounds(in rect, out kept, out empty)) return false;
        var onScreen = passBy && !empty ? DrawList.Bounds(kept, toScreen) : default;
        // Inside a subtree that keeps its drawing, a child out of view is walked all the same, its graphics kept as
        // waiting, so that when the subtree only moves they are drawn as they come into view rather than the subtree
        // walked again.
        if (!empty && (!passBy || shows.Overlaps(onScreen) || visitor.WaitsUnseen)) return false;
        if (!empty) visitor.LeftOut(in onScreen);
        if (visitor.KeepsSubtrees && passBy) visitor.PassedBy(c, in toScreen, in clip, hasClip, in onScreen, empty);
        return true;
    }

    /// <summary>
    /// Draws a child a draw's walk does not pass by. A subtree with children keeps what it drew, so that a walk that
    /// finds it still adds it again (moved, if it or its parent only moved) instead of going through it. It is taken
    /// in its own space: its matrix on the screen and its rectangle.
    /// </summary>
    private static void DrawChild<TV>(SceneObject c, Canvas layer, Canvas canvas, in Matrix4x4 world, in Rect rect, in Matrix3x2 toScreen, bool passBy,
        Rect clip, bool hasClip, float alpha, bool blocks, Rect screen, in Rect shows, ref int index, ref TV visitor) where TV : IUIVisitor
    {
        if (visitor.KeepsSubtrees && passBy && c.ChildList.Count > 0 && PlacedOnScreen(c, in world, in rect, out var own, out var ownRect))
        {
            if (visitor.TryReuse(c, in toScreen, in own, in ownRect, in clip, hasClip, alpha, in shows)) return;
            var start = visitor.BeginSubtree(c);
            VisitNode(c, layer, canvas, in world, in rect, clip, hasClip, alpha, blocks, ref index, ref visitor, screen: screen);
            visitor.EndSubtree(c, in start, in toScreen, in own, in ownRect, in clip, hasClip, alpha);
        }
        else
        {
            VisitNode(c, layer, canvas, in world, in rect, clip, hasClip, alpha, blocks, ref index, ref visitor, screen: screen);
        }
    }

    /// <summary>
    /// Draws one object of a layer alone, as a draw's walk of the layer from that start draws it among its parent's
    /// children, for an object with no mask and no layer of its own above it in the layer: false, with nothing drawn,
    /// when one lies there. It leaves every box kept above it as it is, which the change that asked for this forgot.
    /// </summary>
    internal static bool DrawAlone<TV>(SceneObject o, Canvas layer, in Matrix4x4 layerParentWorld, in Rect layerParentRect, float alpha, Rect screen,
        ref TV visitor) where TV : IUIVisitor
    {
        var chain = s_chain;
        chain.Clear();
        for (var p = o.Parent; ; p = p.Parent)
        {
            if (p == null)
            {
                chain.Clear();
                return false;
            }
            chain.Add(p);
            if (p == layer.Owner) break;
        }
        // what the walk works out on its way down to the object: the parent's place, the groups' opacity, the canvas
        var (world, rect, canvas) = (layerParentWorld, layerParentRect, layer);
        for (var i = chain.Count - 1; i >= 0; i--)
        {
            var p = chain[i];
            world = LocalMatrix(p, in rect, out var own) * world;
            rect = own;
            foreach (var c in p.ComponentList)
            {
                if (c is not Behaviour { Enabled: true } b) continue;
                if (b is Mask or RectMask || b is Canvas { OverrideSorting: true } nested && nested != layer)
                {
                    chain.Clear();
                    return false;
                }
                if (b is Canvas inline && inline != layer) canvas = inline;
                else if (b is CanvasGroup g) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
            }
        }
        chain.Clear();
        var passBy = InPlane(world);
        var toScreen = DrawList.To2D(world);
        if (PassesBy(o, in rect, in toScreen, passBy, default, false, in screen, ref visitor, out _, out _)) return true;
        var index = 0;
        DrawChild(o, layer, canvas, in world, in rect, in toScreen, passBy, default, false, alpha, blocks: true, screen, in screen, ref index, ref visitor);
        return true;
    }

    // The objects from one drawn alone up to its layer (on the game's thread).
    private static readonly List<SceneObject> s_chain = new();

    /// <summary>An object's matrix on the screen and its rectangle, under its parent's; false when it stands out of the plane.</summary>
    private static bool PlacedOnScreen(SceneObject o, in Matrix4x4 parentWorld, in Rect parentRect, out Matrix3x2 onScreen, out Rect rect)
    {
        var world = LocalMatrix(o, in parentRect, out rect) * parentWorld;
        onScreen = DrawList.To2D(world);
        return InPlane(world);
    }

    /// <summary>An object's matrix in its parent and its rectangle (none for a plain transform).</summary>
    /// <summary>
    /// An object's world matrix and rectangle as a walk of its layer from that start works them out: from the layer's
    /// object down to it, each object's own matrix in its parent's rectangle times its parent's.
    /// </summary>
    internal static void PlacedInLayer(SceneObject o, Canvas layer, in Matrix4x4 parentWorld, in Rect parentRect, out Matrix4x4 world, out Rect rect)
    {
        if (o == layer.Owner || o.Parent == null)
        {
            world = LocalMatrix(o, in parentRect, out rect) * parentWorld;
            return;
        }
        PlacedInLayer(o.Parent, layer, in parentWorld, in parentRect, out var above, out var aboveRect);
        world = LocalMatrix(o, in aboveRect, out rect) * above;
    }

    private static Matrix4x4 LocalMatrix(SceneObject o, in Rect parentRect, out Rect rect)
    {
        if (o.Transform is RectTransform rt) return rt.LocalMatrixIn(parentRect, out rect);
        rect = default;
        return o.Transform.LocalMatrix;
    }

    private static void KeepDrawBox(SceneObject o, Canvas layer, in Matrix4x4 local, in Rect parentRect, Rect? box, bool known)
    {
        // the walk's layer keeps none: it is no child in its own walk
        if (o == layer.Owner) return;
        Rect? kept = box is { } own ? DrawList.Bounds(own, DrawList.To2D(local)) : null;
        if (known && InPlane(local) && (kept is not { } k || Finite(k))) o.KeepDrawBounds(in parentRect, kept);
        else o.ForgetDrawBounds();
    }

    private static bool Finite(Rect r) => float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.XMax) && float.IsFinite(r.YMax);

    private static bool InPlane(in Matrix4x4 m) => m.M13 == 0 && m.M23 == 0 && m.M31 == 0 && m.M32 == 0;

    // A rectangle of negative size (a child made narrower than its anchors allow) counts by its corners.
    private static Rect Union(Rect a, Rect b) =>
        Rect.FromMinMax(Vector2.Min(Vector2.Min(a.Min, a.Max), Vector2.Min(b.Min, b.Max)), Vector2.Max(Vector2.Max(a.Min, a.Max), Vector2.Max(b.Min, b.Max)));

    // A margin far above the rounding of the inverse and of the boxes' corners, so no point on an edge is passed by.
    private static bool Near(Rect box, Vector2 p)
    {
        var size = MathF.Max(MathF.Max(MathF.Abs(box.XMin), MathF.Abs(box.XMax)), MathF.Max(MathF.Abs(box.YMin), MathF.Abs(box.YMax)));
        var margin = 1e-2f + 1e-4f * size;
        return p.X >= box.XMin - margin && p.X <= box.XMax + margin && p.Y >= box.YMin - margin && p.Y <= box.YMax + margin;
    }

    /// <summary>The layer (root or sorting-overriding canvas) a canvas is drawn in.</summary>
    internal static Canvas LayerOf(Canvas c)
    {
        var cur = c;
        while (!cur.IsLayer && cur.ParentCanvas is { } p) cur = p;
        return cur;
    }

    /// <summary>
    /// The screen point a finger would press to hit an object: the centre of the visible part of its rectangle (inside
    /// the masks above it), or of its world sprite through the main camera; null when it has no place on screen.
    /// </summary>
    public static Vector2? ScreenCenterOf(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy) return null;
        EnsureLayout();
        if (obj.Transform is RectTransform rt)
        {
            var bounds = rt.WorldRect;
            for (var o = obj.Parent; o != null; o = o.Parent)
            {
                if (o.Transform is not RectTransform prt) break;
                if (o.GetComponent<Mask>() is { Enabled: true } || o.GetComponent<RectMask>() is { Enabled: true })
                {
                    var clipped = bounds.Intersect(prt.WorldRect);
                    if (clipped.Width > 0 && clipped.Height > 0) bounds = clipped;
                }
            }
            return bounds.Center;
        }
        return obj.GetComponent<SpriteRenderer>()?.ScreenCenter();
    }
}

/// <summary>A world item with an enabling sequence, for stable ordering among equal sorting orders.</summary>
internal interface IWorldSortable : ILayerItem
{
    long EnableSeq { get; }
}

/// <summary>Hits the graphics of the canvas on its object, in draw order, for the event system.</summary>
public sealed class GraphicRaycaster : Behaviour, IRaycaster
{
    protected internal override void OnEnable() => EventSystem.AddRaycaster(this);

    /// <summary>Whether a cast would walk this ray caster's canvas now (it is on, and so is its canvas).</summary>
    internal bool Casts => IsActiveAndEnabled && Found().Canvas is { IsActiveAndEnabled: true };

    /// <summary>What the walk of this ray caster's layer starts from: the layer's parent, whose matrix it takes.</summary>
    internal SceneObject? LayerParent => Found().Layer?.Owner.Parent;

    /// <summary>The layer this ray caster walks.</summary>
    internal Canvas? Layer => Found().Layer;

    // The canvas on this object and the layer it is drawn and hit in, as found while the hierarchy's count stood where
    // it stands: a canvas added, destroyed, switched, sorted apart or moved under another moves it, and nothing else
    // changes either. The hover asks each ray caster for them every frame anything moved, and finding them walks up
    // to the root.
    [NotCopied] private bool _found;
    [NotCopied] private long _foundAt;
    [NotCopied] private Canvas? _canvas;
    [NotCopied] private Canvas? _layer;

    private (Canvas? Canvas, Canvas? Layer) Found()
    {
        if (!_found || _foundAt != SceneChanges.HierarchyVersion)
        {
            _canvas = GetComponent<Canvas>();
            _layer = _canvas != null ? UISystem.LayerOf(_canvas) : null;
            (_found, _foundAt) = (true, SceneChanges.HierarchyVersion);
        }
        return (_canvas, _layer);
    }

    /// <summary>How many casts the UI's ray casters have walked since the process started, for tests and benchmarks.</summary>
    public static long CastCount { get; private set; }

    /// <summary>How many graphics the casts' walks have met since the process started, for tests and benchmarks.</summary>
    public static long GraphicsMet { get; private set; }

    /// <summary>How many times a cast's walk has added what it met below an object before, without walking there again.</summary>
    public static long Recalled { get; internal set; }

    public void Raycast(Vector2 screenPoint, List<RaycastHit> hits)
    {
        if (!IsActiveAndEnabled || Found() is not ({ IsActiveAndEnabled: true } canvas, { } layer)) return;
        UISystem.EnsureLayout();
        // A cast reads no opacity (a faded graphic is hit as a clear one), so the groups above are not asked for it.
        UISystem.LayerStart(layer, out var world, out var rect);
        const float alpha = 1f;
        // A layer in which nothing a cast sees changed, under the same start and at the same point, hits what it hit
        // last time: a list scrolling in a layer of its own leaves the casts of the screen's other layers as they were.
        var first = hits.Count;
        if (_kept.Canvas == canvas && _kept.Layer == layer && _kept.Point == screenPoint && _kept.Epoch == SceneChanges.BoundsEpoch
            && _kept.Changes == layer.Owner.CastChanges && DrawList.SameBits(_kept.World, world) && DrawList.SameBits(_kept.Rect, rect))
        {
            hits.AddRange(_keptHits);
            return;
        }
        CastCount++;
        _kept = default;
        _keptHits.Clear();
        var v = new HitVisitor { Canvas = canvas, Point = screenPoint, Hits = hits };
        var steps = UISystem.CastSteps;
        var firstStep = steps?.Count ?? 0;
        UISystem.CastWalk(layer, screenPoint, in world, in rect, alpha, ref v);
        if (hits.Count > first || steps?.Count > firstStep)
        {
            // The layer's rank among the canvases orders these hits against other layers' ones; most casts hit
            // nothing, so the layers are only sorted when something was hit or a walk's steps are noted.
            UISystem.FillCanvasLayers(s_layers);
            var rank = s_layers.IndexOf(layer);
            s_layers.Clear();
            if (steps != null)
            {
                if (rank < 0) steps.RemoveRange(firstStep, steps.Count - firstStep);
                foreach (ref var step in CollectionsMarshal.AsSpan(steps)[firstStep..]) (step.Caster, step.Rank) = (canvas, rank);
            }
            if (rank < 0)
            {
                hits.RemoveRange(first, hits.Count - first);
                return;
            }
            for (var i = first; i < hits.Count; i++)
                hits[i] = hits[i] with { SortKey = ((long)rank << 32) | hits[i].SortKey };
        }
        for (var i = first; i < hits.Count; i++) _keptHits.Add(hits[i]);
        _kept = new KeptCast(canvas, layer, screenPoint, SceneChanges.BoundsEpoch, layer.Owner.CastChanges, world, rect);
    }

    /// <summary>
    /// Walks one object's subtree again at a point, from where a cast's walk went into it (see <see cref="CastStep"/>):
    /// the hits it adds have their places in that walk, without the layer's rank. Returns the count of graphics met
    /// when it comes out, and gives where around the point, in the object's parent's space, the subtree hits the same.
    /// </summary>
    internal static int CastBelow(in CastStep step, Vector2 point, List<RaycastHit> hits, out CastRegion region)
    {
        CastCount++;
        var v = new HitVisitor { Canvas = step.Caster!, Point = point, Hits = hits };
        return UISystem.CastBelow(in step, point, ref v, out region);
    }

    /// <summary>A cast again below one object answered by what its last walk there left, without walking (see <see cref="EventSystem"/>'s hover).</summary>
    internal static void RecalledBelow()
    {
        CastCount++;
        Recalled++;
    }

    /// <summary>What the last cast walked from and where: its hits hold while all of it stands.</summary>
    private readonly record struct KeptCast(Canvas? Canvas, Canvas? Layer, Vector2 Point, long Epoch, long Changes, Matrix4x4 World, Rect Rect);

    [NotCopied] private KeptCast _kept;
    [NotCopied] private readonly List<RaycastHit> _keptHits = new();

    protected internal override void OnDisable()
    {
        EventSystem.RemoveRaycaster(this);
        _kept = default;
        _keptHits.Clear();
    }

    private static readonly List<ILayerItem> s_layers = new();

    private struct HitVisitor : IUIVisitor
    {
        public Canvas Canvas;
        public Vector2 Point;
        public List<RaycastHit> Hits;

        public readonly List<RaycastHit>? CastHits => Hits;
        public readonly Canvas? Caster => Canvas;

        public void Visit(ref UIVisit v)
        {
            GraphicsMet++;
            if (v.Canvas != Canvas || !v.BlocksRaycasts || !v.Graphic.RaycastTarget) return;
            if (v.HasClip && !v.Clip.Contains(Point)) return;
            if (OutsideInPlane(v.World, v.LocalRect, Point)) return;
            if (!PlanarMatrix.TryInvert(v.World, out var inv)) return;
            var l = Vector3.Transform(new Vector3(Point, 0), inv);
            if (!v.Graphic.HitsLocalPoint(new Vector2(l.X, l.Y), v.LocalRect)) return;
            Hits.Add(new RaycastHit(v.Graphic.Owner, (uint)v.Index));
        }
    }

    /// <summary>
    /// True when the point surely falls outside the rectangle: a graphic is only hit inside its rectangle, and a
    /// transform that keeps depth apart from the plane maps the rectangle inside its corners' bounds. This spares
    /// inverting the matrix of every graphic the point is nowhere near.
    /// </summary>
    private static bool OutsideInPlane(in Matrix4x4 world, Rect rect, Vector2 point)
    {
        if (world.M13 != 0 || world.M23 != 0 || world.M31 != 0 || world.M32 != 0) return false;
        var b = DrawList.Bounds(rect, DrawList.To2D(world));
        // A margin well above the rounding of the inverse, so no point on an edge is turned away.
        var margin = 1e-3f + 1e-5f * MathF.Max(MathF.Max(MathF.Abs(b.XMin), MathF.Abs(b.XMax)), MathF.Max(MathF.Abs(b.YMin), MathF.Abs(b.YMax)));
        return point.X < b.XMin - margin || point.X > b.XMax + margin || point.Y < b.YMin - margin || point.Y > b.YMax + margin;
    }
}
