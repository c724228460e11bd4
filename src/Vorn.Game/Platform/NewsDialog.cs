using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The frame of a web view dialog: the page shows in its "WebviewRect", where a plain dialog has its body.</summary>
public static class WebViewDialogLayout
{
    public const string CLOSE_TEXT = "關閉";
    public const string SHARE_TEXT = "分享";

    /// <summary>
    /// A page dialog's frame on a screen taller than wide, when it asks for one: across the width at full size and
    /// taller, in place of the wide frame fitted to the width, where its heading and buttons came out at little more
    /// than a third of their size.
    /// </summary>
    public static readonly Vector2 NarrowSize = new(PopupTemplates.NarrowDialogRoom.X, 1560);

    /// <summary>
    /// The frame with the page's rect where a plain dialog has its body; <paramref name="narrow"/> gives it the
    /// frame of <see cref="NarrowSize"/> on a screen taller than wide (its buttons then stand where
    /// <see cref="NarrowButton"/> puts them), else it keeps its layout fitted to the width.
    /// </summary>
    public static (UiNode Root, UiNode Frame, Label Head, WebViewBehaviour Web) Frame(string name, float width, float height, bool narrow = false)
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame(name, width, height);
        body.Owner.SetActive(false);
        var rect = frame.Box(WebViewBehaviour.WEBVIEW_RECT, Place.Center.By(0, 10), width - 120, height - 300);
        if (narrow)
        {
            PopupTemplates.NarrowFrame(frame, head, NarrowSize);
            rect.Narrow(Place.Center.By(0, 10), NarrowSize - new Vector2(120, 300));
        }
        var web = root.Add<WebViewBehaviour>();
        return (root, frame, head, web);
    }

    /// <summary>A page dialog with its heading, the close button and the link share.</summary>
    public static SceneObject PageWithShare(string name, string heading)
    {
        var (root, frame, head, web) = Frame(name, 1800, 1000, narrow: true);
        head.Text = heading;
        NarrowButton(CloseButton(frame, web, Place.Center.By(-300, -430)), -250);
        NarrowButton(frame.Box("ShareButton", Place.Center.By(300, -430), UiSize.Button), 250)
            .Button(SHARE_TEXT, web, nameof(WebViewBehaviour.OnDecideShare));
        return root.Object;
    }

    /// <summary>A button's place along the bottom of a frame of <see cref="NarrowSize"/>, this far right of its centre.</summary>
    public static UiNode NarrowButton(UiNode button, float x) => button.Narrow(Place.Center.By(x, -NarrowSize.Y / 2 + 70));

    /// <summary>The close button, which the back key also presses.</summary>
    public static UiNode CloseButton(UiNode frame, WebViewBehaviour web, Place place)
    {
        var box = frame.Box("CloseButton", place, UiSize.Button);
        box.Button(CLOSE_TEXT, web, nameof(WebViewBehaviour.OnCloseButton)).Owner.AddComponent<BackKeyBehavior>();
        return box;
    }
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
