/*
 * Checks the home rules that work on plain values, without a canvas or frames. The playlist tests
 * drive HomeArgs, whose static list, position and badge flags pass from MakePlayVoiceList to
 * GetVoiceType and MailUpdate, with the random source either scripted or seeded. The remaining
 * tests give fixed times and records to static methods of HomeBehaviour. Because that state is
 * static, everything is reset before and after each test.
 */
using Vorn.Engine;

namespace Vorn.Game.Tests.Home;

/// <summary>The home's rules that need no screen: the voice playlist, the dispatch-cache rule, the errand countdown text, the news decision.</summary>
[Collection("Engine")]
public sealed class HomeRulesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this and Dispose surround every case and
    /// no playlist, flag or random source carries over.
    /// </summary>
    public HomeRulesTests() => EngineTestReset.ResetAll();

    public void Dispose() => EngineTestReset.ResetAll();

    /// <summary>A draw just under 1 makes every shuffle step keep its entry, so the list stays in building order.</summary>
    private static void NoShuffle() => UniformRandom.Presentation.Use(new ScriptedRandomSource(Enumerable.Repeat(0.9999, 16).ToArray()));

    [Fact]
    public void The_playlist_puts_the_badge_voices_first_then_the_home_and_touch_lines_the_trust_voice_and_the_season()
    {
        NoShuffle();
        HomeArgs.IsMissionComplete = HomeArgs.IsDailyMissionNotCleared = HomeArgs.IsMailBoxNotReceived = HomeArgs.IsDispatchComplete = true;

        HomeArgs.MakePlayVoiceList(trustRank: 3, now: new DateTime(2026, 12, 1));

        // The four flags give the leading 18, 17, 19 and 21. Trust rank 3 gives voice 5, just as
        // ranks 1 and 0 give 3 and 2 in the tests below, and December gives 16.
        Assert.Equal([18, 17, 19, 21, 10, 11, 12, 22, 23, 24, 5, 16], HomeArgs.m_playVoiceList);
        Assert.Equal(0, HomeArgs.m_playVoiceIndex);
        // Building the list uses up the badge flags, so a later build does not repeat their voices
        // unless they are set again.
        Assert.False(HomeArgs.IsMissionComplete || HomeArgs.IsDailyMissionNotCleared || HomeArgs.IsMailBoxNotReceived || HomeArgs.IsDispatchComplete);
    }

    [Fact]
    public void The_same_seed_shuffles_the_playlist_the_same_way_and_every_voice_is_kept()
    {
        List<int> Built(int seed)
        {
            UniformRandom.Seed(seed);
            HomeArgs.MakePlayVoiceList(1, new DateTime(2026, 6, 15));
            // Returns a copy, so that the next build cannot change a result kept for comparison.
            return [.. HomeArgs.m_playVoiceList];
        }

        var first = Built(7);
        Assert.Equal(first, Built(7));
        Assert.Equal([3, 10, 11, 12, 14, 22, 23, 24], first.Order());
        // A single seed could happen to give the same order, so one differing order among twenty
        // is enough.
        Assert.Contains(Enumerable.Range(1, 20), seed => !Built(seed).SequenceEqual(first));
    }

    [Fact]
    public void After_a_won_battle_the_back_home_voice_plays_first_and_once_and_automatic_lines_skip_the_touch_voices()
    {
        NoShuffle();
        HomeArgs.IsQuestClear = true;
        HomeArgs.MakePlayVoiceList(0, new DateTime(2026, 3, 1));

        Assert.Equal(20, HomeArgs.GetVoiceType(false));
        Assert.DoesNotContain(20, HomeArgs.m_playVoiceList);
        Assert.False(HomeArgs.IsQuestClear);
        // The list is 10, 11, 12, 22, 23, 24, 2, 13. Leaving out the touch voices 22 to 24 makes a
        // round of five, so twelve calls also cover the wrap to the start. ToList makes the calls
        // happen here, before the position is changed below.
        var automatic = Enumerable.Range(0, 12).Select(_ => HomeArgs.GetVoiceType(false)).ToList();
        Assert.Equal([10, 11, 12, 2, 13, 10, 11, 12, 2, 13, 10, 11], automatic);
        HomeArgs.m_playVoiceIndex = 3;
        Assert.Equal([22, 23, 24], Enumerable.Range(0, 3).Select(_ => HomeArgs.GetVoiceType(true)));
    }

    [Fact]
    public void An_empty_playlist_gives_no_voice()
    {
        Assert.Equal(0, HomeArgs.GetVoiceType(false));
        HomeArgs.m_playVoiceList = [22, 23];
        // A list of touch voices alone has nothing for an automatic line, so the search must stop
        // with 0 instead of circling forever.
        Assert.Equal(0, HomeArgs.GetVoiceType(false));
    }

    /// <summary>
    /// Removing voice 19 at or before the position moves it back by one, but not below 0: position
    /// 2 becomes 1 in the first row, while 0 stays 0 when 19 led the list. Unread mail, or a list
    /// without 19, changes nothing.
    /// </summary>
    public static TheoryData<int[], int, int, int[], int> MailCases => new()
    {
        // list, position, unread, list after, position after
        { [10, 19, 11], 2, 0, [10, 11], 1 },
        { [10, 19, 11], 1, 0, [10, 11], 0 },
        { [10, 19, 11], 0, 0, [10, 11], 0 },
        { [19, 10], 0, 0, [10], 0 },
        { [10, 11, 19], 0, 0, [10, 11], 0 },
        { [10, 19, 11], 2, 3, [10, 19, 11], 2 },
        { [10, 11], 1, 0, [10, 11], 1 },
    };

    [Theory]
    [MemberData(nameof(MailCases))]
    public void With_all_mail_read_the_mail_voice_leaves_and_the_position_stays_inside_the_list(int[] list, int position, int unread, int[] after, int positionAfter)
    {
        HomeArgs.m_playVoiceList = [.. list];
        HomeArgs.m_playVoiceIndex = position;

        HomeArgs.MailUpdate(unread);

        Assert.Equal(after, HomeArgs.m_playVoiceList);
        Assert.Equal(positionAfter, HomeArgs.m_playVoiceIndex);
    }

    /// <summary>
    /// Each season is tested at its edges; winter runs over the year's end, so 12, 1 and 2 share a
    /// voice.
    /// </summary>
    [Theory]
    [InlineData(3, 13)]
    [InlineData(5, 13)]
    [InlineData(6, 14)]
    [InlineData(8, 14)]
    [InlineData(9, 15)]
    [InlineData(11, 15)]
    [InlineData(12, 16)]
    [InlineData(1, 16)]
    [InlineData(2, 16)]
    public void The_season_voice_follows_the_month(int month, int voice) => Assert.Equal(voice, HomeArgs.SeasonVoice(month));

    /// <summary>
    /// Only group 2 can trigger a rebuild. Group 1 is daily, and group 3 starts and ends at the
    /// same hour, so it has no open time. That is why 11:59:59 on the next day is false, though
    /// hours 6 and 9 have passed, and 12:00:00 is true.
    /// </summary>
    private static readonly DispatchGroupRecord[] Groups =
    [
        new() { id = 1, type = DispatchGroupMaster.TYPE_DAILY, open_start_hour = 9, open_end_hour = 10 },
        new() { id = 2, type = DispatchGroupMaster.TYPE_EMERGENCY, open_start_hour = 12, open_end_hour = 14 },
        new() { id = 3, type = DispatchGroupMaster.TYPE_EMERGENCY, open_start_hour = 6, open_end_hour = 6 },
    ];

    public static TheoryData<string, string, bool> CacheCases => new()
    {
        { "", "2026-06-15 10:00:00", true },
        { "2026-06-15 10:00:00", "2026-06-15 18:00:00", false },
        { "2026-06-15 10:00:00", "2026-06-16 11:59:59", false },
        { "2026-06-15 10:00:00", "2026-06-16 12:00:00", true },
        { "2026-06-15 13:00:00", "2026-06-16 14:30:00", true },
        { "2026-06-15 10:00:00", "2026-06-17 13:00:00", true },
        // Only the day after the last visit counts: a group that opened two days on does not.
        { "2026-06-16 15:00:00", "2026-06-17 11:00:00", false },
    };

    [Theory]
    [MemberData(nameof(CacheCases))]
    public void The_errand_list_is_rebuilt_on_the_first_visit_and_when_an_emergency_group_opened_or_closed_since(string last, string now, bool expected)
    {
        var lastTime = last.Length == 0 ? default : DateTime.Parse(last, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, HomeBehaviour.IsUpdateDispatchCache(lastTime, DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture), Groups));
    }

    /// <summary>
    /// Values are cut, not rounded, so 59.9 reads 59. From 60 seconds on the text is hours and
    /// minutes, and 90000 seconds must read 25 hours, which TimeSpan.Hours would show as 1.
    /// </summary>
    [Theory]
    [InlineData(45, "還有45")]
    [InlineData(59.9, "還有59")]
    [InlineData(60, "00:01")]
    [InlineData(5400, "01:30")]
    [InlineData(86399, "23:59")]
    [InlineData(90000, "25:00")]
    public void The_errand_countdown_shows_seconds_under_a_minute_and_whole_hours_past_a_day(double seconds, string text) =>
        Assert.Equal(text, HomeBehaviour.ErrandTimeText(TimeSpan.FromSeconds(seconds)));

    /// <summary>
    /// The first row is only eleven hours old yet opens the news, so the calendar date decides and
    /// not 24 elapsed hours. On the same date only a server time later than the stored one opens
    /// it, and an unreadable stored time or a disabled button keeps it closed.
    /// </summary>
    public static TheoryData<bool, string, string, bool> NewsCases => new()
    {
        // button interactable, stored time, server news time, opens
        { true, "2026-06-14 23:00:00", "2026-01-01 00:00:00", true },
        { true, "2026-06-15 08:00:00", "2026-06-15 09:00:00", true },
        { true, "2026-06-15 09:30:00", "2026-06-15 09:00:00", false },
        { true, "00", "2026-06-15 09:00:00", false },
        { true, "not a date", "2026-06-15 09:00:00", false },
        { false, "2026-06-14 23:00:00", "2026-01-01 00:00:00", false },
    };

    [Theory]
    [MemberData(nameof(NewsCases))]
    public void The_news_opens_by_itself_after_a_day_or_after_a_newer_server_update(bool interactable, string stored, string server, bool opens)
    {
        var now = new DateTime(2026, 6, 15, 10, 0, 0);
        var serverTime = DateTime.Parse(server, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(opens, HomeBehaviour.IsNewsOpen(interactable, stored, now, serverTime));
    }
}
