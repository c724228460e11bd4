/*
 * Builds the node trees of two menu pages and two dialogs, and attaches the behaviours that run
 * them. Each button is bound to a method of its behaviour by name, so a click goes straight there.
 * The behaviours look nothing up themselves: the builders hand them their panels, labels and
 * dialogs through public fields, which must be filled before a page or popup is first opened. What
 * opens later, such as the transfer-code panel and both dialogs, is built hidden.
 */
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The menu's account and data-migration pages, and the social-link popup with its confirmation.</summary>
public static class MenuAccountLayout
{
    public const string ACCOUNT_TAB_TEXT = "帳號";
    public const string MIGRATION_TAB_TEXT = "資料轉移";
    public const string ACCOUNT_SETTING_TEXT = "帳號設定";
    public const string LOGOUT_TEXT = "登出";
    public const string NOTES_TEXT = "轉移須知";
    public const string SWITCH_CODE_TEXT = "發行轉移碼";
    public const string TWITTER_TEXT = "推特帳號連動";
    public const string APPLE_TEXT = "其他平台登入";
    public const string LINKING_TEXT = "已連動";
    public const string SWITCH_ID_CAPTION = "轉移ID";
    public const string PASSWORD_CAPTION = "轉移密碼";
    public const string ISSUE_TEXT = "發行";
    public const string SWITCH_CODE_NOTE = "轉移密碼每次發行都會更新，請勿告訴他人。";
    public const string TWITTER_POPUP_HEAD = "推特帳號連動";
    public const string TWITTER_POPUP_BODY = "連動推特帳號後，可用於資料轉移。";
    public const string LINK_TEXT = "連動";
    public const string CANCEL_TEXT = "取消";
    public const string DOUBLE_CHECK_HEAD = "確認";
    /// <summary>
    /// Shown after a press on the link button: the confirmation only tells the player that linking
    /// is not possible now.
    /// </summary>
    public const string DOUBLE_CHECK_BODY = "目前無法連動推特帳號。";
    public const string OK_TEXT = "確定";

    public static MenuBehaviour.MenuPageBase AccountPage(UiNode pages)
    {
        var page = MenuScene.Page(pages, "AccountPage");
        var account = page.Add<MenuAccount>();
        page.Box(MenuAccount.ACCOUNT_SETTING_BUTTON, Place.Center.By(0, 80), UiSize.MenuButton)
            .Button(ACCOUNT_SETTING_TEXT, account, nameof(MenuAccount.OnClickAccountSettingBtn));
        // The logout does not start on this click; the handler first asks with a yes/no dialog.
        page.Box(MenuAccount.LOGOUT_BUTTON, Place.Center.By(0, -80), UiSize.MenuButton)
            .Button(LOGOUT_TEXT, account, nameof(MenuAccount.OnClickLogoutBtn), "secondary");
        return account;
    }

    /// <summary>
    /// Builds two panels of equal size on the same spot, the main one visible and the transfer-code
    /// one hidden; MenuMigration switches between them by activating one and deactivating the
    /// other.
    /// </summary>
    public static MenuBehaviour.MenuPageBase MigrationPage(UiNode pages)
    {
        var page = MenuScene.Page(pages, "MigrationPage");
        var migration = page.Add<MenuMigration>();
        var root = page.Box("Root", Place.Center, 1200, 600);
        root.Box("NotesButton", Place.Top.By(0, -20), UiSize.MenuButton).Button(NOTES_TEXT, migration, nameof(MenuMigration.OnNotesClick));
        root.Box("SwitchCodeButton", Place.Top.By(0, -150), UiSize.MenuButton).Button(SWITCH_CODE_TEXT, migration, nameof(MenuMigration.OnGetSwitchCodeClick));
        var twitter = root.Box("TwitterButton", Place.Top.By(0, -280), UiSize.MenuButton);
        twitter.Button(TWITTER_TEXT, migration, nameof(MenuMigration.OnTwitterCooperationClick));
        // Starts hidden; MenuMigration shows it when the user has a linked screen name, checking
        // at each opening of the page and again when the link popup closes. It shares the link
        // button's y of -280, so move both together.
        var linking = root.Box("LinkingText", Place.Top.By(UiSize.MenuButton.X / 2 + 120, -280), 200, UiSize.MenuButton.Y).Hidden();
        linking.Label(LINKING_TEXT, TextSize.Body, TextAlignment.MiddleLeft);
        // Last in the column, which steps down by 130 (-20, -150, -280, -410), so hiding it on
        // opening leaves no hole between the other buttons.
        var apple = root.Box("SignInWithAppleButton", Place.Top.By(0, -410), UiSize.MenuButton);
        apple.Button(APPLE_TEXT, migration, nameof(MenuMigration.OnSignInWithAppleClick));
        // OpenUI uses root, linkingText and switchCode without a null check; only the sign-in
        // entry may be missing.
        migration.root = root.Object;
        migration.linkingText = linking.Object;
        migration.signInWithAppleObj = apple.Object;

        // A sibling of Root, not its child: Root is deactivated when this panel opens and would
        // take it along.
        var panel = page.Box("SwitchCode", Place.Center, 1200, 600).Hidden();
        var code = panel.Add<MenuGetSwitchCode>();
        code.m_switchIdText = CodeRow(panel, "SwitchId", SWITCH_ID_CAPTION, 200);
        code.m_passwordText = CodeRow(panel, "Password", PASSWORD_CAPTION, 60);
        panel.Box("Note", Place.Center.By(0, -60), 1100, 80).Narrow(Place.Center.By(0, -60), new Vector2(MenuScene.NarrowContentWidth, 80))
            .Label(SWITCH_CODE_NOTE, TextSize.Info);
        panel.Box("GetButton", Place.Center.By(0, -200), UiSize.Button).Button(ISSUE_TEXT, code, nameof(MenuGetSwitchCode.OnGetSwitchCode));
        migration.switchCode = code;
        return migration;
    }

    /// <summary>
    /// Builds one caption-and-value row and returns the value's label, empty until
    /// MenuGetSwitchCode writes to it. In the wide layout the 1100 row holds a 320 caption and a
    /// 760 well, leaving 20 between them; the narrow well subtracts the same 340. The text is 40
    /// narrower than its well in both layouts.
    /// </summary>
    private static Label CodeRow(UiNode panel, string name, string caption, float y)
    {
        // Narrow, the row takes the page's width and its well gives up what that lacks.
        float narrowWell = MenuScene.NarrowContentWidth - 340;
        var row = panel.Box(name, Place.Center.By(0, y), 1100, 100).Narrow(Place.Center.By(0, y), new Vector2(MenuScene.NarrowContentWidth, 100));
        row.Box("Caption", Place.Left, 320, 100).Label(caption, TextSize.Strong, TextAlignment.MiddleLeft);
        var well = row.Box("Value", Place.Right, 760, 100).Narrow(Place.Right, new Vector2(narrowWell, 100));
        well.Frame("well", raycast: false);
        return well.Box("Text", Place.Center, 720, 90).Narrow(Place.Center, new Vector2(narrowWell - 40, 90)).Label("", TextSize.Strong);
    }

    /// <summary>The social-link popup and its one confirmation, hidden under the parent until opened.</summary>
    public static MenuTwitterCooperationPopup TwitterPopup(UiNode parent)
    {
        var (frame, popup) = Dialog<MenuTwitterCooperationPopup>(parent, "TwitterCooperationPopup", TWITTER_POPUP_HEAD, TWITTER_POPUP_BODY);
        var cancel = frame.Box("CancelButton", Place.Center.By(-230, -200), UiSize.Button);
        cancel.Button(CANCEL_TEXT, popup, nameof(MenuTwitterCooperationPopup.OnCancelClick), "secondary");
        cancel.Add<BackKeyBehavior>();
        frame.Box("CooperationButton", Place.Center.By(230, -200), UiSize.Button).Button(LINK_TEXT, popup, nameof(MenuTwitterCooperationPopup.OnCooperationClick));

        // OK runs an empty action and closes only this confirmation, so the link popup beneath
        // stays open.
        var (checkFrame, check) = Dialog<MenuTwitterDislinkDialog>(parent, "TwitterDoubleCheckDialog", DOUBLE_CHECK_HEAD, DOUBLE_CHECK_BODY);
        var ok = checkFrame.Box("PositiveButton", Place.Center.By(0, -200), UiSize.Button);
        check.positiveButton = ok.Button(OK_TEXT, check, nameof(MenuTwitterDislinkDialog.OnPositiveClick));
        ok.Add<BackKeyBehavior>();
        // Without this reference the link button does nothing, as OnCooperationClick returns early
        // on null.
        popup.twitterDoubleCheckDialog = check;
        return popup;
    }

    /// <summary>
    /// Puts the behaviour on the root, so that opening and closing it covers the whole dialog, and
    /// returns the inner frame for the caller to place buttons in.
    /// </summary>
    private static (UiNode Frame, T Popup) Dialog<T>(UiNode parent, string name, string head, string body)
        where T : Component, new()
    {
        var (root, frame, headLabel, bodyLabel) = PopupTemplates.DialogFrame(name, UiSize.Dialog.X, UiSize.Dialog.Y);
        headLabel.Text = head;
        bodyLabel.Text = body;
        root.Object.SetParent(parent.Object);
        root.Hidden();
        return (frame, root.Add<T>());
    }
}
