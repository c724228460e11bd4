using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>The built-in scenes of the boot: the logo (0), the title (1), and the scenes the login routes to.</summary>
public static class BootScenes
{
    public const int LOGO = 0;
    public const int TITLE = 1;
    public const string LOGO_NAME = "Logo";
    public const string TITLE_NAME = "Title";
    public const string LOADING_TEXT = "載入中…";

    public static string AppTitle => Application.ProductName + " " + Application.Version;

    [Scene(LOGO, LOGO_NAME)]
    private static void BuildLogo(Scene scene)
    {
        var root = new SceneObject("LogoScene");
        var first = Splash(root, "Splash0", AppTitle, LOADING_TEXT);
        var second = Splash(root, "Splash1", Application.ProductName + " Engine", "開發版");
        root.AddComponent<LogoBehaviour>().splashGOs = [first, second];
        scene.AddRoot(root);
    }

    private static SceneObject Splash(SceneObject root, string name, string title, string line)
    {
        var splash = new SceneObject(name);
        splash.SetActive(false);
        splash.SetParent(root);
        var head = new SceneObject("Title");
        head.AddComponent<SplashCard>().Setup(title, 72f, 0.56f, withPanel: true);
        head.SetParent(splash);
        var sub = new SceneObject("Line");
        sub.AddComponent<SplashCard>().Setup(line, 48f, 0.40f);
        sub.SetParent(splash);
        return splash;
    }
}
