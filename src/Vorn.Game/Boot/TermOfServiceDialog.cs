using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The terms-of-service dialog's layout: a line asking for consent, the buttons that show the terms and the
/// privacy policy, the check box, close and OK, and the information panel that covers the dialog.
/// </summary>
public static class TermOfServiceDialog
{
    [Template(TermOfServiceDialogController.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, head, body) = PopupTemplates.DialogFrame("TermOfServiceDialog", 1300, 760);
        head.Text = TermOfServiceDialogController.HEAD_TEXT;
        var controller = root.Add<TermOfServiceDialogController>();
        body.Text = "開始遊戲前，請閱讀並同意以下條款。";
        body.RectTransform!.SizeDelta = new System.Numerics.Vector2(1160, 100);
        body.RectTransform.AnchoredPosition = new System.Numerics.Vector2(0, 170);

        controller.m_serviceButton = frame.Box("ServiceButton", Place.Center.By(-220, 50), 380, 90)
            .Button(TermOfServiceDialogController.SERVICE_BUTTON_TEXT, controller, nameof(TermOfServiceDialogController.OnClickServiceBtn));
        controller.m_privacyButton = frame.Box("PrivacyButton", Place.Center.By(220, 50), 380, 90)
            .Button(TermOfServiceDialogController.PRIVACY_BUTTON_TEXT, controller, nameof(TermOfServiceDialogController.OnClickPrivacyBtn));

        // The whole row, box and text, takes the tap.
        var check = frame.Box("CheckBox", Place.Center.By(0, -80), 1000, 80);
        check.Image(Color.Clear);
        var box = check.Box("Box", Place.Center.By(-440, 0), 60, 60);
        var boxImage = box.Image(UIColor.Ink);
        var markImage = box.Box("Checkmark", Place.Center, 40, 40).Image(UIColor.Accent, raycast: false);
        // The words stand a little apart from the box they tick.
        check.Box("Label", Place.Center.By(60, 0), 880, 70).Label(TermOfServiceDialogController.CHECK_TEXT, TextSize.Info, TextAlignment.MiddleLeft);
        var toggle = check.Add<Toggle>();
        toggle.TargetGraphic = boxImage;
        toggle.Graphic = markImage;
        toggle.IsOn = false;
        controller.m_checkBox = toggle;

        controller.m_closeButton = frame.Box("CloseButton", Place.Center.By(-230, -260), UiSize.Button)
            .Button(TermOfServiceDialogController.CLOSE_TEXT, controller, nameof(TermOfServiceDialogController.OnClickCloseBtn));
        controller.m_okButton = frame.Box("OkButton", Place.Center.By(230, -260), UiSize.Button)
            .Button(TermOfServiceDialogController.OK_TEXT, controller, nameof(TermOfServiceDialogController.OnClickOkBtn));

        // The information panel covers the dialog with a scrolling text block.
        var info = frame.Box("InfoPanel", Place.Center, 1300, 760);
        info.Panel();
        var view = info.Box("ScrollView", Place.Center.By(0, 40), 1200, 520);
        view.Image(UIColor.ButtonText);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        scroll.Horizontal = false;
        controller.m_infoScroll = scroll;
        controller.m_serviceText = TextBlock(view, "ServiceText", TermOfServiceDialogController.SERVICE_TEXT);
        controller.m_privacyText = TextBlock(view, "PrivacyText", TermOfServiceDialogController.PRIVACY_TEXT);
        info.Box("InfoCloseButton", Place.Center.By(0, -300), UiSize.Button)
            .Button(TermOfServiceDialogController.CLOSE_TEXT, controller, nameof(TermOfServiceDialogController.HideInfoPanel));
        controller.m_infoPanel = info.Hidden().Object;
        return root.Object;
    }

    /// <summary>A block of wrapped text hung from the top of the scroll view, hidden until chosen.</summary>
    private static SceneObject TextBlock(UiNode view, string name, string text)
    {
        var block = view.Box(name, Place.Top.By(0, -20), 1160, 900);
        var label = block.Label(text, 34, TextAlignment.UpperLeft);
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        return block.Hidden().Object;
    }
}
