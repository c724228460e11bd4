using System.Collections;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The built-in scenes of the boot: the logo (0), the title (1), and the scenes the login routes to.</summary>
public static class BootScenes
{
    public const int LOGO = 0;
    public const int TITLE = 1;
    public const string LOGO_NAME = "Logo";
    public const string TITLE_NAME = "Title";
    public const string LOADING_TEXT = "載入中…";

    /// <summary>The product and the build's version, as the splash shows them; the title shows the same version.</summary>
    public static string AppTitle => Application.ProductName + " " + CMDVersionInfo.Load().bundleVersion;

    [Scene(LOGO, LOGO_NAME)]
    private static void BuildLogo(Scene scene)
    {
        // The cards are UI on the screen's canvas, so the scene fader's white covers them with the rest.
        var root = UiNode.Canvas("LogoScene");
        var first = Splash(root, "Splash0", AppTitle, LOADING_TEXT);
        var second = Splash(root, "Splash1", Application.ProductName + " Engine", "開發版");
        root.Add<LogoBehaviour>().splashGOs = [first, second];
        scene.AddRoot(root.Object);
    }

    private static SceneObject Splash(UiNode root, string name, string title, string line)
    {
        var splash = root.Fill(name);
        splash.Object.SetActive(false);
        splash.Box("Panel", Place.Center.By(0, -22), 840, 389).Panel(raycast: false);
        splash.Box("Title", Place.Center.By(0, 65), 1800, 144).Label(title, TextSize.Large);
        splash.Box("Line", Place.Center.By(0, -108), 1800, 96).Label(line, 48);
        return splash.Object;
    }
}
