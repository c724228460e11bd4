/*
 * Checks how login bonuses are laid out, stamped and queued, using fixture masters, a fixture
 * player and a fixed clock. The calendar, row and queue tests pass made-up responses or counts to
 * static methods and compare the results with tables. The day cell tests build real cells on
 * canvases of their own, and the stamp test also runs frames so that the animation can finish.
 * Many expected values come from the fixture data, so a change there can break these tables.
 */
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;
using VornEvent;

namespace Vorn.Game.Tests.Events;

/// <summary>The login bonuses' rules over the fixture masters: the monthly calendar, the boards' rows, the day cell and the queue.</summary>
[Collection("Engine")]
public sealed class LoginBonusRuleTests : HostedTest
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the masters, the player and the clock are set
    /// again before every row of a theory.
    /// </summary>
    public LoginBonusRuleTests()
    {
        FixtureMaster.Load();
        EventFixture.Player();
        EventFixture.SetClock(EventPageRuleTests.Now);
    }

    /// <summary>
    /// An empty reward list stands for a login that granted nothing; the day count is kept either
    /// way.
    /// </summary>
    private static LoginResponse.Loginbonus Bonus(int day, bool granted = true) => new()
    {
        day_count = day,
        reward_list = granted ? [new LoginResponse.LoginbonusReward { object_type = 3, object_id = 0, object_value = 100 }] : [],
    };

    public static TheoryData<int, int, int, int, int, int, int, string?> Calendars => new()
    {
        // year, month, day: days in the calendar, stamped before today, today, tomorrow (0: none), then the next
        // month's first reward on the last day.
        { 2027, 1, 1, 31, 0, 1, 2, null },
        { 2027, 1, 10, 31, 9, 10, 11, null },
        { 2026, 12, 31, 31, 30, 31, 0, "4:0:20" },
        { 2027, 2, 28, 28, 27, 28, 0, "4:0:20" },
        // Past the month's days: all stamped, none today or tomorrow.
        { 2027, 2, 35, 28, 28, 0, 0, null },
        // December 2027 is the last month with a bonus: no next month's reward.
        { 2027, 12, 31, 31, 30, 31, 0, null },
        // A month without a bonus row: an empty calendar.
        { 2028, 3, 1, 0, 0, 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(Calendars))]
    public void The_calendar_stamps_the_days_before_today_and_marks_today_and_tomorrow(int year, int month, int day, int days, int stamped,
        int today, int tomorrow, string? nextMonth)
    {
        var bonus = Bonus(day);
        var calendar = LoginBonusBehaviour.Calendar(year, month, bonus).Select(c => c.Item).ToList();
        Assert.Equal(days, calendar.Count);
        Assert.Equal(stamped, calendar.Count(d => d.stamp));
        // FindIndex gives -1 when no day matches, so adding 1 turns it into the table's 0 for
        // none. Otherwise it turns an index into a day: index 9 is day 10.
        Assert.Equal(today, calendar.FindIndex(d => d.isStampAnimation) + 1);
        Assert.Equal(tomorrow, calendar.FindIndex(d => d.isNextBonusAnimation) + 1);
        var next = LoginBonusBehaviour.NextMonthFirst(year, month, bonus);
        Assert.Equal(nextMonth, next == null ? null : $"{next.object_type}:{next.object_id}:{next.object_value}");
    }

    [Fact]
    public void A_login_that_granted_nothing_plays_no_stamp_but_still_marks_tomorrow()
    {
        var calendar = LoginBonusBehaviour.Calendar(2027, 1, Bonus(5, granted: false)).Select(c => c.Item).ToList();
        Assert.DoesNotContain(calendar, d => d.isStampAnimation);
        // The list counts from zero, so index 5 is day 6, the day after the login count of 5.
        Assert.True(calendar[5].isNextBonusAnimation);
    }

    public static TheoryData<int, int, int[]> Boards => new()
    {
        { 7, 3, [3, 3, 1] },
        { 3, 3, [3, 0, 0] },
        { 8, 3, [5, 3, 0] },
        { 16, 3, [5, 5, 6] },
        { 7, 2, [3, 4] },
        { 10, 2, [5, 5] },
        { 16, 2, [5, 11] },
        { 4, 1, [4] },
    };

    /// <summary>
    /// With 7 cells in 3 rows each row takes three, giving 3, 3, 1; with 8 cells each takes five,
    /// giving 5, 3, 0. The last row has no limit, so 16 cells in 2 rows give 5 and 11.
    /// </summary>
    [Theory]
    [MemberData(nameof(Boards))]
    public void Boards_take_five_a_row_from_eight_cells_else_three_and_the_last_row_the_rest(int cells, int rows, int[] perRow)
    {
        // The board and its directing controller each have their own RowOf. Both must give the
        // same split, so a change to one has to be made in the other.
        foreach (var rowOf in new Func<int, int, int, int>[] { EventLoginbonus.RowOf, EventLoginBonusDirectingController.RowOf })
        {
            var counts = new int[rows];
            for (int k = 0; k < cells; k++)
                counts[rowOf(k, cells, rows)]++;
            Assert.Equal(perRow, counts);
        }
    }

    /// <summary>
    /// Each call makes a new root canvas, so two cells in one test share no objects.
    /// </summary>
    private EventLoginbonusCell Cell()
    {
        var canvas = Canvas.CreateRoot("Board");
        SceneManager.ActiveScene.AddRoot(canvas);
        return LoginBonusScene.DayCell(UiNode.Of(canvas), "Day", hold: true);
    }

    /// <summary>
    /// Today's cell is the one whose day equals the login days. Days up to it are stamped, except
    /// today's when hideLastStamp is set. The next mark needs showDaily off and the day right
    /// after: with 3 login days, day 4 has it and day 7 does not.
    /// </summary>
    [Theory]
    // day, login days, showDaily, hideLastStamp: stamp, next mark, today's.
    [InlineData(3, 3, true, false, true, false, true)]
    [InlineData(3, 3, true, true, false, false, true)]
    [InlineData(2, 3, false, true, true, false, false)]
    [InlineData(4, 3, true, false, false, false, false)]
    [InlineData(4, 3, false, false, false, true, false)]
    [InlineData(7, 3, false, false, false, false, false)]
    public void A_day_cell_shows_its_stamp_its_next_mark_and_its_badge_by_its_switches(int day, int loginDays, bool showDaily, bool hideLastStamp,
        bool stamp, bool next, bool today)
    {
        var cell = Cell();
        Assert.True(cell.DisplayUpdate(9001, day, loginDays, showDaily, hideLastStamp));
        Assert.Equal((stamp, next, today), (cell.stampIcon.Owner.ActiveSelf, cell.nextIcon.Owner.ActiveSelf, cell.isLastStamp));
        // The switch acts on the label's parent, while the text below is written even when that
        // parent is hidden.
        Assert.Equal(showDaily, cell.dailyLabel.Owner.Parent!.ActiveSelf);
        Assert.Equal("Day" + day, cell.dailyLabel.Text);
    }

    [Fact]
    public void A_day_past_the_last_reward_leaves_the_cell_as_it_was_and_reports_no_master_fault()
    {
        var cell = Cell();
        Assert.True(cell.DisplayUpdate(9001, 7, 7, true, false));
        // Other tests or the setup may have logged already, so only messages after this count are
        // searched.
        var before = Log.Captured.Count;
        Assert.False(cell.DisplayUpdate(9001, 8, 7, true, false));
        Assert.Equal("Day7", cell.dailyLabel.Text);
        // Day 8 of 7 login days would not be today's, so a flag still true shows that the refused
        // update wrote nothing.
        Assert.True(cell.isLastStamp);
        Assert.DoesNotContain(Log.Captured.Skip(before), l => l.Message.Contains("Masetr Error", StringComparison.Ordinal));
    }

    [Fact]
    public void Only_todays_cell_with_its_effect_plays_a_stamp_and_calls_back()
    {
        var today = Cell();
        today.DisplayUpdate(9001, 3, 3, false, true);
        var other = Cell();
        // The stamp is held back here as well, so the only difference between the two cells is
        // that this one is not today's.
        other.DisplayUpdate(9001, 2, 3, false, true);
        int calls = 0;
        other.PlayAnimation(() => calls++);
        today.PlayAnimation(() => calls++);
        Host.RunFrames(120);
        // The other cell does not call back at all, so a caller that waits for the callback must
        // start the animation on today's cell.
        Assert.Equal(1, calls);
        Assert.True(today.stampIcon.Owner.ActiveSelf);
        Assert.False(today.stampEffectObj!.ActiveSelf);
    }

    public static TheoryData<int[], int[]> Queues => new()
    {
        // Events 8 and 9 start together at one priority: the lower id first.
        { [9, 8], [8, 9] },
        // The earlier start first whatever the priorities (event 1: priority 5 from 2026-01-01; event 7: 2 from 2026-12-01).
        { [7, 1], [1, 7] },
        { [8, 5, 7], [7, 5, 8] },
        // An event the master lacks goes last.
        { [99, 5], [5, 99] },
    };

    /// <summary>
    /// Each row's input is in a different order from its expected result, so a sort that returned
    /// its input unchanged would fail on all of them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Queues))]
    public void The_queue_orders_by_start_then_priority_then_id(int[] events, int[] expected) =>
        Assert.Equal(expected, EventLoginBonusManager.Sort(events.Select(e => new LoginResponse.EventLoginbonus { event_id = e })).Select(e => e.event_id));
}
