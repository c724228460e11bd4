/*
 * Builds the title menu and the dialogs reached from it as node trees under the parent that
 * TitleScene passes in. Each Build method gets a hidden frame and its controller from Dialog, adds
 * the contents, binds buttons to controller methods by name, and returns the controller.
 * TitleScene keeps these in TitleBehaviour's fields, through which one popup opens another. Fields
 * such as the input boxes and the account labels are filled here, because the controllers read or
 * write them once shown.
 */
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The layouts of the title's dialogs, placed in the title scene and hidden until opened.</summary>
public static class TitleDialogs
{
    /// <summary>A hidden dialog frame with its heading under the parent, and its controller.</summary>
    private static (UiNode Frame, T Popup) Dialog<T>(UiNode parent, string name, string head, float width, float height)
        where T : Component, new()
    {
        var (root, frame, headLabel, body) = PopupTemplates.DialogFrame(name, width, height);
        headLabel.Text = head;
        // The template's own body label is switched off because each dialog places its own texts
        // and buttons in the frame.
        body.Owner.SetActive(false);
        root.Object.SetParent(parent.Object);
        root.Hidden();
        // The controller sits on the root, the node hidden above, while the caller adds contents
        // to the frame inside it.
        return (frame, root.Add<T>());
    }

    public static TitleMenuPopup BuildMenu(UiNode parent)
    {
        var (frame, menu) = Dialog<TitleMenuPopup>(parent, "MenuPopup", TitleScene.MENU_TEXT, 900, 900);
        // The four entries stand 130 apart, at 220, 90, -40 and -170, and close follows at -330.
        // The frame is 900 high, so its lower edge is at -450; another entry means moving close or
        // enlarging the frame.
        frame.Box("NewsButton", Place.Center.By(0, 220), UiSize.MenuButton).Button("公告", menu, nameof(TitleMenuPopup.OnNotificationClick));
        frame.Box("CacheClearButton", Place.Center.By(0, 90), UiSize.MenuButton).Button("清除快取", menu, nameof(TitleMenuPopup.OnCacheClearClick));
        frame.Box("ContactButton", Place.Center.By(0, -40), UiSize.MenuButton).Button("客服中心", menu, nameof(TitleMenuPopup.OnContactClick));
        frame.Box("MigrationButton", Place.Center.By(0, -170), UiSize.MenuButton).Button("資料轉移", menu, nameof(TitleMenuPopup.OnMigrationClick));
        var close = frame.Box("CloseButton", Place.Center.By(0, -330), UiSize.Button);
        close.Button("關閉", menu, nameof(TitleMenuPopup.OnCloseClick));
        // The back key acts as a tap on close, so it takes the same path through Hide and runs the
        // menu's callback.
        close.Add<BackKeyBehavior>();
        return menu;
    }

    public static TitleCacheClearPopup BuildCacheClear(UiNode parent)
    {
        var (frame, popup) = Dialog<TitleCacheClearPopup>(parent, "CacheClearPopup", "清除快取", UiSize.Dialog.X, UiSize.Dialog.Y);
        frame.Box("Message", Place.Center.By(0, 20), 960, 200).Label("要刪除下載的資料嗎？\n下次開始遊戲時將重新下載。", TextSize.Body);
        Decision(frame, popup, -220, "刪除", nameof(TitleCacheClearPopup.OnCancelClick), nameof(TitleCacheClearPopup.OnDecideClick));
        return popup;
    }

    public static TitleMigrationPopup BuildMigration(UiNode parent)
    {
        var (frame, popup) = Dialog<TitleMigrationPopup>(parent, "MigrationPopup", "資料轉移", 1100, 760);
        // OnDecideClick reads both boxes through these fields and treats an unset one as empty
        // text, so an unassigned field would only ever bring up the "not entered" message.
        popup.m_switchIDText = Field(frame, "SwitchIdField", "轉移ID", 110, SWITCH_ID_PLACEHOLDER);
        popup.m_passwordText = Field(frame, "PasswordField", "轉移密碼", -40, PASSWORD_PLACEHOLDER);
        popup.m_passwordText.Masked = true;
        Decision(frame, popup, -280, "確定", nameof(TitleMigrationPopup.OnCancelClick), nameof(TitleMigrationPopup.OnDecideClick));
        return popup;
    }

    public static TitleMigrationConfirmPopup BuildMigrationConfirm(UiNode parent)
    {
        var (frame, popup) = Dialog<TitleMigrationConfirmPopup>(parent, "MigrationConfirmPopup", "確認帳號", 1100, 700);
        frame.Box("Question", Place.Center.By(0, 150), 960, 80).Label("要轉移以下帳號的資料嗎？", TextSize.Body);
        frame.Box("NameCaption", Place.Center.By(-300, 50), 300, 70).Label("玩家名稱", TextSize.Info, TextAlignment.MiddleLeft);
        // Name and level start empty; TitleMigrationConfirmPopup.Show writes them from the
        // server's reply before it opens the dialog.
        popup.m_playerNameText = frame.Box("PlayerName", Place.Center.By(150, 50), 560, 70).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        frame.Box("LevelCaption", Place.Center.By(-300, -40), 300, 70).Label("等級", TextSize.Info, TextAlignment.MiddleLeft);
        popup.m_levelText = frame.Box("Level", Place.Center.By(150, -40), 560, 70).Label("", TextSize.Info, TextAlignment.MiddleLeft);
        Decision(frame, popup, -250, "確定", nameof(TitleMigrationConfirmPopup.OnCancelClick), nameof(TitleMigrationConfirmPopup.OnDecideClick));
        return popup;
    }

    /// <summary>Cancel on the left (the back key's button) and the decision on the right, at a height of the frame.</summary>
    private static void Decision(UiNode frame, Component popup, float y, string decide, string cancelMethod, string decideMethod)
    {
        // The back key belongs to cancel, so it cannot set off the deletion or the transfer. Both
        // buttons share y, measured from the frame's centre: -220 puts them below the middle.
        var cancel = frame.Box("CancelButton", Place.Center.By(-230, y), UiSize.Button);
        cancel.Button("取消", popup, cancelMethod);
        cancel.Add<BackKeyBehavior>();
        frame.Box("DecideButton", Place.Center.By(230, y), UiSize.Button).Button(decide, popup, decideMethod);
    }

    public const string SWITCH_ID_PLACEHOLDER = "請輸入轉移ID";
    public const string PASSWORD_PLACEHOLDER = "請輸入轉移密碼";

    /// <summary>A caption on the left and a one-line text box on the right, at a height of the frame; the box says what goes in it while empty.</summary>
    private static InputField Field(UiNode frame, string name, string caption, float y, string placeholder)
    {
        // The caption's node is named after the box, for example SwitchIdFieldCaption beside
        // SwitchIdField, so names stay distinct when a frame holds several fields.
        frame.Box(name + "Caption", Place.Center.By(-380, y), 260, 90).Label(caption, TextSize.Body, TextAlignment.MiddleLeft);
        return frame.Box(name, Place.Center.By(120, y), UiSize.Field).TextField(UIColor.Ink, UIColor.ButtonText, placeholder, TextSize.Body);
    }
}
