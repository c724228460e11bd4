using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;
using Vorn.EndToEnd.Tests.Api;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.EndToEnd.Tests.Story;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Home;

/// <summary>The home screen against the stand-in: what it shows after the login, its refusal, and every way out and back.</summary>
[Collection("Engine")]
public sealed class HomeTests
{
    /// <summary>
    /// The stepped clock starts here and At builds its dates from here, so a stored time and the
    /// game's time keep a known distance.
    /// </summary>
    private static readonly DateTime Start = new(2026, 6, 15, 10, 0, 0);

    /// <summary>
    /// Gives the text form the player data and registry hold. A negative span gives a past time:
    /// minus one day is 2026-06-14 10:00:00. The invariant culture keeps the digits and separators
    /// the same on every machine.
    /// </summary>
    private static string At(TimeSpan after) => (Start + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A player with a known experience, two open daily missions, an errand 1 h 30 min from its end and 2 delivery days.</summary>
    private static void Prepared(PlayerState player)
    {
        player.User["exp"] = 36450;
        var missions = player.Root["server"]!["missions"]!.AsObject();
        // Of the daily missions 4, 8 and 9, 4 is cleared.
        missions["cleared"] = new JsonArray(1, 3, 4);
        // Received missions are left out of the balloon just as cleared ones are, so this list
        // must be empty for 8 and 9 both to count as open.
        missions["received"] = new JsonArray();
        // The end is 11:30:30. The extra half minute is slack for the game time the login uses up,
        // so the label still reads 01:30 when a test looks at it.
        player.User["dispatch"]!["dispatch_list"]![0]!["end_time"] = At(TimeSpan.FromMinutes(90.5));
        player.User["delivery_list"] = new JsonArray(new JsonObject { ["delivery_id"] = 1, ["rest_days"] = 2 });
    }

    /// <summary>
    /// The test's own change runs after Prepared, so it can overwrite the prepared values, and both
    /// run before the home is first shown. The caller owns the returned rig and must dispose of it.
    /// </summary>
    internal static async Task<BootRig> AtHome(Action<PlayerState>? player = null)
    {
        var rig = await LoginRig.AtHomeAsync(options: o => o.Time = new SteppedClock(Start), player: p =>
        {
            Prepared(p);
            player?.Invoke(p);
        });
        WaitForHome(rig);
        return rig;
    }

    /// <summary>
    /// Looks the instance up at each use, so after a scene change a test reads the current home and
    /// not one it kept from before. It throws nothing itself when there is none; the member access
    /// after it does.
    /// </summary>
    internal static HomeBehaviour Home => HomeBehaviour.This!;

    /// <summary>
    /// The active scene's name alone is not enough: the home must also report ready, with no load
    /// running and the screen not faded out. The 20 frames after that let the panel settle before
    /// labels are read or buttons tapped.
    /// </summary>
    internal static void WaitForHome(BootRig rig)
    {
        rig.WaitForInput(() => HomeBehaviour.This is { IsReady: true } && !SceneManager.IsLoading && !SceneSystem.This().IsScreenOut());
        rig.Host.RunFrames(20);
    }

    /// <summary>
    /// One number for each home request, in order of arrival, refused ones included. The list
    /// therefore checks two things at once: how often the home was asked for, and which openings
    /// came first after a login (1) and which were returns (0).
    /// </summary>
    internal static List<int> HomeCacheFlags(BootRig rig) =>
        rig.Server.Received.Where(c => c.Api == "home").Select(c => (int)JsonNode.Parse(c.BodyJson!)!["update_dispatch_cache"]!).ToList();

    [Fact]
    public async Task After_the_login_the_home_shows_the_player_the_badges_the_balloon_the_countdown_and_the_delivery_days()
    {
        await using var rig = await AtHome();

        Assert.Equal("Tester", rig.Host.LabelText(Home.m_playerName!.Owner));
        Assert.Equal("Lv.27", rig.Host.LabelText(Home.m_playerLevel!.Owner));
        Assert.Equal(280f, Home.m_expBar!.SizeDelta.X, 0.01f);
        Assert.True(Home.m_mailBadge!.ActiveInHierarchy);
        Assert.Equal("2", Home.m_mailCount!.Text);
        Assert.True(Home.m_missionBadge!.ActiveInHierarchy);
        Assert.Equal(OpenDailyText, Home.m_missionBalloonText!.Text);
        Assert.True(Home.m_errandCountdown!.ActiveInHierarchy);
        Assert.Equal("01:30", Home.m_errandCountdownText!.Text);
        Assert.Equal("2", Home.m_deliveryDays!.Text);
        Assert.Equal(HomeBehaviour.DELIVERY_WARNING_COLOR, Home.m_deliveryDays.Color);
        // A single entry also shows that one opening sends one home request.
        Assert.Equal([1], HomeCacheFlags(rig));
        Assert.True(Home.m_unitSpeech!.IsShown || Home.m_unitSpeech.Owner.ActiveSelf);
    }

    [Fact]
    public async Task Back_from_the_background_the_errand_countdown_counts_the_time_away()
    {
        await using var rig = await AtHome();
        var wall = new DateTimeOffset(Start, TimeSpan.Zero);
        // The lambda captures the variable and not its value, so assigning wall further down moves
        // this clock without setting it again.
        ZqSDKMgr.UtcNow = () => wall;
        Assert.Equal("01:30", Home.m_errandCountdownText!.Text);

        // Away for an hour in which the game's frames and real-time counter stood still, as on a machine asleep.
        GameLoop.NotifyPause(true);
        wall = wall.AddHours(1);
        GameLoop.NotifyPause(false);
        rig.Host.RunFrames(1);

        // About 90 minutes were left before the pause, and one hour of wall time takes them to 30,
        // though just one frame has run.
        Assert.Equal("00:30", Home.m_errandCountdownText.Text);
        Assert.False(Home.m_errandBadge!.ActiveSelf);

        GameLoop.NotifyPause(true);
        // 61 and then 91 minutes mark the two sides of the end at 90.5: after this step the errand
        // is over, so the countdown gives way to the badge.
        wall = wall.AddMinutes(31);
        GameLoop.NotifyPause(false);
        rig.Host.RunFrames(1);

        Assert.False(Home.m_errandCountdown!.ActiveSelf);
        Assert.True(Home.m_errandBadge.ActiveSelf);
    }

    /// <summary>Back as the scene offers it: the stand-in screens answer the back key, built screens their header's back button.</summary>
    internal static void GoBack(BootRig rig)
    {
        // Placeholders are checked first because they have no header to wait for; the wait below
        // would run out on them.
        if (SceneObject.FindAllOfType<PlaceholderScreen>().Any(p => p.Owner.ActiveInHierarchy))
        {
            rig.Host.PressBack();
            return;
        }
        rig.WaitForInput(() => TitleHeaderBehaviour.This() != null);
        rig.Host.RunFrames(10);
        rig.Host.Tap(TitleHeaderBehaviour.This()!.Owner.Find("BackButton")!);
    }

    /// <summary>
    /// Waits until a T is both alive and active in the hierarchy, then looks it up again after two
    /// more frames, so the caller gets the one that is live at that moment. The component must stay
    /// open for those frames, or the result is null despite its type.
    /// </summary>
    internal static T WaitFor<T>(BootRig rig) where T : Component
    {
        T? Live() => SceneObject.FindAllOfType<T>().FirstOrDefault(c => c.Owner.IsAlive && c.Owner.ActiveInHierarchy);
        rig.WaitForInput(() => Live() != null);
        rig.Host.RunFrames(2);
        return Live()!;
    }

    /// <summary>
    /// The path is relative to the UI panel. Objects beside that panel, such as the view panel's
    /// button, need their full path through the host.
    /// </summary>
    private static void Tap(BootRig rig, string path) => rig.Host.Tap(rig.Host.Get("HomeCanvas/UIPanel/" + path));

    /// <summary>Out to the quest scene (a stand-in until it is built) and back, as a player would.</summary>
    private static void VisitQuestAndReturn(BootRig rig)
    {
        // Returns as soon as the home scene is active, which is before the home is ready, so
        // callers go on with WaitForHome before they read or tap.
        Tap(rig, "MenuPanel/Layout/QuestButton");
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        GoBack(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
    }

    [Fact]
    public async Task A_daily_login_bonus_diverts_the_first_home_opening_of_a_login_only()
    {
        // Starts at the title because the bonus must be in the player's data before the login
        // request goes out. Prepared is called by hand here, as AtHome is not on this path.
        await using var rig = await LoginRig.AtTitleAsync(progress: 8, downloads: true, options: o => o.Time = new SteppedClock(Start));
        Prepared(rig.Server.Player);
        rig.Server.Player.Root["loginbonus"] = JsonNode.Parse("""{"day_count": 1, "reward_list": [{"object_type": 3, "object_id": 0, "object_value": 100}]}""");
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("LoginBonusScene", 60), LoginRig.RecentLog());
        // The bonus comes before the home's request, so that request still counts as the first
        // visit when it is sent later.
        Assert.DoesNotContain(rig.Server.Received, c => c.Api == "home");
        // Two taps lead through today's reward and the next one, and home.
        foreach (var wait in new[] { LoginBonusBehaviour.TouchWait.Get, LoginBonusBehaviour.TouchWait.Next })
        {
            // Waits for the exact step and for input to be enabled, since a tap made during the
            // animation before it could be lost and leave the loop one step behind.
            Assert.True(rig.Host.RunUntilReal(() => LoginBonusBehaviour.This is { } s && s.Waiting == wait && EventSystem.Enabled, 20), LoginRig.RecentLog());
            rig.Host.Tap(LoginBonusBehaviour.This!.m_touchFieldGO);
        }
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);
        Assert.True(User.This()!.isGotLoginBouns);
        VisitQuestAndReturn(rig);
        WaitForHome(rig);
        // The opening after the bonus sends 1 and the return from the quest sends 0, so the bonus
        // did not use up the first visit.
        Assert.Equal([1, 0], HomeCacheFlags(rig));
    }

    [Fact]
    public async Task After_the_server_changes_the_game_date_the_next_home_opening_logs_in_again_before_it_asks_for_the_home()
    {
        await using var rig = await AtHome();
        // Just the first home request from here on is refused; the one after the new login must
        // get through. The fault is set once the home is open, so the first opening is not
        // touched.
        rig.Server.Faults.ForApi("home", Fault.WithStatus(2000, "日期已變更").FirstOnly(1));
        // Marks where the first login's requests end, so that the sequence below holds only what
        // the return visit caused.
        int before = rig.Server.Received.Count;

        Tap(rig, "MenuPanel/Layout/QuestButton");
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        GoBack(rig);
        // The home cannot become ready while this dialog is open, so the test waits for the dialog
        // first and for the home after the tap.
        var dateChanged = WaitFor<YesDialogBehaviour>(rig);
        Assert.Equal("日期已變更", dateChanged.bodyText!.Text);
        rig.Host.Tap(dateChanged.yesButton!.Owner);
        WaitForHome(rig);

        var calls = rig.Server.Received.Skip(before).Select(c => c.Api).ToList();
        Assert.Equal(["home", "login", "home"], calls.Where(a => a is "home" or "login"));
        // The request for a new login has been used up, so a later opening does not log in again.
        Assert.False(HomeArgs.DoLogin);
        // The new login is a new first visit: the errand list is rebuilt.
        Assert.Equal([1, 0, 1], HomeCacheFlags(rig));
    }

    [Fact]
    public async Task A_refused_home_reply_is_told_and_the_home_stays_usable_with_what_it_showed_before()
    {
        await using var rig = await AtHome();
        rig.Server.Faults.ForApi("home", Fault.WithStatus(1099, "refused by the test").FirstOnly(1));

        Tap(rig, "MenuPanel/Layout/QuestButton");
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        GoBack(rig);
        var refusal = WaitFor<YesDialogBehaviour>(rig);
        Assert.Equal("refused by the test", refusal.bodyText!.Text);
        rig.Host.Tap(refusal.yesButton!.Owner);
        WaitForHome(rig);

        // The refused reply carried no mission list, so this text has to come from what the home
        // kept from its last good reply.
        Assert.Equal(OpenDailyText, Home.m_missionBalloonText!.Text);
        Assert.True(Home.m_missionBalloon!.ActiveInHierarchy);
        Assert.True(Home.m_mailBadge!.ActiveInHierarchy);
        Assert.True(EventSystem.Enabled);
        // The refused visit rebuilt nothing on the server, so the next one still counts from the first.
        VisitQuestAndReturn(rig);
        WaitForHome(rig);
        Assert.Equal([1, 0, 0], HomeCacheFlags(rig));
    }

    [Fact]
    public async Task A_news_time_stored_yesterday_opens_the_news_by_itself_and_the_opening_stores_the_new_time()
    {
        await using var rig = await LoginRig.AtTitleAsync(progress: 6, downloads: true, options: o => o.Time = new SteppedClock(Start));
        Prepared(rig.Server.Player);
        // Must be stored before the home opens, because the comparison with the game's date is
        // made on opening: 14 June against 15 June counts as a new day.
        RegistrySystem.This().SetValue(HomeBehaviour.NEWS_TIME_KEY, At(TimeSpan.FromDays(-1)));
        rig.TapTitle();
        rig.AcceptTerms();
        rig.AgreeToDownload();
        Assert.True(rig.RunToScene("HomeScene", 60), LoginRig.RecentLog());

        var news = WaitFor<WebViewBehaviour>(rig);
        Assert.NotNull(news);
        Assert.True(GameTime.TryParseDate(RegistrySystem.This().TryGetString(HomeBehaviour.NEWS_TIME_KEY, ""), out var stored));
        // Just the date is compared, as the clock has moved on from 10:00 by the time the news
        // opens.
        Assert.Equal(Start.Date, stored.Date);
    }

    [Fact]
    public async Task Without_a_stored_news_time_the_news_stays_shut_and_opens_from_its_button()
    {
        await using var rig = await AtHome();
        Assert.DoesNotContain(SceneObject.FindAllOfType<WebViewBehaviour>(), w => w.Owner.IsAlive);

        Tap(rig, "NewsButton");
        Assert.NotNull(WaitFor<WebViewBehaviour>(rig));
        // "00" is the fallback for a missing key, so getting anything else proves that opening the
        // news wrote one.
        Assert.NotEqual("00", RegistrySystem.This().TryGetString(HomeBehaviour.NEWS_TIME_KEY, "00"));
        // The stand-in serves the home's news page, and it is read and shown.
        WebViewPanel? Panel() => SceneObject.FindAllOfType<WebViewPanel>().FirstOrDefault(p => p.Owner.IsAlive);
        rig.WaitForInput(() => Panel() is { Controller.IsLoading: false });
        Assert.Equal("最新公告", Panel()!.Controller.Page?.Title);
        Assert.NotNull(rig.Host.FindByTextContaining("「星塵祭」活動舉辦中"));
        Assert.Null(rig.Host.FindByTextContaining("404"));
    }

    [Fact]
    public async Task Closed_errands_answer_with_a_toast_and_the_mail_box_closes_back_to_a_usable_home()
    {
        // The seasoned player has opened errands; this one has not cleared their episode yet.
        await using var rig = await AtHome(p => GuideSceneChangeTests.Unplayed(p, HomeBehaviour.ERRAND_RELEASE_EPISODE));
        Assert.True(Home.m_errandClosePanel!.ActiveInHierarchy);

        Tap(rig, "FooterPanel/Layout/ErrandButton");
        rig.Host.RunFrames(5);
        Assert.Contains(PopupSystem.This().Messages, m => m.Owner.IsAlive && m.Owner.Find("Text")?.GetComponent<Label>()?.Text == CommonStrings.HOME_ERRAND_CLOSE_MESSAGE);
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);

        Tap(rig, "FooterPanel/Layout/MessageButton");
        rig.WaitForInput(() => MailBoxBehaviour.This is { Owner.ActiveInHierarchy: true });
        rig.Host.PressBack();
        // The pattern fails on null, so this waits for a mail box that still exists but is hidden;
        // closing it must not clear its instance.
        rig.WaitForInput(() => MailBoxBehaviour.This is { Owner.ActiveInHierarchy: false });
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);
        Assert.True(EventSystem.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task View_mode_hides_the_panels_and_the_bubble_and_its_button_or_a_tap_anywhere_brings_them_back(bool anywhere)
    {
        await using var rig = await AtHome();

        Tap(rig, "ViewButton");
        // Gives the panels time to slide; the positions checked below are those at the end of the
        // movement.
        rig.Host.RunSeconds(0.5f);
        Assert.True(Home.IsViewMode);
        Assert.True(rig.Host.IsActive("HomeCanvas/ViewPanel"));
        Assert.False(Home.m_unitSpeech!.IsShown);
        Assert.True(Home.m_menuPanel!.RectTransform!.AnchoredPosition.X > 300, "the menu panel slid out");

        if (anywhere)
            rig.Host.TapAt(rig.Host.ScreenSize * new System.Numerics.Vector2(0.3f, 0.6f));
        else
            rig.Host.Tap(rig.Host.Get("HomeCanvas/ViewPanel/HomeButton"));
        rig.Host.RunSeconds(0.6f);
        Assert.False(Home.IsViewMode);
        Assert.False(rig.Host.IsActive("HomeCanvas/ViewPanel"));
        Assert.True(Home.m_menuPanel.RectTransform!.AnchoredPosition.X < 0, "the menu panel is back");
    }

    [Fact]
    public async Task The_back_key_asks_before_it_leaves_for_the_title()
    {
        await using var rig = await AtHome();

        rig.Host.PressBack();
        var question = WaitFor<YesNoDialogBehaviour>(rig);
        Assert.Equal(CommonStrings.HOME_GOTO_TITLE_MESSAGE, question.bodyText!.Text);
        rig.Host.Tap(question.noButton!.Owner);
        // The first dialog must be gone before the key is pressed again, or WaitFor could return
        // the old one and the tap would land on a closed question.
        rig.WaitForInput(() => !question.Owner.IsAlive);
        Assert.Equal("HomeScene", SceneManager.ActiveScene.Name);

        rig.Host.PressBack();
        question = WaitFor<YesNoDialogBehaviour>(rig);
        rig.Host.Tap(question.yesButton!.Owner);
        Assert.True(rig.Host.RunUntilReal(() => SceneManager.ActiveScene.BuildIndex == SceneSystem.TITLE_SCENE && !SceneManager.IsLoading, 20),
            LoginRig.RecentLog());
    }

    /// <summary>The balloon of the prepared player: its two daily missions still open, in master order.</summary>
    private const string OpenDailyText = "【毎日課題】以困難難度通關第一章第六話【毎日課題】登入遊戲";

    /// <summary>The daily missions (4, 8, 9) cleared and received; the balloon's text, or null when it is hidden.</summary>
    public static TheoryData<int[], int[], string?> DailyBalloons => new()
    {
        { [8], [4], "【毎日課題】登入遊戲" },
        { [4, 8, 9], [], null },
    };

    /// <summary>The balloon names only the daily missions still open: cleared, received and other kinds are left out.</summary>
    [Theory]
    [MemberData(nameof(DailyBalloons))]
    public async Task The_mission_balloon_names_the_daily_missions_still_open(int[] cleared, int[] received, string? balloon)
    {
        // These lists replace the prepared ones. With 8 cleared and 4 received just 9 is left, so
        // the balloon holds one name; with all three cleared nothing is left and it must be
        // hidden.
        await using var rig = await AtHome(p =>
        {
            p.Root["server"]!["missions"]!["cleared"] = new JsonArray([.. cleared.Select(id => (JsonNode)id)]);
            p.Root["server"]!["missions"]!["received"] = new JsonArray([.. received.Select(id => (JsonNode)id)]);
        });
        Assert.Equal(balloon != null, Home.m_missionBalloon!.ActiveInHierarchy);
        if (balloon == null)
            return;
        Assert.Equal(balloon, Home.m_missionBalloonText!.Text);
        // The line starts as far in from the balloon's edges as the unit's speech does from its bubble's.
        var outer = Home.m_missionBalloon.RectTransform!;
        var line = Home.m_missionBalloonText.Owner.RectTransform!.WorldRect;
        // World units per local unit, since the margin is given in local units and the rectangles
        // in world units. A balloon 300 wide locally and 150 wide in the world gives 0.5, which
        // halves the margin; the 0.5 in the check absorbs rounding.
        float scale = outer.WorldRect.Width / outer.Rect.Width;
        Assert.True(line.XMin - outer.WorldRect.XMin >= UnitSpeechLayout.TEXT_MARGIN * scale - 0.5f && outer.WorldRect.XMax - line.XMax >= UnitSpeechLayout.TEXT_MARGIN * scale - 0.5f,
            $"the balloon's line at {line} lies within {UnitSpeechLayout.TEXT_MARGIN} of the balloon's edges at {outer.WorldRect}");
    }

    [Fact]
    public async Task A_favourite_that_is_not_held_a_level_without_experience_data_and_an_unknown_mission_leave_a_neutral_panel()
    {
        await using var rig = await AtHome(p =>
        {
            // No held unit has this id, so the icon, the unit and its speech bubble must all stay
            // away, and the log must name the id.
            p.User["favorite"]!["user_unit_id"] = 999999;
            p.User["level"] = 31;
        });

        Assert.Equal("Lv.31", rig.Host.LabelText(Home.m_playerLevel!.Owner));
        Assert.Equal(0f, Home.m_expBar!.SizeDelta.X);
        Assert.False(Home.m_playerIcon!.Owner.ActiveSelf);
        Assert.Null(Home.m_unitPosition!.UnitGO);
        Assert.False(Home.m_unitSpeech!.IsShown);
        Assert.True(Log.CapturedContains("999999"));
        Assert.True(Log.CapturedContains("no player experience for level 31"));
        // A mission the master data does not hold comes in a later reply; the balloon names the others.
        rig.Server.Faults.ForApi("home", Fault.WithEditedReply(reply => reply["put_mission_id_list"] = new JsonArray(8, 9999)));
        VisitQuestAndReturn(rig);
        WaitForHome(rig);
        // Mission 8 gives its tag and name. The unknown 9999 adds the tag with no name after it,
        // which is why the text ends in one.
        Assert.Equal("【毎日課題】以困難難度通關第一章第六話【毎日課題】", Home.m_missionBalloonText!.Text);
        Assert.True(Log.CapturedContains("no mission 9999"));
        Assert.True(EventSystem.Enabled);
    }

    [Fact]
    public async Task A_blank_player_name_shows_the_default_name()
    {
        // Two spaces and not an empty string: a name made of white space counts as blank too.
        await using var rig = await AtHome(p => p.User["player_name"] = "  ");
        Assert.Equal(BuildSettings.Current.DefaultPlayerName, rig.Host.LabelText(Home.m_playerName!.Owner));
    }

    [Fact]
    public async Task Coming_back_with_the_facility_popup_asked_for_opens_it_once_the_home_has_opened()
    {
        await using var rig = await AtHome();
        Tap(rig, "MenuPanel/Layout/QuestButton");
        Assert.True(rig.RunToScene("QuestScene"), LoginRig.RecentLog());
        rig.WaitForTouches();
        // What the lecture and training rooms leave on their way back.
        HomeBehaviour.withShowPopupType = HomeBehaviour.POPUP_TYPE_FACILLITY;
        GoBack(rig);
        Assert.True(rig.RunToScene("HomeScene"), LoginRig.RecentLog());
        WaitForHome(rig);

        // The request is cleared once it has been taken up, so the next opening of the home does
        // not show the popup again.
        Assert.Equal(HomeBehaviour.POPUP_TYPE_NONE, HomeBehaviour.withShowPopupType);
        rig.WaitForInput(() => FacilityBehaviour.This is { Owner.ActiveInHierarchy: true });
    }
}
