using System.Globalization;
using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using StandIn;
using StandIn.Api;

namespace Tools.Tests.StandIn;

public class StandInApiTests
{
    /// <summary>
    /// The device id of the player a fresh server holds. Getting it back from a login shows that
    /// the held player was met and not a new one.
    /// </summary>
    private const string FixtureDeviceId = "sd-7f3a9c2e51b84d06a1e9";

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    [Fact]
    public async Task Game_init_round_trips_the_envelope_under_the_initial_key()
    {
        await using var server = await StandInServer.StartAsync();
        // The three values differ from one another, so a swapped or dropped envelope field shows
        // in the comparison further down.
        using var client = new WireClient(server.BaseUrl) { DeviceId = "dev-1234567890", ResourceVersion = 5, AppVersion = 9 };

        var reply = await client.CallAsync("game_init", "{\"platform_type\":1}", WireClient.InitialKey);

        Assert.Equal(0, reply.Status);
        Assert.True(DateTime.TryParseExact(reply.Now, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture, DateTimeStyles.None, out _));
        // Checked on the raw text because parsed JSON would hide the order: status comes first,
        // then now.
        Assert.StartsWith("{\"status\":0,\"now\":", reply.RawText);
        var body = reply.Json();
        // BaseUrl ends in a slash, so the api address is made by appending to it, while the
        // resource address is sent without that slash. Both travel as Base64.
        Assert.Equal(Base64(server.BaseUrl + "app/"), body.GetProperty("api_server").GetString());
        Assert.Equal(Base64(server.BaseUrl.TrimEnd('/')), body.GetProperty("resource_server").GetString());
        // Before a login the session id is present but blank, and the key field is left out
        // altogether.
        Assert.Equal("", body.GetProperty("session_id").GetString());
        Assert.False(body.TryGetProperty("encryption_key", out _));

        var received = Assert.Single(server.Received);
        Assert.Equal("game_init", received.Api);
        Assert.StartsWith("application/json", received.ContentType);
        Assert.Equal("{\"platform_type\":1}", received.BodyJson);
        // Encrypting the same text under the same key gives the same ciphertext, so the expected
        // envelope can be built again here and compared by value.
        Assert.Equal(new global::StandIn.Wire.SendEnvelope("dev-1234567890", "", 5, 9, WireClient.Encrypt("{\"platform_type\":1}", WireClient.InitialKey)),
            received.Envelope);
        // The text as it arrived is kept beside the parsed envelope, so field order and formatting
        // can be compared too.
        Assert.Equal(WireClient.Envelope("dev-1234567890", "", 5, 9, WireClient.Encrypt("{\"platform_type\":1}", WireClient.InitialKey)),
            received.RawEnvelope);
    }

    [Fact]
    public async Task Version_get_answers_from_the_content_configuration_and_a_switched_content_version()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        // Null means no switch and falls back to content version 1. Setting 2 on the running
        // server must show in the very next reply, without a restart.
        foreach (var version in new int?[] { null, 2 })
        {
            server.Content.Version = version;
            var body = (await client.CallAsync("version_get", "{\"platform_type\":1}", WireClient.InitialKey)).Json();
            var content = version ?? 1;
            // The app version and the master path stay at 1 in both rounds; only resource_version
            // and the asset bundle and resource paths follow the switched version.
            Assert.Equal(1, body.GetProperty("version").GetInt32());
            Assert.Equal(content, body.GetProperty("resource_version").GetInt32());
            Assert.Equal(server.BaseUrl + "resource/content/master/1", body.GetProperty("master_path").GetString());
            Assert.Equal(server.BaseUrl + $"resource/content/assetbundle/{content}", body.GetProperty("assetbundle_path").GetString());
            Assert.Equal(server.BaseUrl + $"resource/content/res/{content}", body.GetProperty("resource_path").GetString());
        }
    }

    [Fact]
    public async Task Login_opens_a_session_and_later_requests_need_its_key()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        // LoginAsync hands back the session key and leaves the session id in client.SessionId,
        // which the client's later envelopes name.
        var (login, key) = await client.LoginAsync();

        var body = login.Json();
        Assert.Equal(FixtureDeviceId, body.GetProperty("device_id").GetString());
        Assert.Equal(27, body.GetProperty("user").GetProperty("level").GetInt32());
        Assert.Equal(48250, body.GetProperty("user").GetProperty("gold").GetInt32());
        Assert.True(body.GetProperty("is_first_login").GetBoolean());
        // The cipher takes only keys of 16 bytes, so the key handed out has to have this length.
        Assert.Equal(16, key.Length);
        Assert.NotEqual(WireClient.InitialKey, key);
        var session = Assert.Single(server.Sessions);
        Assert.Equal((client.SessionId, key), (session.Id, session.Key));

        // The old key is refused once the session has its own.
        var stale = await client.CallAsync("version_get", "{\"platform_type\":1}", WireClient.InitialKey);
        // The envelope names a live session, so the server tries that session's key and the
        // initial one no longer fits.
        Assert.Equal((StandInServer.StatusUndecodable, ""), (stale.Status, stale.Body));
        // A request that does not decrypt is still recorded, with null in place of its body.
        Assert.Null(server.Received[^1].BodyJson);

        var fresh = await client.CallAsync("version_get", "{\"platform_type\":1}", key);
        Assert.Equal(0, fresh.Status);
        Assert.Equal(client.SessionId, fresh.Json().GetProperty("session_id").GetString());
    }

    [Fact]
    public async Task A_body_under_a_wrong_key_gets_1001_and_a_log_line()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        // The key is wrong but has the valid length of 16, so encryption succeeds on this side and
        // the refusal comes from the server.
        var reply = await client.CallAsync("game_init", "{\"platform_type\":1}", "WrongKeyWrongKey");

        Assert.Equal((StandInServer.StatusUndecodable, "", ""), (reply.Status, reply.Body, reply.ErrorMessage));
        // The log line has to name both the api and the reason, since the client is told only the
        // status.
        Assert.Contains(server.LogLines, l => l.Contains("app/game_init", StringComparison.Ordinal) && l.Contains("does not decrypt", StringComparison.Ordinal));
        Assert.Null(Assert.Single(server.Received).BodyJson);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("[1,2]")]
    [InlineData("{\"device_id\":5,\"body\":\"\"}")]
    public async Task A_request_that_is_not_an_envelope_gets_http_400(string text)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        // The rows fail at different depths: no JSON, JSON that is not an object, and an object
        // whose device_id is a number instead of a string. They get an HTTP error, not a status in
        // a reply envelope.
        Assert.Equal(HttpStatusCode.BadRequest, (await client.PostRawAsync("game_init", text, WireClient.InitialKey)).Http);
    }

    [Theory]
    [InlineData("no_such_api")]
    [InlineData("login%0Aforged line")]
    public async Task An_unknown_api_gets_http_404(string name)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        Assert.Equal(HttpStatusCode.NotFound, (await client.CallAsync(name, "{}", WireClient.InitialKey)).Http);
        // The %0A in the second name decodes to a line break. Logged as it stands, it would split
        // one entry into two lines.
        Assert.DoesNotContain(server.LogLines, l => l.Contains('\n'));
    }

    [Fact]
    public async Task Login_with_a_device_id_of_no_account_is_refused_without_a_session()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);

        var reply = await client.CallAsync("login", WireClient.LoginJson("someone-else-device"), WireClient.InitialKey);

        // The refusal is a status inside a normal reply, unlike the 404 for an unknown api.
        Assert.Equal((StartUpApis.StatusNoAccount, ""), (reply.Status, reply.Body));
        WireClient.AssertNoLogin(server);
    }

    /// <summary>A publisher id token as the SDK makes one: header, payload naming the account, signature.</summary>
    private static string PublisherToken(string accountId)
    {
        // The URL form of Base64: no padding, with - and _ in place of + and /.
        static string Part(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        return Part("{\"alg\":\"none\"}") + "." + Part("{\"accountId\":\"" + accountId + "\",\"openid\":\"guest-x\"}") + ".c2ln";
    }

    [Fact]
    public async Task A_new_install_logs_into_the_player_of_its_publisher_account_a_new_one_for_an_account_not_met()
    {
        await using var server = await StandInServer.StartAsync();
        // Held before any login, because server.Player changes to another object when a different
        // account logs in.
        var fixture = server.Player;
        async Task<JsonElement> Login(string token)
        {
            // A new client for each login, given no device id, acts as a fresh install; only the
            // token can tell the accounts apart.
            using var client = new WireClient(server.BaseUrl);
            return (await client.LoginAsync(deviceToken: token)).Login.Json();
        }

        // The first publisher account met is bound to the held player; a token that does not read names none.
        Assert.Equal(FixtureDeviceId, (await Login(PublisherToken("guest-a"))).GetProperty("device_id").GetString());
        // Asked after guest-a was bound, so this also shows that an unreadable token falls back to
        // the held player instead of making a new one.
        Assert.Equal(FixtureDeviceId, (await Login("not a token")).GetProperty("device_id").GetString());

        // Another one (a new guest after a logout) gets a new player before the prologue.
        var other = await Login(PublisherToken("guest-b"));
        var newcomer = other.GetProperty("device_id").GetString();
        Assert.NotEqual(FixtureDeviceId, newcomer);
        Assert.NotEqual("310042718", other.GetProperty("public_id").GetString());
        // Progress 0 and a first login mark a player made from scratch, not a copy of the fixture,
        // whose level and gold are already well on.
        Assert.Equal(0, other.GetProperty("user").GetProperty("progress_value").GetInt32());
        Assert.True(other.GetProperty("is_first_login").GetBoolean());
        Assert.NotSame(fixture, server.Player);

        // Each account comes back to its own player.
        Assert.Equal(FixtureDeviceId, (await Login(PublisherToken("guest-a"))).GetProperty("device_id").GetString());
        // The same object and not merely an equal one, so what was changed on the player earlier
        // is still there when the account returns.
        Assert.Same(fixture, server.Player);
        Assert.Equal(newcomer, (await Login(PublisherToken("guest-b"))).GetProperty("device_id").GetString());
    }

    [Fact]
    public async Task A_second_login_ends_the_first_session()
    {
        await using var server = await StandInServer.StartAsync();
        using var first = new WireClient(server.BaseUrl);
        using var second = new WireClient(server.BaseUrl);
        var (_, firstKey) = await first.LoginAsync();

        // Logs into the same player as the first client, which is why is_first_login is false
        // below.
        var (login, secondKey) = await second.LoginAsync(FixtureDeviceId);

        Assert.False(login.Json().GetProperty("is_first_login").GetBoolean());
        // The first client still sends its old session id and key. With that session gone, the key
        // no longer decrypts anything for the server.
        Assert.Equal(StandInServer.StatusUndecodable, (await first.CallAsync("version_get", "{\"platform_type\":1}", firstKey)).Status);
        Assert.Equal(0, (await second.CallAsync("version_get", "{\"platform_type\":1}", secondKey)).Status);
    }

    [Fact]
    public async Task A_date_change_ends_the_session_so_the_client_logs_in_again_under_the_initial_key()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();
        // FirstOnly(1) limits the fault to one version_get, so a later call would be answered
        // normally.
        server.Faults.ForApi("version_get", global::StandIn.Faults.Fault.WithStatus(StandInServer.StatusDateChanged, "日期已變更").FirstOnly(1));

        var changed = await client.CallAsync("version_get", "{\"platform_type\":1}", key);

        // The literal 2000 pins the number the client sees; comparing with the constant alone
        // would let it change unnoticed.
        Assert.Equal((2000, "日期已變更", ""), (changed.Status, changed.ErrorMessage, changed.Body));
        // Still naming the old session, as the client does after a date change.
        Assert.Equal(0, (await client.CallAsync("game_init", "{\"platform_type\":1}", WireClient.InitialKey)).Status);
        // While a session lives, the initial key is refused for requests that name it. Both calls
        // passing under that key shows that the date change really ended the session.
        Assert.Equal(0, (await client.CallAsync("login", WireClient.LoginJson(FixtureDeviceId), WireClient.InitialKey)).Status);
    }

    [Fact]
    public async Task A_registered_api_gets_the_decoded_request_and_the_player_and_needs_a_session()
    {
        await using var server = await StandInServer.StartAsync();
        // Registers an api on the running server. The level has to be cloned because a JsonNode
        // can have only one parent: putting the player's own node into the reply would throw.
        server.Apis.Register("echo_level", context => ApiReply.Ok(new JsonObject
        {
            ["asked"] = context.RequestInt("n"),
            ["level"] = context.Player.User["level"]!.DeepClone(),
        }));
        using var client = new WireClient(server.BaseUrl);

        // The initial key opens the start-up calls only; a registered api is refused until there
        // is a session.
        Assert.Equal(StandInServer.StatusUndecodable, (await client.CallAsync("echo_level", "{\"n\":4}", WireClient.InitialKey)).Status);
        var (_, key) = await client.LoginAsync();
        var body = (await client.CallAsync("echo_level", "{\"n\":4}", key)).Json();

        Assert.Equal((4, 27), (body.GetProperty("asked").GetInt32(), body.GetProperty("level").GetInt32()));
        // The handler did not set session_id; the server adds it to the reply.
        Assert.Equal(client.SessionId, body.GetProperty("session_id").GetString());
    }

    [Fact]
    public async Task Log_lines_hold_no_key_session_id_or_whole_device_id()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync(FixtureDeviceId);
        // A refused call and then an accepted one, so the log holds lines from both paths before
        // it is searched.
        await client.CallAsync("version_get", "{\"platform_type\":1}", WireClient.InitialKey);
        await client.CallAsync("version_get", "{\"platform_type\":1}", key);

        Assert.NotEmpty(server.LogLines);
        // The whole device id may not appear, though its shortened form from Redact.Id may.
        foreach (var secret in new[] { key, client.SessionId, FixtureDeviceId, WireClient.InitialKey })
        {
            Assert.DoesNotContain(server.LogLines, l => l.Contains(secret, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_state_file_keeps_the_player_across_runs()
    {
        // A directory of its own keeps parallel runs apart and lets the cleanup remove whatever
        // was written beside the file.
        var state = Path.Combine(Directory.CreateTempSubdirectory("standin-state-").FullName, "player.json");
        try
        {
            // The inner block stops the first server before the file is read and before a second
            // server opens it.
            await using (var server = await StandInServer.StartAsync(new StandInOptions { StateFile = state }))
            {
                using var client = new WireClient(server.BaseUrl);
                await client.LoginAsync();
            }
            Assert.Equal(1, JsonNode.Parse(File.ReadAllText(state))!["login_count"]!.GetValue<int>());

            await using var again = await StandInServer.StartAsync(new StandInOptions { StateFile = state });
            using var second = new WireClient(again.BaseUrl);
            var (login, _) = await second.LoginAsync();
            // The stored login_count of 1 is what makes this login a later one; a player that had
            // not been loaded would report a first login.
            Assert.False(login.Json().GetProperty("is_first_login").GetBoolean());
        }
        finally
        {
            // The second server is disposed on leaving the try block, so nothing uses the
            // directory by the time it is deleted.
            Directory.Delete(Path.GetDirectoryName(state)!, recursive: true);
        }
    }

    [Fact]
    public async Task The_initial_key_is_a_setting()
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { InitialKey = "AnotherKey123456" });
        using var client = new WireClient(server.BaseUrl);

        Assert.Equal(StandInServer.StatusUndecodable, (await client.CallAsync("game_init", "{\"platform_type\":1}", WireClient.InitialKey)).Status);
        Assert.Equal(0, (await client.CallAsync("game_init", "{\"platform_type\":1}", "AnotherKey123456")).Status);
        // A key of the wrong length fails at the start of the server, not at the first request.
        await Assert.ThrowsAsync<ArgumentException>(() => StandInServer.StartAsync(new StandInOptions { InitialKey = "short" }));
    }

    [Theory]
    [InlineData("", "(none)")]
    [InlineData("abc", "****")]
    [InlineData("sd-7f3a9c2e51b84d06a1e9", "sd-7…")]
    public void Redacts_ids_to_a_short_form(string id, string shown)
    {
        // A long id keeps its first four characters and an ellipsis, enough to match log lines. A
        // short one is masked whole, since four characters would give all of it away.
        Assert.Equal(shown, Redact.Id(id));
    }

    [Theory]
    [InlineData("""{"user_unit_id":1002,"is_protection":1}""", 0)]
    [InlineData("""{"user_unit_id":1002}""", 990)]
    [InlineData("""{"user_unit_id":1002,"is_protection":1,"extra":0}""", 990)]
    [InlineData("""{"user_unit_id":"1002","is_protection":1}""", 990)]
    [InlineData("""{"user_unit_id":1002,"is_protection":4294967296}""", 990)]
    public async Task A_request_must_match_its_record_exactly_or_nothing_changes(string request, int status)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();

        // Only the first row matches. The others lack a field, add one, send a number as text, or
        // send 4294967296, which is 2^32 and does not fit an int; cut to 32 bits it would pass as
        // 0.
        var reply = await client.CallAsync("unit_protection", request, key);

        Assert.Equal(status, reply.Status);
        var unit = server.Player.User["unit"]!["unit_list"]!.AsArray().First(u => (long)u!["user_unit_id"]! == 1002)!;
        // Unit 1002 starts unprotected, so 1 proves the accepted request took effect and 0 that a
        // refused one changed nothing.
        Assert.Equal(status == 0 ? 1 : 0, (int)unit["is_protection"]!);
        if (status != 0)
            Assert.Contains(server.LogLines, l => l.Contains("does not match its record", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("game_init", """{}""")]
    [InlineData("game_init", """{"platform_type":"1"}""")]
    [InlineData("version_get", """{"platform_type":1,"extra":0}""")]
    [InlineData("login", """{"device_id":""}""")]
    [InlineData("login", "without the device record")]
    public async Task The_start_up_calls_refuse_a_request_of_the_wrong_shape(string api, string request)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        // Attribute arguments must be constants, so this row carries a marker and the real request
        // is built here: a full login with the device record cut out. The pattern has to match
        // LoginJson's text exactly, or Replace leaves the request complete.
        if (request == "without the device record")
            request = WireClient.LoginJson("").Replace(",\"zqsdk_login_info\":" + WireClient.DeviceRecordJson, "", StringComparison.Ordinal);

        var reply = await client.CallAsync(api, request, WireClient.InitialKey);

        Assert.Equal((990, ""), (reply.Status, reply.Body));
        WireClient.AssertNoLogin(server);
    }
}
