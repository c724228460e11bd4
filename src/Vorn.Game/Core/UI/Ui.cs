using System.Numerics;
using Vorn;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// Where a UI object sits on its parent: a named point of the parent (which is also the object's own
/// pivot) and an offset from it, in reference pixels (y up).
/// </summary>
public readonly record struct Place(Vector2 Point, Vector2 Offset)
{
    public static readonly Place Center = new(new Vector2(0.5f, 0.5f), Vector2.Zero);
    public static readonly Place Top = new(new Vector2(0.5f, 1), Vector2.Zero);
    public static readonly Place Bottom = new(new Vector2(0.5f, 0), Vector2.Zero);
    public static readonly Place Left = new(new Vector2(0, 0.5f), Vector2.Zero);
    public static readonly Place Right = new(new Vector2(1, 0.5f), Vector2.Zero);
    public static readonly Place TopLeft = new(new Vector2(0, 1), Vector2.Zero);
    public static readonly Place TopRight = new(new Vector2(1, 1), Vector2.Zero);
    public static readonly Place BottomLeft = new(new Vector2(0, 0), Vector2.Zero);
    public static readonly Place BottomRight = new(new Vector2(1, 0), Vector2.Zero);

    /// <summary>Moved by x to the right and y up.</summary>
    public Place By(float x, float y) => this with { Offset = Offset + new Vector2(x, y) };

    /// <summary>Moved inward from the edges the point lies on (a corner moves in on both axes; the centre stays).</summary>
    public Place Inset(float x, float y) => By((1 - 2 * Point.X) * x, (1 - 2 * Point.Y) * y);

    public Place Inset(float margin) => Inset(margin, margin);
}

/// <summary>The sizes the screens share, in reference pixels: the style file's sizes.</summary>
public static class UiSize
{
    private static Vector2 S(string name) => UiStyle.Current.Size(name);

    /// <summary>A dialog's or a screen's ordinary button.</summary>
    public static readonly Vector2 Button = S("button");

    /// <summary>A button of a vertical menu.</summary>
    public static readonly Vector2 MenuButton = S("menuButton");

    /// <summary>A button in a screen's corner.</summary>
    public static readonly Vector2 CornerButton = S("cornerButton");

    /// <summary>A developer's button.</summary>
    public static readonly Vector2 SmallButton = S("smallButton");

    /// <summary>A one-button or two-button dialog's frame.</summary>
    public static readonly Vector2 Dialog = S("dialog");

    /// <summary>A one-line text box.</summary>
    public static readonly Vector2 Field = S("field");

    /// <summary>A small badge on a cell or a button ("NEW", a count).</summary>
    public static readonly Vector2 Badge = S("badge");

    /// <summary>A tab of a row of tabs.</summary>
    public static readonly Vector2 Tab = S("tab");
}

/// <summary>The font sizes the screens share: the style file's type scale.</summary>
public static class TextSize
{
    /// <summary>
    /// Lets the label give up type size, down to <paramref name="minSize"/>, rather than the lines that do not fit its
    /// box: a count, a date or a caption that its box cannot hold at its size would otherwise lose characters.
    /// </summary>
    public static Label ShrinkToFit(this Label label, int minSize)
    {
        label.MaxSize = label.FontSize;
        label.MinSize = minSize;
        label.BestFit = true;
        return label;
    }

    private static int T(string name) => UiStyle.Current.TextSize(name);

    public static readonly int Title = T("title");
    public static readonly int Large = T("large");
    public static readonly int Heading = T("heading");
    public static readonly int DialogHead = T("dialogHead");
    public static readonly int Strong = T("strong");
    public static readonly int Button = T("button");
    public static readonly int Body = T("body");
    public static readonly int Info = T("info");
    public static readonly int Small = T("small");
    public static readonly int Caption = T("caption");
}

/// <summary>
/// A handle on a UI object while a layout is built: its rectangle is always there. Layouts place a box
/// (<see cref="Box"/>, <see cref="Fill"/>, <see cref="Strip"/>) and then give it what it shows
/// (<see cref="Image"/>, <see cref="Label"/>, <see cref="Button"/>), so that a builder reads like the screen it draws.
/// </summary>
public readonly struct UiNode
{
    private UiNode(SceneObject obj)
    {
        Object = obj;
        Rect = obj.RectTransform ?? throw new ArgumentException($"{obj.Name} is not a UI object", nameof(obj));
    }

    public SceneObject Object { get; }

    public RectTransform Rect { get; }

    /// <summary>A handle on an existing UI object.</summary>
    public static UiNode Of(SceneObject obj) => new(obj);

    /// <summary>A root canvas (a screen's, or a layer's under <paramref name="parent"/>).</summary>
    public static UiNode Canvas(string name, int sortingOrder = 0, SceneObject? parent = null) =>
        new(Vorn.Engine.Canvas.CreateRoot(name, sortingOrder, parent));

    /// <summary>A UI object that will fill whatever it is put under: the root of a template.</summary>
    public static UiNode Root(string name)
    {
        var obj = SceneObject.CreateUI(name);
        obj.RectTransform!.Stretch();
        return new UiNode(obj);
    }

    /// <summary>A UI object of a size at a place of whatever it is put under: the root of a small template.</summary>
    public static UiNode Root(string name, Place place, float width, float height)
    {
        var node = new UiNode(SceneObject.CreateUI(name));
        node.Set(place, new Vector2(width, height));
        return node;
    }

    public static UiNode Root(string name, float width, float height) => Root(name, Place.Center, width, height);

    /// <summary>A child of a size at a place of this object.</summary>
    public UiNode Box(string name, Place place, Vector2 size)
    {
        var node = Child(name);
        node.Set(place, size);
        return node;
    }

    private void Set(Place place, Vector2 size)
    {
        Rect.AnchorMin = Rect.AnchorMax = Rect.Pivot = place.Point;
        Rect.SizeDelta = size;
        Rect.AnchoredPosition = place.Offset;
    }

    public UiNode Box(string name, Place place, float width, float height) => Box(name, place, new Vector2(width, height));

    /// <summary>A child that fills this object.</summary>
    public UiNode Fill(string name)
    {
        var node = Child(name);
        node.Rect.Stretch();
        return node;
    }

    /// <summary>A child as wide as this object, hung from its top edge (list contents and rows).</summary>
    public UiNode Strip(string name, float height)
    {
        var node = Child(name);
        node.Rect.AnchorMin = new Vector2(0, 1);
        node.Rect.AnchorMax = Vector2.One;
        node.Rect.Pivot = new Vector2(0.5f, 1);
        node.Rect.SizeDelta = new Vector2(0, height);
        return node;
    }

    private UiNode Child(string name)
    {
        var obj = SceneObject.CreateUI(name);
        obj.SetParent(Object);
        return new UiNode(obj);
    }

    /// <summary>The width and height of a screen canvas's narrow form, on a screen taller than wide.</summary>
    public static readonly Vector2 NarrowReference = new(1080, 1920);

    /// <summary>
    /// Lets this root canvas take its narrow form on a screen taller than wide: fitted to <see cref="NarrowReference"/>,
    /// its texts as large as on a wide screen of the same height, and its boxes in the places <see cref="Narrow"/> gives.
    /// </summary>
    public UiNode NarrowForm()
    {
        (Object.GetComponent<CanvasScaler>() ?? throw new InvalidOperationException(Object.Name + " is not a root canvas")).PortraitReference = NarrowReference;
        return this;
    }

    /// <summary>Where the box goes, at what size and scale, under a canvas in its narrow form (see <see cref="NarrowPlace"/>).</summary>
    public UiNode Narrow(Place place, Vector2 size, float scale = 1)
    {
        (Object.GetComponent<NarrowPlace>() ?? Add<NarrowPlace>()).Set(place, size, scale);
        return this;
    }

    /// <summary>A box that fills its parent and, under a canvas in its narrow form, looks as it does on the wide one (see <see cref="NarrowPlace.m_keepWide"/>).</summary>
    public UiNode KeepWide()
    {
        var place = Object.GetComponent<NarrowPlace>() ?? Add<NarrowPlace>();
        place.m_keepWide = true;
        place.Set(Place.Center, Rect.SizeDelta, 1);
        return this;
    }

    /// <summary>The same at the box's own size.</summary>
    public UiNode Narrow(Place place, float scale = 1) => Narrow(place, Rect.SizeDelta, scale);

    /// <summary>Hides the object until it is switched on.</summary>
    public UiNode Hidden()
    {
        Object.SetActive(false);
        return this;
    }

    public T Add<T>() where T : Component, new() => Object.AddComponent<T>();

    /// <summary>A plain colour over the box; <paramref name="raycast"/> false lets touches through.</summary>
    public UIImage Image(Color color, bool raycast = true)
    {
        var image = Object.AddComponent<UIImage>();
        image.Color = color;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>A text in the box, in the ink colour; labels never take touches.</summary>
    public Label Label(string text, int size, TextAlignment alignment = TextAlignment.MiddleCenter) =>
        Label<Label>(text, size, alignment);

    /// <summary>The same with a label of a kind of its own (wrapping at line heads, cutting names, ...).</summary>
    public T Label<T>(string text, int size, TextAlignment alignment = TextAlignment.MiddleCenter) where T : Label, new()
    {
        var label = Object.AddComponent<T>();
        label.Text = text;
        label.FontSize = size;
        label.Color = UIColor.Ink;
        label.Alignment = alignment;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// A one-line text box over the whole box: its ground, and inside a margin the clipped area where the text
    /// scrolls with its caret and the placeholder that shows while it is empty. Text, placeholder and caret take
    /// the ink given (the placeholder paler).
    /// </summary>
    public InputField TextField(Color ground, Color ink, string placeholder, int size, float margin = 20)
    {
        var image = Image(ground);
        var field = Object.AddComponent<InputField>();
        field.TargetGraphic = image;
        var area = Box("TextArea", Place.Center, Rect.SizeDelta - new Vector2(2 * margin, 2 * margin / 2));
        area.Add<RectMask>();
        field.TextViewport = area.Rect;
        var text = area.Fill("Text").Label("", size, TextAlignment.MiddleLeft);
        text.Color = ink;
        var hint = area.Fill("Placeholder").Label(placeholder, size, TextAlignment.MiddleLeft);
        hint.Color = ink with { A = 0.45f };
        field.TextComponent = text;
        field.Placeholder = hint;
        field.CaretColor = ink;
        field.CaretWidth = CARET_WIDTH;
        return field;
    }

    /// <summary>The caret's width in reference pixels: thick enough to find at a glance at 1280 x 720.</summary>
    public const float CARET_WIDTH = 4;

    /// <summary>
    /// A frame of the style over the box: its sliced picture (white, so the picture keeps its colours), or without
    /// one a plain shape of the frame's colour.
    /// </summary>
    public UIImage Frame(string frame, bool raycast = true)
    {
        var style = UiStyle.Current.Frame(frame);
        var picture = UiStyle.Current.Picture(style.Sprite, style.Border);
        var image = Image(picture != null ? Color.White : style.Color, raycast);
        if (picture != null)
        {
            image.Sprite = picture;
            image.Type = ImageType.Sliced;
        }
        return image;
    }

    /// <summary>The style's panel frame: the ground of panels, rows and cells.</summary>
    public UIImage Panel(bool raycast = true) => Frame("panel", raycast);

    /// <summary>
    /// The face of a button of the style over the box: the picture of each state (normal, pressed, disabled,
    /// selected) swapped by the control, or without pictures the button's colour, tinted by state. Returns the ink
    /// its caption takes.
    /// </summary>
    public Color Face(Selectable control, string skin = "primary")
    {
        var style = UiStyle.Current.Button(skin);
        var look = UiStyle.Current;
        var normal = look.Picture(style.Normal, style.Border);
        var image = Object.GetComponent<UIImage>() ?? Image(style.Color);
        control.TargetGraphic = image;
        if (normal == null)
        {
            image.Color = style.Color;
            return style.Text;
        }
        image.Color = Color.White;
        image.Sprite = normal;
        image.Type = ImageType.Sliced;
        control.Sprites = new SpriteState
        {
            Normal = normal,
            Pressed = look.Picture(style.Pressed, style.Border),
            Disabled = look.Picture(style.Disabled, style.Border),
            Selected = look.Picture(style.Selected, style.Border),
        };
        // The pictures show the press; the tint only dims what is disabled and has no picture of its own.
        var block = control.Colors;
        block.Pressed = block.Highlighted = Color.White;
        if (control.Sprites.Disabled != null)
            block.Disabled = Color.White;
        control.Colors = block;
        return style.Text;
    }

    /// <summary>A caption over a button's face, in the ink of its skin.</summary>
    public Label Caption(string caption, Color ink, int size)
    {
        var label = Box("Text", Place.Center, Rect.SizeDelta - new Vector2(20, 10)).Label(caption, size);
        label.Color = ink;
        return label;
    }

    /// <summary>A button with a fixed caption, whose click calls a method of a component of the same template (kept by copies).</summary>
    public Vorn.Engine.Button Button(string caption, Component target, string method) => Button(caption, target, method, "primary");

    /// <summary>The same in another skin of the style ("secondary", "tab").</summary>
    public Vorn.Engine.Button Button(string caption, Component target, string method, string skin)
    {
        var button = Object.AddComponent<Vorn.Engine.Button>();
        var ink = Face(button, skin);
        button.OnClick.AddBinding(new Binding(target, method));
        Caption(caption, ink, TextSize.Button);
        return button;
    }

    /// <summary>
    /// The box as a clipped vertical scroll view that stops at its ends; returns its content, which grows with what
    /// is laid out in it (the caller adds the layout group).
    /// </summary>
    public UiNode VerticalScroll()
    {
        Add<RectMask>();
        var scroll = Add<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        var content = Strip("Content", 0);
        content.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content.Rect;
        return content;
    }

    /// <summary>
    /// A gauge over the box: the track's frame, and over it the fill's frame, whose rectangle a slider (or the
    /// screen) sizes.
    /// </summary>
    public UiNode Gauge(string fillName = "Fill")
    {
        Frame("gaugeTrack", raycast: false);
        var fill = Fill(fillName);
        fill.Frame("gaugeFill", raycast: false);
        return fill;
    }

    /// <summary>A badge over the box: the frame ("badge", or "badgeCalm") with its text in the ink colour, at a caption's size unless given.</summary>
    public Label Badge(string text, string frame = "badge", int? textSize = null)
    {
        Frame(frame, raycast: false);
        return Box("Text", Place.Center, Rect.SizeDelta).Label(text, textSize ?? TextSize.Caption);
    }

    /// <summary>The same with the caption of a message key, which follows the language.</summary>
    public Vorn.Engine.Button LexisButton(string lexisKey, Component target, string method)
    {
        var button = Button(LanguageSystem.Localize(lexisKey), target, method);
        button.Owner.Find("Text")!.AddComponent<Lexis>().m_key = lexisKey;
        return button;
    }
}
