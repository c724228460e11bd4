using System.Numerics;

namespace Vorn.Engine;

/// <summary>The look of the in-app web view; the game gives its own from its shared style.</summary>
public sealed record WebViewStyle(Color Background, Color Text, Color LinkBack, Color LinkText, int TitleSize, int HeadingSize, int TextSize, int LinkSize)
{
    public static readonly WebViewStyle Default = new(new Color(0.96f, 0.96f, 0.94f), Color.Black, PlatformUi.ButtonColor, Color.White, 36, 34, 30, 30);
}

/// <summary>
/// The in-app web view on screen: an overlay placed by the controller's margins (screen pixels, as a native
/// view would be) that shows the page title and, in a scroll view that the wheel and a drag move, the page's
/// headings, wrapped text, links (as buttons) and pictures in reading order. A tapped message link goes to the
/// game through the controller. While a page loads it says so, and a page that cannot be loaded says that.
/// The view closes with its owner object.
/// </summary>
public sealed class WebViewPanel : Behaviour
{
    public const string LoadingText = "讀取中…";
    public const string FailedText = "無法載入頁面";
    private const float Gap = 16;
    private const float LinkHeight = 72;
    private const float TitleHeight = 80;

    [NotCopied] private WebViewController? _controller;
    [NotCopied] private WebViewStyle _style = WebViewStyle.Default;
    [NotCopied] private readonly List<(SceneObject Object, Func<float, float> Height)> _pieces = [];
    [NotCopied] private readonly List<HttpRequest> _pictures = [];
    private SceneObject? _lifetimeOwner;
    private SceneObject _view = null!;
    private Label _title = null!;
    private RectTransform _content = null!;
    private ScrollRect _scroll = null!;
    private Canvas _canvas = null!;
    private float _laidOutWidth = -1;

    public WebViewController Controller => _controller!;

    /// <summary>The scroll view that holds the page, which the wheel and a drag move.</summary>
    public ScrollRect Scroll => _scroll;

    /// <summary>Whether pictures of the page are still on their way (the page moves down as each arrives).</summary>
    public bool PicturesLoading => _pictures.Count > 0;

    /// <summary>The text the view shows in place of a page: loading, or the failure; empty while a page shows.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Creates a hidden view; show it by loading a page with <see cref="Load"/>.</summary>
    public static WebViewPanel Create(Action<string> onMessage, SceneObject? lifetimeOwner = null, int sortingOrder = 20000, WebViewStyle? style = null)
    {
        var root = Canvas.CreateRoot("WebView", sortingOrder);
        SceneManager.ActiveScene.AddRoot(root);
        var panel = root.AddComponent<WebViewPanel>();
        panel._canvas = root.GetComponent<Canvas>()!;
        panel._lifetimeOwner = lifetimeOwner;
        panel._style = style ?? WebViewStyle.Default;
        panel._controller = new WebViewController(onMessage);
        panel.Build();
        panel._controller.LoadStarted += _ => panel.ShowStatus(LoadingText);
        panel._controller.LoadFinished += (_, _) => panel.ShowPage();
        panel._controller.LoadFailed += (_, error) => panel.ShowStatus(FailedText + "\n" + error);
        panel._view.SetActive(false);
        return panel;
    }

    public void Load(string url)
    {
        Controller.Visible = true;
        Controller.Load(url);
    }

    public void SetVisible(bool visible) => Controller.Visible = visible;

    public void Close()
    {
        StopPictures();
        Controller.Stop();
        if (Owner.IsAlive) SceneObject.Destroy(Owner);
    }

    private void Build()
    {
        _view = PlatformUi.Image(Owner, "View", 0, 0, _style.Background).Owner;
        _title = PlatformUi.Label(_view, "Title", "", 0, TitleHeight, _style.TitleSize, alignment: TextAlignment.MiddleLeft);
        var titleRect = _title.Owner.RectTransform!;
        titleRect.AnchorMin = new Vector2(0, 1);
        titleRect.AnchorMax = new Vector2(1, 1);
        titleRect.Pivot = new Vector2(0.5f, 1);
        titleRect.SizeDelta = new Vector2(-40, TitleHeight);
        titleRect.AnchoredPosition = new Vector2(0, -10);
        _title.Color = _style.Text;
        _title.HorizontalOverflow = HorizontalOverflow.Overflow;

        var scroll = PlatformUi.Image(_view, "Scroll", 0, 0, Color.Clear).Owner;
        var scrollRect = scroll.RectTransform!;
        scrollRect.Stretch();
        scrollRect.OffsetMin = new Vector2(20, 20);
        scrollRect.OffsetMax = new Vector2(-20, -(TitleHeight + 20));
        scroll.AddComponent<Mask>();
        _scroll = scroll.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content");
        _content = content.RectTransform!;
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        content.SetParent(scroll);
        _scroll.Content = _content;
        _scroll.Horizontal = false;
        _scroll.MovementType = MovementType.Clamped;
    }

    private void Clear()
    {
        StopPictures();
        foreach (var (piece, _) in _pieces) SceneObject.Destroy(piece);
        _pieces.Clear();
        _content.AnchoredPosition = Vector2.Zero;
    }

    private void StopPictures()
    {
        foreach (var request in _pictures) request.Abort();
        _pictures.Clear();
    }

    private Label AddLabel(string name, string text, int size)
    {
        var label = PlatformUi.Label(_content.Owner, name, text, 0, 40, size, alignment: TextAlignment.UpperLeft);
        label.Color = _style.Text;
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        _pieces.Add((label.Owner, width => Math.Max(size + 8, label.GetPreferredHeight(width))));
        return label;
    }

    private void AddLink(WebBlock block)
    {
        var button = PlatformUi.Button(_content.Owner, "Link", "", 0, LinkHeight, 0, 0, () => Controller.Activate(block.AsLink()));
        button.Owner.GetComponent<UIImage>()!.Color = _style.LinkBack;
        var label = button.Owner.Find("Text")!.GetComponent<Label>()!;
        label.Text = block.Text.Length > 0 ? block.Text : block.Href;
        label.Color = _style.LinkText;
        label.FontSize = _style.LinkSize;
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        var labelRect = label.Owner.RectTransform!;
        labelRect.Stretch();
        labelRect.OffsetMin = new Vector2(20, 0);
        labelRect.OffsetMax = new Vector2(-20, 0);
        _pieces.Add((button.Owner, width => Math.Max(LinkHeight, label.GetPreferredHeight(width - 40) + 20)));
    }

    /// <summary>A picture: its alternative text until it arrives, then the picture at most as wide as the page.</summary>
    private void AddPicture(WebBlock block)
    {
        var holder = SceneObject.CreateUI("Picture");
        holder.SetParent(_content.Owner);
        var image = holder.AddComponent<RawImage>();
        image.Enabled = false;
        var alt = PlatformUi.Label(holder, "Alt", block.Text, 0, 40, _style.TextSize, alignment: TextAlignment.MiddleCenter);
        alt.Color = _style.Text;
        alt.Owner.RectTransform!.Stretch();
        Texture? texture = null;
        _pieces.Add((holder, width =>
        {
            if (texture == null) return Math.Max(_style.TextSize + 8, alt.GetPreferredHeight(width));
            float w = Math.Min(texture.Width, width);
            holder.RectTransform!.SizeDelta = new Vector2(w - width, 0);
            return texture.Width > 0 ? texture.Height * w / texture.Width : 0;
        }));
        if (!WebViewController.MayLoadFrom(Controller.Page?.Url, block.Href))
        {
            Log.Warning($"web view: refused picture address: {block.Href}");
            return;
        }
        var request = HttpRequest.Get(block.Href);
        request.TimeoutSeconds = Controller.TimeoutSeconds;
        _pictures.Add(request.Send());
        void Poll()
        {
            if (!_pictures.Contains(request) || IsDestroyed) return;
            if (!request.IsDone)
            {
                GameLoop.Post(Poll);
                return;
            }
            _pictures.Remove(request);
            if (!request.Succeeded)
            {
                Log.Warning($"web view: picture not loaded: {block.Href}: {request.Error}");
                return;
            }
            texture = Texture.FromPng(request.Bytes, block.Href);
            image.Texture = texture;
            image.Enabled = true;
            alt.Owner.SetActive(false);
            Relayout();
        }
        GameLoop.Post(Poll);
    }

    private float ContentWidth => Math.Max(100, _content.Width);

    /// <summary>Stacks the pieces from the top at the content's width; the content grows to hold them.</summary>
    private void Relayout()
    {
        float width = ContentWidth, y = 0;
        foreach (var (piece, height) in _pieces)
        {
            var rt = piece.RectTransform!;
            rt.AnchorMin = new Vector2(0, 1);
            rt.AnchorMax = new Vector2(1, 1);
            rt.Pivot = new Vector2(0.5f, 1);
            float h = height(width);
            rt.SizeDelta = new Vector2(rt.SizeDelta.X, h);
            rt.AnchoredPosition = new Vector2(0, -y);
            y += h + Gap;
        }
        _content.SizeDelta = new Vector2(0, y);
        _laidOutWidth = width;
    }

    private void ShowStatus(string text)
    {
        Status = text;
        _title.Text = "";
        Clear();
        AddLabel("Status", text, _style.TextSize);
        Relayout();
    }

    private void ShowPage()
    {
        var page = Controller.Page;
        if (page == null) return;
        Status = "";
        _title.Text = page.Title;
        Clear();
        foreach (var block in page.Blocks)
        {
            switch (block.Kind)
            {
                case WebBlockKind.Heading:
                    AddLabel("Heading", block.Text, _style.HeadingSize);
                    break;
                case WebBlockKind.Text:
                    AddLabel("Text", block.Text, _style.TextSize);
                    break;
                case WebBlockKind.Link:
                    AddLink(block);
                    break;
                case WebBlockKind.Image:
                    AddPicture(block);
                    break;
            }
        }
        Relayout();
    }

    protected internal override void LateUpdate()
    {
        if (_lifetimeOwner != null && !_lifetimeOwner.IsAlive)
        {
            Close();
            return;
        }
        if (_view.ActiveSelf != Controller.Visible) _view.SetActive(Controller.Visible);
        var (left, top, right, bottom) = Controller.Margins;
        float scale = _canvas.ScaleFactor > 0 ? _canvas.ScaleFactor : 1f;
        var rt = _view.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.OffsetMin = new Vector2(left, bottom) / scale;
        rt.OffsetMax = new Vector2(-right, -top) / scale;
        // The text wraps at the view's width, which the margins and the window decide.
        if (Math.Abs(ContentWidth - _laidOutWidth) > 0.5f) Relayout();
    }

    protected internal override void OnDestroyed()
    {
        StopPictures();
        _controller?.Stop();
    }
}
