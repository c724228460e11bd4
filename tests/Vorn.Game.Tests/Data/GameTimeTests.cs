/*
 * Tests the game clock, which takes the server's date at Reset and adds the seconds a real-time
 * counter has run since. Most tests inject a counter, and where needed a wall clock, so that time
 * moves only when the test moves it. Pause and Resume bracket a stay in the background, during
 * which the counter may stand still. The static helpers for game dates, parsing and formatting are
 * checked directly, and a second class runs the clock on the engine.
 */
using Applet;

namespace Vorn.Game.Tests.Data;

public class GameTimeTests
{
    /// <summary>
    /// A class, not a struct, so that advancing Seconds in a test is seen by the GameTime holding
    /// the Read delegate.
    /// </summary>
    private sealed class FakeClock
    {
        public float Seconds;
        public float Read() => Seconds;
    }

    private static (GameTime Time, FakeClock Clock) At(string now)
    {
        // The counter starts away from zero, so a clock that added the raw reading instead of the
        // difference since Reset would fail.
        var clock = new FakeClock { Seconds = 12.5f };
        var time = new GameTime(clock.Read);
        time.Reset(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        return (time, clock);
    }

    /// <summary>
    /// The game date is the calendar date after going back by the switching hour: 03:59:59 less 4
    /// hours is 23:59:59 on the 9th, while 04:00:00 is midnight on the 10th. The other rows cross a
    /// month and a year.
    /// </summary>
    [Theory]
    [InlineData("2026-03-10 03:59:59", 4, "2026-03-09")]
    [InlineData("2026-03-10 04:00:00", 4, "2026-03-10")]
    [InlineData("2026-03-01 00:30:00", 4, "2026-02-28")]
    [InlineData("2026-03-10 03:59:59", 0, "2026-03-10")]
    [InlineData("2026-03-10 23:59:59", 0, "2026-03-10")]
    [InlineData("2027-01-01 05:00:00", 6, "2026-12-31")]
    public void Game_date_starts_at_the_switching_hour(string time, int hour, string date)
    {
        var t = DateTime.Parse(time, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(DateTime.Parse(date, System.Globalization.CultureInfo.InvariantCulture), GameTime.GetGameDate(t, hour));
    }

    [Fact]
    public void Before_the_first_reply_the_clock_stands_at_the_minimum_date_and_game_date_does_not_throw()
    {
        // The counter already reads 3, yet Now must not move before a Reset. Taking 4 hours from
        // DateTime.MinValue would throw, so GetGameDate has to handle that date.
        var time = new GameTime(() => 3f);
        Assert.Equal(DateTime.MinValue, time.Now);
        Assert.Equal(DateTime.MinValue, GameTime.GetGameDate(time.Now, 4));
    }

    [Fact]
    public void Now_adds_real_time_since_the_last_reset_rounded_to_the_millisecond()
    {
        var (time, clock) = At("2026-03-10 12:00:00");
        // 61.2504 seconds is one minute, 1 second and 250.4 milliseconds, which rounds to 250.
        clock.Seconds += 61.2504f;
        Assert.Equal(new DateTime(2026, 3, 10, 12, 1, 1, 250), time.Now);
        time.Reset(new DateTime(2026, 3, 10, 18, 0, 0));
        Assert.Equal(new DateTime(2026, 3, 10, 18, 0, 0), time.GetNow());
    }

    /// <summary>
    /// The seconds added are wall time less counter time, never below zero: 60 on the wall and 10
    /// on the counter add 50, so Now advances by 60 in all.
    /// </summary>
    [Theory]
    [InlineData(3600, 0, 3600)]   // the counter stood still: a machine asleep, a stand-in's clock moved on
    [InlineData(60, 10, 50)]
    [InlineData(60, 60, 0)]       // the counter ran all the while
    [InlineData(-600, 5, 0)]      // the wall clock set back adds nothing and takes nothing
    public void Coming_back_from_the_background_adds_what_the_wall_clock_counted_beyond_the_real_time(
        int wallSeconds, float realSeconds, int addedSeconds)
    {
        var wall = new DateTimeOffset(2026, 3, 10, 3, 0, 0, TimeSpan.Zero);
        var clock = new FakeClock { Seconds = 12.5f };
        // The lambda captures the variable, so assigning to wall later moves the clock that
        // GameTime reads.
        var time = new GameTime(clock.Read, () => wall);
        time.Reset(new DateTime(2026, 3, 10, 12, 0, 0));

        time.Pause();
        wall = wall.AddSeconds(wallSeconds);
        clock.Seconds += realSeconds;
        time.Resume();

        Assert.Equal(new DateTime(2026, 3, 10, 12, 0, 0).AddSeconds(realSeconds + addedSeconds), time.Now);
        // A second Resume without a Pause must not add the same absence again.
        time.Resume();
        Assert.Equal(new DateTime(2026, 3, 10, 12, 0, 0).AddSeconds(realSeconds + addedSeconds), time.Now);
    }

    [Fact]
    public void A_reply_while_in_the_background_counts_the_time_away_from_the_reply_and_no_reply_keeps_the_minimum_date()
    {
        var wall = new DateTimeOffset(2026, 3, 10, 3, 0, 0, TimeSpan.Zero);
        var clock = new FakeClock();
        var time = new GameTime(clock.Read, () => wall);
        // With no server date yet, an hour away has nothing to be added to.
        time.Pause();
        wall = wall.AddHours(1);
        time.Resume();
        Assert.Equal(DateTime.MinValue, time.Now);

        time.Pause();
        wall = wall.AddHours(1);
        // The Reset restarts the count of time away. Only the 30 minutes after it are added,
        // giving 12:30 and not 13:30.
        time.Reset(new DateTime(2026, 3, 10, 12, 0, 0));
        wall = wall.AddMinutes(30);
        time.Resume();
        Assert.Equal(new DateTime(2026, 3, 10, 12, 30, 0), time.Now);
    }

    /// <summary>
    /// An absent bound leaves that side open, and unreadable text counts as absent, so two empty
    /// bounds are always active. A bound equal to the current second still counts as inside.
    /// </summary>
    [Theory]
    [InlineData("", "", true)]
    [InlineData(null, null, true)]
    [InlineData("2026-03-10 11:00:00", "garbage", true)]
    [InlineData("2026-03-10 12:00:00", "2026-03-10 12:00:00", true)]
    [InlineData("2026-03-10 12:00:01", "", false)]
    [InlineData("", "2026-03-10 11:59:59", false)]
    [InlineData("not a date", "2026-03-11 00:00:00", true)]
    public void Active_date_bounds_are_inclusive_and_unparsable_bounds_are_absent(string? start, string? end, bool active)
    {
        var (time, _) = At("2026-03-10 12:00:00");
        Assert.Equal(active, time.IsActiveDate(start, end));
    }

    [Fact]
    public void A_kept_date_reading_follows_its_text_and_reads_as_the_lenient_parse_does()
    {
        // One place read with a run of texts, each twice: full server dates, other forms the lenient parse takes,
        // and texts it refuses.
        string?[] texts =
        [
            "2026-03-10 12:00:00", "2026-03-10 12:00:01", "2026/03/10 12:00:00", " 2026-03-10 12:00:00 ",
            "garbage", "2026-03-10 12:00:00", "", null, "2026-02-30 00:00:00", "2027-01-01 00:00:00", "2026-03-10",
        ];
        // One instance reads the whole run, so a result kept from an earlier text would show up
        // when the text changes.
        var read = new GameTime.ParsedDate();
        foreach (var text in texts)
        {
            bool expected = GameTime.TryParseDate(text, out var value);
            // The first pass meets a changed text, the second the same text again; both must agree
            // with TryParseDate, including the value given on a refusal.
            for (int i = 0; i < 2; i++)
            {
                Assert.Equal(expected, read.TryRead(text, out var got));
                Assert.Equal(value, got);
            }
        }
    }

    /// <summary>
    /// The comparison is strict, so a finish equal to now is not over, and an empty or unreadable
    /// finish never is.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("garbage", false)]
    [InlineData("2026-03-10 11:59:59", true)]
    [InlineData("2026-03-10 12:00:00", false)]
    public void Time_over_only_for_a_given_past_finish(string finish, bool over)
    {
        var (time, _) = At("2026-03-10 12:00:00");
        Assert.Equal(over, time.IsTimeOver(finish));
    }

    [Theory]
    [InlineData("2026-03-10 00:01:00", true)]
    [InlineData("2026-03-09 23:59:00", false)]
    [InlineData("", false)]
    public void Same_day_compares_the_calendar_day_not_the_game_day(string date, bool same)
    {
        // At 00:30 a switching hour of 4 would still place the game day on the 9th; only a
        // calendar comparison accepts 00:01 on the 10th.
        var (time, _) = At("2026-03-10 00:30:00");
        Assert.Equal(same, time.IsSameDay(date));
    }

    /// <summary>
    /// Hours are not wrapped into days: 90061 is 25 × 3600 + 61, hence 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(90061, "25:01:01")]
    [InlineData(59, "00:00:59")]
    [InlineData(0, "00:00:00")]
    [InlineData(360000, "100:00:00")]
    public void Time_format_counts_whole_hours_past_a_day(double seconds, string text)
    {
        Assert.Equal(text, GameTime.TimeFormat(seconds));
    }
}

/// <summary>
/// Runs the game's own clock under the hosted engine, where the counter is the engine's real time
/// and the switching hour comes from the master data.
/// </summary>
[Collection("Engine")]
public sealed class GameTimeOnTheEngineClockTests : HostedTest
{
    [Fact]
    public void The_root_clock_runs_on_the_engine_real_time_and_ignores_the_time_scale()
    {
        var time = Applet.GameSystem.This().Time;
        time.Reset(new DateTime(2026, 3, 10, 23, 59, 59));
        Vorn.Engine.Time.TimeScale = 0f;
        Host.FrameStep = 0.25f;
        // Eight frames of 0.25 seconds make 2 seconds despite the zero time scale, which carries
        // 23:59:59 past midnight.
        Host.RunFrames(8);
        Assert.Equal(new DateTime(2026, 3, 11, 0, 0, 1), time.Now);
        Assert.False(time.IsSameDay("2026-03-10 12:00:00"));
    }

    [Fact]
    public void Without_the_setting_table_the_game_date_is_the_calendar_date()
    {
        // Without the table the switching hour falls back to 0, so 03:00 stays on the same date.
        MasterDB.Reset();
        Assert.Null(MasterDB.This().Setting);
        Assert.Equal(new DateTime(2026, 3, 10), Applet.GameTime.GetGameDate(new DateTime(2026, 3, 10, 3, 0, 0)));
    }

    [Fact]
    public void Game_date_reads_the_switching_hour_setting_and_day_of_week_follows_it()
    {
        // The hour's source is static and shared with other tests, so it is put back in the
        // finally block even when an assertion fails.
        var saved = GameTime.GameDateSwitchingHour;
        try
        {
            var time = new GameTime(() => 0f);
            time.Reset(new DateTime(2026, 3, 8, 3, 0, 0)); // a Sunday
            GameTime.GameDateSwitchingHour = () => 4;
            // 03:00 on Sunday is before the switch at 4, so the game day is still Saturday, 6 in
            // DayOfWeek numbering; with hour 0 it is Sunday, 0.
            Assert.Equal(6, time.GetGameDayOfWeek());
            GameTime.GameDateSwitchingHour = () => 0;
            Assert.Equal(0, time.GetGameDayOfWeek());
        }
        finally
        {
            GameTime.GameDateSwitchingHour = saved;
        }
    }
}
