/*
 * Checks facility rules at two levels: directly, through the badge computation, the hourly yield
 * and the time format, and through a gold box panel instantiated from its template on the test
 * canvas. The constructor loads the master tables, fills one shared user from the fixture and sets
 * the game clock to a fixed moment. Each test then edits that user before it computes a badge or
 * builds the panel, since GoldPanel refreshes the display once, as it is built. Refusals are read
 * back from the live popup messages.
 */
using System.Text.Json;
using Applet;
using UserData;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using Vorn.Game.Tests.Widgets;

namespace Vorn.Game.Tests.Home;

/// <summary>The facility badge bits and the box panel's rules, on the fixture player and master tables.</summary>
[Collection("Engine")]
public sealed class FacilityRuleTests : CanvasTest
{
    private static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);
    /// <summary>
    /// Formats a moment relative to Now as the text the user's time fields hold; the invariant
    /// culture keeps it the same on every machine.
    /// </summary>
    private static string At(TimeSpan after) => (Now + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    private readonly User m_user;

    public FacilityRuleTests()
    {
        FixtureMaster.Load();
        // The field keeps the created instance, and the JSON is written into it, so a later edit
        // through m_user reaches a panel that is never handed a user.
        m_user = User.Create();
        var player = File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json"));
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(player).RootElement.GetProperty("user").GetRawText(), m_user);
        AppLogin.MarkLoggedIn();
        // The clock starts at Now but runs on with the frames. Badge tests pass Now themselves and
        // stay exact; panel tests see a slightly later time.
        GameSystem.This().Time.Reset(Now);
        Host.RunFrame();
    }

    /// <summary>A player for whom no bit is set: both boxes renovating, empty rooms.</summary>
    private void Quiet()
    {
        // A renovation with an hour left keeps the renovation bits off whatever gold and level the
        // fixture player has. It does not hold back the full bits, which come from the waiting
        // amounts passed in.
        m_user.gold_box!.renovation_finish_time = At(TimeSpan.FromHours(1));
        m_user.phantasm_box!.renovation_finish_time = At(TimeSpan.FromHours(1));
        m_user.training_room!.unit_list.Clear();
        m_user.lecture_room!.unit!.unit_list.Clear();
        // Food at zero sets no bit by itself: the food bit also needs a seated unit, and the list
        // was just emptied.
        m_user.lecture_room.food!.food_rest_value = 0;
    }

    /// <summary>
    /// Each name selects a branch of the switch in the test. Pairs sit on both sides of a limit,
    /// such as 2000 and 1999 waiting phantasm, or a finish at Now and one second later.
    /// </summary>
    public static TheoryData<string, int> BadgeCases => new()
    {
        { "nothing", 0 },
        { "phantasm waiting equals its capacity", FacilityBehaviour.FACILITY_PHANTASM_BOX_FULL },
        { "phantasm waiting one below its capacity", 0 },
        { "gold waiting equals its capacity", FacilityBehaviour.FACILITY_GOLD_BOX_FULL },
        { "training finishing exactly now", FacilityBehaviour.FACILITY_TRAINING_ROOM_FINISHED },
        { "training finishing a second from now", 0 },
        { "training finish unreadable", 0 },
        { "empty lecture room without food", 0 },
        { "seated lecture room without food", FacilityBehaviour.FACILITY_LECTURE_ROOM_FOOD_EMPTY },
        { "seated unit with its trust up", FacilityBehaviour.FACILITY_LECTURE_ROOM_TRUST_UP },
        { "gold box idle and affordable", FacilityBehaviour.FACILITY_GOLD_BOX_RENOVATION },
        { "gold box idle and a gold short", 0 },
        { "phantasm box idle and affordable", FacilityBehaviour.FACILITY_PHANTASM_BOX_RENOVATION },
        { "phantasm box idle with the level too low", 0 },
        { "phantasm box idle at the top level", 0 },
    };

    [Theory]
    [MemberData(nameof(BadgeCases))]
    public void Each_badge_bit_is_set_exactly_when_its_condition_holds(string @case, int expected)
    {
        // Starting from no bits lets the test compare the whole value, so a case also fails when
        // some other bit is set along with the expected one.
        Quiet();
        int gold = 0, phantasm = 0;
        // Unit 1003 is one the fixture player owns; the two seated cases share this object and
        // differ in food and the trust flag.
        var seated = new UserLectureRoomUnit { user_unit_id = 1003 };
        switch (@case)
        {
            case "phantasm waiting equals its capacity": phantasm = 2000; break;
            case "phantasm waiting one below its capacity": phantasm = 1999; break;
            case "gold waiting equals its capacity": gold = 15000; break;
            case "training finishing exactly now": m_user.training_room!.unit_list.Add(new UserTrainingRoomUnit { slot_number = 1, training_finish_time = At(TimeSpan.Zero) }); break;
            case "training finishing a second from now": m_user.training_room!.unit_list.Add(new UserTrainingRoomUnit { slot_number = 1, training_finish_time = At(TimeSpan.FromSeconds(1)) }); break;
            // An empty finish time must count as not finished, neither throwing nor setting the
            // bit.
            case "training finish unreadable": m_user.training_room!.unit_list.Add(new UserTrainingRoomUnit { slot_number = 1, training_finish_time = "" }); break;
            case "seated lecture room without food":
                // The last feeding lies an hour back and Quiet left no food, so with a unit seated
                // the room counts as out of food.
                m_user.lecture_room!.food!.last_food_at = At(TimeSpan.FromHours(-1));
                m_user.lecture_room.unit!.unit_list.Add(seated);
                break;
            case "seated unit with its trust up":
                // Plenty of food, counted from Now, keeps the food bit off, so the trust bit
                // stands alone in the result.
                m_user.lecture_room!.food!.food_rest_value = 100000;
                m_user.lecture_room.food.last_food_at = At(TimeSpan.Zero);
                seated.put_trust_up_icon = 1;
                m_user.lecture_room.unit!.unit_list.Add(seated);
                break;
            // An empty finish time means no renovation is running. The next level costs 20000
            // here: exactly that sets the bit, and 19999 in the next case does not.
            case "gold box idle and affordable": m_user.gold_box!.renovation_finish_time = ""; m_user.gold = 20000; break;
            case "gold box idle and a gold short": m_user.gold_box!.renovation_finish_time = ""; m_user.gold = 19999; break;
            case "phantasm box idle and affordable": m_user.phantasm_box!.renovation_finish_time = ""; m_user.gold = 8000; m_user.phantasm_box.level = 1; break;
            // Player level 8 falls short of what the step up from box level 3 needs, so the bit
            // stays off.
            case "phantasm box idle with the level too low":
                m_user.phantasm_box!.renovation_finish_time = "";
                m_user.level = 8;
                m_user.phantasm_box.level = 3;
                break;
            // At level 10 there is no next level to renovate to, so an idle box sets nothing.
            case "phantasm box idle at the top level": m_user.phantasm_box!.renovation_finish_time = ""; m_user.phantasm_box.level = 10; break;
        }
        Assert.Equal(expected, FacilityBehaviour.ComputeBadge(m_user, MasterDB.This(), Now, gold, phantasm));
    }

    /// <summary>
    /// The yield is 3600 * gathering / gatheringTime: 3600 * 30 / 60 = 1800 and 3600 * 100 / 7200 =
    /// 50. Dividing 3600 by 7200 first in whole numbers would give 0. A gathering time of 0 yields
    /// 0 instead of dividing by it.
    /// </summary>
    public static TheoryData<int, int, long> Yields => new()
    {
        { 60, 30, 1800 },
        { 7200, 100, 50 },
        { 0, 100, 0 },
        { 3600, 7, 7 },
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void The_hourly_yield_is_exact_also_for_steps_longer_than_an_hour(int gatheringTime, int gathering, long perHour) =>
        Assert.Equal(perHour, new BoxLevel(1, 1, 0, 0, gatheringTime, gathering, 0).YieldPerHour);

    /// <summary>
    /// 90061 = 25 * 3600 + 60 + 1; the hours run past 24 and do not roll over into days.
    /// </summary>
    [Fact]
    public void Ninety_thousand_and_sixty_one_seconds_read_as_hours_counted_in_full() =>
        Assert.Equal("25:01:01", GameTime.TimeFormat(90061));

    /// <summary>
    /// Loads the template, puts a copy on the canvas and refreshes it once. Set the user's box,
    /// level and gold before calling this, or the panel shows the old values.
    /// </summary>
    private GoldBoxBehaviour GoldPanel()
    {
        SceneObject? template = null;
        // The load is a routine and needs a behaviour to run on, so an empty one is added to the
        // canvas; the template arrives through the callback while frames run.
        Canvas.AddComponent<Spacer>().StartRoutine(FileSystem.Load<SceneObject>(GoldBoxBehaviour.TEMPLATE_PATH, t => template = t));
        Assert.True(Host.RunUntil(() => template != null, 2));
        var copy = SceneObject.Instantiate(template!, Canvas);
        copy.SetActive(true);
        var panel = copy.GetComponent<GoldBoxBehaviour>()!;
        panel.DisplayUpdate();
        return panel;
    }

    /// <summary>
    /// Has no behaviour of its own and exists to host the loading routine.
    /// </summary>
    private sealed class Spacer : Behaviour
    {
    }

    [Fact]
    public void The_top_level_shows_max_twice_and_no_data_three_times_and_refuses_with_its_own_toast()
    {
        m_user.gold_box!.level = 10;
        m_user.gold_box.renovation_finish_time = "";
        var panel = GoldPanel();

        // Counting matches over both labels demands the text in each; the next line does the same
        // for the time, cost and needed level.
        Assert.Equal(2, new[] { panel.m_levelBefore.Text, panel.m_levelAfter.Text }.Count(t => t == ResourceBoxBehaviour.LEVEL_MAX));
        Assert.Equal(3, new[] { panel.m_time.Text, panel.m_cost.Text, panel.m_needLevel.Text }.Count(t => t == ResourceBoxBehaviour.NO_DATA));
        Assert.Equal("賽錢箱 Lv.MAX", panel.m_caption.Text);
        Assert.False(panel.m_arrow.ActiveSelf);
        Assert.False(panel.m_capacityIncrease.Owner.ActiveSelf);
        Assert.False(panel.m_yieldIncrease.Owner.ActiveSelf);
        Assert.False(panel.m_renovationButton.ActiveSelf);
        Assert.False(panel.m_underRenovation.ActiveSelf);

        // The button is hidden at the top level, so the handler is called directly to show that it
        // refuses by itself.
        panel.OnRenovationClick();
        Assert.Contains(CommonStrings.GOLD_BOX_ERROR_MESSAGE_RENOVATION_MAX, Toasts());
    }

    /// <summary>
    /// In the second row the level is just enough and the gold one short, so the check moves on to
    /// the gold.
    /// </summary>
    public static TheoryData<int, int, string> StartRefusals => new()
    {
        // Level 5 needs player level 12 and 25000 gold: the level is told first, even with the gold short too.
        { 11, 100, CommonStrings.PLAYER_LEVEL_SHORTAGE },
        { 12, 24999, CommonStrings.GOLD_SHORTAGE },
    };

    [Theory]
    [MemberData(nameof(StartRefusals))]
    public void A_renovation_that_cannot_start_toasts_the_first_failed_check_and_sends_nothing(int playerLevel, int gold, string toast)
    {
        m_user.gold_box!.level = 4;
        m_user.gold_box.renovation_finish_time = "";
        m_user.level = playerLevel;
        m_user.gold = gold;
        var sent = new List<string>();
        // Records the name of each call that reaches the network layer, so an empty list
        // afterwards proves that nothing was sent.
        NetworkSystem.ReplySeam = call => { sent.Add(call.Api); return null; };
        var panel = GoldPanel();
        Assert.False(panel.m_renovationBadge.ActiveSelf);

        panel.OnRenovationClick();
        // A few frames give a late request or second toast time to appear before the exact
        // comparisons.
        Host.RunFrames(3);
        Assert.Equal([toast], Toasts());
        Assert.Empty(sent);
    }

    [Fact]
    public void A_running_renovation_counts_down_from_its_finish()
    {
        m_user.gold_box!.renovation_finish_time = At(TimeSpan.FromSeconds(90061));
        var panel = GoldPanel();
        // The clock has run a frame or two since it was set: the countdown is within a second of the full time.
        Assert.Matches("^25:01:0[01]$", panel.m_time.Text);
        Assert.True(panel.m_underRenovation.ActiveSelf);
        Assert.False(panel.m_renovationButton.ActiveSelf);
    }

    /// <summary>
    /// Reads the text of the first label under each message still alive; a message without a label
    /// gives an empty string, so it still counts in an exact comparison.
    /// </summary>
    private static List<string> Toasts() =>
        PopupSystem.This().Messages.Where(m => m.Owner.IsAlive).Select(m => m.Owner.GetComponentInChildren<Label>()?.Text ?? "").ToList();
}
