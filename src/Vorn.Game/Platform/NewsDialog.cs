using Applet;
using Vorn.Engine;

/// <summary>The frame of a web view dialog: the page shows in its "WebviewRect", where a plain dialog has its body.</summary>
public static class WebViewDialogLayout
{
    public const string CLOSE_TEXT = "關閉";
    public const string SHARE_TEXT = "分享";

    public static (UiNode Root, UiNode Frame, Label Head, WebViewBehaviour Web) Frame(string name, float width, float height)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, width, height);
        body.Owner.SetActive(false);
        frame.Box(WebViewBehaviour.WEBVIEW_RECT, Place.Center.By(0, 10), width - 120, height - 300);
        var web = root.Add<WebViewBehaviour>();
        return (root, frame, head, web);
    }

    /// <summary>A page dialog with its heading, the close button and the link share.</summary>
    public static SceneObject PageWithShare(string name, string heading)
    {
        var (root, frame, head, web) = Frame(name, 1800, 1000);
        head.Text = heading;
        CloseButton(frame, web, Place.Center.By(-300, -430));
        frame.Box("ShareButton", Place.Center.By(300, -430), UiSize.Button).Button(SHARE_TEXT, web, nameof(WebViewBehaviour.OnDecideShare));
        return root.Object;
    }

    /// <summary>The close button, which the back key also presses.</summary>
    public static void CloseButton(UiNode frame, WebViewBehaviour web, Place place) =>
        frame.Box("CloseButton", place, UiSize.Button).Button(CLOSE_TEXT, web, nameof(WebViewBehaviour.OnCloseButton))
            .Owner.AddComponent<BackKeyBehavior>();
}

/// <summary>The news dialog template: a page, a close button and the link share.</summary>
public static class NewsDialog
{
    [Template(TitleMenuPopup.NEWS_DIALOG_PATH)]
    private static SceneObject Build() => WebViewDialogLayout.PageWithShare("NewsDialog", "公告");
}

/// <summary>The share dialog template the home's web banners open: their page, a close button and the link share.</summary>
public static class ShareDialog
{
    public const string HEAD_TEXT = "活動資訊";

    [Template(HomeBannerController.SHARE_DIALOG_PATH)]
    private static SceneObject Build() => WebViewDialogLayout.PageWithShare("ShareDialog", HEAD_TEXT);
}
