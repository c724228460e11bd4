/*
 * Pins down how the home banner strip chooses, orders and opens its banners, and when the figure
 * campaign may show. The constructor builds the state the tests share: fixture master data, a
 * logged-in player, a fixed clock and two server addresses. Selection and page tests pass banners
 * or addresses to static methods, while the strip tests put a real layout on the canvas through
 * Strip and run frames before asserting. The campaign tests change one thing in m_user, the
 * registry or the clock, call HomeBehaviour.IsFigureCampaignDisplay, and then check both its
 * answer and what it left behind.
 */
using System.Text;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Units;
using Vorn.Game.Tests.UserModel;
using Vorn.Game.Tests.Widgets;

namespace Vorn.Game.Tests.Home;

/// <summary>
/// The banner strip's rules over the fixture master data: which banners show, their order and pages, the deadline,
/// the pages a web banner may open; and the figure campaign's rule, test by test.
/// </summary>
[Collection("Engine")]
public sealed class HomeBannerRulesTests : CanvasTest
{
    /// <summary>A day of the figure campaign and of the 14-day snow festival.</summary>
    private static readonly DateTime Now = new(2027, 2, 10, 12, 0, 0);

    /// <summary>
    /// IsFigureCampaignDisplay and Jump take no user argument, so a test steers them by changing
    /// this object, which has to stay the one User.Create made.
    /// </summary>
    private readonly User m_user;

    public HomeBannerRulesTests()
    {
        FixtureMaster.Load();
        m_user = User.Create();
        FixturePlayer.Into(m_user);
        // Progress 8 lets the campaign through, while the case that lowers it to 6 is refused; a
        // lower value here could turn the shown cases false.
        m_user.progress_value = 8;
        m_user.playdata.Initialize();
        AppLogin.MarkLoggedIn();
        // Period and campaign rules read this game clock, so the dates in the case tables hold
        // whatever day the tests run.
        GameSystem.This().Time.Reset(Now);
        var net = NetworkSystem.This();
        // Both setters take the address as Base64 text. PageCases depends on these two values: a
        // relative page is joined to the 5081 resource address, and a 5080 page is accepted as it
        // stands.
        net.SetApiServer(Base64("http://127.0.0.1:5080/app/"));
        net.SetResourceServer(Base64("http://127.0.0.1:5081"));
        Host.RunFrame();
    }

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// The defaults give a banner that passes selection at Now, with a period from 2026 to the end
    /// of 2030, so a test names only the value it is about.
    /// </summary>
    private static HomeBannerRecord Banner(int id, int jumpType = 9, int jumpId = 1, int order = 1, string? start = "2026-01-01 00:00:00",
        string? end = "2030-12-31 23:59:59", string? url = "") =>
        new() { id = id, banner_image = "banner_gacha", jump_type = jumpType, jump_id = jumpId, display_order = order, start_at = start, end_at = end, url = url };

    /// <summary>An event banner against the user's login-bonus day of that event (none for no entry).</summary>
    public static TheoryData<string, int, int?, bool> EventBannerCases => new()
    {
        // case, event, the user's day count, shown
        { "a long event whose bonus is done", 1, 7, false },
        { "a long event with a bonus day left", 1, 6, true },
        { "a 14-day event whose bonus is done", 11, 5, true },
        { "an event of 20.99 days whose bonus is done: days count fractionally", 8, 10, true },
        { "no entry of the user counts as day 0", 1, null, true },
        { "an event without a login bonus", 2, 99, true },
    };

    [Theory]
    [MemberData(nameof(EventBannerCases))]
    public void An_event_banner_hides_once_its_login_bonus_is_done_on_an_event_as_long_as_the_setting_or_longer(string name, int eventId, int? userDays, bool shown)
    {
        // Two entries for the same event, the first at day 0, keep the rule from settling on the
        // first match: with days 0 and 7 the long event's bonus must count as done. The null case
        // leaves the list empty.
        m_user.event_loginbonus = userDays is { } days
            ? [new LoginResponse.EventLoginbonus { event_id = eventId, day_count = 0 }, new LoginResponse.EventLoginbonus { event_id = eventId, day_count = days }]
            : [];

        var selected = HomeBannerController.Select([Banner(1, jumpType: 1, jumpId: eventId)], MasterDB.This(), m_user, GameSystem.This().Time);

        // Only one banner goes in, so the count is 1 when it shows and 0 when it is filtered out;
        // the case name becomes the failure message.
        Assert.True(shown == (selected.Count == 1), name);
    }

    /// <summary>
    /// NO_DEADLINE_END is still compared as a date here, so a banner carrying it is over, even
    /// though DeadlineText prints nothing for that same value. A bound that cannot be parsed is
    /// ignored instead of hiding the banner.
    /// </summary>
    public static TheoryData<string, string?, string?, bool> PeriodCases => new()
    {
        { "in period", "2027-02-01 00:00:00", "2027-02-14 23:59:59", true },
        { "ended", "2026-01-01 00:00:00", "2026-12-31 23:59:59", false },
        { "not started", "2031-01-01 00:00:00", "2031-12-31 23:59:59", false },
        { "the end that stands for none, long past", "2025-01-01 00:00:00", HomeBannerController.NO_DEADLINE_END, false },
        { "bounds that do not read do not limit", "", "soon", true },
    };

    [Theory]
    [MemberData(nameof(PeriodCases))]
    public void A_banner_shows_only_while_now_is_inside_its_period(string name, string? start, string? end, bool shown)
    {
        var selected = HomeBannerController.Select([Banner(1, start: start, end: end)], MasterDB.This(), m_user, GameSystem.This().Time);
        Assert.True(shown == (selected.Count == 1), name);
    }

    /// <summary>
    /// C#'s remainder keeps the sign of its left side, so -4 % 3 is -1 and needs 3 added to reach
    /// banner 2. The -3 row guards the other edge: it must give 0, not 3, which would lie outside
    /// the list.
    /// </summary>
    [Theory]
    [InlineData(-1, 3, 2)]
    [InlineData(-3, 3, 0)]
    [InlineData(-4, 3, 2)]
    [InlineData(3, 3, 0)]
    [InlineData(7, 3, 1)]
    [InlineData(-5, 1, 0)]
    public void A_scroll_index_wraps_into_the_banners_either_way(int scrollIndex, int count, int banner) =>
        Assert.Equal(banner, HomeBannerController.ScrollIndexToBannerIndex(scrollIndex, count));

    /// <summary>
    /// The last row has a past end that still gets its word, so the text is blank for the one
    /// special value and not for ended banners in general.
    /// </summary>
    [Theory]
    [InlineData(HomeBannerController.NO_DEADLINE_END, "")]
    [InlineData("2027-02-14 23:59:59", "2027-02-14 23:59:59結束")]
    [InlineData("2025-05-20 10:00:01", "2025-05-20 10:00:01結束")]
    public void The_deadline_is_the_end_and_its_word_except_for_the_end_that_means_none(string end, string text) =>
        Assert.Equal(text, HomeBannerController.DeadlineText(end));

    /// <summary>
    /// Two frames run after the layout is made and before a test hands over banners, so that the
    /// components have started by then.
    /// </summary>
    private HomeBannerController Strip()
    {
        var banners = HomeBannerLayout.Build(UiNode.Of(Canvas));
        Host.RunFrames(2);
        return banners;
    }

    [Fact]
    public void Banners_of_orders_5_1_and_3_show_as_1_3_5_with_the_first_toggle_on_and_equal_orders_keep_their_table_order()
    {
        var banners = Strip();
        banners.Build([Banner(10, order: 5), Banner(11, order: 1), Banner(12, order: 3), Banner(13, order: 3)]);
        Host.RunFrames(2);

        // Banners 12 and 13 share order 3 and must stay in table order. That needs a stable sort
        // such as OrderBy; List.Sort does not promise it.
        Assert.Equal([11, 12, 13, 10], banners.dataList.Select(b => b.id));
        Assert.Equal(4, banners.togList.Count);
        Assert.Equal([true, false, false, false], banners.togList.Select(t => t.IsOn));
        Assert.All(banners.togList, t => Assert.True(t.Owner.ActiveInHierarchy));
        Assert.False(banners.bannerToggleBase.Owner.ActiveSelf);
        Assert.True(banners.isVaild);
        // The page left of the first is the last banner's.
        var left = banners.bannerScroll.GetScrollContentItemByIndex(-1)!;
        // Index -1 wraps to 3 among four banners, the place of banner 10, so scrolling left from
        // the first page reaches the last.
        Assert.Equal(3, HomeBannerController.ScrollIndexToBannerIndex(left.Index, 4));
    }

    [Fact]
    public void With_no_banner_the_strip_and_the_toggle_template_stay_hidden_and_nothing_advances()
    {
        var banners = Strip();
        banners.Build([]);
        // Four seconds give the automatic advance time to count if it were running; updateTime
        // must still be 0 afterwards.
        Host.RunSeconds(4);

        Assert.False(banners.bannerScroll.Owner.ActiveSelf);
        Assert.False(banners.bannerToggleBase.Owner.ActiveSelf);
        Assert.Empty(banners.togList);
        Assert.False(banners.isVaild);
        Assert.Equal(0, banners.updateTime);
    }

    /// <summary>
    /// Collects the label texts under active message objects only, so a hidden message does not
    /// count as a toast.
    /// </summary>
    private static string[] Toasts() =>
        SceneObject.FindAllOfType<MessageBehaviour>().Where(m => m.Owner.ActiveInHierarchy)
            .SelectMany(m => m.Owner.GetComponentsInChildren<Label>()).Select(l => l.Text).ToArray();

    /// <summary>A jump type, the episode that opens its place, and the toast while that episode is not cleared.</summary>
    public static TheoryData<int, int, string> ClosedFacilityCases => new()
    {
        { 8, HomeBannerController.TRAINING_RELEASE_EPISODE, CommonStrings.FACILITY_TRAINING_ROOM_CLOSE_MESSAGE },
        { 12, HomeBannerController.LECTURE_RELEASE_EPISODE, CommonStrings.FACILITY_LECTURE_ROOM_CLOSE_MESSAGE },
        { 7, HomeBehaviour.ERRAND_RELEASE_EPISODE, CommonStrings.HOME_ERRAND_CLOSE_MESSAGE },
    };

    [Theory]
    [MemberData(nameof(ClosedFacilityCases))]
    public void A_banner_to_a_room_not_open_yet_toasts_when_it_opens_and_stays(int jumpType, int releaseEpisode, string toast)
    {
        // The fixture's seasoned player has cleared it: this player has not.
        m_user.quest_playdata.RemoveAll(q => q.episode_id == releaseEpisode);
        // Runs again after the removal because the constructor already initialised playdata while
        // the cleared episode was still in the list.
        m_user.playdata.Initialize();
        var scene = SceneManager.ActiveScene;
        HomeBannerController.Jump(Banner(1, jumpType: jumpType, jumpId: 0));
        Host.RunFrames(5);

        Assert.Contains(toast, Toasts());
        // Both scene checks are needed: a load still under way would leave ActiveScene unchanged
        // for the moment.
        Assert.False(SceneManager.IsLoading);
        Assert.Same(scene, SceneManager.ActiveScene);
    }

    /// <summary>
    /// The last row has an address that type 14 accepts but jump type 12, so the type must be
    /// checked as well as the address. A null page means that nothing is opened.
    /// </summary>
    public static TheoryData<int, string, string?> PageCases => new()
    {
        // jump type, banner url, the page opened (none)
        { 13, "web/pages/banner_campaign.html", "http://127.0.0.1:5081/web/pages/banner_campaign.html" },
        { 14, "http://127.0.0.1:5080/webview/information", "http://127.0.0.1:5080/webview/information" },
        { 14, "https://www.vorn.example/news", "https://www.vorn.example/news" },
        { 14, "https://elsewhere.example/news", null },
        { 14, "file:///etc/passwd", null },
        { 14, "javascript:alert(1)", null },
        { 14, "", null },
        { 12, "https://www.vorn.example/news", null },
    };

    [Theory]
    [MemberData(nameof(PageCases))]
    public void A_web_banner_opens_only_an_http_page_of_the_game_s_own_hosts(int jumpType, string url, string? page) =>
        Assert.Equal(page, WebPages.Banner(jumpType, url));

    [Theory]
    [InlineData(14, "file:///etc/passwd")]
    [InlineData(14, "https://elsewhere.example/news")]
    [InlineData(11, "file:///etc/passwd")]
    [InlineData(11, "steam://run/1")]
    public void A_banner_address_that_is_not_allowed_opens_nothing_and_keeps_the_news_time(int jumpType, string url)
    {
        // The stored time differs from Now, so a jump that wrote the current time would be caught
        // by the last assertion.
        RegistrySystem.This().SetValue(HomeBehaviour.NEWS_TIME_KEY, "2027-01-01 00:00:00");
        HomeBannerController.Jump(Banner(1, jumpType: jumpType, jumpId: 0, url: url));
        Host.RunFrames(10);

        // The IsAlive filter leaves out web views whose owner has already been destroyed.
        Assert.DoesNotContain(SceneObject.FindAllOfType<WebViewBehaviour>(), w => w.Owner.IsAlive);
        Assert.Empty(((FakeUrlOpener)PlatformServices.Browser).Opened);
        Assert.Equal("2027-01-01 00:00:00", RegistrySystem.This().TryGetString(HomeBehaviour.NEWS_TIME_KEY, ""));
    }

    // ---- the figure campaign's rule ----

    private void DailyBonus(bool granted) => m_user.loginbonus = new LoginResponse.Loginbonus
    {
        day_count = 10,
        reward_list = granted ? [new LoginResponse.LoginbonusReward { object_type = 3, object_id = 0, object_value = 100 }] : [],
    };

    /// <summary>A case: what is changed from a campaign day's login with a bonus and 3 logins left, the answer, and whether the login counts as evaluated.</summary>
    public static TheoryData<string, bool, bool> CampaignCases => new()
    {
        { "3 logins left", true, true },
        { "progress 6", false, false },
        { "already complete on this device", false, false },
        { "already evaluated in this login", false, true },
        { "a day outside the campaign", false, false },
        { "no daily bonus in this login", false, true },
        { "rest days at the login count", false, true },
        { "applied for already", false, true },
        { "no logins left", true, true },
    };

    /// <summary>
    /// The evaluated column shows the order of the checks. Low progress, a stored completion or a
    /// day outside the campaign leave the flag unset, so the same login can be tested again; a
    /// missing bonus, untouched rest days or an earlier application answer no but still use up the
    /// login.
    /// </summary>
    [Theory]
    [MemberData(nameof(CampaignCases))]
    public void The_campaign_shows_once_per_login_while_it_runs_after_a_bonus_until_the_present_is_due(string name, bool shown, bool evaluated)
    {
        DailyBonus(true);
        m_user.figure_present = new UserData.FigurePresent { rest_days = 3, applied = 0 };
        var registry = RegistrySystem.This();
        // The names must match CampaignCases exactly. One that matches no case runs the unchanged
        // baseline, as "3 logins left" does on purpose.
        switch (name)
        {
            case "progress 6": m_user.progress_value = 6; break;
            case "already complete on this device": registry.SetValue(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, true); break;
            case "already evaluated in this login": m_user.isDisplayedFigureCampaign = true; break;
            case "a day outside the campaign": GameSystem.This().Time.Reset(new DateTime(2027, 3, 1, 0, 0, 1)); break;
            // Only the reward list is emptied and day_count stays 10, so the rule has to judge the
            // bonus by its rewards and not by the day count.
            case "no daily bonus in this login": DailyBonus(false); break;
            case "rest days at the login count": m_user.figure_present.rest_days = 7; break;
            case "applied for already": m_user.figure_present.applied = 1; break;
            case "no logins left": m_user.figure_present.rest_days = 0; break;
        }

        // This call must come before the checks below, since it may set the login flag and store
        // the completion. The flag is also why a repeated call answers no.
        Assert.Equal(shown, HomeBehaviour.IsFigureCampaignDisplay());
        Assert.Equal(evaluated, m_user.isDisplayedFigureCampaign);
        // With no logins left the rule itself stores the completion while still showing the
        // campaign once; in the other case the test stored it beforehand.
        bool complete = name is "no logins left" or "already complete on this device";
        Assert.Equal(complete, registry.TryGetBool(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, false));
        // A second test in the same login answers no.
        if (shown)
            Assert.False(HomeBehaviour.IsFigureCampaignDisplay());
    }

    [Fact]
    public void The_completion_is_stored_as_True_and_reaches_the_settings_file_with_the_next_write()
    {
        DailyBonus(true);
        m_user.figure_present = new UserData.FigurePresent { rest_days = 0, applied = 0 };

        Assert.True(HomeBehaviour.IsFigureCampaignDisplay());
        Assert.Equal("True", RegistrySystem.This().TryGetString(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, ""));
        // Write has to precede Restart, which checks the value that comes back from the settings
        // file. The registry is fetched anew afterwards instead of being held across the restart.
        RegistrySystem.This().Write();
        Restart();
        Assert.Equal("True", RegistrySystem.This().TryGetString(HomeBehaviour.FIGURE_CAMPAIGN_COMPLETE_KEY, ""));
    }
}
