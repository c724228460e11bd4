using Applet;
using Vorn.Engine;

/// <summary>
/// The one way the game starts, shared by the app, the end-to-end rigs and the window tests: what must be
/// in place before the first scene, then the logo.
/// </summary>
public static class GameBoot
{
    /// <summary>
    /// Registers every scene and template, and points the start-up files at the resource file server
    /// (none given keeps the build's setting). Calling it again restores whatever a test replaced.
    /// </summary>
    public static void Prepare(string? resourceFileServer = null)
    {
        if (resourceFileServer != null)
        {
            BootFiles.ResourceFileServer = resourceFileServer;
            // The local publisher SDK's payment provider sits beside the stand-in's files.
            if (PlatformServices.PublisherSdk is LocalPublisherSdk sdk)
                sdk.ProviderUrl = resourceFileServer.TrimEnd('/') + "/sdk/";
        }
        ZvEvent.Sender = new DataLogPoster();
        ScreenRegistry.RegisterAll();
    }

    /// <summary>
    /// Opens the logo, the first scene of the game. The start-up files the logo reads are asked for first and the Lua
    /// environment the title's hot-fix runs in is made on a worker: both are ready while the logo brings up the
    /// persistent systems, instead of after.
    /// </summary>
    public static void Start()
    {
        LogoBehaviour.SendStartUpFilesAhead();
        LuaManager.MakeAhead();
        SceneManager.LoadScene(BootScenes.LOGO);
    }
}
