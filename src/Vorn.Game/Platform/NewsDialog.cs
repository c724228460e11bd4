using Applet;
using Vorn.Engine;

/// <summary>The news dialog template: a frame with a close button around the web view.</summary>
public static class NewsDialog
{
    [Template(TitleMenuPopup.NEWS_DIALOG_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, head, _) = PopupTemplates.DialogFrame("NewsDialog", 1800, 1000);
        head.Text = "公告";
        var web = root.Add<WebViewBehaviour>();
        frame.Box("CloseButton", Place.Center.By(0, -430), UiSize.Button).Button("關閉", web, nameof(WebViewBehaviour.OnCloseClick))
            .Owner.AddComponent<BackKeyBehavior>();
        return root.Object;
    }
}
