using Applet;
using Vorn;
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

    /// <summary>From the right edge to the corner column: the busy mark reaches about 131 in from it.</summary>
    private const float BUSY_MARK_CLEARANCE = 160;

    /// <summary>The logo's scale on a screen taller than wide: as wide as the screen but for a margin.</summary>
    private const float NARROW_LOGO_SCALE = 0.8f;

    [Scene(BootScenes.TITLE, BootScenes.TITLE_NAME)]
    public static void Build(Scene scene)
    {
        // Narrow, the logo is drawn smaller to fit the width; the corner texts keep their corners.
        var root = UiNode.Canvas("TitleCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);

        // The tap area lies under every other control, so buttons take their own taps.
        var tap = root.Fill("TapArea");
        tap.Image(Color.Clear);
        var title = root.Add<TitleBehaviour>();
        tap.Add<Button>().OnClick.AddBinding(new Binding(title, nameof(TitleBehaviour.OnLoginButton)));

        var logo = root.Box("Logo", Place.Center.By(0, 180), 1300, 300).Narrow(Place.Center.By(0, 180), NARROW_LOGO_SCALE);
        logo.Panel(raycast: false);
        logo.Box("Rule", Place.Center.By(0, -90), 1100, 6).Image(UIColor.Accent, raycast: false);
        logo.Box("TitleText", Place.Center.By(0, 30), 1200, 160).Label(Application.ProductName, TextSize.Title);
        root.Box("TapText", Place.Center.By(0, -220), 1200, 90).Narrow(Place.Center.By(0, -220), new System.Numerics.Vector2(1000, 90)).Label(TAP_TEXT, TextSize.Heading);

        title.m_userInfo = Corner(root, "UserInfo", Place.TopLeft.Inset(40), TextSize.Strong);
        title.m_publicId = Corner(root, "PublicId", Place.BottomLeft.Inset(40), TextSize.Info);
        // The right column keeps clear of the busy mark that turns in the corner while the title logs in.
        title.m_version = Corner(root, "Version", Place.BottomRight.Inset(BUSY_MARK_CLEARANCE, 40), TextSize.Info);
        title.m_buildNumber = Corner(root, "BuildNumber", Place.BottomRight.Inset(BUSY_MARK_CLEARANCE, 90), TextSize.Caption);
        title.m_buildDate = Corner(root, "BuildDate", Place.BottomRight.Inset(BUSY_MARK_CLEARANCE, 130), TextSize.Caption);

        root.Box("MenuButton", Place.TopRight.Inset(40), UiSize.CornerButton).Button(MENU_TEXT, title, nameof(TitleBehaviour.OnMenuButton));
        root.Box("LogoutButton", Place.TopRight.Inset(300, 40), UiSize.CornerButton).Button(LOGOUT_TEXT, title, nameof(TitleBehaviour.OnClickLogoutBtn));
        var debug = root.Box("DebugButton", Place.TopLeft.Inset(40, 140), UiSize.SmallButton);
        debug.Button("Debug", title, nameof(TitleBehaviour.OnMenuButton));
        title.m_debugButtonGO = debug.Object;

        var guard = root.Fill("TouchGuard");
        guard.Image(Color.Clear);
        title.m_touchGuardGO = guard.Object;

        var dialogs = root.Fill("Dialogs");
        title.MenuPopup = TitleDialogs.BuildMenu(dialogs);
        title.CacheClearPopup = TitleDialogs.BuildCacheClear(dialogs);
        title.MigrationPopup = TitleDialogs.BuildMigration(dialogs);
        title.MigrationConfirmPopup = TitleDialogs.BuildMigrationConfirm(dialogs);

        // The hot-fix runs when this object is created, after the logo has fetched and verified it.
        var lua = new SceneObject("CSLua");
        lua.AddComponent<CSLua>();
        lua.SetParent(root.Object);
        scene.AddRoot(root.Object);
    }

    private static Label Corner(UiNode root, string name, Place place, int size) =>
        root.Box(name, place, 900, 60).Label("", size, Alignment(place));

    /// <summary>A corner text is aligned to its corner.</summary>
    private static TextAlignment Alignment(Place place) => (place.Point.X, place.Point.Y) switch
    {
        (0, 1) => TextAlignment.UpperLeft,
        (0, 0) => TextAlignment.LowerLeft,
        (1, 0) => TextAlignment.LowerRight,
        _ => TextAlignment.UpperRight,
    };
}

/// <summary>
/// Screens that later work builds, shown by name until then so the routing can be seen and tested: the name,
/// and a way back home (its button also answers the back key). A screen that exists takes its stand-in's place.
/// </summary>
public static class PlaceholderScenes
{
    public const string BACK_HOME_TEXT = "返回主畫面";

    [PlaceholderScene(HomeRoutes.PICTURE)]
    [PlaceholderScene(HomeRoutes.ERRAND)]
    private static void Build(Scene scene) => Screen(scene);

    private static UiNode Screen(Scene scene)
    {
        var name = scene.Name;
        var root = UiNode.Canvas(name + "Canvas");
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        root.Box("SceneName", Place.Center.By(0, 80), 1600, 200).Label(name, 96);
        var screen = root.Add<PlaceholderScreen>();
        var back = root.Box("BackHomeButton", Place.Center.By(0, -320), UiSize.MenuButton);
        back.Button(BACK_HOME_TEXT, screen, nameof(PlaceholderScreen.OnBackHome));
        back.Add<BackKeyBehavior>();
        scene.AddRoot(root.Object);
        return root;
    }
}

/// <summary>Shows its name; the screen kit fades it in, as every screen. Its one button goes home.</summary>
public sealed class PlaceholderScreen : ScreenBehaviour
{
    public void OnBackHome() => SceneSystem.This().LoadScene(AppLogin.HOME_SCENE, null);
}

/// <summary>
/// Marks the template of a popup that later work builds: it has no contents yet and opening it only says it is not open. Tools
/// that walk the screens tell a stand-in from a built popup by it; the real template has no such part.
/// </summary>
public sealed class PlaceholderPopup : Behaviour
{
}
