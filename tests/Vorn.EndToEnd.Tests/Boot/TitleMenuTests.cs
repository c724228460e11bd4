/*
 * Taps through the title menu's dialogs, the support page and the logout, and reads the outcome
 * from the scene, the server's request log and the SDK. The menu tests share AtMenuAsync, while
 * the logout tests start from the title or from home. Identities are compared through Account,
 * which reads the account out of a token, because tokens change with time. Most checks follow a
 * wait that runs frames until the dialog or title in question has come or gone, so that order has
 * to be kept.
 */
using System.Text.Json.Nodes;
using Applet;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Boot;

/// <summary>The title menu's pages, tapped as a player would, against the stand-in.</summary>
[Collection("Engine")]
public sealed class TitleMenuTests
{
    private const string Menu = "/PopupObject/DialogCanvas/MenuPopup/Frame/";
    private const string CacheClear = "/PopupObject/DialogCanvas/CacheClearPopup/Frame/";

    /// <summary>
    /// Goes to the title with progress 3 and opens the menu. The wait for touches has to come
    /// before the tap, and the close button has to be found before the rig is handed over, since
    /// callers tap its neighbours in the same frame at once. The caller disposes the rig.
    /// </summary>
    private static async Task<BootRig> AtMenuAsync()
    {
        var rig = await LoginRig.AtTitleAsync(progress: 3);
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("MenuButton"));
        rig.WaitForInput(() => rig.Host.Find(Menu + "CloseButton") != null);
        return rig;
    }

    [Theory]
    [InlineData("MenuPopup", null)]
    [InlineData("CacheClearPopup", "CacheClearButton")]
    [InlineData("MigrationPopup", "MigrationButton")]
    public async Task The_back_key_closes_the_title_s_own_dialogs(string dialog, string? opener)
    {
        await using var rig = await AtMenuAsync();
        var frame = "/PopupObject/DialogCanvas/" + dialog + "/Frame";
        // Without an opener the menu itself is the dialog under test and is open already.
        // Otherwise a button is tapped first, for example MigrationButton, and the frame of
        // MigrationPopup is waited for.
        if (opener != null)
        {
            rig.Host.Tap(rig.Host.Get(Menu + opener));
            rig.WaitForInput(() => rig.Host.Find(frame) != null);
        }

        rig.Host.PressBack();

        rig.WaitForInput(() => rig.Host.Find(frame) == null);
        // For the two dialogs opened from the menu this shows that back leads to the title and not
        // to the menu again.
        Assert.Null(rig.Host.Find(Menu + "CloseButton"));
        // The title is back and takes its tap.
        rig.TapTitle();
        rig.WaitForTerms();
    }

    [Fact]
    public async Task Cache_clear_deletes_the_downloaded_files_and_says_so()
    {
        await using var rig = await AtMenuAsync();
        var cache = FileSystem.GetCachePath(true);
        // Plants a file so that there is something to delete; the check further down asks for the
        // whole directory to be gone, not just this file.
        File.WriteAllText(Path.Combine(cache, "Master_UnitMaster.bytes"), "stale");

        rig.Host.Tap(rig.Host.Get(Menu + "CacheClearButton"));
        rig.WaitForInput(() => rig.Host.Find(CacheClear + "DecideButton") != null);
        // The confirmation takes the menu's place, so the two are not up together.
        Assert.Null(rig.Host.Find(Menu + "CloseButton"));
        rig.Host.Tap(rig.Host.Get(CacheClear + "DecideButton"));

        rig.WaitForInput(() => rig.Host.FindByText(CommonStrings.TITLE_CACHE_CLEAR_SUCCESS_MESSAGE) != null);
        Assert.False(Directory.Exists(cache));
        Assert.Null(rig.Host.Find(CacheClear + "DecideButton"));
        Assert.Empty(rig.Server.Received);
    }

    [Fact]
    public async Task News_opens_a_web_view_dialog_that_closes_with_input_on()
    {
        await using var rig = await AtMenuAsync();
        rig.Host.Tap(rig.Host.Get(Menu + "NewsButton"));

        // Searches again at each call, because the panel comes and goes during the test. A panel
        // whose owner is no longer alive does not count, and null means there is none.
        WebViewPanel? Panel() => SceneObject.FindAllOfType<WebViewPanel>().FirstOrDefault(p => p.Owner.IsAlive);
        // The pattern fails on null as well, so this one wait covers both the panel's arrival and
        // the end of its loading. The page is read only after it.
        rig.WaitForInput(() => Panel() is { Controller.IsLoading: false });
        Assert.Null(rig.Host.Find(Menu + "CloseButton"));
        Assert.True(Panel()!.Controller.Visible);
        // The stand-in's news page, read and shown.
        Assert.Equal("最新公告", Panel()!.Controller.Page!.Title);
        Assert.NotNull(rig.Host.FindByTextContaining("「星塵祭」活動即將開始"));

        var dialog = SceneObject.FindAllOfType<WebViewBehaviour>().Single(w => w.Owner.IsAlive);
        rig.Host.Tap(dialog.Owner.Find("Frame/CloseButton")!);
        // The panel and the dialog around it are separate objects, and both have to be gone before
        // the title is tapped.
        rig.WaitForInput(() => Panel() == null && !SceneObject.FindAllOfType<WebViewBehaviour>().Any(w => w.Owner.IsAlive));
        rig.TapTitle();
        rig.WaitForTerms();
    }

    [Theory]
    [InlineData("https://support.vorn.example/contact", true)]
    [InlineData("", false)]
    public async Task Support_opens_the_set_page_in_the_browser_or_says_it_is_not_open_and_the_menu_stays(string url, bool opens)
    {
        // The loader has to be in place before the rig boots, so it is set ahead of AtMenuAsync.
        BuildSettings.SetLoader(() => BuildSettings.Parse("{\"SupportUrl\":\"" + url + "\"}", []));
        try
        {
            await using var rig = await AtMenuAsync();
            rig.Host.Tap(rig.Host.Get(Menu + "ContactButton"));
            rig.Host.RunFrames(2);

            var opened = ((FakeUrlOpener)PlatformServices.Browser).Opened;
            // With a page set, exactly one address is opened, with no log line and no message.
            // Without one, nothing is opened, the line is logged and exactly one message shows.
            // Whole lists are compared, so a page opened twice fails too.
            Assert.Equal(opens ? [url] : [], opened);
            Assert.Equal(!opens, Log.CapturedContains("no customer-support page is set"));
            // Without a page the player is told it is not open.
            Assert.Equal(opens ? [] : [CommonStrings.UNRELEASED], PopupSystem.This().Messages.Select(m => rig.Host.LabelText(m.Owner.Find("Text")!)));
            Assert.NotNull(rig.Host.Find(Menu + "CloseButton"));
        }
        finally
        {
            // The loader is static and would carry this test's page into later tests. The rig
            // lives inside the try block, so it is disposed before this runs, and a failed
            // assertion still gets here.
            BuildSettings.SetLoader(BuildSettings.LoadBuiltIn);
        }
    }

    [Fact]
    public async Task After_a_logout_the_next_tap_logs_a_new_guest_into_a_new_account_never_the_one_that_left()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var sdk = (LocalPublisherSdk)PlatformServices.PublisherSdk;
        // Kept as text now, because the server's player answers with another id once the new guest
        // has logged in.
        string oldPublicId = rig.Server.Player.Text("public_id");
        Assert.Equal(oldPublicId, User.This()!.public_id);
        SceneSystem.This().LoadScene(BootScenes.TITLE, null);
        Assert.True(rig.Host.RunUntilReal(() => TitleBehaviour.This is { IsReady: true }, 20), LoginRig.RecentLog());
        rig.WaitForTouches();
        // The title after the logout is ready too, so only the reference tells it from this one.
        var title = TitleBehaviour.This;
        string oldToken = AppLogin.DeviceToken;
        Assert.True(rig.Host.IsActive("PublicId"));

        // The identity goes with the logout: from the old guest's account to none, then to the new guest's, never
        // back. A token is made afresh, with the time in it, each time it is asked for, so two tokens of one account
        // made a second apart differ: what is followed is the account each names.
        var accounts = new List<string> { Account(oldToken) };
        rig.Host.Tap(rig.Host.Get("LogoutButton"));
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            // Sampled at every poll and added only on a change, so the list becomes the path old,
            // none, new. A return to the old account would add a fourth entry and fail the Single
            // below.
            var now = Account(AppLogin.DeviceToken);
            if (accounts[^1] != now)
                accounts.Add(now);
            return TitleBehaviour.This is { IsReady: true } t && !ReferenceEquals(t, title) && AppLogin.UserLoginFinish;
        }, 20), LoginRig.RecentLog());
        Assert.Equal([Account(oldToken), ""], accounts.Take(2));
        var newAccount = Assert.Single(accounts.Skip(2));
        Assert.Equal(Account(sdk.CurrentUser()), newAccount);
        Assert.NotEqual(Account(oldToken), newAccount);
        // The line was active before the logout, so this shows that the old account's id is not
        // left on the new title.
        Assert.False(rig.Host.IsActive("PublicId"));

        // The tap logs in with the new guest's token, and the stand-in gives it an account of its own: a new player
        // before the prologue.
        rig.TapTitle();
        Assert.True(rig.RunToScene(IntroScene.NAME, 30), LoginRig.RecentLog());
        // Takes the newest login, whatever earlier ones the log holds.
        var login = JsonNode.Parse(rig.Server.Received.Last(c => c.Api == "login").BodyJson!)!;
        Assert.Equal(newAccount, Account((string)login["device_token"]!));
        Assert.NotEqual(oldPublicId, rig.Server.Player.Text("public_id"));
        Assert.Equal(rig.Server.Player.Text("public_id"), User.This()!.public_id);
        Assert.Equal(0, (int)rig.Server.Player.User["progress_value"]!);
    }

    [Fact]
    public async Task Logout_starts_the_title_over_which_signs_the_guest_in_again()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 3);
        var sdk = (LocalPublisherSdk)PlatformServices.PublisherSdk;
        var title = TitleBehaviour.This;
        rig.WaitForTouches();
        rig.Host.Tap(rig.Host.Get("LogoutButton"));
        // The moment without a user may fall between two polls, so a replaced title is accepted as
        // a sign of the logout as well.
        Assert.True(rig.Host.RunUntilReal(() => sdk.CurrentUser().Length == 0 || !ReferenceEquals(TitleBehaviour.This, title), 10));

        Assert.True(rig.Host.RunUntilReal(() => TitleBehaviour.This is { IsReady: true } t && !ReferenceEquals(t, title), 20),
            LoginRig.RecentLog());
        // The new title's guest login signs a new guest in and shows it.
        Assert.True(rig.Host.RunUntilReal(() => sdk.CurrentUser().Length > 0 && rig.Host.LabelText("UserInfo") == TitleBehaviour.GUEST_LOGIN_TEXT, 10),
            LoginRig.RecentLog());
        Assert.Equal(Account(sdk.CurrentUser()), Account(AppLogin.DeviceToken));
        rig.TapTitle();
        rig.WaitForTerms();
    }

    /// <summary>The account a publisher token names ("" for none): a token made a second later differs in its time.</summary>
    private static string Account(string token) => token.Length == 0 ? "" :
        System.Text.Json.JsonDocument.Parse(LocalPublisherSdk.PayloadJson(token)).RootElement.GetProperty("accountId").GetString()!;
}
