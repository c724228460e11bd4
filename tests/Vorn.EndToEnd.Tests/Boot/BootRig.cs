using System.Security.Cryptography;
using System.Text;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>
/// A headless app booting from the logo scene against a stand-in on loopback, whose start-up files come
/// from a small content folder of the test's own: a server list, the redemption codes and a hot-fix text
/// signed with the fixture key.
/// </summary>
public sealed class BootRig : IAsyncDisposable
{
    public const string FlagKey = "HOTFIX_RAN";
    public const string FlagHotfix = "GameSettings.Set(\"" + FlagKey + "\", \"1\")\n";

    private readonly string m_content;

    private BootRig(string content, StandInServer server, HeadlessHost host)
    {
        m_content = content;
        Server = server;
        Host = host;
    }

    public StandInServer Server { get; }
    public HeadlessHost Host { get; private set; }

    /// <summary>The stand-in's content folder; its start-up files lie in "resource/file".</summary>
    public string ContentFolder => m_content;

    public static string RepoFile(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path))
                return path;
        }
        throw new FileNotFoundException(relative);
    }

    public static string PrivateKeyPem => File.ReadAllText(RepoFile("fixtures/keys/hotfix-signing-private.pem"));

    public static string PublicKeyPem => File.ReadAllText(RepoFile("fixtures/keys/hotfix-signing-public.pem"));

    public static string Sign(byte[] bytes)
    {
        using var key = ECDsa.Create();
        key.ImportFromPem(PrivateKeyPem);
        return Convert.ToBase64String(key.SignData(bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation));
    }

    /// <summary>
    /// A server list of the given entries (each a JSON object text; "{self}" is the stand-in) and a signed
    /// hot-fix that sets the flag. <paramref name="before"/> runs on the fresh engine, before the logo loads.
    /// Without <paramref name="tutorial"/> the guides and the first-visit help pages only record their hooks, so a
    /// test of another screen taps that screen and not a guide over it.
    /// </summary>
    public static async Task<BootRig> StartAsync(string[]? servers = null, Action<string>? files = null, Action? before = null,
        Action<StandInOptions>? options = null, string? dataFolder = null, bool downloads = false, bool tutorial = false)
    {
        var content = Directory.CreateTempSubdirectory("vorn-boot").FullName;
        var folder = Path.Combine(content, "resource", "file");
        Directory.CreateDirectory(folder);
        servers ??= [Entry("StandIn", "{self}")];
        File.WriteAllText(Path.Combine(folder, "ServerConfig.json"), "{\"datas\":[" + string.Join(",", servers) + "]}");
        File.WriteAllText(Path.Combine(folder, "RedemptionCode.json"), "{\"datas\":[{\"key\":\"gift_code_page\",\"val\":\"1\"}]}");
        File.WriteAllText(Path.Combine(folder, "CheckVersion_Android.json"), "{\"version\":1}");
        WriteHotfix(folder, FlagHotfix);
        files?.Invoke(folder);
        if (downloads)
            CopyDownloadableContent(content);
        var standIn = new StandInOptions { ContentFolder = content };
        options?.Invoke(standIn);
        var server = await StandInServer.StartAsync(standIn);
        var host = new HeadlessHost(dataFolder);
        Boot(server, tutorial, before);
        return new BootRig(content, server, host);
    }

    private static void Boot(StandInServer server, bool tutorial, Action? before)
    {
        HotfixSignature.PublicKeyPem = () => PublicKeyPem;
        GameBoot.Prepare(server.BaseUrl);
        if (!tutorial)
        {
            TutorialGuide.Guide = new RecordingTutorialGuide();
            SubTutorialBehaviour.Pages = new RecordingSubTutorial();
        }
        before?.Invoke();
        GameBoot.Start();
    }

    /// <summary>
    /// Quits the game and starts it again from the logo on the same data folder against the same stand-in, as a
    /// player reopens it. The data folder must be the test's own (<c>dataFolder</c> given at the start), so it outlives the first run.
    /// With <paramref name="dataFolder"/> the game starts on that folder instead, as on another device.
    /// </summary>
    public void Restart(bool tutorial = false, string? dataFolder = null)
    {
        var folder = dataFolder ?? Host.DataFolder;
        Host.Dispose();
        Host = new HeadlessHost(folder);
        Boot(Server, tutorial, null);
    }

    /// <summary>The fixture's downloadable content and the version answers that name it.</summary>
    private static void CopyDownloadableContent(string content)
    {
        var fixture = Path.Combine(StandInOptions.BundledFixtures, "content");
        File.Copy(Path.Combine(fixture, "standin.json"), Path.Combine(content, "standin.json"));
        var from = Path.Combine(fixture, "resource", "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, "resource", "content", Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public static string Entry(string key, string val, int status = 1, string title = "", string msg = "") =>
        $"{{\"title\":\"{title}\",\"msg\":\"{msg}\",\"status\":{status},\"key\":\"{key}\",\"val\":\"{val}\"}}";

    public static void WriteHotfix(string folder, string text, string? signature = null)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        File.WriteAllBytes(Path.Combine(folder, HotfixLoader.FILE_NAME), bytes);
        File.WriteAllText(Path.Combine(folder, HotfixLoader.FILE_NAME + ".sig"), signature ?? Sign(bytes));
    }

    public TitleBehaviour? Title => TitleBehaviour.This;

    /// <summary>
    /// Taps the target twice in quick succession while the call the first tap sends is still on its way: the
    /// stand-in holds that one reply back a second, so the second tap surely lands before it, however loaded the
    /// machine is (an answer that came between the taps could hide the target, or let the second tap through).
    /// </summary>
    public void DoubleTapDuringCall(SceneObject target, string api)
    {
        Server.Faults.ForApi(api, StandIn.Faults.Fault.Delayed(TimeSpan.FromSeconds(1)).FirstOnly(1));
        Host.QuickTap(target);
        Host.QuickTap(target);
    }

    /// <summary>Runs until the title placeholder has passed its maintenance check.</summary>
    public void RunToTitle()
    {
        Assert.True(Host.RunUntilReal(() => Title is { IsReady: true }, 30),
            "the title was not reached:\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Level + " " + l.Message)));
    }

    public bool HotfixRan => RegistrySystem.This().TryGetString(FlagKey, "") == "1";

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
        try
        {
            Directory.Delete(m_content, true);
        }
        catch (IOException)
        {
        }
    }
}
