using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Transport;

/// <summary>
/// A headless game root whose transport points at a stand-in server on loopback, with the title and
/// home scenes registered so that the transport's dialogs have somewhere to go.
/// </summary>
public sealed class TransportRig : IAsyncDisposable
{
    public const string HomeScene = NetworkSystem.HOME_SCENE_PATH;

    private TransportRig(StandInServer server, HeadlessHost host)
    {
        Server = server;
        Host = host;
    }

    public StandInServer Server { get; }
    public HeadlessHost Host { get; }
    public NetworkSystem Net => NetworkSystem.This();

    /// <summary>Every callback of an API call, in order: status and JSON (null for a refusal).</summary>
    public List<(int Status, string? Json)> Callbacks { get; } = [];

    /// <summary>The reply record of every callback, in order (null for a refusal).</summary>
    public List<ResponsePacket?> Replies { get; } = [];

    public static async Task<TransportRig> StartAsync(StandInOptions? options = null)
    {
        var server = await StandInServer.StartAsync(options ?? new StandInOptions());
        var host = new HeadlessHost();
        SceneManager.RegisterBuiltIn(NetworkSystem.TITLE_SCENE_INDEX, "Title", _ => { });
        SceneManager.RegisterBundleScene(HomeScene, _ => { });
        GameSystem.This();
        NetworkSystem.SetServerIP(server.BaseUrl);
        return new TransportRig(server, host);
    }

    /// <summary>Starts a call whose callback is recorded in <see cref="Callbacks"/> and <see cref="Replies"/>.</summary>
    public Routine Send<TReply>(RequestPacket<TReply> request) where TReply : ResponsePacket, new() =>
        Net.Transceive(request, Record);

    /// <summary>The same for a request chosen at run time.</summary>
    public Routine Send(RequestPacket request) => Net.Transceive(request, Record);

    private void Record<TReply>(ApiResult<TReply> result) where TReply : ResponsePacket
    {
        Callbacks.Add((result.Status, result.IsSuccess ? result.Json : null));
        Replies.Add(result.Reply);
    }

    /// <summary>Sends a call and runs frames until it has called back or shown a dialog.</summary>
    public Routine SendAndWait<TReply>(RequestPacket<TReply> request) where TReply : ResponsePacket, new() =>
        Wait(() => Send(request));

    /// <summary>The same for a request chosen at run time.</summary>
    public Routine SendAndWait(RequestPacket request) => Wait(() => Send(request));

    /// <summary>Sends a call, waits as <see cref="SendAndWait{TReply}"/>, and gives its reply (null unless it ended with status 0).</summary>
    public TReply? Reply<TReply>(RequestPacket<TReply> request) where TReply : ResponsePacket, new()
    {
        var before = Replies.Count;
        SendAndWait(request);
        return Replies.Count > before ? Replies[^1] as TReply : null;
    }

    private Routine Wait(Func<Routine> send)
    {
        var before = Callbacks.Count;
        var call = send();
        Assert.True(Host.RunUntilReal(() => Callbacks.Count > before || AnyDialog || call.IsDone),
            "the call neither called back nor showed a dialog:\n" + string.Join("\n", Log.Captured.TakeLast(15).Select(l => l.Level + " " + l.Message)));
        WaitForDialog();
        return call;
    }

    /// <summary>When a dialog is showing, runs frames until its pop-in has ended and it takes taps.</summary>
    public void WaitForDialog()
    {
        if (AnyDialog)
            Assert.True(Host.RunUntil(() => PentopSystem.This().IsEnabled(), 2f), "the dialog never took input");
    }

    /// <summary>game_init, version_get and login, applied as the login sequence does.</summary>
    public LoginResponse Login()
    {
        var init = Reply(new GameInitRequest());
        Assert.NotNull(init);
        Net.SetApiServer(init.api_server);
        Net.SetResourceServer(init.resource_server);
        var version = Reply(new VersionGetRequest());
        Assert.NotNull(version);
        Net.SetResourceVersion(version.resource_version);
        var login = Reply(new LoginRequest { device_id = Net.Send.device_id, is_agree = 1 });
        Assert.NotNull(login);
        Net.SetDeviceID(login.device_id);
        return login;
    }

    /// <summary>The one-button error dialog on screen, if any.</summary>
    public YesDialogBehaviour? ErrorDialog =>
        SceneObject.FindAllOfType<YesDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);

    /// <summary>The retry dialog on screen, if any.</summary>
    public YesNoDialogBehaviour? RetryDialog =>
        SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive);

    public bool AnyDialog => ErrorDialog != null || RetryDialog != null;

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Server.DisposeAsync();
    }
}
