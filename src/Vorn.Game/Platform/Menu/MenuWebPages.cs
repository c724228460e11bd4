/*
 * Runs the menu pages that show web content in an embedded view. A subclass passes an address to
 * LoadPage, which creates the view on first need, and isOpening then lets Update show or hide the
 * view each frame. A message from the page ends up in brouserURL, at once or after an API call,
 * where Update picks it up and opens it in the system browser. Fading out clears isOpening and
 * closes the view, so the next load builds a new one. MenuHelp chooses the address by tab,
 * MenuLinkPage by button.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// A menu page that shows pages of the game's web site in an embedded view: the view lives only while the page is
/// shown, hides while a dialog is open, and an address a page asks for opens in the system browser once no dialog is.
/// </summary>
public abstract class MenuWebPage : MenuBehaviour.MenuPageBase
{
    public RectTransform m_webViewRect = null!;

    [NotCopied] public WebViewPanel? m_webView;
    /// <summary>
    /// The address waiting for the system browser, empty when none waits. It holds only one, so a
    /// later message replaces an address not yet opened.
    /// </summary>
    [NotCopied] public string brouserURL = "";
    [NotCopied] private bool m_opening;

    private readonly Vector3[] m_corners = new Vector3[4];

    public bool isOpening
    {
        get => m_opening;
        protected set => m_opening = value;
    }

    /// <summary>Whether the view may show now, apart from the dialogs.</summary>
    protected virtual bool ViewWanted => true;

    /// <summary>
    /// Returns the current view while its owner lives, otherwise a new one. The margins are
    /// measured only at creation.
    /// </summary>
    protected WebViewPanel WebView()
    {
        if (m_webView != null && m_webView.Owner.IsAlive)
            return m_webView;
        var view = WebViewBehaviour.CreateView(OnPageMessage, Owner);
        view.Controller.LoadFailed += (_, error) => Log.Warning("エラーが発生しました: " + error);
        view.Controller.LoadStarted += url => Log.Info("ページの読み込みを開始しました: " + url);
        view.Controller.LoadFinished += (_, url) => Log.Info("ページの読み込みが完了しました: " + url);
        m_webViewRect.GetWorldCorners(m_corners);
        Vector3 topLeft = m_corners[1], bottomRight = m_corners[3];
        // Margins count inward from each screen edge while corner Y runs upward, so the top is
        // subtracted. On a 1920 by 1080 screen, corners (100, 980) and (1820, 80) give left 100,
        // top 100, right 100, bottom 80.
        view.Controller.SetMargins((int)MathF.Round(topLeft.X), (int)MathF.Round(Input.ScreenHeight - topLeft.Y),
            (int)MathF.Round(Input.ScreenWidth - bottomRight.X), (int)MathF.Round(bottomRight.Y));
        return m_webView = view;
    }

    /// <summary>Loads an address into the view; only http and https addresses are loaded.</summary>
    protected bool LoadPage(string url)
    {
        if (!WebUrl.IsWeb(url))
        {
            Log.Warning(GetType().Name + ": refused to load " + url);
            return false;
        }
        WebView().Load(url);
        return true;
    }

    public void OnPageMessage(string text)
    {
        if (WebMessageReceiver.Accept(text, GetType().Name) is not { } message)
            return;
        if (message.api.Length == 0)
            brouserURL = message.browser;
        else
            StartRoutine(WebMessageReceiver.WebNewsAPI(message.api, message.mid, () => brouserURL = message.browser));
    }

    protected override void Update()
    {
        if (!isOpening || m_webView == null || !m_webView.Owner.IsAlive)
            return;
        bool dialog = PopupSystem.This().PopUpDialogCount > 0;
        if (brouserURL.Length > 0 && !dialog)
        {
            // Cleared before opening, so one request opens the browser once and not on each frame.
            var url = brouserURL;
            brouserURL = "";
            WebMessageReceiver.OpenURL(url);
        }
        m_webView.SetVisible(!dialog && ViewWanted);
    }

    public override void OnFadeOutStart()
    {
        isOpening = false;
        CloseView();
    }

    protected void CloseView()
    {
        if (m_webView == null)
            return;
        m_webView.SetVisible(false);
        if (m_webView.Owner.IsAlive)
            m_webView.Close();
        // Forgetting the view makes a repeated call harmless and the next WebView() call create a
        // new one.
        m_webView = null;
    }

    protected override void OnDestroyed() => CloseView();
}

/// <summary>The help pages: one tab per page of the web site's help.</summary>
public sealed class MenuHelp : MenuWebPage
{
    public Toggle[] toggles = [];

    /// <summary>The help pages below the web address, one per tab.</summary>
    [NotCopied] public string[] urls = [];
    [NotCopied] public string currentWebViewUrl = "";

    public override void Initialize()
    {
        brouserURL = "";
        for (int i = 0; i < toggles.Length; i++)
        {
            // The loop variable is shared by the listeners, so without this copy each would see
            // its final value, toggles.Length.
            int index = i;
            toggles[i].OnValueChanged.AddListener(on =>
            {
                // The tab being left also reports a change, with false; a tab without an address
                // is ignored too.
                if (!on || index >= urls.Length)
                    return;
                currentWebViewUrl = NetworkSystem.This().GetWebURL() + urls[index];
                Show(currentWebViewUrl);
            });
        }
    }

    private void Show(string url)
    {
        if (LoadPage(url))
            isOpening = true;
    }

    public override void OnFadeInEnd()
    {
        if (currentWebViewUrl.Length == 0)
        {
            if (toggles.Length > 0)
            {
                // Setting a toggle that is already on raises no change, so the listener is invoked
                // directly to load the first page.
                if (toggles[0].IsOn)
                    toggles[0].OnValueChanged.Invoke(true);
                else
                    toggles[0].IsOn = true;
            }
        }
        else
            Show(currentWebViewUrl);
    }

    public override void OnFadeOutStart()
    {
        brouserURL = "";
        base.OnFadeOutStart();
    }
}

/// <summary>The links to the game's pages elsewhere: each opens in the system browser or in the page's own view.</summary>
public sealed class MenuLinkPage : MenuWebPage
{

    public enum LinkButtonType
    {
        None = 0,
        HomePage = 1,
        Twitter = 2,
        Youtube = 3,
        Mirrativ = 4,
    }

    /// <summary>A link button and where it leads.</summary>
    public sealed class LinkGroupClass
    {
        public int buttonType;
        public bool isWebView;
        public string url = "";
        public Button? button;
        public Action<string>? onClick;

        public void Init(Action<string> handler)
        {
            onClick = handler;
            if (button == null)
                return;
            // Old listeners go first, so a repeated Init does not make one click open the link
            // twice.
            button.OnClick.RemoveAllListeners();
            button.OnClick.Persistent.Clear();
            button.OnClick.AddListener(() =>
            {
                if (isWebView)
                    onClick?.Invoke(url);
                else
                    WebMessageReceiver.OpenURL(url);
            });
            // Only a setting of exactly 1 hides the button; with no Setting the comparison is with
            // null and the button stays.
            if (buttonType == (int)LinkButtonType.Mirrativ)
                button.Owner.SetActive(MasterDB.This().Setting?.CLOSE_EXTERNAL_LINK_MIRRATIV != 1);
        }
    }

    public SceneObject groupObject = null!;
    [NotCopied] public LinkGroupClass[] buttonGroupArray = [];

    protected override bool ViewWanted => !groupObject.ActiveSelf;

    public override void Initialize()
    {
        foreach (var link in buttonGroupArray)
            link.Init(OnLink);
    }

    public void OnLink(string url)
    {
        if (!LoadPage(NetworkSystem.This().GetWebURL() + url))
            return;
        m_webView?.SetVisible(true);
        // Hiding the buttons makes ViewWanted true, so Update keeps the view visible. A refused
        // address returns earlier and leaves the buttons up.
        groupObject.SetActive(false);
    }

    public override void OpenUI()
    {
        base.OpenUI();
        m_webView?.SetVisible(false);
        groupObject.SetActive(true);
    }

    public override void CloseUI()
    {
    }

    /// <summary>
    /// Nothing is loaded yet: Update does nothing until OnLink creates a view.
    /// </summary>
    public override void OnFadeInEnd() => isOpening = true;
}
