/*
 * Exercises LocalPublisherSdk, the local implementation of the publisher's login, account, shop,
 * sharing and analytics calls. A ScriptedPrompt stands in for the player's choices, and account
 * and purchase data live in the host's data folder, so a second SDK over that folder plays the
 * part of a restarted game. Callbacks are delivered on a later frame, so the tests make a call,
 * run a frame and then read what the callbacks stored. Purchases go through Order and Buy, logins
 * through GuestLogin.
 */
using System.Text.Json;

namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class PublisherSdkTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Passed to every SDK made here. Enqueue sets answers in advance, while Hold leaves a question
    /// open until Answer is called. With neither, it picks choice 0, which is why a plain purchase
    /// is confirmed.
    /// </summary>
    private readonly ScriptedPrompt _prompt = new();
    private readonly FakeDeviceIdentity _device = new();
    private readonly LocalPublisherSdk _sdk;

    public PublisherSdkTests()
    {
        // Built in the constructor because NewSdk reads the prompt and device fields, which a
        // field initialiser may not do. The catalogue is filled for this instance only; the SDKs
        // made later by NewSdk are used without it.
        _sdk = NewSdk();
        _sdk.Catalogue["gem_60"] = ("60 寶石", "一小袋寶石", "30.00", "TWD");
        _sdk.Catalogue["gem_300"] = ("300 寶石", "一袋寶石", "150.00", "TWD");
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Models a restart: the new instance shares the data folder, prompt and device but nothing
    /// held in memory. The clock is fixed so that token times can be compared exactly.
    /// </summary>
    private LocalPublisherSdk NewSdk() =>
        new(_prompt, _device) { UtcNow = () => new DateTimeOffset(2026, 12, 27, 0, 0, 0, TimeSpan.Zero) };

    /// <summary>
    /// Logs in as a guest and returns the token, running one frame to receive the answer. The start
    /// value -99 shows whether the callback has fired, so the helper also checks on each use that
    /// it does not fire inside the call.
    /// </summary>
    private string GuestLogin(LocalPublisherSdk sdk)
    {
        int code = -99;
        string token = "";
        sdk.Login(LoginPlatform.Guest, (c, t) => { code = c; token = t; });
        Assert.Equal(-99, code); // answers never arrive inside the call
        _host.RunFrames(1);
        Assert.Equal(SdkCode.Success, code);
        return token;
    }

    private static JsonElement Payload(string token) => JsonDocument.Parse(LocalPublisherSdk.PayloadJson(token)).RootElement;

    [Fact]
    public void Guest_login_makes_a_stored_identity_whose_token_the_title_can_decode()
    {
        Assert.Equal("", _sdk.CurrentUser());
        string token = GuestLogin(_sdk);
        Assert.Equal(3, token.Split('.').Length);
        var payload = Payload(token);
        Assert.Equal("guest", payload.GetProperty("sdkType").GetString());
        Assert.Equal("", payload.GetProperty("realName").GetString());
        Assert.Equal(LocalPublisherSdk.PackName, payload.GetProperty("packName").GetString());
        // The fixed clock of NewSdk in Unix seconds.
        Assert.Equal(1798329600L, payload.GetProperty("iat").GetInt64());
        Assert.True(payload.GetProperty("exp").GetInt64() > payload.GetProperty("iat").GetInt64());
        // These fields only have to exist, whatever their value; the name is passed as the message
        // so that a failure says which one is missing.
        foreach (var name in new[] { "otherId", "regTime", "accountId", "openid", "avatar", "email" })
            Assert.True(payload.TryGetProperty(name, out _), name);

        // The identity outlives the process: a new SDK over the same data folder sees the same player.
        var later = NewSdk();
        Assert.Equal(token, later.CurrentUser());
        string again = GuestLogin(later);
        // Compares the account and not the whole token: a new login may issue another token but
        // must keep the player.
        Assert.Equal(payload.GetProperty("accountId").GetString(), Payload(again).GetProperty("accountId").GetString());
    }

    [Fact]
    public void Logout_clears_the_current_user_and_forgets_the_guest_so_the_next_guest_login_is_a_new_guest()
    {
        string token = GuestLogin(_sdk);
        bool done = false;
        _sdk.Logout((code, _) => done = code == SdkCode.Success);
        _host.RunFrames(1);
        Assert.True(done);
        Assert.Equal("", _sdk.CurrentUser());
        // Nor does a new SDK over the same data folder find the guest that left.
        Assert.Equal("", NewSdk().CurrentUser());
        string next = GuestLogin(_sdk);
        // Both identifiers must change. If either survived the logout, the next guest could still
        // be tied to the one that left.
        Assert.NotEqual(Payload(token).GetProperty("openid").GetString(), Payload(next).GetProperty("openid").GetString());
        Assert.NotEqual(Payload(token).GetProperty("accountId").GetString(), Payload(next).GetProperty("accountId").GetString());
    }

    [Fact]
    public void Other_platform_logins_fail_with_an_sdk_code()
    {
        int code = 0;
        _sdk.Login(LoginPlatform.Google, (c, _) => code = c);
        _host.RunFrames(1);
        Assert.Equal(SdkCode.PlatformAuthFailed, code);
    }

    /// <summary>
    /// With two platforms offered, choices 0 and 1 bind them in the order given, 2 switches account
    /// and 3 closes. A dismissed prompt (-1) counts as closing. A null sdkType marks the rows that
    /// return no token to examine.
    /// </summary>
    [Theory]
    [InlineData(0, SdkCode.BindAccountSuccess, LoginPlatform.Facebook, "facebook")]
    [InlineData(1, SdkCode.BindAccountSuccess, LoginPlatform.Google, "google")]
    [InlineData(2, SdkCode.SwitchAccountSuccess, LoginPlatform.Guest, "guest")]
    [InlineData(3, SdkCode.Cancel, LoginPlatform.Unknown, null)]
    [InlineData(-1, SdkCode.Cancel, LoginPlatform.Unknown, null)]
    public void The_account_screen_binds_switches_or_closes(int choice, int expectedCode, LoginPlatform expectedPlatform, string? sdkType)
    {
        string before = GuestLogin(_sdk);
        _prompt.Enqueue(choice);
        (int Code, LoginPlatform Platform, string Text) answer = (0, LoginPlatform.Unknown, "");
        _sdk.AccountSetting(new[] { LoginPlatform.Facebook, LoginPlatform.Google }, (c, p, t) => answer = (c, p, t));
        _host.RunFrames(1);
        Assert.Equal(new[] { "綁定 Facebook", "綁定 Google", "切換帳號", "關閉" }, _prompt.Asked.Single().Choices);
        Assert.Equal(expectedCode, answer.Code);
        Assert.Equal(expectedPlatform, answer.Platform);
        if (sdkType == null) return;
        Assert.Equal(sdkType, Payload(answer.Text).GetProperty("sdkType").GetString());
        Assert.Equal(answer.Text, _sdk.CurrentUser());
        // Binding adds a platform to the same account, while switching moves to another. Choice 0
        // must therefore keep accountId and choice 2 must change it.
        bool sameAccount = Payload(before).GetProperty("accountId").GetString() == Payload(answer.Text).GetProperty("accountId").GetString();
        Assert.Equal(expectedCode == SdkCode.BindAccountSuccess, sameAccount);
    }

    [Fact]
    public void Binding_the_same_platform_twice_reports_already_bound()
    {
        GuestLogin(_sdk);
        var codes = new List<int>();
        // One answer for each of the two calls. Both calls are made before a frame runs, and the
        // second must still find the binding made by the first.
        _prompt.Enqueue(0, 0);
        _sdk.AccountSetting(new[] { LoginPlatform.Google }, (c, _, _) => codes.Add(c));
        _sdk.AccountSetting(new[] { LoginPlatform.Google }, (c, _, _) => codes.Add(c));
        _host.RunFrames(1);
        Assert.Equal(new[] { SdkCode.BindAccountSuccess, SdkCode.AlreadyBind }, codes);
    }

    [Fact]
    public void Product_queries_give_prices_and_currency_codes()
    {
        IReadOnlyList<SdkProduct>? found = null;
        int failed = 0;
        // An unknown id is left out without failing the query, and the products come back in the
        // order asked for, not in catalogue order. The query fails only when nothing is found, as
        // in the next call.
        _sdk.QueryProducts(new[] { "gem_300", "unknown", "gem_60" }, p => found = p, (c, _) => failed = c);
        _sdk.QueryProducts(new[] { "unknown" }, _ => { }, (c, _) => failed = c);
        _host.RunFrames(1);
        Assert.Equal(new[] { "gem_300", "gem_60" }, found!.Select(p => p.ProductIdentifier));
        Assert.Equal(("150.00", "TWD", "300 寶石"), (found![0].Price, found[0].CurrencyCode, found[0].LocalizedTitle));
        Assert.Equal(SdkCode.QueryProductFailed, failed);
    }

    private SdkOrder Order(string product = "gem_60") => new(product, "60 寶石", "一小袋寶石", "NT$30", "U1", "", "zr000", "{}", 1);

    /// <summary>
    /// Returns the list at once, and the callbacks go on filling it as frames run. Callers have to
    /// run a frame before they read it, and can hold several lists to follow overlapping purchases.
    /// </summary>
    private List<string> Buy(SdkOrder order)
    {
        var reports = new List<string>();
        _sdk.Purchase(order, id => reports.Add("create " + id), id => reports.Add("paid " + id),
            (c, m) => reports.Add($"fail {c} {m}"), () => reports.Add("cancel"));
        return reports;
    }

    [Fact]
    public void A_confirmed_purchase_reports_created_then_paid_and_is_owned_and_restorable()
    {
        GuestLogin(_sdk);
        var reports = Buy(Order());
        // Not even the creation report may arrive inside the Purchase call.
        Assert.Empty(reports);
        _host.RunFrames(1);
        Assert.Equal(2, reports.Count);
        Assert.StartsWith("create ", reports[0]);
        // Skipping the 7 characters of "create " leaves the order id, so both reports must name
        // the same order: "create X" is followed by "paid X".
        Assert.Equal("paid " + reports[0][7..], reports[1]);
        Assert.Equal("購買確認", _prompt.Asked.Single().Title);
        Assert.Contains("NT$30", _prompt.Asked.Single().Message);

        // Read through a new SDK to prove that the purchase was stored. Ownership is kept per
        // user, so U2 sees nothing of U1's purchase.
        var owned = NewSdk().OwnedPurchases("U1", "");
        Assert.Equal("gem_60", owned.Single().ProductId);
        Assert.Empty(_sdk.OwnedPurchases("U2", ""));
        IReadOnlyList<SdkOwnedPurchase>? restored = null;
        _sdk.RestorePurchases("U1", r => restored = r);
        _host.RunFrames(1);
        Assert.Single(restored!);
    }

    [Fact]
    public void A_second_purchase_while_one_waits_is_refused()
    {
        // Keeps the first purchase waiting at its prompt, so the second one meets it still in
        // progress.
        _prompt.Hold = true;
        var first = Buy(Order());
        var second = Buy(Order("gem_300"));
        _host.RunFrames(1);
        // The waiting purchase has reported its creation only. The refused one gets a single
        // failure and no creation report, so the game is never told of an order that does not
        // exist.
        Assert.Single(first);
        Assert.Equal($"fail {SdkCode.RepeatPay} a purchase is already in progress", second.Single());
        Assert.True(_sdk.IsPurchasePending);
        _prompt.Answer(0);
        _host.RunFrames(1);
        Assert.StartsWith("paid", first[1]);
        // Accepted because the first purchase has finished. Choice 1 cancels it, and the cancel
        // comes after the creation report, hence index 1.
        var third = Buy(Order());
        _prompt.Answer(1);
        _host.RunFrames(1);
        Assert.Equal("cancel", third[1]);
    }

    [Fact]
    public void Purchases_fail_for_unknown_products_and_when_told_to()
    {
        var unknown = Buy(Order("nothing"));
        // Set after the unknown product was tried, so that purchase fails for its own reason. The
        // unknown product fails before an order is created, giving one report; this failure
        // follows a creation report and so stands at index 1.
        _sdk.FailNextPurchase = (SdkCode.PayFailed, "card declined");
        var failed = Buy(Order());
        _host.RunFrames(1);
        Assert.StartsWith($"fail {SdkCode.PayFailed}", unknown.Single());
        Assert.Equal($"fail {SdkCode.PayFailed} card declined", failed[1]);
        // A failed purchase must release the pending state, or later ones would be refused as
        // repeats.
        Assert.False(_sdk.IsPurchasePending);
    }

    /// <summary>
    /// The last row also picks choice 0, so it shows that a set failure overrides a confirmed
    /// prompt.
    /// </summary>
    [Theory]
    [InlineData(0, null, "success")]
    [InlineData(1, null, "cancel")]
    [InlineData(0, "offline", "failure offline")]
    public void Share_answers_success_cancel_or_failure(int choice, string? failure, string expected)
    {
        _prompt.Enqueue(choice);
        _sdk.FailNextShare = failure;
        string? got = null;
        // A success without an id is recorded as "empty", which matches no expected value and so
        // fails the test.
        _sdk.Share(new SdkShare("https://example.test", "facebook share", "facebook share", "quote", "#tag"),
            id => got = id.Length > 0 ? "success" : "empty", () => got = "cancel", m => got = "failure " + m);
        Assert.Null(got);
        _host.RunFrames(1);
        Assert.Equal(expected, got);
    }

    [Fact]
    public void Device_data_is_never_empty_and_the_advertising_id_is_answered()
    {
        var values = new[] { _sdk.AppId, _sdk.PackageName, _sdk.ChannelId, _sdk.Language, _sdk.OsType, _sdk.OsVersion,
            _sdk.SdkVersion, _sdk.DeviceType, _sdk.DeviceBrand, _sdk.DeviceModel, _sdk.AndroidId, _sdk.Oaid, _sdk.Adid };
        Assert.All(values, v => Assert.False(string.IsNullOrEmpty(v)));
        Assert.Equal(_device.DeviceId, _sdk.AndroidId);
        // A second SDK must give the same value, so it cannot be made up anew for each instance.
        Assert.Equal(_sdk.Adid, NewSdk().Adid);
        _sdk.SetLanguage("zh_TW");
        Assert.Equal("zh_TW", _sdk.Language);

        string? ad = null;
        _sdk.GetAdvertisingId(id => ad = id);
        // Starts at -1 because the expected code is 0; a callback that never came would otherwise
        // pass.
        int init = -1;
        _sdk.Init((c, _) => init = c);
        _host.RunFrames(1);
        Assert.NotNull(ad);
        Assert.Equal(0, init);
    }

    [Fact]
    public void Analytics_events_land_in_the_sink_as_copies()
    {
        var parameters = new Dictionary<string, string> { ["level"] = "3" };
        _sdk.AddAttributionEvent("abc123", parameters, null);
        _sdk.AddAttributionPurchaseEvent("pur456", 30.0, "TWD", "T1", null, null);
        _sdk.AddAppAnalyticsEvent("tutorial_complete", parameters);
        _sdk.AddSocialAppEvent("fb_mobile_purchase", null);
        // The caller's dictionary changes after the event was recorded. The event must still say
        // "3", which holds only if the SDK copied the entries.
        parameters["level"] = "4";
        Assert.Equal(new[] { AnalyticsKind.Attribution, AnalyticsKind.AttributionPurchase, AnalyticsKind.AppAnalytics, AnalyticsKind.SocialAppEvent },
            _sdk.Events.Select(e => e.Kind));
        Assert.Equal("3", _sdk.Events[0].Parameters["level"]);
        // A null dictionary becomes an empty one, so readers of the events need no null check.
        Assert.Empty(_sdk.Events[0].PartnerParameters);
        Assert.Equal((30.0, "TWD", "T1"), (_sdk.Events[1].Price, _sdk.Events[1].Currency, _sdk.Events[1].TransactionId));
    }

    [Fact]
    public void A_damaged_account_file_starts_a_new_identity()
    {
        // The SDK already exists when this file is written, so the logged complaint shows that the
        // file is read on use and not only at construction. The damage counts as no user, and a
        // guest login still works.
        File.WriteAllText(Path.Combine(_host.DataFolder, LocalPublisherSdk.AccountFile), "{not json");
        Assert.Equal("", _sdk.CurrentUser());
        Assert.True(Log.CapturedContains("unreadable"));
        Assert.NotEmpty(GuestLogin(_sdk));
    }
}
