using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The title scene's layout: the title art, the tap area, the account, id and version labels, the menu and
/// logout buttons, and the menu's dialogs placed in the scene (hidden until opened).
/// </summary>
public static class TitleScene
{
    public const string TAP_TEXT = "點擊畫面開始遊戲";
    public const string MENU_TEXT = "選單";
    public const string LOGOUT_TEXT = "登出";

    [Scene(BootScenes.TITLE, BootScenes.TITLE_NAME)]
    public static void Build(Scene scene)
    {
        var root = Canvas.CreateRoot("TitleCanvas");
        UiParts.Image(UiParts.Stretched(root, "Back"), Color.FromHex("#17121F"), raycast: false);

        // The tap area lies under every other control, so buttons take their own taps.
        var tap = UiParts.Stretched(root, "TapArea");
        UiParts.Image(tap, Color.Clear);
        var title = root.AddComponent<TitleBehaviour>();
        tap.AddComponent<Button>().OnClick.AddBinding(new Binding(title, nameof(TitleBehaviour.OnLoginButton)));

        var logo = UiParts.Rect(root, "Logo", 1300, 300, 0, 180);
        UiParts.Image(logo, UiParts.FramePanel, raycast: false);
        UiParts.Image(UiParts.Rect(logo, "Rule", 1100, 6, 0, -90), UiParts.Accent, raycast: false);
        UiParts.Text(logo, "TitleText", Application.ProductName, 1200, 160, 0, 30, 110);
        UiParts.Text(root, "TapText", TAP_TEXT, 1200, 90, 0, -220, 56);

        title.m_userInfo = Corner(root, "UserInfo", new Vector2(0, 1), new Vector2(40, -40), TextAlignment.UpperLeft, 40);
        title.m_publicId = Corner(root, "PublicId", new Vector2(0, 0), new Vector2(40, 40), TextAlignment.LowerLeft, 36);
        title.m_version = Corner(root, "Version", new Vector2(1, 0), new Vector2(-40, 40), TextAlignment.LowerRight, 36);
        title.m_buildNumber = Corner(root, "BuildNumber", new Vector2(1, 0), new Vector2(-40, 90), TextAlignment.LowerRight, 28);
        title.m_buildDate = Corner(root, "BuildDate", new Vector2(1, 0), new Vector2(-40, 130), TextAlignment.LowerRight, 28);

        var menu = UiParts.TextButton(root, "MenuButton", MENU_TEXT, 0, 0, title, nameof(TitleBehaviour.OnMenuButton), 240, 90);
        Pin(menu.Owner, new Vector2(1, 1), new Vector2(-40, -40));
        var logout = UiParts.TextButton(root, "LogoutButton", LOGOUT_TEXT, 0, 0, title, nameof(TitleBehaviour.OnClickLogoutBtn), 240, 90);
        Pin(logout.Owner, new Vector2(1, 1), new Vector2(-300, -40));
        title.m_debugButtonGO = UiParts.TextButton(root, "DebugButton", "Debug", 0, 0, title, nameof(TitleBehaviour.OnMenuButton), 200, 80).Owner;
        Pin(title.m_debugButtonGO, new Vector2(0, 1), new Vector2(40, -140));

        var guard = UiParts.Stretched(root, "TouchGuard");
        UiParts.Image(guard, Color.Clear);
        title.m_touchGuardGO = guard;

        var dialogs = UiParts.Stretched(root, "Dialogs");
        title.MenuPopup = BuildMenu(dialogs);
        title.CacheClearPopup = BuildCacheClear(dialogs);
        title.MigrationPopup = BuildMigration(dialogs);
        title.MigrationConfirmPopup = BuildMigrationConfirm(dialogs);

        // The hot-fix runs when this object is created, after the logo has fetched and verified it.
        var lua = new SceneObject("CSLua");
        lua.AddComponent<CSLua>();
        lua.SetParent(root);
        scene.AddRoot(root);
    }

    private static Label Corner(SceneObject root, string name, Vector2 anchor, Vector2 position, TextAlignment alignment, int size)
    {
        var label = UiParts.Text(root, name, "", 900, 60, 0, 0, size, alignment);
        Pin(label.Owner, anchor, position);
        return label;
    }

    private static void Pin(SceneObject obj, Vector2 anchor, Vector2 position)
    {
        var rect = obj.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = anchor;
        rect.AnchoredPosition = position;
    }

    private static (SceneObject Root, SceneObject Frame, T Popup) Dialog<T>(SceneObject parent, string name, string head, float width, float height)
        where T : Component, new()
    {
        var (root, frame, headLabel, body) = PopupTemplates.DialogFrame(name, width, height);
        headLabel.Text = head;
        body.Owner.SetActive(false);
        root.SetParent(parent);
        root.SetActive(false);
        return (root, frame, root.AddComponent<T>());
    }

    private static TitleMenuPopup BuildMenu(SceneObject parent)
    {
        var (_, frame, menu) = Dialog<TitleMenuPopup>(parent, "MenuPopup", MENU_TEXT, 900, 900);
        UiParts.TextButton(frame, "NewsButton", "公告", 0, 220, menu, nameof(TitleMenuPopup.OnNotificationClick), 600, 100);
        UiParts.TextButton(frame, "CacheClearButton", "清除快取", 0, 90, menu, nameof(TitleMenuPopup.OnCacheClearClick), 600, 100);
        UiParts.TextButton(frame, "ContactButton", "客服中心", 0, -40, menu, nameof(TitleMenuPopup.OnContactClick), 600, 100);
        UiParts.TextButton(frame, "MigrationButton", "資料轉移", 0, -170, menu, nameof(TitleMenuPopup.OnMigrationClick), 600, 100);
        UiParts.TextButton(frame, "CloseButton", "關閉", 0, -330, menu, nameof(TitleMenuPopup.OnCloseClick), 360, 100);
        return menu;
    }

    private static TitleCacheClearPopup BuildCacheClear(SceneObject parent)
    {
        var (_, frame, popup) = Dialog<TitleCacheClearPopup>(parent, "CacheClearPopup", "清除快取", 1100, 620);
        UiParts.Text(frame, "Message", "要刪除下載的資料嗎？\n下次開始遊戲時將重新下載。", 960, 200, 0, 20, 38);
        UiParts.TextButton(frame, "CancelButton", "取消", -230, -220, popup, nameof(TitleCacheClearPopup.OnCancelClick));
        UiParts.TextButton(frame, "DecideButton", "刪除", 230, -220, popup, nameof(TitleCacheClearPopup.OnDecideClick));
        return popup;
    }

    private static TitleMigrationPopup BuildMigration(SceneObject parent)
    {
        var (_, frame, popup) = Dialog<TitleMigrationPopup>(parent, "MigrationPopup", "資料轉移", 1100, 760);
        popup.m_switchIDText = Field(frame, "SwitchIdField", "轉移ID", 110);
        popup.m_passwordText = Field(frame, "PasswordField", "轉移密碼", -40);
        UiParts.TextButton(frame, "CancelButton", "取消", -230, -280, popup, nameof(TitleMigrationPopup.OnCancelClick));
        UiParts.TextButton(frame, "DecideButton", "確定", 230, -280, popup, nameof(TitleMigrationPopup.OnDecideClick));
        return popup;
    }

    private static InputField Field(SceneObject frame, string name, string caption, float y)
    {
        UiParts.Text(frame, name + "Caption", caption, 260, 90, -380, y, 38, TextAlignment.MiddleLeft);
        var box = UiParts.Rect(frame, name, 640, 90, 120, y);
        var image = UiParts.Image(box, UiParts.Ink);
        var text = UiParts.Text(box, "Text", "", 600, 80, 0, 0, 38, TextAlignment.MiddleLeft);
        text.Color = Color.FromHex("#1E1A26");
        var field = box.AddComponent<InputField>();
        field.TargetGraphic = image;
        field.TextComponent = text;
        return field;
    }

    private static TitleMigrationConfirmPopup BuildMigrationConfirm(SceneObject parent)
    {
        var (_, frame, popup) = Dialog<TitleMigrationConfirmPopup>(parent, "MigrationConfirmPopup", "確認帳號", 1100, 700);
        UiParts.Text(frame, "Question", "要轉移以下帳號的資料嗎？", 960, 80, 0, 150, 38);
        UiParts.Text(frame, "NameCaption", "玩家名稱", 300, 70, -300, 50, 36, TextAlignment.MiddleLeft);
        popup.m_playerNameText = UiParts.Text(frame, "PlayerName", "", 560, 70, 150, 50, 36, TextAlignment.MiddleLeft);
        UiParts.Text(frame, "LevelCaption", "等級", 300, 70, -300, -40, 36, TextAlignment.MiddleLeft);
        popup.m_levelText = UiParts.Text(frame, "Level", "", 560, 70, 150, -40, 36, TextAlignment.MiddleLeft);
        UiParts.TextButton(frame, "CancelButton", "取消", -230, -250, popup, nameof(TitleMigrationConfirmPopup.OnCancelClick));
        UiParts.TextButton(frame, "DecideButton", "確定", 230, -250, popup, nameof(TitleMigrationConfirmPopup.OnDecideClick));
        return popup;
    }
}

/// <summary>Screens that later work builds, shown by name until then so the routing can be seen and tested.</summary>
public static class PlaceholderScenes
{
    public const string PROLOGUE_NAME = "Prologue";

    [Scene(AppLogin.PROLOGUE_SCENE, PROLOGUE_NAME)]
    private static void BuildPrologue(Scene scene) => Build(scene, PROLOGUE_NAME);

    [Scene(AppLogin.STORY_SCENE)]
    private static void BuildStory(Scene scene) => Build(scene, "StoryScene");

    [Scene(AppLogin.HOME_SCENE)]
    private static void BuildHome(Scene scene) => Build(scene, "HomeScene");

    private static void Build(Scene scene, string name)
    {
        var root = Canvas.CreateRoot(name + "Canvas");
        UiParts.Image(UiParts.Stretched(root, "Back"), Color.FromHex("#120F18"), raycast: false);
        UiParts.Text(root, "SceneName", name, 1600, 200, 0, 0, 96);
        root.AddComponent<PlaceholderScreen>();
        scene.AddRoot(root);
    }
}

/// <summary>Shows its name; the screen kit fades it in, as every screen.</summary>
public sealed class PlaceholderScreen : ScreenBehaviour;
