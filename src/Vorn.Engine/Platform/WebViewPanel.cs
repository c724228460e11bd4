using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// The in-app web view on screen: an overlay placed by the controller's margins (screen pixels, as a native
/// view would be) that shows the page title, its text in a scroll view and its links as buttons. A tapped
/// message link goes to the game through the controller. The view closes with its owner object.
/// </summary>
public sealed class WebViewPanel : Behaviour
{
    public const string LoadingText = "讀取中…";
    public const string FailedText = "無法載入頁面";

    [NotCopied] private WebViewController? _controller;
    private SceneObject? _lifetimeOwner;
    private SceneObject _view = null!;
    private Label _title = null!;
    private RectTransform _content = null!;
    private Canvas _canvas = null!;

    public WebViewController Controller => _controller!;

    /// <summary>Creates a hidden view; show it by loading a page with <see cref="Load"/>.</summary>
    public static WebViewPanel Create(Action<string> onMessage, SceneObject? lifetimeOwner = null, int sortingOrder = 20000)
    {
        var root = Canvas.CreateRoot("WebView", sortingOrder);
        SceneManager.ActiveScene.AddRoot(root);
        var panel = root.AddComponent<WebViewPanel>();
        panel._canvas = root.GetComponent<Canvas>()!;
        panel._lifetimeOwner = lifetimeOwner;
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
        Controller.Stop();
        if (Owner.IsAlive) SceneObject.Destroy(Owner);
    }

    private void Build()
    {
        _view = PlatformUi.Image(Owner, "View", 0, 0, new Color(0.96f, 0.96f, 0.94f)).Owner;
        _title = PlatformUi.Label(_view, "Title", "", 0, 70, 36, alignment: TextAlignment.MiddleLeft);
        var titleRect = _title.Owner.RectTransform!;
        titleRect.AnchorMin = new Vector2(0, 1);
        titleRect.AnchorMax = new Vector2(1, 1);
        titleRect.Pivot = new Vector2(0.5f, 1);
        titleRect.SizeDelta = new Vector2(-40, 70);
        titleRect.AnchoredPosition = new Vector2(0, -10);
        _title.Color = Color.Black;

        var scroll = PlatformUi.Image(_view, "Scroll", 0, 0, Color.Clear).Owner;
        var scrollRect = scroll.RectTransform!;
        scrollRect.Stretch();
        scrollRect.OffsetMin = new Vector2(20, 20);
        scrollRect.OffsetMax = new Vector2(-20, -90);
        scroll.AddComponent<Mask>();
        var sr = scroll.AddComponent<ScrollRect>();
        var content = SceneObject.CreateUI("Content");
        _content = content.RectTransform!;
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = new Vector2(1, 1);
        _content.Pivot = new Vector2(0.5f, 1);
        content.SetParent(scroll);
        sr.Content = _content;
        sr.Horizontal = false;
        sr.MovementType = MovementType.Clamped;
    }

    private void ClearContent()
    {
        foreach (var child in _content.Owner.Children.ToArray()) SceneObject.Destroy(child);
    }

    private Label AddText(string text, ref float y, float width)
    {
        var label = PlatformUi.Label(_content.Owner, "Text", text, width, 10, 30, alignment: TextAlignment.UpperLeft);
        label.Color = Color.Black;
        float height = Math.Max(40, label.GetPreferredHeight(width));
        Place(label.Owner.RectTransform!, y, height);
        y += height + 10;
        return label;
    }

    private static void Place(RectTransform rt, float top, float height)
    {
        rt.AnchorMin = new Vector2(0, 1);
        rt.AnchorMax = new Vector2(1, 1);
        rt.Pivot = new Vector2(0.5f, 1);
        rt.SizeDelta = new Vector2(0, height);
        rt.AnchoredPosition = new Vector2(0, -top);
    }

    private float ContentWidth => Math.Max(100, _content.Width);

    private void ShowStatus(string text)
    {
        _title.Text = "";
        ClearContent();
        float y = 0;
        AddText(text, ref y, ContentWidth);
        _content.SizeDelta = new Vector2(0, y);
    }

    private void ShowPage()
    {
        var page = Controller.Page;
        if (page == null) return;
        _title.Text = page.Title;
        ClearContent();
        float y = 0, width = ContentWidth;
        AddText(page.Text, ref y, width);
        foreach (var link in page.Links)
        {
            var target = link;
            var button = PlatformUi.Button(_content.Owner, "Link", link.Text.Length > 0 ? link.Text : link.Href,
                width, 70, 0, 0, () => Controller.Activate(target));
            Place(button.Owner.RectTransform!, y, 70);
            y += 80;
        }
        _content.SizeDelta = new Vector2(0, y);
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
    }

    protected internal override void OnDestroyed() => _controller?.Stop();
}
