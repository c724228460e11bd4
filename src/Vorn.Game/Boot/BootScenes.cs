using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>The built-in scenes of the boot: the logo (0) and, until the title screen exists, a title placeholder (1).</summary>
public static class BootScenes
{
    public const int LOGO = 0;
    public const int TITLE = 1;
    public const string LOGO_NAME = "Logo";
    public const string TITLE_NAME = "Title";
    public const string LOADING_TEXT = "載入中…";

    public static string AppTitle => Application.ProductName + " " + Application.Version;

    public static void Register()
    {
        SceneManager.RegisterBuiltIn(LOGO, LOGO_NAME, BuildLogo);
        SceneManager.RegisterBuiltIn(TITLE, TITLE_NAME, BuildTitle);
    }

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

    private static void BuildTitle(Scene scene)
    {
        var root = new SceneObject("TitleScene");
        root.AddComponent<SplashCard>().Setup(TITLE_NAME, 72f, 0.56f, withPanel: true);
        root.AddComponent<TitlePlaceholder>();
        // The hot-fix runs when this object is created, after the logo has fetched and verified it.
        var lua = new SceneObject("CSLua");
        lua.AddComponent<CSLua>();
        lua.SetParent(root);
        scene.AddRoot(root);
    }
}

/// <summary>Until the title screen exists: fades in and runs the maintenance check of the chosen server.</summary>
public sealed class TitlePlaceholder : Behaviour
{
    /// <summary>True once the maintenance check has let the title go on.</summary>
    public bool IsReady { get; private set; }

    protected override void Start() => StartRoutine(Open());

    private IEnumerator Open()
    {
        SceneSystem.This().ScreenIn();
        yield return ServerLoader.This.CheckServerStatus(NetworkSystem.GetServerIP());
        IsReady = true;
        Log.Info("title: ready");
    }
}
