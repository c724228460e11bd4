/*
 * Checks the lecture room's calculations by calling static methods with small hand-made records.
 * Times are taken from one fixed Now and written as server-style strings by At, and Room supplies
 * a standard cycle from which a case changes one value. The gauge tests compare the settled view
 * with the predicted one, so that both count down to the same moment. Only the experience gain
 * test fills a user model; the others need no shared state.
 */
using Applet;
using UserData;

namespace Vorn.Game.Tests.Home;

/// <summary>The lecture room's arithmetic: the shared experience figure, the slots, the result, the gauge, holds and purchases.</summary>
/// <remarks>In the engine's collection: the gain case makes the process-wide user model.</remarks>
[Collection("Engine")]
public sealed class LectureRoomRuleTests
{
    private static readonly DateTime Now = new(2026, 6, 15, 10, 0, 0);
    /// <summary>
    /// Takes an offset from Now, negative for the past, and formats it with the invariant culture
    /// so the machine's settings cannot change the string.
    /// </summary>
    private static string At(TimeSpan after) => (Now + after).ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The standard cycle lasts 600 seconds and eats 2 food; the gauge figures below are worked out
    /// from these defaults.
    /// </summary>
    private static LectureRoomRecord Room(int rate = 100, int time = 600, int food = 2) =>
        new() { unit_count = 1, exp_rate = rate, consume_time = time, consume_food = food };

    /// <summary>
    /// The last three rows are guards: an empty room, a cycle time of 0 and a missing row must each
    /// give 0 instead of dividing by zero or failing on null.
    /// </summary>
    public static TheoryData<string, int, int, int, float, LectureRoomRecord?, int[], int> Figures => new()
    {
        // level, units, food left, event rate, row, running bonus rates, figure
        { "the worked example", 50, 1, 100, 1f, Room(), [20], 25 },
        { "no food: the slower parameters", 50, 1, 0, 1f, Room(), [], 4 },
        { "the event doubles before the bonus", 50, 1, 100, 2f, Room(), [20], 50 },
        { "no unit in the room", 50, 0, 100, 1f, Room(), [20], 0 },
        { "a cycle of no length", 50, 1, 100, 1f, Room(time: 0), [20], 0 },
        { "no row for the unit count", 50, 1, 100, 1f, null, [], 0 },
    };

    [Theory]
    [MemberData(nameof(Figures))]
    public void The_experience_figure_floors_each_step(string _, int level, int units, int food, float eventRate, LectureRoomRecord? row, int[] bonuses, int expected) =>
        Assert.Equal(expected, LectureRoomRoot.ExpFigure(LectureRoomRoot.LECTURE_EXP_PARAM_DEFAULT, eventRate, units, food, level, row, bonuses));

    [Fact]
    public void Only_bonuses_still_running_count_towards_the_figure()
    {
        var list = new[]
        {
            new UserLectureRoomFood { food_id = 2, add_effect_finish_time = At(TimeSpan.FromMinutes(-1)) },
            new UserLectureRoomFood { food_id = 3, add_effect_finish_time = At(TimeSpan.FromMinutes(30)) },
            new UserLectureRoomFood { food_id = 3, add_effect_finish_time = "" },
        };
        // The rate function gives 10 for food 2 and 20 for food 3, so a single 20 proves that the
        // expired entry and the one with no finish time were both left out.
        Assert.Equal([20], LectureRoomRoot.RunningBonusRates(list, Now, id => id * 10 - 10));
    }

    /// <summary>
    /// The list is always UNIT_COUNT long: with 3 seated and 4 slots, three show details, the
    /// fourth is open to join and the fifth is locked.
    /// </summary>
    [Theory]
    [InlineData(3, 4, "Details Details Details Join Locked")]
    [InlineData(0, 1, "Join Locked Locked Locked Locked")]
    [InlineData(5, 5, "Details Details Details Details Details")]
    public void Slots_show_units_then_open_seats_then_locks(int seated, int slotCount, string expected) =>
        Assert.Equal(expected, string.Join(" ", LectureRoomRoot.SlotStates(seated, slotCount, LectureRoomRoot.UNIT_COUNT)));

    /// <summary>
    /// The first row is 27300 - 22800 = 4500. The colour follows the end of the curve and not the
    /// word MAX: a unit held at its cap stays Calm because a next value exists, while a null next
    /// gives Reached even below the cap.
    /// </summary>
    [Theory]
    [InlineData(20, 22800L, 27300L, 30, "4500", false)]   // a next level: the experience still to earn
    [InlineData(20, 22800L, 27300L, 20, "MAX", false)]    // at the limit-break cap while the curve goes on
    [InlineData(30, 99999L, null, 40, "MAX", true)]       // at the curve's end
    public void The_next_level_reads_the_gap_or_MAX_in_its_colour(int level, long exp, long? next, int cap, string text, bool atEnd)
    {
        var (shown, colour) = LectureRoomUnitDetails.NextLevel(new UserUnit { level = level, exp = exp }, next, cap);
        Assert.Equal(text, shown);
        Assert.Equal(atEnd ? UIColor.Reached : UIColor.Calm, colour);
    }

    /// <summary>
    /// Hours are not carried into days: 90061 seconds are 25 hours, 1 minute and 1 second. Food 0
    /// swaps the whole second line for another sentence instead of printing a zero.
    /// </summary>
    [Theory]
    [InlineData(7200, 12, 300, "在寺子屋度過了 02:00:00 。\n消耗 <color=\"#FF0000\">12</color> 個食物，\n取得了 <color=\"#06B26B\">300</color> 點經驗值。")]
    [InlineData(90061, 0, 40, "在寺子屋度過了 25:01:01 。\n無來我方食物的加成，\n取得了 <color=\"#06B26B\">40</color> 點經驗值。")]
    public void The_result_message_names_time_food_and_experience(int seconds, int food, int exp, string expected) =>
        Assert.Equal(expected, LectureRoomResult.Message(new LectureRoomUpdateResponse.SpendInfo { passage_time = seconds, food = food, exp = exp }));

    [Fact]
    public void Only_a_rise_in_a_snapshotted_units_experience_counts_as_a_gain()
    {
        var user = User.Create();
        user.unit = new UserData.Unit();
        user.unit.unit_list.Add(new UserUnit { user_unit_id = 1, exp = 150 });
        user.unit.unit_list.Add(new UserUnit { user_unit_id = 2, exp = 900 });
        user.lecture_room = new LectureRoom { unit = new LectureRoomUnit(), food = new LectureRoomFood() };
        user.lecture_room.unit.unit_list.Add(new UserLectureRoomUnit { user_unit_id = 1 });
        user.lecture_room.unit.unit_list.Add(new UserLectureRoomUnit { user_unit_id = 2 });

        // The snapshot maps user_unit_id to experience from before the update. Equal values give
        // 0; below, only unit 1 is compared, 150 - 100 = 50, and unit 2's 900 must not be taken as
        // a gain from zero.
        Assert.Equal(0, LectureRoomBehaviour.GainedExp(new Dictionary<long, long> { [1] = 150, [2] = 900 }, user));
        // Unit 2 sat down after the snapshot: it has no gain to show, and nothing fails.
        Assert.Equal(50, LectureRoomBehaviour.GainedExp(new Dictionary<long, long> { [1] = 100 }, user));
    }

    /// <summary>
    /// In the first row 25 minutes hold two full cycles, so 4 food is gone and 96 remains. That
    /// lasts 48 cycles, or 8 hours, less the 5 minutes already spent in the current one: 07:55:00.
    /// Eating stops at 0 rather than going negative, and a null countdown means that nothing is
    /// being eaten or can be timed.
    /// </summary>
    public static TheoryData<string, int, string?, LectureRoomRecord?, int, int, int, float, string?> Gauges => new()
    {
        // rest, last_food_at, row, units, limit -> value, fill, countdown
        { "two cycles eaten", 100, At(TimeSpan.FromMinutes(-25)), Room(), 1, 1000, 96, 0.096f, "07:55:00" },
        { "no unit in the room", 100, At(TimeSpan.FromMinutes(-25)), Room(), 0, 1000, 100, 0.1f, null },
        { "eaten down to nothing", 4, At(TimeSpan.FromHours(-5)), Room(), 1, 1000, 0, 0f, null },
        { "an unreadable time", 100, "soon", Room(), 1, 1000, 100, 0.1f, null },
        { "a limit of 0", 100, At(TimeSpan.Zero), Room(), 1, 0, 100, 0f, "08:20:00" },
        { "a cycle of no length", 100, At(TimeSpan.FromMinutes(-25)), Room(time: 0), 1, 1000, 100, 0.1f, null },
        { "a cycle that eats nothing", 100, At(TimeSpan.FromMinutes(-25)), Room(food: 0), 1, 1000, 100, 0.1f, null },
    };

    [Theory]
    [MemberData(nameof(Gauges))]
    public void The_settled_gauge_reads_the_server_strings_without_dividing_by_zero(string _, int rest, string? last, LectureRoomRecord? row,
        int units, int limit, int value, float fill, string? countdown)
    {
        var view = LectureRoomFoodGauge.Settled(rest, last, Now, row, units, limit);
        Assert.Equal(value, view.Value);
        // The fill is a float quotient, so it is compared to four decimals.
        Assert.Equal(fill, view.Fill, 4);
        Assert.Equal(countdown, view.Countdown);
    }

    [Fact]
    public void The_predicted_countdown_runs_out_where_the_settled_one_will_after_the_items_are_in()
    {
        // Five minutes of the third cycle have passed at this anchor. Both ways then have 146
        // food, or 73 cycles of ten minutes, less those five minutes: 12:05:00. Restarting the
        // cycle when items are added would make the prediction five minutes too long.
        var last = Now.AddMinutes(-25);
        // 100 at the last settlement, two cycles eaten: 96 now; 50 more pending.
        var predicted = LectureRoomFoodGauge.Predicted(96, 50, last.Ticks, Now, Room(), 1, 1000);
        // The server keeps the time of the cycle under way and adds the items: 146 from 20 minutes after the anchor.
        var settled = LectureRoomFoodGauge.Settled(146, At(TimeSpan.FromMinutes(-5)), Now, Room(), 1, 1000);
        Assert.Equal(146, predicted.Value);
        Assert.Equal(settled.Countdown, predicted.Countdown);
    }

    [Fact]
    public void A_hold_adds_items_while_they_fit_then_ends_on_the_limit_or_the_last_item()
    {
        // 900 of 1000 in the gauge, a food worth 30, 8 held.
        var picks = new List<LectureRoomFoodDistributionButton.Pick>();
        int picked = 0;
        // Each added food raises the gauge by 30, to 930, 960 and 990; a fourth would make 1020
        // and pass the limit. The bound of five only keeps a wrong result from looping without
        // end.
        for (int repeat = 0; repeat < 5; repeat++)
        {
            var pick = LectureRoomFoodDistributionButton.NextPick(8, picked, 900, 30, 1000);
            picks.Add(pick);
            if (pick != LectureRoomFoodDistributionButton.Pick.Added)
                break;
            picked++;
        }
        Assert.Equal([LectureRoomFoodDistributionButton.Pick.Added, LectureRoomFoodDistributionButton.Pick.Added,
            LectureRoomFoodDistributionButton.Pick.Added, LectureRoomFoodDistributionButton.Pick.LimitOver], picks);
        // The gauge is at 0 here, so running out of items is the only possible reason to stop.
        Assert.Equal(LectureRoomFoodDistributionButton.Pick.Empty, LectureRoomFoodDistributionButton.NextPick(2, 2, 0, 30, 1000));
    }

    /// <summary>
    /// Whole purchases only, so 100 / 30 gives 3. With 4 orbs against a price of 10 none can be
    /// bought and 6 are missing. In the last row the orbs would pay for 100, yet the maximum is 1,
    /// from 100 / 60 phantasm points.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 100, 0, true, 3, 0)]    // phantasm points: 100 / 30
    [InlineData(0, 10, 0, 4, false, 0, 6)]     // orbs it cannot afford once: the orbs missing
    [InlineData(0, 10, 0, 35, false, 3, 0)]
    [InlineData(60, 3, 100, 300, true, 1, 0)]  // both prices: bought with phantasm points, its maximum from them
    public void A_purchase_offers_what_its_one_currency_pays_for(int points, int orbs, int held, int heldOrbs, bool phantasm, int max, int lack)
    {
        var offer = LectureRoomFoodAdditionPopup.OfferOf(new FoodRecord { consume_phantasm_point = points, consume_orb = orbs }, held, heldOrbs);
        Assert.Equal((phantasm, max, lack), (offer.Phantasm, offer.Max, offer.LackOrb));
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void The_limit_over_question_stays_away_for_the_rest_of_the_server_day(int daysAgo, bool suppressed)
    {
        // Nine hours before Now is 01:00 on the same date, so the tick still holds; with one day
        // taken off it falls on the 14th and the question returns. With no stored day, as below,
        // it is asked.
        var ticked = LectureRoomFoodDistributionLimitOverPopup.DayText(Now.AddDays(daysAgo).AddHours(-9));
        Assert.Equal(suppressed, LectureRoomFoodDistributionLimitOverPopup.IsSuppressed(ticked, Now));
        Assert.False(LectureRoomFoodDistributionLimitOverPopup.IsSuppressed("", Now));
    }
}
