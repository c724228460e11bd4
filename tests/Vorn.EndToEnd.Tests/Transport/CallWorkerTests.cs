using Applet;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Transport;

/// <summary>
/// A call is ciphered, sent and its reply decoded by a worker: the caller's record is read on the main thread
/// when the call goes out, everything that touches the game runs on the main thread, and the call counts as
/// pending work for as long as it is out.
/// </summary>
[Collection("Engine")]
public sealed class CallWorkerTests
{
    [Fact]
    public async Task The_request_record_is_read_when_the_call_goes_out()
    {
        await using var rig = await TransportRig.StartAsync();
        var request = new BattleEndRequest { battle_id = 11031 };
        request.battle_end.defeated_unit_id_list = [7];

        var call = rig.Send(request);
        // The caller is free to reuse its record at once: what went out is what it held at the call.
        request.battle_id = 2;
        request.battle_end.defeated_unit_id_list.Add(8);
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        Assert.Equal("""{"battle_id":11031,"battle_end":{"defeated_unit_id_list":[7],"result":0}}""",
            rig.Server.Received.Single(c => c.Api == "battle_end").BodyJson);
    }

    [Fact]
    public async Task The_reply_reaches_the_user_model_the_reply_record_and_the_caller_on_the_main_thread()
    {
        await using var rig = await TransportRig.StartAsync();
        var main = Environment.CurrentManagedThreadId;
        var threads = new List<(string Step, int Thread)>();
        NetworkSystem.UserModel = new ThreadUserModel(threads);
        ThreadVersionResponse.Threads = threads;

        rig.Net.Transceive(new ThreadVersionRequest(), result => threads.Add(("callback " + result.Status, Environment.CurrentManagedThreadId)));
        Assert.True(rig.Host.RunUntilReal(() => threads.Count == 3));

        Assert.Equal(["user", "post", "callback 0"], threads.Select(t => t.Step));
        Assert.All(threads, t => Assert.Equal(main, t.Thread));
    }

    [Fact]
    public async Task A_call_out_counts_as_pending_work_until_it_has_ended()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Server.Faults.ForApi("version_get", Fault.Delayed(TimeSpan.FromMilliseconds(300)).FirstOnly(1));
        PentopSystem.This().DisableEvent();

        var call = rig.Send(new VersionGetRequest());
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Count == 1));

        // Input is off while the call is out; the soft-lock watchdog must see why.
        Assert.NotNull(SoftLockWatchdog.PendingWork());
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));
        Assert.Null(SoftLockWatchdog.PendingWork());
        Assert.Equal(0, Assert.Single(rig.Callbacks).Status);
    }

    [Fact]
    public async Task A_call_stopped_while_out_never_calls_back_and_the_next_call_goes_out()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Server.Faults.ForApi("game_init", Fault.Delayed(TimeSpan.FromMilliseconds(300)).FirstOnly(1));

        var stopped = rig.Send(new GameInitRequest());
        var next = rig.Send(new VersionGetRequest());
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Count == 1));
        stopped.Stop();
        Assert.True(rig.Host.RunUntilReal(() => next.IsDone));
        // Long enough for the stopped call's answer to have come, had it not been aborted.
        rig.Host.RunUntilReal(() => false, maxRealSeconds: 0.5);

        Assert.Equal(["game_init", "version_get"], rig.Server.Received.Select(c => c.Api));
        var callback = Assert.Single(rig.Callbacks);
        Assert.Contains("\"resource_version\"", callback.Json);
        Assert.False(rig.AnyDialog);
    }

    [Fact]
    public async Task A_new_session_begun_while_a_call_is_out_ends_that_call_in_the_error_dialog()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        rig.Server.Faults.ForApi("version_get", Fault.Delayed(TimeSpan.FromMilliseconds(300)).FirstOnly(1));

        var call = rig.Send(new VersionGetRequest());
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Count(c => c.Api == "version_get") == 2));
        // The reply comes under the session's key, the client now holds the built-in one.
        rig.Net.Reset();
        Assert.True(rig.Host.RunUntilReal(() => rig.AnyDialog));
        rig.WaitForDialog();

        Assert.Equal("發生連線錯誤。", rig.ErrorDialog!.bodyText!.Text);
        Assert.Equal(3, rig.Callbacks.Count);
        Assert.True(rig.ErrorDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));
        Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
    }

    private sealed class ThreadUserModel(List<(string, int)> threads) : IUserModelUpdate
    {
        public bool Exists => true;

        public void FromJsonOverwrite(ReplyJson reply) => threads.Add(("user", Environment.CurrentManagedThreadId));
    }

    private sealed class ThreadVersionRequest : RequestPacket<ThreadVersionResponse>
    {
        public int platform_type = 1;

        public ThreadVersionRequest() : base("version_get")
        {
        }
    }

    private sealed class ThreadVersionResponse : VersionGetResponse
    {
        public static List<(string, int)> Threads { get; set; } = [];

        public override void PostProcess() => Threads.Add(("post", Environment.CurrentManagedThreadId));
    }
}
