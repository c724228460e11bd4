using System.Text.Json;
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Transport;

[Collection("Engine")]
public sealed class EnvelopeAndKeyTests
{
    /// <summary>
    /// Must stay the id that the rig's login uses too: the login test expects it on the client
    /// without setting it itself.
    /// </summary>
    private const string FixtureDeviceId = "sd-7f3a9c2e51b84d06a1e9";

    [Fact]
    public async Task The_server_receives_the_envelope_members_in_order_with_the_body_under_the_initial_key()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Net.SetDeviceID(FixtureDeviceId);
        rig.Net.SetResourceVersion(7);

        rig.SendAndWait(new VersionGetRequest());

        var call = Assert.Single(rig.Server.Received);
        Assert.Equal("version_get", call.Api);
        Assert.StartsWith("application/json", call.ContentType);
        // Ciphering the expected text again works as a check because the same text under the same
        // key gives the same result.
        var body = Cryptor.Encrypt("""{"platform_type":1}""", BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY);
        var appVersion = CMDVersionInfo.Load().appVersion;
        // The envelope is compared as one string, so member order, spacing and number format count
        // as well as the values. The session id is empty because nothing has logged in.
        Assert.Equal(
            $$"""{"device_id":"{{FixtureDeviceId}}","session_id":"","resource_version":7,"app_version":{{appVersion}},"body":"{{body}}"}""",
            call.RawEnvelope);
        Assert.Equal("""{"platform_type":1}""", call.BodyJson);
    }

    [Fact]
    public async Task A_battle_end_goes_out_as_the_same_bytes_for_the_same_state()
    {
        // A literal, so that any change in how a call is written or ciphered shows here.
        await using var rig = await TransportRig.StartAsync();
        rig.Net.SetDeviceID(FixtureDeviceId);
        rig.Net.SetResourceVersion(12);
        // Only the id is set, without a login, so the body is still ciphered under the built-in
        // key and the literal below depends on that.
        rig.Net.Send.session_id = "s-0123456789abcdef";
        var request = new BattleEndRequest { battle_id = 11031 };
        request.battle_end.result = 1;
        // The second id is above the 32-bit limit of 2147483647, so it also shows that ids are
        // written in full as 64-bit numbers.
        request.battle_end.defeated_unit_id_list = [7, 9000000000];

        rig.SendAndWait(request);

        // Read at run time, since it stands outside the ciphered body: a new app version does not
        // invalidate the literal.
        var appVersion = CMDVersionInfo.Load().appVersion;
        Assert.Equal(
            "{\"device_id\":\"" + FixtureDeviceId + "\",\"session_id\":\"s-0123456789abcdef\",\"resource_version\":12,\"app_version\":" + appVersion +
            ",\"body\":\"/ip/sFLXbwnuczQA4P8c7KGGf95OG8Q7GDHg3eUM127vqD04dB0YwxPrhu66PzPld71L5F5rhJmHozoXYO01Z3MhyjrXSsxSn8ty8Okd/L4MzUTB93Ee+oFu3lpJbQvX\"}",
            rig.Server.Received.Single(c => c.Api == "battle_end").RawEnvelope);
    }

    [Fact]
    public async Task Login_takes_the_session_and_its_key_and_later_calls_go_under_them()
    {
        await using var rig = await TransportRig.StartAsync();

        var login = rig.Login();

        // game_init and version_get leave the key alone; login hands out the session's own.
        Assert.Equal(["game_init", "version_get", "login"], rig.Server.Received.Select(c => c.Api));
        // The server has a body text only where it could decipher the call, so this shows that
        // each call used the key the server expected.
        Assert.All(rig.Server.Received, c => Assert.NotNull(c.BodyJson));
        var session = Assert.Single(rig.Server.Sessions);
        Assert.Equal(session.Id, rig.Net.Send.session_id);
        Assert.Equal(session.Key, login.encryption_key);
        Assert.False(rig.Net.IsInitialKey);
        Assert.Equal(FixtureDeviceId, rig.Net.Send.device_id);
        Assert.Equal(rig.Server.BaseUrl + "app/", rig.Net.m_api_server);

        rig.SendAndWait(new VersionGetRequest());
        var next = rig.Server.Received[^1];
        Assert.Equal(session.Id, next.SessionId);
        // Ciphered here with the key from the server's own record, so the client must have taken
        // over exactly that key.
        Assert.Equal(Cryptor.Encrypt("""{"platform_type":1}""", session.Key), next.Envelope!.Body);
        Assert.Equal(0, rig.Callbacks[^1].Status);
    }

    [Fact]
    public async Task A_body_under_the_wrong_key_is_refused_and_the_refusal_reaches_the_caller()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var session = rig.Net.Send.session_id;

        // Back to the built-in key while the envelope still names the session.
        rig.Net.ReLogin();
        rig.SendAndWait(new VersionGetRequest());

        // The refusal arrives as a status without JSON, in the callback and not in a dialog.
        Assert.Equal((StandIn.StandInServer.StatusUndecodable, (string?)null), rig.Callbacks[^1]);
        Assert.Null(rig.Server.Received[^1].BodyJson);
        Assert.False(rig.AnyDialog);
        // A refused call changes neither the session nor the key.
        Assert.Equal(session, rig.Net.Send.session_id);
        Assert.True(rig.Net.IsInitialKey);
        Assert.False(AppLogin.IsLoggedIn);
    }

    [Fact]
    public async Task A_successful_reply_is_applied_in_order_session_key_clock_user_post_processing_callback()
    {
        await using var rig = await TransportRig.StartAsync();
        var steps = new List<string>();
        var user = new RecordingUserModel(steps);
        NetworkSystem.UserModel = user;
        // The transport creates the reply object itself, so the list is passed through a static
        // property, which has to be set before the call goes out.
        OrderedLoginResponse.Steps = steps;
        OrderedLoginResponse? response = null;
        rig.Net.Transceive(new OrderedLoginRequest(), result =>
        {
            steps.Add("callback " + result.Status);
            // The caller must get the same text that the user model was given a step earlier.
            Assert.Equal(user.Json, result.Json);
            response = result.Reply;
        });

        Assert.True(rig.Host.RunUntilReal(() => steps.Contains("callback 0")), string.Join("\n", Log.Captured.TakeLast(8).Select(l => l.Message)));

        var session = Assert.Single(rig.Server.Sessions);
        // One entry per stage: the first lists what was already in place when the user model was
        // called, the second tells whether the user step came before post-processing.
        Assert.Equal(["user (session, key, clock)", "post (user)", "callback 0"], steps);
        Assert.Equal(session.Id, response!.SeenSession);
        // The callback's JSON is the decrypted reply itself, the user object untouched.
        using var doc = JsonDocument.Parse(user.Json!);
        Assert.Equal(27, doc.RootElement.GetProperty("user").GetProperty("level").GetInt32());
        Assert.Equal(session.Id, doc.RootElement.GetProperty("session_id").GetString());
    }

    [Fact]
    public async Task A_call_without_reply_record_or_callback_changes_nothing_when_its_reply_arrives()
    {
        await using var rig = await TransportRig.StartAsync();
        var call = rig.Net.Transceive(new LoginRequest(), null);

        Assert.True(rig.Host.RunUntilReal(() => call.IsDone));

        // The server did open a session, so the unchanged client state below comes from ignoring
        // the reply and not from a failed login.
        Assert.Single(rig.Server.Sessions);
        Assert.Equal("", rig.Net.Send.session_id);
        Assert.True(rig.Net.IsInitialKey);
        Assert.Equal(0, rig.Net.Recv.status);
        Assert.Equal("", rig.Net.Recv.now);
    }

    [Fact]
    public async Task Two_overlapping_calls_run_one_after_the_other_each_reading_its_own_reply()
    {
        await using var rig = await TransportRig.StartAsync();
        // Holding back the first answer leaves time in which a second call sent too early would
        // show up at the server.
        rig.Server.Faults.ForApi("game_init", StandIn.Faults.Fault.Delayed(TimeSpan.FromMilliseconds(300)).FirstOnly(1));

        var slow = rig.Send(new GameInitRequest());
        var fast = rig.Send(new VersionGetRequest());
        Assert.True(rig.Host.RunUntilReal(() => rig.Server.Received.Count > 0));
        // The wait is meant to run out: 0.1 seconds is shorter than the 300 ms delay, so the first
        // call is still out at the next check.
        rig.Host.RunUntilReal(() => slow.IsDone, maxRealSeconds: 0.1);
        // The second call waits for the first, held back at the server: nothing of it has gone out yet.
        Assert.Equal(["game_init"], rig.Server.Received.Select(r => r.Api));
        Assert.True(rig.Host.RunUntilReal(() => slow.IsDone && fast.IsDone));

        Assert.Equal(["game_init", "version_get"], rig.Server.Received.Select(r => r.Api));
        Assert.Equal([0, 0], rig.Callbacks.Select(c => c.Status));
        // Both statuses are 0 and would look the same if the replies were swapped; a member name
        // from each body ties it to its call.
        Assert.Contains("\"api_server\"", rig.Callbacks[0].Json);
        Assert.Contains("\"resource_version\"", rig.Callbacks[1].Json);
        Assert.NotEmpty(Assert.IsType<GameInitResponse>(rig.Replies[0]).api_server);
        Assert.NotEmpty(Assert.IsType<VersionGetResponse>(rig.Replies[1]).master_path);
    }

    [Fact]
    public async Task No_log_line_holds_a_key_a_session_id_or_a_whole_device_id()
    {
        await using var rig = await TransportRig.StartAsync();
        // Drops what was logged while the rig started, so the lines checked below come from the
        // calls of this test.
        Log.ClearCapture();
        rig.Login();
        rig.SendAndWait(new VersionGetRequest());
        // A failed call is included so that the lines logged on the error path are searched too.
        rig.Server.Faults.ForApi("version_get", StandIn.Faults.Fault.Http(503).FirstOnly(1));
        rig.SendAndWait(new VersionGetRequest());
        Assert.True(rig.RetryDialog!.Press(1));
        rig.Host.RunFrames(3);

        var session = Assert.Single(rig.Server.Sessions);
        var secrets = new[] { session.Id, session.Key, BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY, FixtureDeviceId };
        var lines = Log.Captured.Select(l => l.Message).ToList();
        // The shortened id must be there: it shows that the log was really captured, without which
        // the absence checks below would pass on an empty list.
        Assert.Contains(lines, l => l.Contains("DeviceID: " + Redact.Id(FixtureDeviceId), StringComparison.Ordinal));
        foreach (var secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.Ordinal));
        // Nor a body: those before login are under the built-in key, and the login body holds the device id.
        var login = rig.Server.Received.Single(c => c.Api == "login");
        Assert.DoesNotContain(lines, l => l.Contains(login.Envelope!.Body, StringComparison.Ordinal));
    }

    private sealed class RecordingUserModel(List<string> steps) : IUserModelUpdate
    {
        public string? Json;

        public bool Exists => true;

        /// <summary>
        /// Works out the order from the state it finds: whatever is already set was applied before
        /// the user. If the key were set later, the entry would read "user (session, clock)" and
        /// the test's comparison would fail.
        /// </summary>
        public void FromJsonOverwrite(ReplyJson reply)
        {
            Json = reply.Text;
            var net = NetworkSystem.This();
            var clock = GameSystem.This().Time.Now;
            var done = new List<string>();
            if (net.Send.session_id.Length > 0) done.Add("session");
            if (!net.IsInitialKey) done.Add("key");
            // The client's clock counts as set when it lies within five minutes of this machine's
            // time, which leaves room for a slow run.
            if (Math.Abs((clock - DateTime.Now).TotalMinutes) < 5) done.Add("clock");
            steps.Add("user (" + string.Join(", ", done) + ")");
        }
    }

    /// <summary>A login of the right shape whose reply records the order in which it is applied.</summary>
    private sealed class OrderedLoginRequest : RequestPacket<OrderedLoginResponse>
    {
        public string user_uuid = "";
        public string device_id = "";
        public string device_token = "";
        public string country_code = "";
        public int is_agree = 1;
        public int platform_type = 1;
        public string device_info = "";
        public string os_info = "";
        public string user_unique_id = "";
        public ZqSDKLoginInfo zqsdk_login_info = new();

        /// <summary>
        /// The API name is what makes the server treat this as a login and open the session that
        /// the test looks up.
        /// </summary>
        public OrderedLoginRequest() : base("login")
        {
        }
    }

    private sealed class OrderedLoginResponse : LoginResponse
    {
        /// <summary>
        /// The session id the client held during post-processing; the test compares it with the
        /// server's, so it must be in place by then.
        /// </summary>
        public string? SeenSession;

        /// <summary>Where the reply notes its post-processing step.</summary>
        public static List<string> Steps { get; set; } = [];

        public override void PostProcess()
        {
            var steps = Steps;
            SeenSession = NetworkSystem.This().Send.session_id;
            // Exactly one earlier entry, from the user model, is the right order. With an empty
            // list, or with any other entry first, the step is noted as "post (no user)".
            steps.Add(steps.Count == 1 && steps[0].StartsWith("user", StringComparison.Ordinal) ? "post (user)" : "post (no user)");
        }
    }
}
