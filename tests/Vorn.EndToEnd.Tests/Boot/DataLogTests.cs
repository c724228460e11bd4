using Applet;
using StandIn.Endpoints;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class DataLogTests
{
    /// <summary>
    /// The predicate keeps its hit in found, so the record that ended the wait is the one returned.
    /// Arguments are evaluated left to right, so the failure text lists what had arrived by the end
    /// of the 20 seconds.
    /// </summary>
    private static DataLogRecord WaitFor(BootRig rig, Func<DataLogRecord, bool> match)
    {
        DataLogRecord? found = null;
        Assert.True(rig.Host.RunUntilReal(() => (found = rig.Server.DataLog.All.FirstOrDefault(match)) != null, 20),
            "received: " + string.Join(", ", rig.Server.DataLog.All.Select(r => r.EventType)));
        return found!;
    }

    [Fact]
    public async Task The_start_reports_the_previous_run_last_alive_time_not_this_run_s()
    {
        await using var rig = await BootRig.StartAsync(before: () =>
        {
            RegistrySystem.This().SetValue(ZvEvent.ZV_QUIT_TIME, "1700000000");
            RegistrySystem.This().Write();
        });
        var quit = WaitFor(rig, r => r.EventType == ZvEvent.userQuit);
        Assert.Equal("1700000000", quit.Json!["quit_time"]!.GetValue<string>());
        WaitFor(rig, r => r.EventType == ZvEvent.openGame);
        // The saver has written this run's time meanwhile.
        Assert.NotEqual("1700000000", RegistrySystem.This().TryGetString(ZvEvent.ZV_QUIT_TIME, ""));
        Assert.Equal((ZqSDKMgr.GAME_ID, "application/json"), (quit.GameId, quit.ContentType));
    }

    [Fact]
    public async Task The_first_start_reports_quit_time_zero()
    {
        await using var rig = await BootRig.StartAsync();
        var quit = WaitFor(rig, r => r.EventType == ZvEvent.userQuit);
        Assert.Equal("0", quit.Json!["quit_time"]!.GetValue<string>());
    }

    [Fact]
    public async Task An_app_error_posts_the_device_record_then_its_type_text_and_code_and_two_in_a_frame_post_twice()
    {
        await using var rig = await BootRig.StartAsync();
        rig.RunToTitle();
        ZvEvent.app_error("取消分享", ZvEvent.errorCode.Pay);
        ZvEvent.app_error("取消分享", ZvEvent.errorCode.Pay);
        var error = WaitFor(rig, r => r.EventType == ZvEvent.appError);
        Assert.Equal(1003, error.Json!["error_code"]!.GetValue<int>());
        Assert.Equal("取消分享", error.Json!["error_info"]!.GetValue<string>());
        var names = error.Json!.Select(p => p.Key).ToList();
        Assert.Equal(["game_id", "app_id", "pack_name"], names.Take(3));
        // Pins the length as well as the order: four names left after skipping twenty means a
        // record of exactly 24 fields.
        Assert.Equal(["device_model", "event_type", "error_info", "error_code"], names.Skip(20));
        Assert.Equal(("10017", ""), (error.Json!["game_id"]!.GetValue<string>(), error.Json!["idfa"]!.GetValue<string>()));
        // WaitFor stops at the first match, and the second post may arrive later, so the count
        // gets its own wait.
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.DataLog.All.Count(r => r.EventType == ZvEvent.appError) == 2, 10));
    }

    [Fact]
    public void A_download_size_is_written_in_decimal_bytes_with_B() => Assert.Equal("1048576B", ZvEvent.PatchSize(1024 * 1024));
}
