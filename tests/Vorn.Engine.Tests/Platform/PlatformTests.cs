/*
 * Checks the desktop implementations of device id, advertising id, browser opening and
 * notifications, together with the fakes that replace them in a headless host. The desktop classes
 * run against controlled surroundings: the host's data folder, a scripted program on PATH, a test
 * notification daemon and a hand-moved clock. Outcomes that have no callback are read from the
 * captured log.
 */
using Vorn.Engine.Tests.Support;

namespace Vorn.Engine.Tests;

/// <summary>
/// PATH, the captured log and PlatformServices are shared by the whole process, so these tests must
/// not run in parallel with others that use them; the common collection makes them take turns.
/// </summary>
[Collection("Engine")]
public sealed class PlatformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Desktop_device_id_is_generated_once_and_kept_in_the_data_folder()
    {
        var first = new DesktopDeviceIdentity();
        string id = first.DeviceId;
        Assert.Matches("^[0-9a-f]{32}$", id);
        // A second instance has no memory of the first, so an equal id can only have come through
        // the data folder.
        Assert.Equal(id, new DesktopDeviceIdentity().DeviceId);
        Assert.Equal(id, File.ReadAllText(Path.Combine(_host.DataFolder, DesktopDeviceIdentity.FileName)));
        Assert.NotEmpty(first.Model);
        Assert.NotEmpty(first.OperatingSystem);

        // The stored text is not 32 lowercase hex digits, so it must be replaced by a new id and
        // neither returned nor treated as an error.
        File.WriteAllText(Path.Combine(_host.DataFolder, DesktopDeviceIdentity.FileName), "garbage");
        var fresh = new DesktopDeviceIdentity().DeviceId;
        Assert.NotEqual(id, fresh);
        Assert.Matches("^[0-9a-f]{32}$", fresh);
    }

    [Fact]
    public void Desktop_advertising_id_answers_at_once_with_an_error()
    {
        string? error = null;
        // The error is checked without running a frame, so the callback has to fire inside
        // Request. The fake in the next test answers on a later frame instead.
        Assert.True(new DesktopAdvertisingId().Request((id, _, e) => error = e));
        Assert.Equal(DesktopAdvertisingId.NotAvailable, error);
    }

    [Fact]
    public void Fake_advertising_id_answers_on_a_later_frame()
    {
        // A delay of 2 lets two whole frames pass and answers on the third: nothing after
        // RunFrames(2), the id after one more.
        var fake = new FakeAdvertisingId { DelayFrames = 2 };
        string? got = null;
        Assert.True(fake.Request((id, _, _) => got = id));
        Assert.Null(got);
        _host.RunFrames(2);
        Assert.Null(got);
        _host.RunFrames(1);
        Assert.Equal(fake.Id, got);

        fake.Error = "no id";
        string? error = null;
        fake.Request((id, _, e) => { got = id; error = e; });
        // Four frames are one more than the delay needs. On an error the callback gets an empty
        // id, which replaces the one left in got by the first request.
        _host.RunFrames(4);
        Assert.Equal("", got);
        Assert.Equal("no id", error);
        Assert.False(new FakeAdvertisingId { CanRequest = false }.Request((_, _, _) => { }));
    }

    [Theory]
    [InlineData("https://example.test/page?a=1&b=2", true)]
    [InlineData("http://example.test/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("mailto:someone@example.test", false)]
    [InlineData("/relative/path", false)]
    [InlineData("", false)]
    [InlineData("https://", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        var fake = new FakeUrlOpener();
        Assert.Equal(opened, fake.OpenUrl(url));
        Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), fake.Opened);
        // Puts a script named xdg-open first on PATH, so no real browser starts; disposing it
        // restores the old PATH.
        using var bin = new FakeProgram("xdg-open");
        Assert.Equal(opened, new DesktopUrlOpener().OpenUrl(url));
        if (opened) Assert.Equal(new[] { url }, bin.Arguments("xdg-open")); // let the opener finish before its folder goes
        if (!opened) Assert.True(Log.CapturedContains("refused"));
    }

    [Fact]
    public void The_desktop_browser_gets_the_address_as_one_argument_without_a_shell()
    {
        // The space, the semicolon and the $(id) would be split or run if the address passed
        // through a shell.
        const string url = "https://example.test/?q=a b;touch /tmp/vorn-pwn&x=$(id)";
        using var bin = new FakeProgram("xdg-open");
        Assert.True(new DesktopUrlOpener().OpenUrl(url));
        // The script writes one line per argument, so an array of one element shows that the
        // address arrived whole.
        Assert.Equal(new[] { new Uri(url).OriginalString }, bin.Arguments("xdg-open"));
        Assert.False(File.Exists("/tmp/vorn-pwn"));
    }

    [Fact]
    public void Without_an_opener_program_the_address_is_logged_not_opened()
    {
        using var bin = new FakeProgram();
        Assert.False(new DesktopUrlOpener().OpenUrl("https://example.test/"));
        Assert.True(Log.CapturedContains("no browser opener"));
    }

    [Fact]
    public void Desktop_notifications_reach_the_bus_s_notification_service_when_they_fall_due()
    {
        using var daemon = TestNotificationDaemon.Start();
        var time = new ManualTime();
        using var notes = new DesktopNotifications(daemon.Address, time);
        notes.RegisterChannel(new NotificationChannel("vorn_channel", "name", "description", NotificationImportance.High));
        // Due times are taken from the real clock, while waiting is driven by the manual one. The
        // checks at 298 and 302 seconds stay two seconds clear of the 300-second mark, so the time
        // the test itself takes does not matter.
        notes.Schedule(new LocalNotification("vorn_channel", 1000, "Title", "Body; $(x)", DateTime.Now.AddSeconds(300), "small", "large"));
        notes.Schedule(new LocalNotification("vorn_channel", 2000, "Box", "Full", DateTime.Now.AddSeconds(600), "small", "large"));
        time.Advance(TimeSpan.FromSeconds(298));
        Assert.Empty(daemon.Received);
        time.Advance(TimeSpan.FromSeconds(4));
        Assert.True(daemon.WaitFor(1));
        Assert.Equal(new TestNotificationDaemon.Sent("Vorn", "large", "Title", "Body; $(x)", -1, 1000), daemon.Received.Single());

        // The second notification would fall due at 600 seconds, and the clock goes on to 902. The
        // short sleep gives a message sent by mistake time to cross the bus before the count is
        // checked.
        notes.CancelAll();
        time.Advance(TimeSpan.FromSeconds(600));
        Thread.Sleep(100);
        Assert.Single(daemon.Received);
    }

    [Theory]
    [InlineData(true, "no notification service on the session bus")]
    [InlineData(false, "no session bus")]
    public void Without_a_notification_service_a_due_notification_goes_to_the_log(bool bus, string said)
    {
        // The daemon runs in both cases but offers no notification service. With bus false the
        // empty address keeps the notifier from reaching it, which gives the other log message.
        using var daemon = TestNotificationDaemon.Start(withService: false);
        var time = new ManualTime();
        using var notes = new DesktopNotifications(bus ? daemon.Address : "", time);
        notes.Schedule(new LocalNotification("vorn_channel", 2000, "Box", "Full", DateTime.Now));
        time.Advance(TimeSpan.FromSeconds(1));
        Assert.True(Log.CapturedContains(said));
        Assert.True(Log.CapturedContains("notification 2000: Box - Full"));
    }

    [Fact]
    public void Fake_notifications_keep_channels_schedule_and_cancels()
    {
        var fake = new FakeNotifications();
        fake.RegisterChannel(new NotificationChannel("vorn_channel", "name", "description", NotificationImportance.High));
        fake.Schedule(new LocalNotification("vorn_channel", 1000, "t", "x", DateTime.Now.AddSeconds(300)));
        Assert.Single(fake.Scheduled);
        fake.CancelAll();
        Assert.Empty(fake.Scheduled);
        Assert.Equal(1, fake.CancelCount);
        // Cancelling clears the schedule only; a registered channel stays.
        Assert.Single(fake.Channels);
    }

    [Fact]
    public void Headless_host_starts_with_the_fakes()
    {
        Assert.IsType<FakeDeviceIdentity>(PlatformServices.Device);
        Assert.IsType<FakeUrlOpener>(PlatformServices.Browser);
        Assert.IsType<ScriptedPrompt>(PlatformServices.Prompt);
        Assert.IsType<LocalPublisherSdk>(PlatformServices.PublisherSdk);
        // The SDK has to report the static override, which lets a test simulate a lost network
        // without touching the SDK.
        NetworkStatus.Override = NetworkReachability.NotReachable;
        Assert.Equal(NetworkReachability.NotReachable, PlatformServices.PublisherSdk.Reachability);
    }
}
