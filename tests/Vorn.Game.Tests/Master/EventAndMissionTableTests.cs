/*
 * Checks how event, bonus, gacha and mission records answer from their table rows, above all from
 * the free-form JSON in param and the period texts. Rows are given as anonymous objects and turned
 * into real tables by MasterTestFiles.Table, whose first argument names the key columns. Period
 * checks read the game's clock, so the constructor freezes it at Now, and a test that needs
 * another moment resets it. The scope that catches error lines and the headless host live as long
 * as one test.
 */
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Master;

[Collection("Engine")]
public sealed class EventAndMissionTableTests : IDisposable
{
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0);

    /// <summary>
    /// Field initialisers run in this order and before the constructor body, so the host exists
    /// when the clock is set; Dispose releases the two in reverse.
    /// </summary>
    private readonly MasterTestScope m_scope = new();
    private readonly HeadlessHost m_host = new();

    /// <summary>
    /// The elapsed-time source returns 0 forever, so the time stays exactly at what Reset was
    /// given, which the checks on inclusive bounds need.
    /// </summary>
    public EventAndMissionTableTests()
    {
        // A clock that stands still at the server time of the tests.
        GameSystem.This().Time = new GameTime(() => 0f);
        GameSystem.This().Time.Reset(Now);
    }

    public void Dispose()
    {
        m_host.Dispose();
        m_scope.Dispose();
    }

    /// <summary>
    /// Goes through a one-row table instead of setting fields, so param arrives the way a master
    /// row delivers it.
    /// </summary>
    private static EventRecord Event(string param)
        => MasterTestFiles.Table<EventTable>(["id"], new { id = 1, event_type = 1, param }).Find(1)!;

    /// <summary>
    /// A rate may be a number or a text. The section and battle lists are absent from param and
    /// must read as 0 and empty, not fail.
    /// </summary>
    [Theory]
    [InlineData("""{"chapter_list": {"12": 3}}""")]
    [InlineData("""{"chapter_list": {"12": "3"}}""")]
    public void ARateListGivesItsIdsTheirRateAndEveryOtherIdZero(string param)
    {
        EventRecord record = Event(param);

        Assert.Equal(3, record.GetChapterLotteryCountRate(12));
        Assert.Equal(0, record.GetChapterLotteryCountRate(1));
        Assert.Equal(0, record.GetSectionLotteryCountRate(12));
        Assert.Empty(record.GetBattleList());
    }

    [Fact]
    public void A_rate_list_answers_an_id_only_under_its_own_text_and_reads_the_same_on_every_call()
    {
        // An id is matched by its plain decimal text: 7 does not find "07", nor 8 " 8", nor 9
        // "+9", while -2 finds "-2". Values are looser: 2.0 counts as 2 and "4" as 4, but "x"
        // gives 0.
        EventRecord record = Event("""{"section_list": {"07": 3, " 8": 4, "+9": 5, "-2": 6, "10": "x", "11": 2.0, "12": "4"}}""");
        (int Id, int Rate)[] cases = [(7, 0), (8, 0), (9, 0), (-2, 6), (10, 0), (11, 2), (12, 4), (13, 0)];

        // The second round catches answers that change once the list has been read.
        for (int call = 0; call < 2; call++)
            Assert.Equal(cases, cases.Select(c => (c.Id, record.GetSectionLotteryCountRate(c.Id))));
    }

    [Theory]
    [InlineData("""{"exp_rate": 2, "drop_count_rate": 3, "extra_quest_count": 4, "ex_count": 5}""")]
    [InlineData("""{"exp_rate": "2", "drop_count_rate": "3", "extra_quest_count": "4", "ex_count": "5"}""")]
    public void NumbersAndTextsGiveTheSameParameters(string param)
    {
        EventRecord record = Event(param);

        Assert.Equal((2, 3, 4, 5), (record.GetExpRate(), record.GetDropCountRate(), record.GetExtraQuestCount(), record.GetEventExtraCount()));
        // Cached values are returned again.
        Assert.Equal((2, 3, 4, 5), (record.GetExpRate(), record.GetDropCountRate(), record.GetExtraQuestCount(), record.GetEventExtraCount()));
    }

    /// <summary>
    /// The defaults differ by use: a rate multiplies, so it falls back to 1, and a count to 0. In
    /// the last row the JSON is valid but 2.5 is no whole number, the list is an array and "many"
    /// is no number, so each value falls back by itself.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("not json")]
    [InlineData("""{"exp_rate": 2.5, "chapter_list": [12], "ex_count": "many"}""")]
    public void WithoutUsableParametersMultipliersAreOneAndCountsZero(string param)
    {
        EventRecord record = Event(param);

        Assert.Equal(1, record.GetExpRate());
        Assert.Equal(1, record.GetDropCountRate());
        Assert.Equal(0, record.GetExtraQuestCount());
        Assert.Equal(0, record.GetEventExtraCount());
        Assert.Equal(0, record.GetChapterLotteryCountRate(12));
        Assert.False(record.HasEventExtraParam());
        // A missing start reads as the latest possible date, so the extra time never counts as
        // begun.
        Assert.Equal(DateTime.MaxValue, record.GetEventExtraStartAt());
        if (param is "" or "[1, 2]")
        {
            Assert.Null(record.GetParam());
        }
    }

    /// <summary>
    /// A given 0 must stay distinct from a missing rate, which reads 1. The second call would fail
    /// if a remembered 0 were taken for "not read yet".
    /// </summary>
    [Fact]
    public void AnExperienceRateOfZeroIsReturnedOnEveryCall()
    {
        EventRecord record = Event("""{"exp_rate": 0}""");

        Assert.Equal(0, record.GetExpRate());
        Assert.Equal(0, record.GetExpRate());
    }

    [Theory]
    [InlineData("""{"ex_count": 2, "ex_start_at": "2026-12-01 00:00:00", "ex_end_at": "2026-12-31 23:59:59"}""", true, true)]
    // No end, or an end not in the exact form: no window at all.
    [InlineData("""{"ex_count": 2, "ex_start_at": "2026-12-01 00:00:00"}""", false, false)]
    [InlineData("""{"ex_count": 2, "ex_start_at": "2026-12-01 00:00:00", "ex_end_at": "2026/12/31 23:59:59"}""", false, false)]
    // A window without a count holds, but the event has no extra quests.
    [InlineData("""{"ex_count": 0, "ex_start_at": "2026-12-01 00:00:00", "ex_end_at": "2026-12-31 23:59:59"}""", true, false)]
    public void TheExtraQuestWindowNeedsTwoExactBoundsAndItsParameterACount(string param, bool holds, bool has)
    {
        EventRecord record = Event(param);

        Assert.Equal(has, record.HasEventExtraParam());
        Assert.Equal(holds, record.IsInEventExtraTime(Now));
        // The start is read on its own, so it is there even in the rows where the missing or
        // malformed end leaves no window.
        Assert.Equal(new DateTime(2026, 12, 1), record.GetEventExtraStartAt());
        // Both bounds belong to the window: its last second holds, while one second after the end
        // and one second before the start do not.
        Assert.Equal(holds, record.IsInEventExtraTime(new DateTime(2026, 12, 31, 23, 59, 59)));
        Assert.False(record.IsInEventExtraTime(new DateTime(2027, 1, 1)));
        Assert.False(record.IsInEventExtraTime(new DateTime(2026, 11, 30, 23, 59, 59)));
    }

    /// <summary>
    /// At Now, events 1, 3, 5 and 6 are held. Event 2 is long over and event 4 has not begun, and
    /// both have higher priorities than the held ones, so a search that ignored periods would pick
    /// them. Event 3 has no bounds, and event 5 lasts exactly the one second of Now.
    /// </summary>
    private static EventTable Events() => MasterTestFiles.Table<EventTable>(["id"],
        new { id = 1, event_type = 1, start_at = "2026-12-01 00:00:00", end_at = "2026-12-31 23:59:59", priority = 5 },
        new { id = 2, event_type = 1, start_at = "2020-01-01 00:00:00", end_at = "2020-01-31 23:59:59", priority = 9 },
        new { id = 3, event_type = 1, start_at = "", end_at = "", priority = 5 },
        new { id = 4, event_type = 1, start_at = "2027-01-01 00:00:00", end_at = "", priority = 10 },
        new { id = 5, event_type = 1, start_at = "2026-12-27 12:00:00", end_at = "2026-12-27 12:00:00", priority = 4 },
        new { id = 6, event_type = 2, start_at = "2026-12-01 00:00:00", end_at = "2026-12-31 23:59:59", priority = 1 });

    [Fact]
    public void TheEventOfAKindIsTheHeldOneOfHighestPriorityAndTheLaterOfEquals()
    {
        EventTable events = Events();

        // Events 1 and 3 tie at priority 5 and the later row wins.
        Assert.Equal(3, events.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT)!.id);
        Assert.Equal(6, events.FindEventType(EventMaster.EVENT_TYPE_LECTURE_ROOM_EXP)!.id);
        Assert.Null(events.FindEventType(EventMaster.EVENT_TYPE_DISPATCH_EXP));
        // Both bounds are inclusive.
        Assert.True(events.Find(5)!.IsBeginHeld());
    }

    [Fact]
    public void AHeldCheckFollowsAChangedPeriodAndTheMovingClock()
    {
        EventTable events = Events();
        EventRecord first = events.Find(1)!;
        Assert.Equal(3, events.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT)!.id);

        // Event 3 has no bounds; event 1 ends before now once its end text changes.
        events.Find(3)!.priority = 1;
        // With event 3 down to priority 1, event 1 leads with 5 over event 5 with 4. Changing the
        // record in place must take effect, so neither the priority nor the parsed period may be
        // kept from the earlier call.
        Assert.Equal(1, events.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT)!.id);
        first.end_at = "2026-12-27 11:59:59";
        Assert.False(first.IsBeginHeld());
        // Event 1 now ended one second before Now, which leaves event 5 (4) ahead of event 3 (1).
        Assert.Equal(5, events.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT)!.id);

        // The same texts against a later clock: event 4 has begun, event 5 is over.
        GameSystem.This().Time.Reset(new DateTime(2027, 1, 2));
        // Event 4 has no end and priority 10, so it wins as soon as its start has passed.
        Assert.Equal(4, events.FindEventType(EventMaster.EVENT_TYPE_LOTTERY_COUNT)!.id);
        Assert.False(events.Find(5)!.IsBeginHeld());
        first.end_at = "";
        Assert.True(first.IsBeginHeld());
    }

    [Fact]
    public void AnEventIsHeldByIdOnlyWhenItExists()
    {
        EventTable events = Events();

        Assert.True(events.IsBeginHeld(1));
        Assert.False(events.IsBeginHeld(2));
        Assert.False(events.IsBeginHeld(4));
        // Id 0 is quietly not held, whereas the unknown id 99 below is also not held but logs one
        // error; the empty check in between separates the two.
        Assert.False(events.IsBeginHeld(0));
        Assert.Empty(m_scope.ErrorLines);
        Assert.False(events.IsBeginHeld(99));
        Assert.Single(m_scope.ErrorLines);
    }

    [Fact]
    public void APointBonusCountsOnlyInItsPeriod()
    {
        var bonuses = MasterTestFiles.Table<EventPointBonusTable>(["id"],
            new { id = 1, event_id = 1, battle_id = 10, bonus_rate = 150, start_at = "2026-11-01 00:00:00", end_at = "2026-11-30 23:59:59" },
            new { id = 2, event_id = 1, battle_id = 10, bonus_rate = 200, start_at = "2026-12-01 00:00:00", end_at = "2026-12-31 23:59:59" },
            new { id = 3, event_id = 1, battle_id = 10, bonus_rate = 300, start_at = "", end_at = "" },
            new { id = 4, event_id = 1, battle_id = 11, bonus_rate = 400, start_at = "2027-01-01 00:00:00", end_at = "2027-01-31 23:59:59" });

        // Rows 2 and 3 both hold at Now, and the earlier row answers with 200.
        Assert.Equal(200, bonuses.Find(1, 10)!.bonus_rate);
        Assert.Null(bonuses.Find(1, 11));
        Assert.Null(bonuses.Find(2, 10));
        // A lookup by the row's own id ignores the period: row 4 begins only in 2027 and is still
        // found.
        Assert.Equal(400, bonuses.Find(4L)!.bonus_rate);
    }

    [Fact]
    public void PointGachaStepsAreFoundByEventAndStep()
    {
        var steps = MasterTestFiles.Table<EventPointGachaTable>(["event_id", "step_number"],
            new { id = 11, event_id = 1, step_number = 1 }, new { id = 12, event_id = 1, step_number = 2 });

        // Event comes first, then step; with the arguments swapped this pair would find nothing,
        // as the next check shows.
        Assert.Equal(12, steps.Find(1, 2)!.id);
        Assert.Null(steps.Find(2, 1));
    }

    /// <summary>
    /// Numbers and texts read alike in both directions, so episode 1203 is also available as
    /// "1203". A missing key, an empty param or a JSON array gives the type's default: 0 for int,
    /// null for string.
    /// </summary>
    public static TheoryData<string, int, int, string?> MissionParams => new()
    {
        { """{"episode_id": 1203, "difficulty": 1}""", 1203, 1, "1203" },
        { """{"episode_id": "1203", "difficulty": "1"}""", 1203, 1, "1203" },
        { "", 0, 0, null },
        { """{"difficulty": 2}""", 0, 2, null },
        { """["episode_id"]""", 0, 0, null },
    };

    [Theory]
    [MemberData(nameof(MissionParams))]
    public void AMissionsJumpTargetComesFromItsParameters(string param, int episode, int difficulty, string? episodeText)
    {
        MissionRecord mission = MasterTestFiles.Table<MissionTable>(["id"], new { id = 1, type = MissionMaster.TYPE_MAIN, param }).Find(1)!;

        Assert.Equal(episode, mission.GetParam<int>(MissionMaster.EPISODE_ID_KEY));
        Assert.Equal(difficulty, mission.GetParam<int>(MissionMaster.DIFFICULTY_KEY));
        Assert.Equal(episodeText, mission.GetParam<string>(MissionMaster.EPISODE_ID_KEY));
    }
}
