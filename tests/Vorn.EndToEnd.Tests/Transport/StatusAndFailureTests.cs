/*
 * Drives API calls into each kind of ending and checks what the player is left with: a callback,
 * an error dialog that leads to a scene, or a retry dialog. The tests share one path: start a rig,
 * usually register a fault for version_get, send and wait for a callback or dialog, press a
 * button, then run frames until the routine has ended and any scene load is over. Several turn
 * input off before sending, so that finding it on afterwards proves the transport restored it. The
 * web view, store address and time-out are static state, set after the rig has started.
 */
using Applet;
using StandIn.Faults;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Transport;

[Collection("Engine")]
public sealed class StatusAndFailureTests
{
    public enum Outcome
    {
        /// <summary>The callback gets the status and no JSON; no dialog.</summary>
        Callback,
        /// <summary>The error dialog with the reply's message; its button goes to the title.</summary>
        ErrorToTitle,
        /// <summary>The date-update dialog; its button goes to the home scene.</summary>
        DateUpdateToHome,
    }

    /// <summary>
    /// The last column says whether the status must also be logged as an AppError. Of these
    /// statuses only 999 and -1 are; the others reach the player without a report.
    /// </summary>
    public static TheoryData<int, Outcome, bool> Statuses => new()
    {
        { 900, Outcome.ErrorToTitle, false },
        { 902, Outcome.ErrorToTitle, false },
        { 999, Outcome.ErrorToTitle, true },
        { -1, Outcome.ErrorToTitle, true },
        { 1000, Outcome.Callback, false },
        { 1005, Outcome.Callback, false },
        { 1006, Outcome.ErrorToTitle, false },
        { 2000, Outcome.DateUpdateToHome, false },
        { 2001, Outcome.ErrorToTitle, false },
    };

    [Theory]
    [MemberData(nameof(Statuses))]
    public async Task A_reply_status_leads_where_it_should(int status, Outcome outcome, bool reported)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var session = rig.Net.Send.session_id;
        var clock = GameSystem.This().Time.Now;
        // The settings loader is static, so the returned action must run in the finally block or
        // the test address would leak into later tests.
        var store = UseStoreUrl("https://store.example/app");
        try
        {
            // Registered after Login, which sends a version_get of its own; set earlier, the fault
            // would be used up there and the login would fail.
            rig.Server.Faults.ForApi("version_get", Fault.WithStatus(status, "message " + status).FirstOnly(1));
            // Login has already recorded callbacks, so later checks compare with this count
            // instead of zero.
            var callbacks = rig.Callbacks.Count;
            var log = (ZvEvent.Sender as RecordingDataLog)!;
            log.ClearCalls();
            PentopSystem.This().DisableEvent();
            var sentAt = Time.Elapsed;

            var call = rig.SendAndWait(new VersionGetRequest());

            // Whatever the status, the session and the key stay as the last success left them.
            Assert.Equal(session, rig.Net.Send.session_id);
            Assert.False(rig.Net.IsInitialKey);
            Assert.Equal(reported, log.Calls.Any(c => c.StartsWith("AppError(", StringComparison.Ordinal)));
            if (outcome == Outcome.Callback)
            {
                Assert.Equal((status, (string?)null), rig.Callbacks[^1]);
                Assert.False(rig.AnyDialog);
                Assert.True(rig.Host.RunUntilReal(() => call.IsDone));
                // The game clock keeps running while frames pass, hence a tolerance instead of an
                // exact match.
                Assert.Equal(clock, GameSystem.This().Time.Now, TimeSpan.FromSeconds(5));
                return;
            }

            var dialog = rig.ErrorDialog!;
            Assert.Equal("message " + status, dialog.bodyText!.Text);
            Assert.Equal("確認", dialog.headText!.Text);
            // For the busy status the dialog is held back, so the time from sending to dialog must
            // be at least the wait.
            if (status == NetworkSystem.ERROR_BUSY)
                Assert.True(Time.Elapsed - sentAt >= NetworkSystem.BUSY_WAIT_SECONDS, "the busy dialog came before its wait");
            // Checked before the button is pressed: the flag is already set when the dialog is up,
            // and only for the date-update status.
            Assert.Equal(status == NetworkSystem.ERROR_CODE_DATE_UPDATE, HomeArgs.DoLogin);
            Assert.True(PentopSystem.This().IsEnabled(), "the dialog cannot be answered with input off");
            // Switched on by hand so that finding it off after the press shows that leaving
            // through the dialog clears it.
            SceneSystem.This().IndicatorActive(true);

            Assert.True(dialog.Press(0));
            // The press starts a scene load that may outlast the routine, so both must be over
            // before the active scene is checked.
            Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));

            Assert.Equal(callbacks, rig.Callbacks.Count);
            Assert.False(rig.AnyDialog);
            Assert.False(SceneSystem.This().IsIndicatorActive);
            Assert.True(PentopSystem.This().IsEnabled());
            if (outcome == Outcome.DateUpdateToHome)
                Assert.Equal(TransportRig.HomeScene, SceneManager.ActiveScene.Path);
            else
                Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
            var opened = ((FakeUrlOpener)PlatformServices.Browser).Opened;
            // Only the new-version status opens the browser, once, at the address set above; for
            // the others the list must be empty.
            Assert.Equal(status == NetworkSystem.ERROR_NEW_APP_VERSION ? ["https://store.example/app"] : [], opened);
        }
        finally
        {
            store();
        }
    }

    [Fact]
    public async Task Status_0_calls_back_with_the_decrypted_reply_and_resets_the_clock()
    {
        await using var rig = await TransportRig.StartAsync();
        // The clock starts at the minimum date, so a value near the present at the end can only
        // have come from the reply.
        Assert.Equal(DateTime.MinValue, GameSystem.This().Time.Now);
        var response = rig.Reply(new VersionGetRequest());

        var (status, json) = rig.Callbacks[^1];
        Assert.NotNull(response);
        Assert.Equal(0, status);
        Assert.Contains("\"resource_version\":1", json);
        Assert.Equal(rig.Server.BaseUrl + "resource/content/master/1", response.master_path);
        Assert.Equal(DateTime.Now, GameSystem.This().Time.Now, TimeSpan.FromMinutes(1));
    }

    public static TheoryData<string, Fault> NetworkFailures => new()
    {
        { "HTTP 404", Fault.Http(404) },
        { "HTTP 503", Fault.Http(503) },
        { "dropped connection", Fault.DropConnection() },
    };

    [Theory]
    [MemberData(nameof(NetworkFailures))]
    public async Task A_network_failure_offers_a_retry_whose_no_returns_to_the_title(string what, Fault fault)
    {
        _ = what;
        await using var rig = await TransportRig.StartAsync();
        var view = new RecordingWebView();
        NetworkSystem.webviewObject = view;
        // Only the first request fails. A resend would succeed and call back, so the empty
        // callback list and single received request below show that "no" sends nothing.
        rig.Server.Faults.ForApi("version_get", fault.FirstOnly(1));
        PentopSystem.This().DisableEvent();

        var call = rig.SendAndWait(new VersionGetRequest());

        var retry = rig.RetryDialog!;
        Assert.Equal("連線失敗。\n是否要再次嘗試？", retry.bodyText!.Text);
        Assert.Equal([false], view.Shown);
        Assert.Contains("AppError(", ((RecordingDataLog)ZvEvent.Sender).Calls.Single());
        // Button 1 is "no"; button 0 is "yes".
        Assert.True(retry.Press(1));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));

        Assert.Empty(rig.Callbacks);
        Assert.Single(rig.Server.Received);
        Assert.False(rig.AnyDialog);
        Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
        Assert.True(PentopSystem.This().IsEnabled());
        // Declining a retry keeps the web view object, whereas the error dialog after HTTP 204
        // leaves it null.
        Assert.Same(view, NetworkSystem.webviewObject);
    }

    [Fact]
    public async Task Each_failure_offers_the_retry_again_and_yes_shows_the_web_view_and_sends_again()
    {
        await using var rig = await TransportRig.StartAsync();
        var view = new RecordingWebView();
        NetworkSystem.webviewObject = view;
        // Requests one and two get 503 and the third goes through: three received, one callback,
        // and the web view hidden and shown twice, giving false, true, false, true.
        rig.Server.Faults.ForApi("version_get", Fault.Http(503).FirstOnly(2));

        var call = rig.SendAndWait(new VersionGetRequest());
        Assert.True(rig.RetryDialog!.Press(0));
        // Waiting for the second request as well as a dialog keeps the first dialog from being
        // taken for the second. Its pop-in must then end, since a press is refused while input is
        // off.
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Count == 2 && rig.RetryDialog != null));
        rig.WaitForDialog();
        Assert.True(rig.RetryDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        Assert.Equal(3, rig.Server.Received.Count);
        Assert.Equal(0, Assert.Single(rig.Callbacks).Status);
        Assert.Equal([false, true, false, true], view.Shown);
        Assert.True(Log.CapturedContains("再次嘗試"));
    }

    [Fact]
    public async Task A_stall_past_the_time_out_offers_the_retry_and_yes_sends_again_under_the_key_then_current()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        Assert.Equal(10, NetworkSystem.ApiTimeoutSeconds);
        NetworkSystem.ApiTimeoutSeconds = 1;
        rig.Server.Faults.ForApi("version_get", Fault.Delayed(TimeSpan.FromSeconds(3)).FirstOnly(1));

        var stalled = rig.SendAndWait(new VersionGetRequest());
        Assert.NotNull(rig.RetryDialog);
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message.Contains("Request timeout", StringComparison.Ordinal));

        // While the dialog waits, a fresh session puts the built-in key back, and another call waits its turn.
        rig.Net.Reset();
        // Only started, not waited for: the retry dialog is already up, so SendAndWait would
        // return at once.
        var next = rig.Send(new GameInitRequest());
        var callbacks = rig.Callbacks.Count;
        Assert.True(rig.RetryDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => stalled.IsDone && next.IsDone));

        // The resent envelope has no session and a body encrypted with the built-in key, so it was
        // built anew after the reset and not replayed from the first attempt. The exact comparison
        // relies on the same text and key encrypting to the same result.
        var resent = rig.Server.Received.Last(c => c.Api == "version_get");
        Assert.Equal("", resent.SessionId);
        Assert.Equal(Cryptor.Encrypt("""{"platform_type":1}""", NetworkSystem.INITIAL_ENCRIPTION_KEY), resent.Envelope!.Body);
        // The retry ran inside the call it repeats; the waiting call went out after it.
        Assert.Equal(["version_get", "version_get", "game_init"], rig.Server.Received.TakeLast(3).Select(c => c.Api));
        Assert.Equal([0, 0], rig.Callbacks.Skip(callbacks).Select(c => c.Status));
    }

    [Fact]
    public async Task An_answer_other_than_200_below_400_shows_the_error_dialog_without_retry()
    {
        await using var rig = await TransportRig.StartAsync();
        var view = new RecordingWebView();
        NetworkSystem.webviewObject = view;
        // 204 is no failure code but carries no reply either, so it ends in the one-button dialog
        // with no chance to send again.
        rig.Server.Faults.ForApi("version_get", Fault.Http(204).FirstOnly(1));

        var call = rig.SendAndWait(new VersionGetRequest());

        Assert.Null(rig.RetryDialog);
        Assert.Equal("發生連線錯誤。", rig.ErrorDialog!.bodyText!.Text);
        Assert.Equal([false], view.Shown);
        Assert.True(rig.ErrorDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));
        Assert.Empty(rig.Callbacks);
        Assert.Single(rig.Server.Received);
        Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
        Assert.Null(NetworkSystem.webviewObject);
    }

    [Fact]
    public async Task An_unreadable_reply_ends_with_the_error_dialog_not_a_silent_stop()
    {
        await using var rig = await TransportRig.StartAsync();
        // HTTP 200 with an empty body: no envelope at all.
        rig.Server.Faults.ForApi("version_get", Fault.Http(200).FirstOnly(1));
        PentopSystem.This().DisableEvent();

        var call = rig.SendAndWait(new VersionGetRequest());

        Assert.Equal("發生連線錯誤。", rig.ErrorDialog!.bodyText!.Text);
        Assert.True(PentopSystem.This().IsEnabled());
        // Exactly one log entry is expected, so the unreadable reply is reported once.
        Assert.Contains("AppError(", ((RecordingDataLog)ZvEvent.Sender).Calls.Single());
        Assert.True(rig.ErrorDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));
        Assert.Empty(rig.Callbacks);
        Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
    }

    /// <summary>
    /// Points at itself, so writing it out runs into a cycle and fails before there is anything to
    /// send.
    /// </summary>
    private sealed class LoopRequest : RequestPacket<VersionGetResponse>
    {
        public LoopRequest? next;

        public LoopRequest() : base("version_get") => next = this;
    }

    [Fact]
    public async Task A_request_that_cannot_be_written_ends_with_the_error_dialog_and_sends_nothing()
    {
        await using var rig = await TransportRig.StartAsync();
        PentopSystem.This().DisableEvent();

        var call = rig.SendAndWait(new LoopRequest());

        Assert.Equal("發生連線錯誤。", rig.ErrorDialog!.bodyText!.Text);
        Assert.True(PentopSystem.This().IsEnabled());
        Assert.Empty(rig.Server.Received);
        Assert.True(rig.ErrorDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => call.IsDone && !SceneManager.IsLoading));
        Assert.Empty(rig.Callbacks);
        Assert.Equal(NetworkSystem.TITLE_SCENE_INDEX, SceneManager.ActiveScene.BuildIndex);
    }

    [Fact]
    public async Task Dialog_buttons_do_nothing_while_input_is_off()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Server.Faults.ForApi("version_get", Fault.WithStatus(999).FirstOnly(1));
        rig.SendAndWait(new VersionGetRequest());

        var dialog = rig.ErrorDialog!;
        // Press tells whether the tap was taken: false with input off, true once it is back on,
        // and false again because the dialog has already been answered.
        PentopSystem.This().DisableEvent();
        Assert.False(dialog.Press(0));
        PentopSystem.This().EnableEvent();
        Assert.True(dialog.Press(0));
        Assert.False(dialog.Press(0));
    }

    /// <summary>
    /// Makes the settings loader return only a store address, and gives back an action that
    /// reinstalls the built-in loader, not whichever was set before. The address goes into the JSON
    /// text unescaped, so it must hold no quotes or backslashes.
    /// </summary>
    private static Action UseStoreUrl(string url)
    {
        BuildSettings.SetLoader(() => BuildSettings.Parse($$"""{"StoreUrl":"{{url}}"}""", []));
        return static () => BuildSettings.SetLoader(BuildSettings.LoadBuiltIn);
    }

    /// <summary>
    /// Keeps each visibility change in order, so a test can check the sequence and not just the
    /// final state: false when a dialog hides the view, true when a retry brings it back.
    /// </summary>
    private sealed class RecordingWebView : IWebView
    {
        public List<bool> Shown { get; } = [];

        public void SetVisibility(bool visible) => Shown.Add(visible);
    }
}
