using System.Text.Json;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using VornEvent;

namespace Vorn.Game.Tests.Events;

/// <summary>
/// The event scene's rules over the fixture masters and the fixture player (fixtures/EVENTS.md), on a clock that
/// stands still: which pages there are, their badges, the opened step of a box gacha and the background's fit.
/// </summary>
[Collection("Engine")]
public sealed class EventPageRuleTests : HostedTest
{
    public static readonly DateTime Now = new(2027, 1, 10, 12, 0, 0);

    private readonly User m_user;

    public EventPageRuleTests()
    {
        FixtureMaster.Load();
        m_user = EventFixture.Player();
        EventFixture.SetClock(Now);
    }

    private static List<EventDataClassBase> Pages(EventTopResponse? reply = null)
    {
        var present = new EventDataPresent();
        Assert.Null(present.EventList);
        present.Init(reply);
        return present.EventList!;
    }

    private static string Name(EventDataClassBase page) => $"{page.eventType}:{page.eventId}";

    public static TheoryData<string, string[]> PagesByClock => new()
    {
        // Both events running: event 5's kinds, its finished login bonus kept (a short event), event 1's hidden
        // (a long one), the month's login bonus, and event 7's gacha and prize campaign past its end.
        { "2027-01-10 12:00:00", ["LoginBonus:-1", "Top:1", "Gacha:1", "Point:1", "PreTop:1", "Top:5", "Gacha:5", "EventLoginBonus:5", "Point:5",
            "CountdownApplication:5", "Gacha:7", "CountdownApplication:7"] },
        // Event 5 has ended: its gacha, total points and campaign last to its exchange end, its top and login bonus are gone.
        { "2027-01-17 00:00:00", ["LoginBonus:-1", "Top:1", "Gacha:1", "Point:1", "PreTop:1", "Gacha:5", "Point:5", "CountdownApplication:5", "Gacha:7",
            "CountdownApplication:7"] },
        // A month without a login bonus row, and every short event past its exchange end.
        { "2028-03-01 00:00:00", ["Top:1", "Gacha:1", "Point:1", "PreTop:1"] },
    };

    [Theory]
    [MemberData(nameof(PagesByClock))]
    public void The_pages_are_the_menu_rows_in_their_periods_in_display_order(string clock, string[] pages)
    {
        EventFixture.SetClock(DateTime.Parse(clock, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(pages, Pages().Select(Name).ToArray());
    }

    [Fact]
    public void A_gacha_page_past_the_events_end_is_still_in_its_period_and_knows_the_event_ended()
    {
        var pages = Pages();
        var ended = pages.Single(p => Name(p) == "Gacha:7");
        Assert.Equal((true, true, 7, "冬之祭典轉蛋", "menu_winter_gacha"), (ended.isEndEventTime, ended.isRecruitmentPeriod, ended.pointImageId, ended.name, ended.bgImageName));
        var running = pages.Single(p => Name(p) == "Gacha:5");
        Assert.Equal((false, true), (running.isEndEventTime, running.isRecruitmentPeriod));
        // The month's login bonus takes no period test.
        var monthly = pages[0];
        Assert.Equal((false, false), (monthly.isEndEventTime, monthly.isRecruitmentPeriod));
    }

    [Theory]
    [InlineData(1, 7, false)] // all days taken, a five-year event: hidden
    [InlineData(1, 6, true)]  // a day left
    [InlineData(5, 5, true)]  // all days taken, but the event lasts under 21 days
    [InlineData(5, 9, true)]
    public void A_finished_event_login_bonus_hides_only_on_a_long_event(int eventId, int day, bool shown)
    {
        m_user.SetEventLoginBonus([new LoginResponse.EventLoginbonus { event_id = eventId, day_count = day }]);
        Assert.Equal(shown, Pages().Any(p => p.eventType == EventType.EventLoginBonus && p.eventId == eventId));
    }

    [Fact]
    public void A_reply_gives_each_gacha_page_its_events_histories_in_reply_order_and_each_point_page_its_reward()
    {
        var reply = new EventTopResponse
        {
            event_point_gacha_list =
            [
                new EventPointGacha { event_id = 5, step_number = 2 }, new EventPointGacha { event_id = 1, step_number = 1 },
                new EventPointGacha { event_id = 5, step_number = 1 },
            ],
            event_total_point_reward = [new() { event_id = 2, step_number = 9 }, new() { event_id = 1, step_number = 3 }, new() { event_id = 1, step_number = 4 }],
        };
        var pages = Pages(reply);
        Assert.Equal([2u, 1u], ((List<EventPointGacha>)pages.Single(p => Name(p) == "Gacha:5").responseData!).Select(h => h.step_number));
        Assert.Empty((List<EventPointGacha>)pages.Single(p => Name(p) == "Gacha:7").responseData!);
        Assert.Equal(3u, ((EventTopResponse.EventTotalpointReward)pages.Single(p => Name(p) == "Point:1").responseData!).step_number);
        // Without a reply the pages are the same, with empty histories and no reward.
        var bare = Pages(null);
        Assert.Equal(pages.Select(Name), bare.Select(Name));
        Assert.Empty((List<EventPointGacha>)bare.Single(p => Name(p) == "Gacha:5").responseData!);
        Assert.Null(bare.Single(p => Name(p) == "Point:1").responseData);
    }

    private static EventPointGacha History(int step, params (int Drop, int Count)[] counts) => new()
    {
        event_id = 5, step_number = (uint)step,
        drop_count_list = counts.Select(c => new EventPointGacha.DropCount { drop_master_id = (uint)c.Drop, drop_count = (uint)c.Count }).ToArray(),
    };

    // Event 5: step 1 holds 10 prizes, step 2 40 and step 3 300, ten points a draw each.
    public static TheoryData<string, int, bool> GachaBadges => new()
    {
        { "no history", 100, false },
        { "step 1 drawn out, only step 1 listed", 100, false },
        { "step 1 drawn out, step 2 listed", 100, true },
        { "step 1 drawn out, step 2 listed", 9, false },
        { "step 1 has prizes", 10, true },
        { "no event record", 100, false },
    };

    [Theory]
    [MemberData(nameof(GachaBadges))]
    public void The_gacha_badge_shows_while_a_listed_step_has_prizes_and_one_draw_is_affordable(string history, int points, bool badge)
    {
        List<EventPointGacha>? list = history switch
        {
            "no history" => [],
            "step 1 drawn out, only step 1 listed" => [History(1, (51, 1), (52, 9))],
            "step 1 drawn out, step 2 listed" => [History(1, (51, 1), (52, 9)), History(2)],
            "step 1 has prizes" => [History(1, (52, 9))],
            _ => [History(1)],
        };
        if (history == "no event record")
            m_user.event_info.RemoveAll(e => e.event_id == 5);
        else
            m_user.FindEventInfo(5)!.event_point = points;
        Assert.Equal(badge, EventDataPresent.IsGachaBadge(5, list));
    }

    // Event 1's total-point steps: 1000, 2000, 3000, 4000, 5000.
    [Theory]
    [InlineData(1200, 11, 1, true)]   // step 1 reached and not taken
    [InlineData(1200, 12, 2, false)]  // step 1 taken, step 2 not reached
    [InlineData(2000, 12, 2, true)]
    [InlineData(900, 11, 1, false)]   // no step reached
    [InlineData(5000, 0, 6, false)]   // nothing left to take
    public void The_point_badge_shows_when_the_total_has_reached_the_next_reward_step(int total, int nextGroup, int step, bool badge)
    {
        m_user.FindEventInfo(1)!.event_total_point = total;
        var reward = new EventTopResponse.EventTotalpointReward { event_id = 1, next_reward_group_id = (uint)nextGroup, step_number = (uint)step };
        Assert.Equal(badge, EventDataPresent.IsPointBadge(1, reward));
        Assert.False(EventDataPresent.IsPointBadge(1, null));
    }

    public static TheoryData<int, string, int> OpenedSteps => new()
    {
        { 5, "none", 1 },
        { 5, "step 1 drawn out", 2 },
        { 5, "step 2 one jackpot", 2 },
        { 5, "step 2 both jackpots", 3 },
        { 5, "every step cleared", 3 },
        { 7, "none", 1 },
        { 99, "none", 0 },
    };

    [Theory]
    [MemberData(nameof(OpenedSteps))]
    public void The_opened_step_is_the_first_whose_jackpots_are_not_all_drawn_else_the_last(int eventId, string drawn, int opened)
    {
        List<EventPointGacha> list = drawn switch
        {
            "step 1 drawn out" => [History(1, (51, 1), (52, 9))],
            "step 2 one jackpot" => [History(1, (51, 1)), History(2, (53, 1), (55, 20))],
            "step 2 both jackpots" => [History(1, (51, 1)), History(2, (53, 1), (54, 1))],
            "every step cleared" => [History(1, (51, 1)), History(2, (53, 1), (54, 1)), History(3, (57, 1), (58, 149))],
            _ => [],
        };
        var page = SceneObject.CreateUI("Page").AddComponent<EventGachaPageController>();
        var record = new EventDataClassBase { responseData = list };
        record.Init(EventType.Gacha, eventId, 0, "", "");
        record.responseData = list;
        page.eventBaseData = record;
        page.eventID = eventId;
        Assert.Equal(opened, page.CheckGachaClear());
    }

    [Theory]
    [InlineData(EventType.Top, 2400, 1080, 1f)]
    [InlineData(EventType.Gacha, 1920, 1080, 1f)]
    [InlineData(EventType.Point, 1440, 1080, 0.75f)]
    [InlineData(EventType.CountdownApplication, 1280, 720, 1f)]
    public void A_page_picture_is_1920_wide_and_scaled_down_only_on_screens_narrower_than_two_to_one(EventType kind, int width, int height, float scale)
    {
        var texture = Texture.FromPixels(4, 2, new byte[4 * 2 * 4]);
        var (size, fit) = EventBehaviour.BackgroundFit(kind, texture, width, height);
        Assert.Equal(new System.Numerics.Vector2(1920, 960), size);
        Assert.Equal(scale, fit.X, 4);
        Assert.Equal(scale, fit.Y, 4);
        Assert.Equal(1f, fit.Z);
    }

    [Theory]
    [InlineData(EventType.EventLoginBonus)]
    [InlineData(EventType.LoginBonus)]
    public void A_login_bonus_picture_fills_the_reference_screen_unscaled(EventType kind)
    {
        var (size, fit) = EventBehaviour.BackgroundFit(kind, Texture.FromPixels(4, 2, new byte[32]), 1440, 1080);
        Assert.Equal((new System.Numerics.Vector2(1920, 1080), System.Numerics.Vector3.One), (size, fit));
    }
}

/// <summary>The fixture player and a clock that stands still, for the event scene's tests.</summary>
internal static class EventFixture
{
    /// <summary>The fixture player as the login leaves it: the user record and the event login bonuses.</summary>
    public static User Player()
    {
        var root = JsonDocument.Parse(File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json"))).RootElement;
        var user = User.Create();
        RecordJson.FromJsonOverwrite(root.GetProperty("user").GetRawText(), user);
        user.SetEventLoginBonus(root.GetProperty("event_loginbonus").EnumerateArray()
            .Select(e => RecordJson.FromJson<LoginResponse.EventLoginbonus>(e.GetRawText())!).ToArray());
        return user;
    }

    public static void SetClock(DateTime now)
    {
        GameSystem.This().Time = new GameTime(() => 0f);
        GameSystem.This().Time.Reset(now);
    }
}
