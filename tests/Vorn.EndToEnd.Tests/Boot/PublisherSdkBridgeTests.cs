/*
 * Exercises ZqSDKMgr against the local publisher SDK, a scripted purchase prompt and a recording
 * data log, on a bare host. Requests are made on the test's thread, and their answers come back
 * while the host runs frames. Callbacks go through Called, which checks the thread and appends to
 * m_calls; RunUntilCalled then waits for the list to grow. The last tests cover the static helpers
 * for tokens, Base64url text and region keys.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

[Collection("Engine")]
public sealed class PublisherSdkBridgeTests : IDisposable
{
    private readonly HeadlessHost m_host = new();
    /// <summary>
    /// Read while the test instance is built, on the thread that later drives the host's frames;
    /// Called compares against it.
    /// </summary>
    private readonly int m_mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> m_calls = [];

    private LocalPublisherSdk Sdk => (LocalPublisherSdk)PlatformServices.PublisherSdk;
    private ScriptedPrompt Prompt => (ScriptedPrompt)PlatformServices.Prompt;

    public PublisherSdkBridgeTests() => GameSystem.This();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The thread is checked before the entry is added, so an answer on a wrong thread does not
    /// count towards RunUntilCalled.
    /// </summary>
    private void Called(string what)
    {
        Assert.Equal(m_mainThread, Environment.CurrentManagedThreadId);
        m_calls.Add(what);
    }

    /// <summary>
    /// The count is the total since the test began, not the number of new calls, so successive
    /// waits in one test use rising numbers.
    /// </summary>
    private void RunUntilCalled(int count) =>
        Assert.True(m_host.RunUntil(() => m_calls.Count >= count, 2), "calls so far: " + string.Join(", ", m_calls));

    [Fact]
    public void Start_login_token_logout_and_device_data_answer_on_the_main_thread()
    {
        // A token carries its expiry in whole seconds: the two compared below are made at one moment.
        var now = Sdk.UtcNow();
        Sdk.UtcNow = () => now;
        var mgr = ZqSDKMgr.This();
        var start = mgr.StartRoutine(mgr.InitZqSDK());
        Assert.True(m_host.RunUntil(() => start.IsDone && Sdk.Initialized, 1));
        Assert.False(mgr.clickPermission);
        m_host.RunFrames(3);
        Assert.Equal("zh_TW", Sdk.Language);
        Assert.Contains(Sdk.Events, e => e.Name == "activation");
        var log = (RecordingDataLog)ZvEvent.Sender;
        Assert.Equal(["UserQuit(0)", "OpenGame()"], log.Calls);

        Assert.Equal("", ZqSDKMgr.CurrentUser());
        mgr.GuestLogin();
        Assert.True(m_host.RunUntil(() => AppLogin.DeviceToken.Length > 0, 1));
        Assert.Equal(AppLogin.DeviceToken, ZqSDKMgr.CurrentUser());
        var user = ZqSDKMgr.CheckUser(AppLogin.DeviceToken)!;
        Assert.Equal(("guest", LocalPublisherSdk.PackName), (user.sdkType, user.packName));
        Assert.StartsWith("guest-", user.openid);

        mgr.InitZqInfo(info =>
        {
            Called("info");
            Assert.Equal((ZqSDKMgr.GAME_ID, "10017", Sdk.Adid), (info.game_id, info.app_id, info.adid));
            Assert.Equal(CMDVersionInfo.Load().bundleVersion, info.app_version);
        });
        mgr.Logout(ok => Called("logout " + ok));
        // Waits for both the info and the logout answer; their order is left open, so the logout
        // is looked up by its text.
        RunUntilCalled(2);
        Assert.Contains("logout True", m_calls);
        Assert.Equal("", ZqSDKMgr.CurrentUser());
    }

    /// <summary>
    /// Button 0 agrees and logs no error; button 1 declines and logs one AppError with code 1000.
    /// The SDK must be initialized after either.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(1, new[] { "AppError(您已取消申請，後設置裏續可在設備重新開啓, 1000)" })]
    public void Without_the_storage_permission_the_start_asks_first_and_goes_on_either_way(int button, string[] logged)
    {
        ZqSDKMgr.HasStoragePermission = () => false;
        var mgr = ZqSDKMgr.This();
        var start = mgr.StartRoutine(mgr.InitZqSDK());
        // The start routine is now suspended on the question, so the SDK must still be
        // uninitialized while clickPermission is set.
        m_host.RunFrames(2);
        Assert.True(mgr.clickPermission);
        Assert.False(Sdk.Initialized);
        var dialog = SceneObject.FindAllOfType<YesNoDialogBehaviour>().Single(d => d.Owner.IsAlive);
        Assert.Equal(ZqSDKMgr.PERMISSION_HEAD, dialog.headText!.Text);
        // The dialog exists before input is enabled, so the press has to wait for it.
        Assert.True(m_host.RunUntil(() => PentopSystem.This().IsEnabled(), 2f), "the dialog never took input");
        Assert.True(dialog.Press(button));
        Assert.True(m_host.RunUntil(() => start.IsDone, 1));
        Assert.True(Sdk.Initialized);
        Assert.False(mgr.clickPermission);
        // The start also records its quit and open entries, so only the error entries are
        // compared.
        Assert.Equal(logged, ((RecordingDataLog)ZvEvent.Sender).Calls.Where(c => c.StartsWith("AppError", StringComparison.Ordinal)));
    }

    [Fact]
    public void Purchase_reports_created_then_paid_and_a_second_purchase_while_one_is_pending_is_refused()
    {
        Sdk.Catalogue["gem_1"] = ("Gems", "A few gems", "0.99", "USD");
        // Keeps the prompt unanswered, so the first purchase stays pending until Prompt.Answer is
        // called and the second one meets it.
        Prompt.Hold = true;
        var mgr = ZqSDKMgr.This();
        var order = new ZqOrderInfo { productId = "gem_1", uid = "U1", clientBindMsg = ZqSDKMgr.GetClientBindMsg("A1") };
        mgr.Purchase(order, (kind, payload) => Called("first " + kind + " " + Describe(payload)));
        RunUntilCalled(1);
        // The order text is not known beforehand, so it is taken from the entry itself; the
        // comparison fixes the first two words and that exactly three are present.
        Assert.Equal("first CREATE " + m_calls[0].Split(' ')[2], m_calls[0]);

        mgr.Purchase(order, (kind, payload) => Called("second " + kind + " " + Describe(payload)));
        RunUntilCalled(2);
        Assert.Equal("second FAIL 3005", m_calls[1]);
        // The refused purchase must not open a prompt of its own; the one waiting belongs to the
        // first.
        Assert.Single(Prompt.Waiting);

        Prompt.Answer(0);
        RunUntilCalled(3);
        Assert.StartsWith("first SUCESS LOCAL", m_calls[2]);
        Assert.False(ZqOverseasAndroid.IsPurchasePending);

        // The slot is free again: a cancelled purchase fails with the cancel code.
        mgr.Purchase(order, (kind, payload) => Called("third " + kind + " " + Describe(payload)));
        RunUntilCalled(4);
        // Call 4 was the third purchase's CREATE; this answer cancels it, and its failure arrives
        // as call 5.
        Prompt.Answer(1);
        RunUntilCalled(5);
        Assert.Equal("third FAIL 2 cancel", m_calls[4]);
    }

    [Fact]
    public void Product_query_restore_and_share_call_back_on_the_main_thread()
    {
        Sdk.Catalogue["gem_1"] = ("Gems", "A few gems", "0.99", "USD");
        var mgr = ZqSDKMgr.This();
        mgr.QueryProducts(["gem_1"], (ok, payload) => Called("query " + ok + " " + ((List<ZqHalvexProduct>)payload)[0].price));
        mgr.QueryProducts(["nothing"], (ok, payload) => Called("query " + ok + " " + payload));
        mgr.Restore("U1", owned => Called("restore " + owned.Count));
        // Three requests give two answers, the second query's and the restore's, because the first
        // query is superseded before it is answered.
        RunUntilCalled(2);
        // The second query replaced the first in its slot: the first one's answer is dropped with a log line.
        Assert.Contains("query False 3002", m_calls);
        Assert.DoesNotContain("query True 0.99", m_calls);
        Assert.Contains("restore 0", m_calls);
        Assert.Contains(Log.Captured, l => l.Message == "SDK answer of an older queryProducts call dropped");

        mgr.ZqShare(new ZqShareInfo { url = "https://example.invalid/", title = "T" });
        m_host.RunFrames(3);
        Assert.Contains(Sdk.Events, e => e.Name == "share" && e.Parameters["share_type"] == "Facebook");
    }

    [Fact]
    public void The_account_screen_reports_a_bind_and_data_logs_any_other_answer()
    {
        var mgr = ZqSDKMgr.This();
        var log = (RecordingDataLog)ZvEvent.Sender;
        // Nobody is logged in yet, so this attempt ends in the logged error; after the guest login
        // the same call reports a bind.
        mgr.AccountSetting();
        m_host.RunFrames(3);
        Assert.Equal(["AppError(帳號切換失敗, 1000)"], log.Calls);

        mgr.GuestLogin();
        Assert.True(m_host.RunUntil(() => AppLogin.DeviceToken.Length > 0, 1));
        mgr.AccountSetting();
        m_host.RunFrames(3);
        Assert.NotNull(m_host.FindByText(ZqString.ACCOUNT_BINGD_SUCESS));
        Assert.Contains(Sdk.Events, e => e.Name == "bind_complete" && e.Parameters["bind_type"] == "facebook");
        // Still the single entry from the first attempt: the successful bind adds no error.
        Assert.Single(log.Calls);
    }

    public static TheoryData<string, string?> Tokens => new()
    {
        { "", null },
        { "no-dots", null },
        { "h." + "e30", "" },
    };

    /// <summary>
    /// Null means CheckUser returned no user at all, while an empty string means a user came back
    /// whose sdkType is empty.
    /// </summary>
    [Theory]
    [MemberData(nameof(Tokens))]
    public void Id_tokens_without_a_payload_part_give_none(string token, string? sdkType) =>
        Assert.Equal(sdkType, ZqSDKMgr.CheckUser(token)?.sdkType);

    /// <summary>
    /// Text that is not Base64 comes back undecoded but with its padding: three percent signs gain
    /// one equals sign to reach a length of four.
    /// </summary>
    [Theory]
    [InlineData("eyJhIjoiYiJ9", "{\"a\":\"b\"}")]
    [InlineData("-_8", "\uFFFD\uFFFF")]
    [InlineData("%%%", "%%%=")]
    public void Base64url_payloads_are_padded_and_read(string code, string text)
    {
        // This code stands for raw bytes, so it is read as Latin-1, which maps each byte to one
        // character and lets them be compared exactly. The minus becomes a plus, the underscore a
        // slash, and one equals sign fills the three characters up to four.
        if (code == "-_8")
            Assert.Equal(Convert.FromBase64String("+/8="), System.Text.Encoding.Latin1.GetBytes(ZqSDKMgr.DecodeBase64("latin1", code)));
        else
            Assert.Equal(text, ZqSDKMgr.DecodeBase64("utf-8", code));
    }

    /// <summary>
    /// The last server is the first one with a digit added, so matching by prefix would wrongly
    /// give zr001 instead of the default.
    /// </summary>
    [Theory]
    [InlineData("http://10.0.0.227/", "zr001")]
    [InlineData("http://10.0.0.66/", "zr002")]
    [InlineData("http://10.0.0.2270/", "zr000")]
    public void Region_key_follows_the_server_id_and_the_default_is_warned_of(string server, string key)
    {
        NetworkSystem.SetServerIP(server);
        // Removes lines logged earlier, so a warning found below can only come from GetRegionKey.
        Log.ClearCapture();
        Assert.Equal(key, ZqSDKMgr.GetRegionKey());
        Assert.Equal(key == ZqSDKMgr.DEFAULT_REGION_KEY, Log.CapturedContains("GetRegionKey: " + key, LogLevel.Warning));
    }

    /// <summary>
    /// Turns a callback's payload into the tail of an m_calls entry: a failure gives its code, with
    /// the message added only for a cancel, as in 2 cancel; other payloads give their own text.
    /// </summary>
    private static string Describe(object payload) => payload switch
    {
        ZqPurchaseFailure f => f.errorCode + (f.errorCode == SdkCode.Cancel ? " " + f.errorMsg : ""),
        _ => payload.ToString() ?? "",
    };
}
