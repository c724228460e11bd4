using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

public enum CanvasRenderMode
{
    /// <summary>Drawn over the world, ordered among the other overlay canvases by sorting order.</summary>
    Overlay,
    /// <summary>Drawn with the world: ordered among sprite renderers and other camera canvases by sorting order.</summary>
    Camera,
}

/// <summary>
/// A UI layer. A root canvas (one with no canvas above it) fills the screen; its rectangle is the screen size divided
/// by the scale factor of its <see cref="CanvasScaler"/>, so children lay out in reference units. A nested canvas is
/// drawn inline with its parent unless it overrides sorting, which makes it a layer of its own. Its graphics are hit
/// only by a <see cref="GraphicRaycaster"/> on the nested canvas itself, so a panel can keep taking taps while the
/// ray caster of the canvas around it is switched off.
/// </summary>
public sealed class Canvas : Behaviour, ILayerItem
{
    private int _sortingOrder;
    private bool _overrideSorting;
    [NotCopied] internal long EnableSeq;

    /// <summary>Whether something drawn in this canvas may have changed since it last drew (see <see cref="DrawChanges"/>).</summary>
    [NotCopied] internal bool DrawChanged;

    /// <summary>What this canvas drew as a layer the last time, and what it drew it in.</summary>
    [NotCopied] internal DrawList.KeptRuns Drawn;

    internal override void GiveBackDrawing() => Drawn.GiveBack();
    [NotCopied] internal UIDrawSource.LayerStart DrawnFrom;
    [NotCopied] internal long DrawnEpoch;
    /// <summary>The <see cref="DrawChanges.Frame"/> when <see cref="DrawnFrom"/> was last worked out.</summary>
    [NotCopied] internal long DrawnAt;
    /// <summary>In how many frames running, up to the last it drew in, the layer drew afresh for a change.</summary>
    [NotCopied] internal int ChangedFrames;

    /// <summary>
    /// The objects in this layer that only moved in their parents' planes since it last drew, each by how far there,
    /// while nothing told it of a change it must walk for (see <see cref="DrawChanges.Slid"/>).
    /// </summary>
    [NotCopied] internal readonly List<(SceneObject Object, Vector2 By)> Slides = new();

    /// <summary>The most moves (reshapes, switches, regroups) kept for a layer: past them (or for a layer that is not drawn) it walks.</summary>
    private const int MOST_MENDS = 16;

    /// <summary>
    /// The most repaints kept for a layer: a list's rows recycled as it is flung give each of their graphics new looks,
    /// a row or two a frame, and drawing those alone where they stand costs less than a walk of the layer.
    /// </summary>
    private const int MOST_REPAINTS = 64;

    internal void Slid(SceneObject o, Vector2 by)
    {
        for (var i = 0; i < Slides.Count; i++)
            if (Slides[i].Object == o)
            {
                Slides[i] = (o, Slides[i].By + by);
                return;
            }
        if (Slides.Count == MOST_MENDS) DrawChanged = true;
        else Slides.Add((o, by));
    }

    /// <summary>
    /// The graphics in this layer whose colour or tint alone changed since it last drew, while nothing told it of a
    /// change it must walk for (see <see cref="DrawChanges.Repainted"/>).
    /// </summary>
    [NotCopied] internal readonly List<Graphic> Repaints = new();

    // By reference: the lists are searched at every mend told, and the general search asks each item to compare itself.
    private static bool Holds<T>(List<T> list, T item) where T : class
    {
        foreach (var kept in CollectionsMarshal.AsSpan(list))
            if (ReferenceEquals(kept, item)) return true;
        return false;
    }

    internal void Repainted(Graphic g)
    {
        if (Holds(Repaints, g)) return;
        if (Repaints.Count == MOST_REPAINTS) DrawChanged = true;
        else Repaints.Add(g);
    }

    /// <summary>
    /// The objects without children in this layer that took another shape since it last drew, while nothing told it of
    /// a change it must walk for (see <see cref="DrawChanges.Reshaped"/>); and those among the slid that have no children.
    /// </summary>
    [NotCopied] internal readonly List<SceneObject> Reshapes = new();

    internal void Reshaped(SceneObject o)
    {
        if (Holds(Reshapes, o)) return;
        if (Reshapes.Count == MOST_MENDS) DrawChanged = true;
        else Reshapes.Add(o);
    }

    /// <summary>
    /// The objects in this layer switched on or off since it last drew, each with its own active flag as it stood
    /// before its first switch since then, while nothing told it of a change it must walk for (see
    /// <see cref="DrawChanges.Switched"/>): a layer in which each of them stands as it stood draws what it drew.
    /// </summary>
    [NotCopied] internal readonly List<(SceneObject Object, bool WasActive)> Switches = new();

    internal void Switched(SceneObject o, bool wasActive)
    {
        for (var i = 0; i < Switches.Count; i++)
            if (Switches[i].Object == o) return;
        if (Switches.Count == MOST_MENDS) DrawChanged = true;
        else Switches.Add((o, wasActive));
    }

    /// <summary>
    /// The objects in this layer whose group opacity alone changed since it last drew, while nothing told it of a change
    /// it must walk for (see <see cref="DrawChanges.Regrouped"/>): what each draws is taken out of the layer's drawing
    /// and drawn alone again in its place, as a switch off and on again would have it.
    /// </summary>
    [NotCopied] internal readonly List<SceneObject> Regroups = new();

    internal void Regrouped(SceneObject o)
    {
        if (Holds(Regroups, o)) return;
        if (Regroups.Count == MOST_MENDS) DrawChanged = true;
        else Regroups.Add(o);
    }

    /// <summary>
    /// Whether an object switched since the layer last drew was destroyed, or now stands otherwise than it stood then
    /// in a layer that keeps no log of what it drew: the layer must walk for it. In one that keeps it, what one
    /// switched off drew is taken out of the layer's drawing and one switched on is drawn alone into it (see
    /// <see cref="LayerSpans.TrySwitchOff"/>, <see cref="LayerSpans.TryInsert"/>).
    /// </summary>
    internal bool SwitchedSinceDrawn()
    {
        foreach (var (o, was) in Switches)
            if (o.IsDestroyed || o.ActiveSelf != was && Spans == null) return true;
        return false;
    }

    /// <summary>What the layer's last walk drew in each subtree it went through or added again (see <see cref="UIDrawSource"/>).</summary>
    [NotCopied] internal LayerSpans? Spans;

    private CanvasRenderMode _renderMode = CanvasRenderMode.Overlay;
    private string _sortingLayer = SortingLayers.Default;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set
        {
            _renderMode = value;
            SceneChanges.Bump();
        }
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set
        {
            _sortingOrder = value;
            SceneChanges.Bump();
        }
    }

    /// <summary>The named sorting layer; it orders camera canvases among the world's items.</summary>
    public string SortingLayer
    {
        get => _sortingLayer;
        set
        {
            _sortingLayer = value;
            SceneChanges.Bump();
        }
    }

    bool ILayerItem.InWorld => RenderMode == CanvasRenderMode.Camera;

    private bool _keepsStillSubtrees;

    /// <summary>
    /// Drawn as a layer, this canvas keeps what each of its subtrees drew and adds it again while the subtree stands
    /// still, moved with it when only its parent moved (see <see cref="SubtreeDrawing"/>): for a layer whose parts mostly
    /// stand still while it changes around them, above all a scrolling list. A layer that changes all over, or stands
    /// still as a whole (then it adds its own kept drawing), would only copy its commands once more for nothing.
    /// </summary>
    public bool KeepsStillSubtrees
    {
        get => _keepsStillSubtrees;
        set
        {
            if (_keepsStillSubtrees == value) return;
            _keepsStillSubtrees = value;
            DrawChanged = true;
        }
    }

    /// <summary>A nested canvas with this set is drawn as its own layer at its own sorting order.</summary>
    public bool OverrideSorting
    {
        get => _overrideSorting;
        set
        {
            _overrideSorting = value;
            SceneChanges.Bump();
            // the canvas around it draws it inline, or leaves it out
            TouchedAsLayer();
        }
    }

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas => FindEnabledAbove();

    private Canvas? FindEnabledAbove()
    {
        for (var o = Owner.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Canvas>() is { } c && c.Enabled) return c;
        return null;
    }

    public bool IsRootCanvas => FindEnabledAbove() == null;

    /// <summary>Drawn as a layer of its own: a root canvas, or a nested one that overrides sorting.</summary>
    public bool IsLayer => _overrideSorting || IsRootCanvas;

    /// <summary>The root canvas this one belongs to (itself when it is one).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var c = FindEnabledAbove(); c != null; c = c.FindEnabledAbove()) root = c;
            return root;
        }
    }

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.Owner.GetComponent<CanvasScaler>();
            return scaler is { Enabled: true } ? scaler.ComputeScaleFactor(Input.ScreenSize) : 1f;
        }
    }

    /// <summary>The root canvas's rectangle size in canvas units.</summary>
    public Vector2 Size => RootCanvas.RectTransform?.Size ?? Vector2.Zero;

    protected internal override void OnEnable()
    {
        if (RectTransform == null)
        {
            Log.Error($"canvas {Name} needs a UI object (SceneObject.CreateUI)");
            return;
        }
        EnableSeq = UISystem.NextSeq();
        UISystem.Canvases.Add(this);
        SceneChanges.Bump();
        DrawChanged = true;
        TouchedAsLayer();
        FitToScreen();
    }

    protected internal override void OnDisable()
    {
        UISystem.Canvases.Remove(this);
        SceneChanges.Bump();
        DrawChanged = true;
        TouchedAsLayer();
    }

    /// <summary>
    /// Marks this canvas and what it sits in: switched on or off, or made a layer or no longer one, it changes what the
    /// canvas above draws, which a mark from below a layer of its own does not reach (see <see cref="DrawChanges"/>).
    /// </summary>
    private void TouchedAsLayer()
    {
        DrawChanges.Touched(this);
        if (HasOwner) DrawChanges.Touched(Owner.Parent);
    }

    /// <summary>How often its rectangle had been stored to right after the last fit of all root canvases.</summary>
    [NotCopied] internal int FittedStores = -1;

    /// <summary>
    /// Sizes a root canvas to the screen in canvas units; nested canvases are left to their own layout. True when its
    /// size changed.
    /// </summary>
    internal bool FitToScreen()
    {
        if (RectTransform is not { } rt || !IsRootCanvas) return false;
        var scale = ScaleFactor;
        if (scale <= 0 || float.IsNaN(scale)) scale = 1;
        var size = Input.ScreenSize / scale;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        rt.LocalPosition = Vector3.Zero;
        rt.LocalRotation = 0;
        var resized = rt.SizeDelta != size;
        if (resized) rt.SizeDelta = size;
        rt.LocalScale = new Vector3(scale, scale, 1);
        return resized;
    }

    /// <summary>Convenience: a root canvas object with a scaler on the 1920 x 1080 reference and a ray caster.</summary>
    public static SceneObject CreateRoot(string name, int sortingOrder = 0, SceneObject? parent = null, float matchWidthOrHeight = 0f)
    {
        var o = SceneObject.CreateUI(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        var scaler = o.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = matchWidthOrHeight;
        o.AddComponent<GraphicRaycaster>();
        if (parent != null) o.SetParent(parent);
        return o;
    }
}

public enum CanvasScaleMode
{
    ConstantPixelSize,
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a root canvas so that a reference resolution (1920 x 1080) fits the real screen, matching its width (0),
/// its height (1) or a logarithmic blend of both; or, with <see cref="KeepWhole"/> (the default), so that the whole
/// reference fits: on a screen of another shape the canvas then grows on the longer side instead of cutting the
/// other, so every layout made for the reference stays whole and the extra space is a border around it.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public static readonly Vector2 DefaultReference = new(1920, 1080);

    private CanvasScaleMode _scaleMode = CanvasScaleMode.ScaleWithScreenSize;
    private Vector2 _referenceResolution = DefaultReference;
    private float _matchWidthOrHeight;
    private bool _keepWhole = true;
    private float _constantScaleFactor = 1f;

    // Each setting moves the change count, so canvases are fitted again only when one of them or the screen changed.
    public CanvasScaleMode ScaleMode
    {
        get => _scaleMode;
        set
        {
            _scaleMode = value;
            SceneChanges.Bump();
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            SceneChanges.Bump();
        }
    }

    /// <summary>
    /// The reference a screen taller than wide is fitted to, for a canvas whose layouts have a narrow form (a
    /// 1080 x 1920 reference keeps texts as large on a 720 x 1280 screen as on a 1280 x 720 one); zero, the default,
    /// fits every screen to <see cref="ReferenceResolution"/>.
    /// </summary>
    public Vector2 PortraitReference
    {
        get => _portraitReference;
        set
        {
            _portraitReference = value;
            SceneChanges.Bump();
        }
    }

    private Vector2 _portraitReference;

    /// <summary>The reference the screen is fitted to: the portrait one on a screen taller than wide, when there is one.</summary>
    public Vector2 ReferenceFor(Vector2 screen) =>
        IsPortrait(screen) && PortraitReference.X > 0 && PortraitReference.Y > 0 ? PortraitReference : ReferenceResolution;

    /// <summary>Whether a screen is taller than wide.</summary>
    public static bool IsPortrait(Vector2 screen) => screen.Y > screen.X;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set
        {
            _matchWidthOrHeight = value;
            SceneChanges.Bump();
        }
    }

    /// <summary>Scales by the smaller of the two sides' ratios, whatever the match says.</summary>
    public bool KeepWhole
    {
        get => _keepWhole;
        set
        {
            _keepWhole = value;
            SceneChanges.Bump();
        }
    }

    /// <summary>Pixels per unit when <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ConstantScaleFactor
    {
        get => _constantScaleFactor;
        set
        {
            _constantScaleFactor = value;
            SceneChanges.Bump();
        }
    }

    public float ComputeScaleFactor(Vector2 screen) => ScaleFor(screen, ReferenceFor(screen));

    /// <summary>The scale this scaler gives a screen fitted to a reference.</summary>
    public float ScaleFor(Vector2 screen, Vector2 reference)
    {
        if (ScaleMode == CanvasScaleMode.ConstantPixelSize) return ConstantScaleFactor;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        if (KeepWhole) return MathF.Min(screen.X / reference.X, screen.Y / reference.Y);
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        var m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2, logW + (logH - logW) * m);
    }

    /// <summary>Matches the height when the screen is relatively taller than the reference, else the width, so the
    /// reference always covers the screen and the longer side overflows.</summary>
    public void MatchToCover(Vector2 screen) =>
        MatchWidthOrHeight = screen.X / ReferenceResolution.X < screen.Y / ReferenceResolution.Y ? 1f : 0f;
}

/// <summary>
/// Opacity and input switches for a subtree: alpha multiplies down the tree, and either switch off turns it off for
/// every descendant, unless a group below ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour, IAlphaTarget
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set
        {
            var alpha = Math.Clamp(value, 0f, 1f);
            if (DrawList.SameBits(_alpha, alpha)) return;
            _alpha = alpha;
            DrawChanges.Regrouped(this);
        }
    }

    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Whether the controls below may be used; controls at rest re-read it when the change count moves.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            SceneChanges.Bump();
        }
    }

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            _blocksRaycasts = value;
            SceneChanges.Bump();
        }
    }

    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            _ignoreParentGroups = value;
            SceneChanges.Bump();
            DrawChanges.Touched(this);
        }
    }

    /// <summary>Whether the groups above an object (and on it) let its controls be used.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the group alphas above an object (and on it).</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        var a = 1f;
        for (var o = obj; o != null; o = o.Parent)
        {
            foreach (var c in o.Components)
            {
                if (c is not CanvasGroup g || !g.Enabled || g.IsDestroyed) continue;
                a *= g.Alpha;
                if (g.IgnoreParentGroups) return a;
            }
        }
        return a;
    }
}
