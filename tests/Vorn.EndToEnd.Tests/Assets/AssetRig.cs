using Applet;
using StandIn;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Assets;

/// <summary>
/// A headless game root against the stand-in, with the download settings of its <c>version_get</c> answer,
/// the bundle scenes of the content registered, and helpers to run the catalogue and its dialogs.
/// </summary>
public sealed class AssetRig : IAsyncDisposable
{
    public const string HomeScene = "Assets/Vorn/Scenes/HomeScene.halvex";
    public const string QuestScene = "Assets/Vorn/Scenes/QuestScene.halvex";
    public const string MenuScene = "Assets/Vorn/Scenes/MenuScene.halvex";
    public const string Picture = "Assets/Vorn/Pictures/2/Efuda.png";
    public const string Banner = "Assets/Vorn/Graphics/Banner/1.png";

    private AssetRig(TransportRig transport) => Transport = transport;

    public TransportRig Transport { get; }
    public StandInServer Server => Transport.Server;
    public HeadlessHost Host => Transport.Host;
    public AssetLoader Loader => AssetLoader.This();
    public AssetDownloader Downloader => AssetDownloader.This();
    public RecordingDataLog DataLog => (RecordingDataLog)ZvEvent.Sender;

    /// <summary>How many times the catalogue's continuation ran.</summary>
    public int Continued { get; private set; }

    public string Cache => FileSystem.GetCachePath(true);

    public static async Task<AssetRig> StartAsync()
    {
        var transport = await TransportRig.StartAsync();
        foreach (var scene in new[] { QuestScene, MenuScene })
            SceneManager.RegisterBundleScene(scene, s => s.AddRoot(new SceneObject("Root")));
        var rig = new AssetRig(transport);
        rig.VersionGet();
        return rig;
    }

    /// <summary>Asks the stand-in where the content is, as the login sequence does.</summary>
    public void VersionGet()
    {
        var version = Transport.Reply(new VersionGetRequest());
        Assert.NotNull(version);
        AssetLoaderSettings.SetVersionGet(version);
    }

    /// <summary>Starts the catalogue and runs until it has called back, or the consent or retry dialog takes touches.</summary>
    public void Initialize()
    {
        int before = Continued;
        Loader.Initialize(() => Continued++);
        Assert.True(Host.RunUntilReal(() => Continued > before || DialogReady, 30), "the catalogue neither called back nor asked:\n" + RecentLog());
    }

    /// <summary>The yes/no dialog on screen once it takes touches.</summary>
    public YesNoDialogBehaviour? Dialog =>
        SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);

    public bool DialogReady => Dialog != null && EventSystem.Enabled;

    /// <summary>Presses yes (0) or no (1) on the dialog and runs until it is gone.</summary>
    public void Answer(int button)
    {
        Assert.True(Host.RunUntilReal(() => DialogReady, 10), "no dialog takes touches");
        var dialog = Dialog!;
        Assert.True(dialog.Press(button));
        Assert.True(Host.RunUntilReal(() => !dialog.Owner.IsAlive, 10));
    }

    /// <summary>Runs until the catalogue has called back or the title scene is active.</summary>
    public bool RunUntilDone(int continuedBefore, float seconds = 60) =>
        Host.RunUntilReal(() => Continued > continuedBefore || AtTitle || DialogReady, seconds);

    public bool AtTitle => SceneManager.ActiveScene.BuildIndex == SceneSystem.TITLE_SCENE && !SceneManager.IsLoading;

    /// <summary>Initialises, agrees to the download and runs it to the end.</summary>
    public void DownloadAll()
    {
        int before = Continued;
        Initialize();
        if (Continued > before)
            return;
        Answer(0);
        Assert.True(Host.RunUntilReal(() => Continued > before, 60), "the download did not finish:\n" + RecentLog());
    }

    /// <summary>A routine's load of one asset through the file facade, run to its callback.</summary>
    public T? Load<T>(string path) where T : class
    {
        T? asset = null;
        bool done = false;
        FileSystem.This().LoadStart<T>(path, a =>
        {
            asset = a;
            done = true;
        });
        Assert.True(Host.RunUntilReal(() => done, 20), "the load of " + path + " never called back");
        return asset;
    }

    /// <summary>A scene change by path through the scene system, run to its end.</summary>
    public void ChangeScene(string path)
    {
        bool done = false;
        SceneSystem.This().LoadScene(path, () => done = true);
        Assert.True(Host.RunUntilReal(() => done && !SceneManager.IsLoading, 20), "the scene change to " + path + " never ended:\n" + RecentLog());
        Assert.Equal(path, SceneManager.ActiveScene.Path);
    }

    /// <summary>The files the stand-in was asked for, below the content folder.</summary>
    public List<string> ContentRequests() =>
        Server.ReceivedFiles.Select(f => f.Path).Where(p => p.StartsWith("resource/content/", StringComparison.Ordinal))
            .Select(p => p["resource/content/".Length..]).ToList();

    /// <summary>Everything that must stay as it was after a declined or failed download.</summary>
    public string Snapshot()
    {
        var registry = RegistrySystem.This();
        var keys = new[] { AssetLoader.KEY_ASSETBUNDLE_PATH, AssetLoader.KEY_MASTER_PATH, AssetLoader.KEY_RESOURCE_PATH, AssetLoader.KEY_RESOURCE_VERSION }
            .Select(k => k + "=" + registry.TryGetString(k, "(none)"));
        var copies = new[] { AssetLoader.ASSETBUNDLE_MANIFEST_FILE, AssetLoader.MASTER_MANIFEST_FILE, AssetLoader.RESOURCE_MANIFEST_FILE }
            .Select(f => Path.Combine(Cache, f))
            .Select(p => Path.GetFileName(p) + "=" + (File.Exists(p) ? File.ReadAllText(p).GetHashCode().ToString() : "(none)"));
        return string.Join("\n", keys.Concat(copies));
    }

    public string RecentLog() => string.Join("\n", Log.Captured.TakeLast(20).Select(l => l.Level + " " + l.Message));

    public async ValueTask DisposeAsync() => await Transport.DisposeAsync();
}
