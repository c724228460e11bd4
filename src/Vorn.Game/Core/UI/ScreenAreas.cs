using System.Numerics;
using Vorn.Engine;

namespace Applet
{
    /// <summary>
    /// Fits its rectangle to the horizontal safe area of the screen, and keeps very wide screens
    /// from spreading the layout over their whole width. The full height is always used.
    /// </summary>
    public sealed class SafeArea : Behaviour
    {
        public const float WIDE_ASPECT = 1.7777778f;

        /// <summary>
        /// The device's safe area in screen pixels. A desktop window has no notch or rounded corners,
        /// so its whole area is safe.
        /// </summary>
        public static Rect DeviceSafeArea => new(0, 0, Input.ScreenWidth, Input.ScreenHeight);

        protected override void Start() => UpdateSafeArea();

        public void UpdateSafeArea()
        {
            if (RectTransform is not { } rt)
                return;
            var area = Compute(Input.ScreenSize, DeviceSafeArea);
            if (area is not { } a)
                return;
            var width = Input.ScreenWidth;
            rt.AnchorMin = new Vector2(a.X / width, 0);
            rt.AnchorMax = new Vector2((a.X + a.Width) / width, 1);
        }

        /// <summary>The horizontal extent (x and width in pixels) the layout keeps to; null when it keeps the whole screen.</summary>
        public static (float X, float Width)? Compute(Vector2 screen, Rect safeArea)
        {
            if (screen.X <= 0 || screen.Y <= 0)
                return null;
            if (safeArea.Width < screen.X)
                return (safeArea.X, safeArea.Width);
            var wide = screen.Y * WIDE_ASPECT;
            if (wide < screen.X)
            {
                var w = Math.Max(wide, screen.X - screen.Y / 8f);
                return ((screen.X - w) / 2f, w);
            }
            return null;
        }
    }

    /// <summary>
    /// The narrow form of a box: on a screen taller than wide, under a canvas fitted to a portrait reference, the box
    /// takes another place, size and scale; on any other screen its own. Its anchored position is never written, so
    /// the clips and slides that move it from there keep working in both forms: the narrow place is reached by the
    /// anchor and the pivot.
    /// </summary>
    public sealed class NarrowPlace : Behaviour
    {
        public Vector2 m_wideAnchorMin, m_wideAnchorMax, m_widePivot, m_wideSize;
        public Vector3 m_wideScale = Vector3.One;
        public Vector2 m_narrowAnchor, m_narrowPivot, m_narrowSize;
        public float m_narrowScale = 1;

        /// <summary>Whether both forms are recorded: a place added to a live object is enabled before it is set.</summary>
        public bool m_recorded;

        /// <summary>
        /// Narrow, the box fills its parent as it would on the wide canvas and draws at the wide canvas's scale: what
        /// it holds (a corner mark, a picture fitted to the screen) looks as it does without the narrow form.
        /// </summary>
        public bool m_keepWide;

        /// <summary>Which form is on, and for which screen: null until the first fit.</summary>
        [NotCopied] private (bool Narrow, Vector2 Screen)? m_fitted;

        /// <summary>
        /// The screen's size at the last fit: a box's form follows the screen's shape, so a frame on the same screen has
        /// nothing to fit. A box that keeps its wide look follows its canvas's size too, which a scaler sets later.
        /// </summary>
        [NotCopied] private Vector2 m_fittedScreen;

        /// <summary>
        /// Records the box's wide form as it is, and its narrow one: the box's own point of <paramref name="place"/>
        /// at that point of its parent, moved by the place's offset, at <paramref name="size"/> and <paramref name="scale"/>.
        /// </summary>
        public void Set(Place place, Vector2 size, float scale)
        {
            var rt = RectTransform!;
            (m_wideAnchorMin, m_wideAnchorMax, m_widePivot, m_wideSize, m_wideScale) = (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.LocalScale);
            m_narrowAnchor = place.Point;
            m_narrowSize = size;
            m_narrowScale = scale;
            // The anchored position stays the wide one; the pivot moves by what is left of the offset.
            var rest = place.Offset - rt.AnchoredPosition;
            m_narrowPivot = place.Point - new Vector2(size.X > 0 ? rest.X / (size.X * scale) : 0, size.Y > 0 ? rest.Y / (size.Y * scale) : 0);
            m_recorded = true;
            m_fitted = null;
            Wake();
            if (Enabled && Owner.ActiveInHierarchy)
                Fit();
        }

        /// <summary>
        /// Whether the canvas above the object is laid out in its narrow form now, and the object is not inside a box
        /// that keeps its wide look (what such a box holds takes its wide form with it).
        /// </summary>
        public static bool IsNarrow(SceneObject obj) =>
            CanvasScaler.IsPortrait(Input.ScreenSize) && obj.GetComponentInParent<Canvas>()?.RootCanvas.Owner.GetComponent<CanvasScaler>() is { } scaler
            && scaler.ReferenceFor(Input.ScreenSize) != scaler.ReferenceResolution && !InsideKeptWide(obj);

        private static bool InsideKeptWide(SceneObject obj)
        {
            for (var at = obj.Parent; at != null; at = at.Parent)
                if (at.GetComponent<NarrowPlace>() is { m_keepWide: true })
                    return true;
            return false;
        }

        protected override void OnEnable() => Fit();

        /// <summary>
        /// The root canvas whose size a box that keeps its wide look followed at the last fit. While it is still above
        /// the box at that size, a fit would find what it found then: a frame need not look for it again, which for
        /// the dozen such boxes of a HUD was most of what the HUD's updates cost.
        /// </summary>
        [NotCopied] private Canvas? m_fittedRoot;

        protected override void Update()
        {
            FitWhenDue();
            // What a fit follows (the screen's size; the root canvas's size, whether it is on and that it is still
            // above) changes only with the scene's shape. A box not yet set fits as soon as it is.
            if (m_recorded)
                RestUntilSceneChanges();
        }

        private bool FittedRootStands()
        {
            if (m_fittedRoot is not { Enabled: true, IsDestroyed: false } root || m_fitted is not { } fitted || root.Size != fitted.Screen)
                return false;
            for (var at = Owner.Parent; at != null; at = at.Parent)
                if (ReferenceEquals(at, root.Owner))
                    return true;
            return false;
        }

        /// <summary>
        /// Fits the box when what a fit follows may have changed since the last one (see <see cref="Update"/>): an owner
        /// that keeps a hidden box fitted calls it each frame, where a fit would find its canvas and that canvas's root
        /// again only to find the form it has.
        /// </summary>
        public void FitWhenDue()
        {
            if (m_fitted == null || Input.ScreenSize != m_fittedScreen || m_keepWide && !FittedRootStands())
                Fit();
        }

        /// <summary>Takes the form the screen asks for now; an owner calls it for a box that stays hidden for long.</summary>
        public void Fit()
        {
            if (!m_recorded || RectTransform is not { } rt)
                return;
            m_fittedScreen = Input.ScreenSize;
            bool narrow = IsNarrow(Owner);
            // A box that keeps its wide look follows the canvas's size; the others only the screen's shape.
            var around = m_keepWide ? Owner.GetComponentInParent<Canvas>() : null;
            m_fittedRoot = around?.RootCanvas;
            var fitted = (narrow, around?.Size ?? Vector2.Zero);
            if (m_fitted == fitted)
                return;
            m_fitted = fitted;
            if (narrow && m_keepWide && Owner.GetComponentInParent<Canvas>()?.RootCanvas is { } canvas
                && canvas.Owner.GetComponent<CanvasScaler>() is { } scaler)
            {
                var screen = Input.ScreenSize;
                float ratio = scaler.ScaleFor(screen, scaler.ReferenceResolution) / MathF.Max(scaler.ComputeScaleFactor(screen), 1e-6f);
                rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.SizeDelta = canvas.Size / MathF.Max(ratio, 1e-6f);
                rt.LocalScale = new Vector3(ratio, ratio, 1);
            }
            else if (narrow)
            {
                rt.AnchorMin = rt.AnchorMax = m_narrowAnchor;
                rt.Pivot = m_narrowPivot;
                rt.SizeDelta = m_narrowSize;
                rt.LocalScale = new Vector3(m_narrowScale, m_narrowScale, 1);
            }
            else
            {
                (rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.SizeDelta, rt.LocalScale) = (m_wideAnchorMin, m_wideAnchorMax, m_widePivot, m_wideSize, m_wideScale);
            }
            // The clips that pop or shrink the box do so from the scale of the form it has now.
            for (var at = Owner; at != null; at = at.Parent)
                foreach (var player in at.GetComponents<ClipPlayer>())
                    player.RestOn(Owner, ClipProperty.Scale);
        }
    }

    /// <summary>
    /// The narrow form of a figure's place in the world: while the screen's canvas takes its narrow form (see
    /// <see cref="NarrowPlace.IsNarrow"/>), the object stands at another position and scale; on any other screen where
    /// it was built. Like a box's narrow form it follows the screen's shape, and the clips that move the object from its
    /// rest move it from the place it has now.
    /// </summary>
    public sealed class NarrowStand : Behaviour
    {
        /// <summary>The canvas whose form the figure follows.</summary>
        public SceneObject? m_canvas;
        public Vector3 m_widePosition, m_narrowPosition;
        public Vector3 m_wideScale = Vector3.One;
        public float m_narrowScale = 1;

        /// <summary>
        /// When more than 0, the narrow place and scale are given for a camera that sees this far up from the centre: a
        /// camera that sees more (one that keeps the width on a tall screen) moves and scales them by as much, so the
        /// figure stands at the same place of the screen and as large under either.
        /// </summary>
        public float m_cameraSize;

        /// <summary>The screen's size at the last fit, and the form taken then: null until the first fit.</summary>
        [NotCopied] private (bool Narrow, Vector2 Screen, float Zoom)? m_fitted;

        /// <summary>
        /// Records the object's place as it is as the wide one, and the narrow one: at <paramref name="position"/>,
        /// its scale times <paramref name="scale"/>, while <paramref name="canvas"/> is in its narrow form.
        /// </summary>
        public static NarrowStand Set(SceneObject obj, SceneObject canvas, Vector3 position, float scale = 1)
        {
            var stand = obj.GetComponent<NarrowStand>() ?? obj.AddComponent<NarrowStand>();
            stand.m_canvas = canvas;
            stand.m_widePosition = obj.Transform.LocalPosition;
            stand.m_wideScale = obj.Transform.LocalScale;
            stand.m_narrowPosition = position;
            stand.m_narrowScale = scale;
            stand.m_fitted = null;
            stand.Wake();
            return stand;
        }

        /// <summary>
        /// A stage under <paramref name="parent"/> for figures made later, standing where the parent has them on a wide
        /// screen and at <paramref name="position"/> and <paramref name="scale"/> while <paramref name="canvas"/> is narrow.
        /// </summary>
        public static Transform Stage(Transform parent, SceneObject canvas, Vector3 position, float scale)
        {
            var stage = new SceneObject("NarrowStage");
            stage.SetParent(parent.Owner);
            stage.Layer = parent.Owner.Layer;
            stage.Transform.LocalPosition = Vector3.Zero;
            stage.Transform.LocalScale = Vector3.One;
            var stand = Set(stage, canvas, position, scale);
            stand.m_cameraSize = CameraArea.BASE_SIZE;
            stand.Fit();
            return stage.Transform;
        }

        /// <summary>Whether the figure stands in its narrow form now.</summary>
        public bool IsNarrow => m_fitted is { Narrow: true };

        protected override void OnEnable() => Fit();

        protected override void Update()
        {
            if (m_fitted is not { } fitted || fitted.Screen != Input.ScreenSize)
                Fit();
            // A fit follows only the screen's size, which changes only with the scene's shape.
            if (m_canvas != null)
                RestUntilSceneChanges();
        }

        /// <summary>Takes the form the screen asks for now.</summary>
        public void Fit()
        {
            if (m_canvas == null)
                return;
            bool narrow = NarrowPlace.IsNarrow(m_canvas);
            float zoom = narrow && m_cameraSize > 0 && Camera.Main is { OrthographicSize: > 0 } camera ? camera.OrthographicSize / m_cameraSize : 1;
            var before = m_fitted;
            m_fitted = (narrow, Input.ScreenSize, zoom);
            if (before?.Narrow == narrow && before?.Zoom == zoom)
                return;
            var t = Owner.Transform;
            t.LocalPosition = narrow ? m_narrowPosition * zoom : m_widePosition;
            t.LocalScale = narrow ? m_wideScale * new Vector3(m_narrowScale * zoom, m_narrowScale * zoom, 1) : m_wideScale;
            foreach (var player in Owner.GetComponents<ClipPlayer>())
                player.RestOn(Owner);
        }
    }

    /// <summary>
    /// Lets the canvas scaler match the side that makes the 1920 x 1080 reference cover the screen,
    /// so the longer side overflows.
    /// </summary>
    public sealed class ScaleArea : Behaviour
    {
        protected override void Start()
        {
            var scaler = GetComponent<CanvasScaler>();
            if (scaler == null)
            {
                Log.Warning($"ScaleArea on {Name}: no canvas scaler");
                return;
            }
            scaler.MatchWidthOrHeight = Match(Input.ScreenSize);
        }

        /// <summary>1 (match the height) when the screen is relatively taller than the reference, else 0 (the width).</summary>
        public static float Match(Vector2 screen) => screen.X / 1920f < screen.Y / 1080f ? 1f : 0f;
    }
}

/// <summary>
/// On a screen taller than wide, scales its object so that the picture under it covers the whole screen, cropped at the
/// sides, where it would stand in a band across the middle: the world is as wide on every screen and far higher on a
/// tall one. On any other screen the object keeps its own size. The picture's own moves and zooms happen within it.
/// What stands on the picture without being under it (a story's items and effects) takes the same scale from one of its
/// own. With a kept width, the object grows only as far as that much of the wide world's width still spans the screen,
/// and is lowered so that the wide world's bottom edge lies where the picture's does: a story's actors, who stand
/// within the middle half of the stage, stay whole on the screen and stand on its bottom edge as on a wide screen.
/// Without a picture, the object covers a screen of any shape with its area instead (a backdrop of plain shapes and
/// pictures stretched over it), growing only where the camera sees past it.
/// </summary>
public sealed class CoverScreen : Behaviour
{
    [Applet.OptionalHandle("a backdrop without a picture of its own covers the screen with its area")]
    public SpriteRenderer? m_picture;

    /// <summary>The size (world units, centred) covered when there is no picture.</summary>
    public Vector2 m_area;

    /// <summary>The width (world units, centred) kept on screen; 0 keeps none and the object grows as the picture.</summary>
    public float m_keptWidth;

    /// <summary>The screen, the picture and the area at the last fit: null until the first.</summary>
    [NotCopied] private (Vector2 Screen, Sprite? Sprite, Vector2 Area)? m_fitted;

    /// <summary>The scale that makes a picture of that size (in world units) cover a screen taller than wide; 1 on any other.</summary>
    public static float ScaleFor(Vector2 screen, Rect picture)
    {
        if (!CanvasScaler.IsPortrait(screen) || screen.X <= 0 || picture.Width <= 0 || picture.Height <= 0)
            return 1;
        float height = 2 * CameraArea.SizeFor(screen);
        return MathF.Max(WorldWidth / picture.Width, height / picture.Height);
    }

    /// <summary>The scale that makes an area of that size (in world units, centred) cover a screen of any shape; never under 1.</summary>
    public static float ScaleToCover(Vector2 screen, Vector2 area)
    {
        if (screen.X <= 0 || area.X <= 0 || area.Y <= 0)
            return 1;
        float height = 2 * CameraArea.SizeFor(screen);
        return MathF.Max(1, MathF.Max(WorldWidth / area.X, height / area.Y));
    }

    /// <summary>The world's width, the same on every screen.</summary>
    private const float WorldWidth = 2 * CameraArea.BASE_SIZE / CameraArea.WIDE_RATIO;

    protected override void OnEnable() => Fit();

    // The picture changes with the story's orders and the area is set once the object is made, neither with the
    // scene's shape: each frame compares them.
    protected override void Update()
    {
        if (m_fitted != (Input.ScreenSize, m_picture?.Sprite, m_area))
            Fit();
    }

    private void Fit()
    {
        m_fitted = (Input.ScreenSize, m_picture?.Sprite, m_area);
        float cover = m_picture != null ? ScaleFor(Input.ScreenSize, m_picture.LocalBounds) : ScaleToCover(Input.ScreenSize, m_area);
        float scale = m_keptWidth > 0 ? MathF.Min(cover, MathF.Max(1, WorldWidth / m_keptWidth)) : cover;
        Transform.LocalScale = new Vector3(scale, scale, 1);
        if (m_keptWidth > 0)
            Transform.LocalPosition = Transform.LocalPosition with { Y = -CameraArea.BASE_SIZE * (cover - scale) };
    }
}

/// <summary>
/// The orthographic camera of the battle and other 2D scenes: a 16:9 screen sees 5.4 units up from
/// the centre; any other shape sees the same width, a wider one less height and a taller one more,
/// so the field's whole width (every unit on it) stays on screen. Children of the camera follow its zoom.
/// </summary>
public sealed class CameraArea : Behaviour
{
    public const float BASE_SIZE = 5.4f;
    public const float WIDE_RATIO = 0.5625f;

    /// <summary>The factor applied to screen points.</summary>
    public static float m_rate = 1f;

    public float cameraSize { get; private set; } = BASE_SIZE;

    public Camera? thisCamera { get; private set; }

    static CameraArea() => EngineTestReset.Register(static () => m_rate = 1f);

    protected override void Start()
    {
        thisCamera = GetComponent<Camera>();
        m_fittedTo = Input.ScreenSize;
        cameraSize = SizeFor(m_fittedTo);
        if (thisCamera != null)
            thisCamera.OrthographicSize = cameraSize;
        m_rate = 1f;
    }

    [NotCopied] private Vector2 m_fittedTo;

    protected override void Update()
    {
        if (thisCamera == null)
            return;
        // A window resized to another shape is fitted again; a zoom under way keeps its ratio to the fitted size.
        if (Input.ScreenSize != m_fittedTo && Input.ScreenSize.X > 0)
        {
            m_fittedTo = Input.ScreenSize;
            var size = SizeFor(m_fittedTo);
            if (cameraSize > 0)
                thisCamera.OrthographicSize *= size / cameraSize;
            cameraSize = size;
        }
        if (Owner.ChildCount == 0 || cameraSize <= 0)
            return;
        var zoom = thisCamera.OrthographicSize / cameraSize;
        foreach (var child in Owner.Children)
            child.Transform.LocalScale = new Vector3(zoom, zoom, 1);
    }

    /// <summary>The orthographic size for a screen.</summary>
    public static float SizeFor(Vector2 screen)
    {
        if (screen.X <= 0)
            return BASE_SIZE;
        return BASE_SIZE * (screen.Y / screen.X) / WIDE_RATIO;
    }

    /// <summary>Scales the node uniformly so that it covers its canvas; nothing without a canvas above it.</summary>
    public static void FitBackgroundRect(RectTransform node)
    {
        var canvas = node.Owner.GetComponentInParent<Canvas>();
        if (canvas == null)
            return;
        var size = node.Size;
        if (size.X <= 0 || size.Y <= 0)
            return;
        var canvasSize = canvas.Size;
        var scale = Math.Max(canvasSize.X / size.X, canvasSize.Y / size.Y);
        node.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The main camera's screen point of a world position.</summary>
    public static Vector3 WorldToScreenPoint(Vector3 world)
    {
        var camera = Camera.Main;
        if (camera == null)
            return Vector3.Zero;
        return camera.WorldToScreenPoint(world) * m_rate;
    }

    /// <summary>Places the node over a world position and returns its anchored position.</summary>
    public static Vector2 WorldToAnchoredPoint(RectTransform node, Vector3 world)
    {
        var screen = WorldToScreenPoint(world);
        if (node.ParentRectTransform is { } parent && parent.ScreenPointToLocalPoint(new Vector2(screen.X, screen.Y), out var local))
            node.AnchoredPosition = local - node.AnchorReference - new Vector2(node.LocalPosition.X, node.LocalPosition.Y);
        return node.AnchoredPosition;
    }
}
