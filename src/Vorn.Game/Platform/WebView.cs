using System.Collections;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>An embedded web view as the transport sees it: it can only be hidden and shown.</summary>
public interface IWebView
{
    void SetVisibility(bool visible);
}

/// <summary>
/// The web view dialog: shows a page inside the dialog's "WebviewRect", handles the messages the page sends,
/// closes with the pop-out and offers a link share. Each <see cref="Request"/> adds a view, which becomes
/// <see cref="webviewObject"/>; every view goes with the dialog.
/// </summary>
public class WebViewBehaviour : Behaviour
{
    public const string WEBVIEW_RECT = "WebviewRect";
    public const string SHARE_TITLE = "facebook share";
    public const string SHARE_CONTENT = "facebook share";
    public const string SHARE_QUOTE = "facebook share quote";
    public const string SHARE_HASHTAG = "#KelvaneNimbrel";

    /// <summary>The view of the last <see cref="Request"/>.</summary>
    [field: NotCopied] public WebViewPanel? webviewObject { get; private set; }

    /// <summary>Runs once the dialog has closed and is destroyed.</summary>
    [field: NotCopied] public Action? closeAction { get; set; }

    /// <summary>An address a page asked to open in the system browser, opened on the next frame; empty for none.</summary>
    [NotCopied] public string brouserURL = "";

    private readonly Vector3[] m_corners = new Vector3[4];

    protected override void Created() => brouserURL = "";

    /// <summary>The page's look, from the shared style.</summary>
    public static WebViewStyle Style => new(UIColor.Panel, UIColor.Ink, UIColor.Accent, UIColor.ButtonText,
        TextSize.DialogHead, TextSize.Strong, TextSize.Body, TextSize.Button);

    /// <summary>
    /// A hidden view in the shared look. On a screen taller than wide its canvas is fitted to the narrow reference, as
    /// the screens' are, so that a page's texts read as large as on a wide screen instead of at the width's fit.
    /// </summary>
    public static WebViewPanel CreateView(Action<string> onMessage, SceneObject owner)
    {
        var view = WebViewPanel.Create(onMessage, owner, style: Style);
        view.Owner.GetComponent<CanvasScaler>()!.PortraitReference = UiNode.NarrowReference;
        return view;
    }

    /// <summary>Shows the page of that address in a new view fitted into the dialog's "WebviewRect".</summary>
    public void Request(string url)
    {
        brouserURL = "";
        var view = CreateView(OnPageMessage, Owner);
        view.Controller.LoadStarted += address => Log.Info("WebView load start: " + address);
        view.Controller.LoadFinished += (code, address) => Log.Info("WebView load end: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + address);
        view.Controller.LoadFailed += (code, error) => Log.Warning("WebView error: " + code.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + error);
        webviewObject = view;
        var (left, top, right, bottom) = Margins();
        view.Controller.SetMargins(left, top, right, bottom);
        view.Load(url);
    }

    /// <summary>
    /// The view's margins from the screen's edges, in pixels, taken from the corners of "WebviewRect"; without the
    /// rect (a template that lacks it) the view fills the dialog's own rect.
    /// </summary>
    public (int Left, int Top, int Right, int Bottom) Margins()
    {
        var rect = Owner.FindSceneObjectInChildrenByName(WEBVIEW_RECT)?.RectTransform ?? Owner.RectTransform;
        if (rect == null)
        {
            Log.Error("WebViewBehaviour: no " + WEBVIEW_RECT + " in " + Owner.Name);
            return (0, 0, 0, 0);
        }
        rect.GetWorldCorners(m_corners);
        Vector3 topLeft = m_corners[1], bottomRight = m_corners[3];
        return ((int)MathF.Round(topLeft.X), (int)MathF.Round(Input.ScreenHeight - topLeft.Y),
            (int)MathF.Round(Input.ScreenWidth - bottomRight.X), (int)MathF.Round(bottomRight.Y));
    }

    /// <summary>Hides the page shown, until the next request shows one.</summary>
    public void HideView() => webviewObject?.SetVisible(false);

    protected override void Update()
    {
        if (brouserURL.Length == 0)
            return;
        var url = brouserURL;
        brouserURL = "";
        WebMessageReceiver.OpenURL(url);
    }

    /// <summary>
    /// A page's message: URL-encoded JSON naming an address to open and a request to send. An address alone opens
    /// on the next frame; an allowed request with a master id above 0 is sent, and its address opens after the
    /// answer. Anything else changes nothing.
    /// </summary>
    public void OnPageMessage(string text)
    {
        if (WebMessageReceiver.Accept(text, nameof(WebViewBehaviour)) is not { } message)
            return;
        if (message.api.Length == 0)
        {
            brouserURL = message.browser;
            return;
        }
        var view = webviewObject;
        if (view != null)
            NetworkSystem.webviewObject = new PanelView(view);
        StartRoutine(WebMessageReceiver.WebNewsAPI(message.api, message.mid, () =>
        {
            NetworkSystem.webviewObject = null;
            brouserURL = message.browser;
        }));
    }

    /// <summary>Hides the page, plays the pop-out, destroys the dialog and then runs <see cref="closeAction"/>.</summary>
    public void OnCloseButton()
    {
        HideView();
        VornUI.PopupOut(Owner, () =>
        {
            PopupSystem.This().DestroyDialog(Owner);
            closeAction?.Invoke();
        });
    }

    /// <summary>Shares the game's web site and closes, without waiting for the share's outcome.</summary>
    public void OnDecideShare()
    {
        ZqSDKMgr.This().ZqShare(new ZqShareInfo
        {
            url = BuildSettings.Current.WebSiteUrl,
            title = SHARE_TITLE,
            content = SHARE_CONTENT,
            quote = SHARE_QUOTE,
            hashtag = SHARE_HASHTAG,
        });
        OnCloseButton();
    }

    protected override void OnDestroyed()
    {
        if (NetworkSystem.webviewObject is PanelView { Panel: var panel } && ReferenceEquals(panel, webviewObject))
            NetworkSystem.webviewObject = null;
    }

    private sealed class PanelView(WebViewPanel panel) : IWebView
    {
        public WebViewPanel Panel => panel;

        public void SetVisibility(bool visible)
        {
            if (panel.Owner.IsAlive)
                panel.SetVisible(visible);
        }
    }
}

/// <summary>The messages a web page sends to the game, and the requests a page may have it send.</summary>
public static class WebMessageReceiver
{
    /// <summary>A page message: an address for the system browser, a request's API name and its master id.</summary>
    [Serializable]
    public class WebMessageFromNews
    {
        public string browser = "";
        public string api = "";
        public int mid;

        public bool isVaild => mid > 0;
    }

    /// <summary>The text a page sent, URL-decoded; a text that is not validly encoded stays as it is.</summary>
    public static string Decode(string text)
    {
        try
        {
            return Uri.UnescapeDataString(text ?? "");
        }
        catch (UriFormatException)
        {
            return text ?? "";
        }
    }

    /// <summary>
    /// The message a page sent when it asks for what a page may: an address alone (its <c>api</c> empty), or an allowed
    /// request with a master id above 0; anything else is logged for <paramref name="who"/> and gives null.
    /// </summary>
    public static WebMessageFromNews? Accept(string text, string who)
    {
        var message = ConvertWebMessageFromNewsClass(Decode(text));
        if (message == null)
            return null;
        if (message.api.Length == 0 && message.browser.Length > 0)
            return message;
        if (!message.isVaild || !NewsRequest.IsAllowed(message.api))
        {
            Log.Warning(who + ": a page asked for " + (message.api.Length == 0 ? "nothing" : "the request " + message.api) + "; ignored");
            return null;
        }
        return message;
    }

    /// <summary>The message of a JSON text, or null (logged) when it is not a JSON object of that shape.</summary>
    public static WebMessageFromNews? ConvertWebMessageFromNewsClass(string json)
    {
        Log.Info("HTML からメッセージを取得しました: " + json);
        try
        {
            var message = RecordJson.FromJson<WebMessageFromNews>(json);
            message.browser ??= "";
            message.api ??= "";
            return message;
        }
        catch (Exception ex) when (ex is JsonFormatException or ArgumentException or FormatException or OverflowException)
        {
            Log.Warning("WebMessageReceiver: not a page message: " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// A routine that sends the page's request under its API name with the master id; a mail count above 0 in the
    /// reply goes to the home's mail badge. The callback runs when the call has ended: after the reply, or after the
    /// player has closed a refusal (the view is hidden behind it meanwhile).
    /// </summary>
    public static IEnumerator WebNewsAPI(string api, int masterId, Action? callback)
    {
        var view = NetworkSystem.webviewObject;
        bool ended = false;
        void End()
        {
            ended = true;
            callback?.Invoke();
        }
        NetworkSystem.This().Call(new NewsRequest(api, masterId), reply =>
        {
            if (reply.unread_mail_num > 0)
                HomeBehaviour.MailUpdateStatic(reply.unread_mail_num);
            End();
        }, refused: _ => view?.SetVisibility(false), closed: () =>
        {
            view?.SetVisibility(true);
            End();
        });
        yield return new WaitUntil(() => ended);
    }

    /// <summary>Opens an http or https address in the system browser; any other address is logged and dropped.</summary>
    public static void OpenURL(string url)
    {
        if (!WebUrl.IsWeb(url))
        {
            Log.Warning("WebMessageReceiver: refused to open " + url);
            return;
        }
        PlatformServices.Browser.OpenUrl(url);
    }
}
