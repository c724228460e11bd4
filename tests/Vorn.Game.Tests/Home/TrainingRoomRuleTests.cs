/*
 * Checks the training room's rules by calling its static methods directly, without opening the
 * screen. The constructor loads the fixture master tables and lays the fixture player over a new
 * user, because the settlement and gauge checks read skill tables and the units' present state
 * from there. The theories then feed rows of plain values to one rule at a time, with the expected
 * result last in the row. Since xUnit builds a new instance per test case, that setup runs again
 * for each row.
 */
using System.Text.Json;
using Applet;
using UserData;
using Vorn.Engine;
using Vorn.Game.Tests.Master;
using Vorn.Game.Tests.UserModel;
using Vorn.Game.Tests.Widgets;

namespace Vorn.Game.Tests.Home;

/// <summary>The training room's rules on the fixture player and master tables: faces, texts, the gauge's steps and what counts as settled.</summary>
[Collection("Engine")]
public sealed class TrainingRoomRuleTests : CanvasTest
{
    private readonly User m_user;

    public TrainingRoomRuleTests()
    {
        FixtureMaster.Load();
        // The user must exist before the next step, which writes the JSON's "user" object into
        // this instance instead of making a new one.
        m_user = User.Create();
        var player = File.ReadAllText(Path.Combine(MasterTestFiles.FixtureFolder, "..", "standin", "player.json"));
        RecordJson.FromJsonOverwrite(JsonDocument.Parse(player).RootElement.GetProperty("user").GetRawText(), m_user);
        AppLogin.MarkLoggedIn();
        Host.RunFrame();
    }

    /// <summary>
    /// The rank decides first: slot 2 with one open slot is Locked even with an entry whose unit is
    /// held. In an open slot, Active needs both the entry and its unit, so slot 2 of 2 with an
    /// entry but no unit reads Empty.
    /// </summary>
    public static TheoryData<int, int, bool, bool, TrainingRoomSlot.ActiveMode> FaceCases => new()
    {
        // slot, open slots at the rank, a training entry, its unit held
        { 1, 1, false, false, TrainingRoomSlot.ActiveMode.Empty },
        { 1, 1, true, true, TrainingRoomSlot.ActiveMode.Active },
        { 2, 1, true, true, TrainingRoomSlot.ActiveMode.Locked },
        { 2, 1, false, false, TrainingRoomSlot.ActiveMode.Locked },
        { 2, 2, true, false, TrainingRoomSlot.ActiveMode.Empty },
        { 4, 4, false, false, TrainingRoomSlot.ActiveMode.Empty },
        { 4, 3, true, true, TrainingRoomSlot.ActiveMode.Locked },
    };

    [Theory]
    [MemberData(nameof(FaceCases))]
    public void A_slot_face_follows_the_rank_and_the_entry(int slot, int open, bool entry, bool held, TrainingRoomSlot.ActiveMode face) =>
        Assert.Equal(face, TrainingRoomSlot.FaceFor(slot, open, entry ? new UserTrainingRoomUnit { slot_number = slot } : null, held));

    /// <summary>
    /// Levels 3 to 3 give only the gain, 3 to 5 add the new level. With no next level (9 to 10) the
    /// text reports the maximum, and the flag that offers to go on turns false.
    /// </summary>
    public static TheoryData<int, int, bool, string, bool> FinishCases => new()
    {
        { 3, 3, true, "『雪凜』的特訓已結束。『雪凜的技能1』已取得150的經驗值。是否要繼續強化？", true },
        { 3, 5, true, "『雪凜』的特訓已結束。『雪凜的技能1』已取得150的經驗值，且Lv已上升至5。是否要繼續強化？", true },
        { 9, 10, false, "『雪凜』的特訓已結束。『雪凜的技能1』已取得150的經驗值，且Lv已達最大值。已無法再進行強化。", false },
    };

    [Theory]
    [MemberData(nameof(FinishCases))]
    public void The_settlement_text_names_the_gain_the_new_level_or_the_end(int before, int now, bool hasNext, string text, bool goOn) =>
        Assert.Equal((text, goOn), TrainingRoomSlot.FinishMessage("雪凜", "雪凜的技能1", 150, before, now, hasNext));

    /// <summary>
    /// Hours do not roll over into days: 90061 seconds are 25 hours, 1 minute and 1 second, shown
    /// as 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(30 * 3600, "30:00:00")]
    [InlineData(0, "00:00:00")]
    [InlineData(1800, "00:30:00")]
    [InlineData(90061, "25:01:01")]
    public void Remaining_times_count_the_hours_in_full(int seconds, string shown) => Assert.Equal(shown, GameTime.TimeFormat(seconds));

    /// <summary>
    /// The rate is a percentage that applies only when both types match: 25 at 150 is 37.5, rounded
    /// up to 38, while type 1 against type 2 stays 25.
    /// </summary>
    [Theory]
    [InlineData(25, 150, 1, 1, 38)]
    [InlineData(25, 150, 1, 2, 25)]
    [InlineData(100, 150, 2, 2, 150)]
    [InlineData(201, 150, 3, 3, 302)]
    [InlineData(300, 100, 3, 3, 300)]
    public void A_textbook_of_the_skills_type_gives_its_boosted_experience_rounded_up(int exp, int rate, int bookType, int skillType, int shown) =>
        Assert.Equal(shown, TrainingRoomTextbookDetails.Experience(new TextbookRecord { exp = exp, same_type_exp_rate = rate, skill_type = bookType }, skillType));

    /// <summary>
    /// The fraction moves along the total experience, not along one level. Halfway from 0 to 700 is
    /// 350; level 3 begins at 300, so the gauge stands at 50 of 300. At 4500 level 10 is reached,
    /// which has no span left.
    /// </summary>
    public static TheoryData<int, long, long, float, int, long, long, bool> GaugeCases => new()
    {
        // from level, from exp, to exp, fraction -> level, within the level, the level's span, at the end
        { 1, 0, 700, 0f, 1, 0, 100, false },
        { 1, 0, 700, 0.5f, 3, 50, 300, false },
        { 1, 0, 700, 1f, 4, 100, 400, false },
        { 9, 3600, 4500, 0.5f, 9, 450, 900, false },
        { 9, 3600, 4500, 1f, 10, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(GaugeCases))]
    public void The_gauge_steps_through_every_level_the_experience_passes(int from, long fromExp, long toExp, float t, int level, long inLevel, long span, bool max)
    {
        var step = TrainingRoomSkill.GaugeAt(1, from, fromExp, toExp, t);
        Assert.NotNull(step);
        Assert.Equal((level, inLevel, span, max), (step.Value.Level, step.Value.InLevel, step.Value.Span, step.Value.IsMax));
    }

    [Fact]
    public void A_skill_already_at_its_last_level_has_no_gauge_animation() => Assert.Null(TrainingRoomSkill.GaugeAt(1, 10, 4500, 4500, 0f));

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(11, 10)]
    [InlineData(7, 7)]
    public void A_level_outside_the_table_reads_as_the_nearest_end_and_says_so(int level, int read)
    {
        // Warnings captured earlier would make the in-range row, level 7, fail, since it expects
        // none.
        Log.ClearCapture();
        Assert.Equal(read, TrainingRoomSkill.TableLevel(level));
        Assert.Equal(level != read, Log.Captured.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("skill level")));
    }

    /// <summary>
    /// Level 0 likewise takes the first level's turn, 6, so both ends are clamped.
    /// </summary>
    [Fact]
    public void The_turn_label_of_a_level_beyond_ten_is_the_tenth_levels()
    {
        var skill = new SkillRecord { level1_turn = 6, level10_turn = 3 };
        Assert.Equal((6, 3, 3), (TrainingRoomSkill.Turn(skill, 0), TrainingRoomSkill.Turn(skill, 10), TrainingRoomSkill.Turn(skill, 12)));
    }

    /// <summary>
    /// Builds the slot-keyed state that Settled compares; a slot given twice throws in
    /// ToDictionary.
    /// </summary>
    private static Dictionary<int, TrainingRoomSlot.TrainingInfo> Snapshot(params (int Slot, long Unit, int Skill, int Level, long Exp)[] rows) =>
        rows.ToDictionary(r => r.Slot, r => new TrainingRoomSlot.TrainingInfo
        {
            slot_number = r.Slot, user_unit_id = r.Unit, skill_number = r.Skill, skill_level = r.Level, skill_exp = r.Exp,
        });

    [Fact]
    public void Settled_are_the_open_slots_gone_with_their_skill_risen_in_slot_order()
    {
        // The fixture units now: 1002 skill 1 at level 1 with 0, 1006 skill 1 at level 6 with 1500, 1013 skill 2 at level 4 with 700.
        var before = Snapshot((3, 1013, 2, 4, 400), (1, 1006, 1, 6, 1400), (2, 1002, 1, 1, 0), (4, 1001, 1, 3, 300));
        var after = Snapshot((4, 1001, 1, 3, 300));

        // Slot 3 went from 400 to the unit's present 700 and slot 1 from 1400 to 1500, so both
        // count as settled. They are passed in as 3 then 1, which makes the expected order prove
        // the sorting.
        var settled = TrainingRoomRoot.Settled(before, after, openSlots: 3);

        // Slot 2's skill did not rise: cancelled elsewhere, not a settlement. Slot 4 still runs.
        Assert.Equal([1, 3], settled.Select(s => s.slot_number));
        Assert.Empty(TrainingRoomRoot.Settled(before, after, openSlots: 0));
    }

    /// <summary>
    /// Positions do not grow one for one with the rank: rank 5 opens three.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(5, 3)]
    public void A_rank_opens_its_skill_positions(int rank, int positions) => Assert.Equal(positions, TrainingRoomSkillSelectPopup.SkillCountMax(rank));
}
