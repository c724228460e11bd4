/*
 * Plays the result screen of a won battle frame by frame and checks what it shows and when it lets
 * go. The gauge tests build a single panel with ResultObject and Panel, then run its coroutine.
 * The retry tests need no scene: Player fills the shared user and formation arguments, a case
 * changes a limit, and ExistRetry is asked. The phase tests call Player, Won and CloseDrops in
 * that order, then wait for the buttons, because Won builds on the user's team and the drop dialog
 * comes first. The user, the formation arguments and the clock are shared state, so the order of
 * setup matters.
 */
using Applet;
using Battle;
using UserData;
using Vorn;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The result of a won battle on the fixture world: a unit panel's gauge and its level-ups, the retry tests with
/// their texts, and the result phase in a battle scene from the stars to the way out. Unit 101 grows on curve 1
/// (level 5 at 1200 experience, 6 at 1800, 7 at 2520, 8 at 3360; the curve ends at level 50).
/// </summary>
[Collection("Engine")]
public sealed class ResultTests : BattleFixture
{
    /// <summary>
    /// The clock is pinned because the retry tests depend on the date: at this time the ordinary
    /// cases pass, and LaterThanEvents moves on from here. xUnit builds a new instance for each
    /// case, so a moved clock is set back before the next one.
    /// </summary>
    public ResultTests()
        : base(held: false, master: true)
    {
        GameSystem.This().Time.Reset(new DateTime(2026, 12, 28, 12, 0, 0));
    }

    /// <summary>
    /// Gives a copy of the result template under a canvas of its own in the active scene, so a
    /// panel can be tested without a battle or a result phase.
    /// </summary>
    private static SceneObject ResultObject()
    {
        Assert.True(Templates.TryGet(ResultPhase.RESULT_MAIN_PATH, out var template));
        var canvas = UiNode.Canvas("ResultTest");
        SceneManager.ActiveScene.AddRoot(canvas.Object);
        return SceneObject.Instantiate(template, canvas.Object);
    }

    /// <summary>
    /// Splits before and after over two objects: the live unit carries the experience after the
    /// battle, unitData.exp and level the state before it. The gauge plays the difference. Setup is
    /// left to the caller, so that a test can still change the live unit first.
    /// </summary>
    private static ResultUnit Panel(SceneObject result, int place, UserUnit live, long expBefore, int levelBefore)
    {
        var unit = new PlayerUnit { unitID = live.unit_id, level = levelBefore };
        unit.unitData.userUnit = live;
        unit.unitData.exp = expBefore;
        var panel = result.Find("character")!.Children[place].AddComponent<ResultUnit>();
        panel.playerUnit = unit;
        return panel;
    }

    private static string? Text(SceneObject panel, string name) => panel.Find("ct/base_ct/" + name)?.GetComponent<Label>()?.Text;

    /// <summary>
    /// The last number is the percentage of the reached level's span. With 1980 experience the unit
    /// is 180 into level 6, whose span is 2520 - 1800 = 720, so the gauge stops at 25. With exactly
    /// 2520 it has just entered level 7 and the gauge stands at 0, not at 100.
    /// </summary>
    public static TheoryData<string, int, long, long, string[], float> GaugeCases => new()
    {
        // name, level before, experience before, after: the level texts seen in turn, and where the gauge stops
        { "nothing gained", 5, 1200, 1200, ["Lv.5"], 0f },
        { "within the level", 5, 1200, 1500, ["Lv.5"], 50f },
        { "one level", 5, 1200, 1980, ["Lv.5", "Lv.6"], 25f },
        { "two levels, the second exactly", 5, 1500, 2520, ["Lv.5", "Lv.6", "Lv.7"], 0f },
        { "the top of the curve", 50, 999999, 1999999, ["Lv.50"], 0f },
        // A reply out of step with the curve: level 5 with the experience of level 1 shows an empty gauge, never a negative one.
        { "experience behind its level", 5, 0, 0, ["Lv.5"], 0f },
    };

    [Theory]
    [MemberData(nameof(GaugeCases))]
    public void A_units_gauge_fills_to_its_new_experience_with_a_level_up_at_each_full_span(string name, int level, long before, long after, string[] levels, float gauge)
    {
        var result = ResultObject();
        var live = new UserUnit { user_unit_id = 1, unit_id = 101, exp = after, rare = 3 };
        var panel = Panel(result, 0, live, before, level);
        panel.Setup();
        // The level text is recorded before the routine starts, since the first step is taken
        // inside StartRoutine.
        var seen = new List<string> { Text(panel.Owner, "Text_character_level")! };
        int levelUps = 0;
        bool counted = false;
        var routine = panel.StartRoutine(panel.PlayGaugeUp());
        // The condition is also the observer: it is evaluated again and again while the frames
        // run, and notes level texts and clips on the way. It has to look before it returns
        // IsDone, or the last change would be missed.
        Assert.True(Host.RunUntil(() =>
        {
            var now = Text(panel.Owner, "Text_character_level")!;
            if (now != seen[^1])
                seen.Add(now);
            // Counts the start of a clip, not its frames. The flag stays set while the clip plays
            // and is cleared once it is seen stopped, so a clip lasting twenty frames is one
            // level-up.
            if (panel.m_reschranm!.IsPlayingClip(ResultUnit.LEVEL_UP_CLIP) && !counted)
            {
                levelUps++;
                counted = true;
            }
            else if (!panel.m_reschranm.IsPlayingClip(ResultUnit.LEVEL_UP_CLIP))
            {
                counted = false;
            }
            return routine.IsDone;
        }, 30), name);
        Assert.Equal(levels, seen);
        // A level-up lies between two neighbouring texts, hence one fewer than the texts seen:
        // three levels shown mean two clips.
        Assert.Equal(levels.Length - 1, levelUps);
        // At level 50 the curve has ended, so the panel keeps its old experience although the live
        // unit has gained a million.
        Assert.Equal(after == before || level == 50 ? before : after, panel.playerUnit!.unitData.exp);
        Assert.Equal(gauge, panel.m_expsldr!.Value, 3);
        Assert.InRange(panel.GaugeValue, 0f, 100f);
        Assert.Equal("雪凜", panel.Owner.Find("ct/base_ct/name_Mask/Text_character_name")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_step_is_a_thirtieth_of_the_span_and_a_span_fills_in_about_thirty_frames()
    {
        var result = ResultObject();
        var panel = Panel(result, 0, new UserUnit { user_unit_id = 1, unit_id = 101, exp = 1800, rare = 1 }, 1200, 5);
        panel.Setup();
        // The three fields are the gain to play (1800 - 1200), the part already played and the
        // step. The added 1 keeps the step above zero when a gain is smaller than 30.
        Assert.Equal((600L, 0L, 21L), (panel.m_expnew, panel.m_expnow, panel.m_expadd)); // 600 / 30 + 1
        // The routine takes its first step as it starts, and one a frame after.
        var routine = panel.StartRoutine(panel.PlayGaugeUp());
        Assert.Equal(1200 + 21, panel.playerUnit!.unitData.exp);
        Host.RunFrames(1);
        Assert.Equal(1200 + 42, panel.playerUnit.unitData.exp);
        int frames = 0;
        // The left side of the condition is there only to count evaluations; it is true from the
        // first one on.
        Assert.True(Host.RunUntil(() => ++frames > 0 && panel.m_reschranm!.IsPlayingClip(ResultUnit.LEVEL_UP_CLIP), 5));
        // 600 / 21 needs 29 steps, and two were taken above, which leaves 27. The range allows a
        // little room for when the clip is first seen playing.
        Assert.InRange(frames, 26, 30);
        // The last step would overshoot (29 × 21 = 609), yet the gauge stands at exactly 100 while
        // the level-up plays.
        Assert.Equal(100f, panel.m_expsldr!.Value);
        Assert.True(Host.RunUntil(() => routine.IsDone, 5));
    }

    /// <summary>
    /// The columns are rarity, trust before, trust now, motivation, whether the trust mark shows,
    /// and whether the motivation icon shows.
    /// </summary>
    [Theory]
    [InlineData(3, 500, 500, 60, false, true)]   // trust kept; rank 2 shows
    [InlineData(5, 500, 620, 130, true, true)]   // trust rose
    [InlineData(2, 0, 0, 40, false, false)]      // a fixed story unit has no motivation icon
    public void Rarity_trust_and_motivation_show_as_the_unit_was_and_is(int rare, int trustBefore, int trustNow, int motivation, bool trustUp, bool icon)
    {
        var result = ResultObject();
        // Ids above NPC_UNIT_ID_START mark a fixed story unit; 7 is an ordinary one. The id alone
        // decides whether the icon is expected.
        var live = new UserUnit { user_unit_id = icon ? 7 : UserData.Unit.NPC_UNIT_ID_START + 1, unit_id = 101, exp = 1200, rare = rare, trust = trustBefore, motivation = motivation };
        var panel = Panel(result, 0, live, 1200, 5);
        // The trust changes after the panel has been given the unit and before Setup, which is
        // what makes a "before" and a "now". Moving this line above Panel would leave no rise to
        // show.
        live.trust = trustNow;
        panel.Setup();
        Host.RunFrames(30);
        var stars = Enumerable.Range(1, ResultLayout.RARITY_MAX)
            .Select(i => panel.Owner.Find($"ct/rarity_ct/rarity{i}/ResultRarity0{i}")!.GetComponent<Label>()!.Color == UIColor.Star)
            .ToArray();
        // Star i is lit when i is not above the rarity: rarity 3 lights places 1 to 3 and leaves
        // the rest in another colour.
        Assert.Equal(Enumerable.Range(1, ResultLayout.RARITY_MAX).Select(i => i <= rare), stars);
        Assert.Equal(trustUp ? 1f : 0f, panel.Owner.Find("ct/trust/ResultTrust")!.GetComponent<CanvasGroup>()!.Alpha);
        var image = panel.Owner.Find("ct/motivation")!.GetComponent<UIImage>()!;
        Assert.Equal(icon, image.Enabled);
        // The rank is looked up from the master data and checked for the story unit too: its icon
        // is hidden, but the rank is still worked out.
        Assert.Equal(MasterDB.This().UnitMotivation!.FindMotivation(live.real_motivation)!.motivation_rank, panel.motivationRank);
    }

    // ---- the retry tests ----

    /// <summary>A player with team 1 of the given units (unit ids 101 on), an episode's battle handed over, points to spare.</summary>
    private static User Player(int front = 3, int partners = 0, int motivation = 100)
    {
        // The user is shared, so its units, pictures, points and team are replaced by new objects.
        // The box and cost tests count from exactly the units added below.
        var user = User.This()!;
        user.level = 5;
        user.exp = 1000;
        user.player_name = "靈夢";
        user.unit = new UserData.Unit { expansion_rank = 1 };
        user.picture = new Picture { expansion_rank = 0 };
        user.phantasm_point = new PhantasmPoint { points = 9999 };
        user.team = new Team();
        // Six places: the first three are the front, the last three their partners. A zero is an
        // empty place.
        var slots = new long[6];
        for (int i = 0; i < front + partners; i++)
        {
            long id = i + 1;
            user.unit.unit_list.Add(new UserUnit { user_unit_id = id, unit_id = 101 + i, level = 5, exp = 1200, rare = 1 + i % 3, motivation = motivation });
            // Partners start at place 3 even when the front is not full. With two in front and one
            // partner, ids 1, 2, 3 land in places 0, 1 and 3.
            slots[i < front ? i : 3 + (i - front)] = id;
        }
        user.team.team_list.Add(new UserTeam { number = 1, user_unit_id_list = slots.ToList() });
        FormationArgs.ForEpisode(1102, 0, 211021);
        // Has to match the number of the team added above, the only team there is.
        FormationArgs.activeTeamNumber = 1;
        return user;
    }

    /// <summary>
    /// Adds up the whole unit box, which equals the team's cost only while the box holds nothing
    /// but the team. Take it before Fill adds others.
    /// </summary>
    private static int TeamCost(User user) => user.unit!.unit_list.Sum(u => u.cost);

    /// <summary>
    /// Each case gives a change to a passing setup, with the team's cost handed in, and the text
    /// expected or null for a retry allowed. Limits are tried on both sides: points equal to the
    /// cost pass and one fewer fails, 120 units pass and 121 fail. The last case breaks points,
    /// units and pictures at once and expects the text about points, which fixes the order of the
    /// tests. The case with QuestBehavior shows that an event episode left there does not count
    /// against a daily stage.
    /// </summary>
    public static TheoryData<string, Action<User, int>, string?> RetryCases => new()
    {
        { "a cleared episode with everything to spare", (_, _) => { }, null },
        { "a daily stage with a run left", (u, _) => { FormationArgs.ForDailyStage(1, 200901); u.daily_quest_count_list.Add(new DailyQuest { daily_quest_id = 1, count = 2 }); }, null },
        { "a daily stage played its three times", (u, _) => { FormationArgs.ForDailyStage(1, 200901); u.daily_quest_count_list.Add(new DailyQuest { daily_quest_id = 1, count = 3 }); }, ResultPhase.DAILY_SPENT },
        { "points exactly the team's cost", (u, cost) => u.phantasm_point!.points = cost, null },
        { "one point short", (u, cost) => u.phantasm_point!.points = cost - 1, ResultPhase.STAMINA_SHORT },
        { "the unit box exactly full", (u, _) => Fill(u, 120, 0), null },
        { "one unit over the box", (u, _) => Fill(u, 121, 0), ResultPhase.UNIT_BOX_FULL },
        { "one picture over the box", (u, _) => Fill(u, 3, 101), ResultPhase.PICTURE_BOX_FULL },
        { "an extra episode with no runs left", (u, _) => { FormationArgs.ForEpisode(1302, 0, 213021); u.extra_quest_count = 5; }, ResultPhase.EXTRA_SPENT },
        { "an event episode after its event", (_, _) => { FormationArgs.ForEpisode(101102, 0, 1011021); LaterThanEvents(); }, ResultPhase.EVENT_OVER },
        { "a daily stage after the quest screen showed an event episode", (_, _) => { QuestBehavior.episodeID = 101102; FormationArgs.ForDailyStage(1, 200901); LaterThanEvents(); }, null },
        { "the first failing test names itself", (u, _) => { u.phantasm_point!.points = 0; Fill(u, 121, 101); }, ResultPhase.STAMINA_SHORT },
    };

    private static void Fill(User user, int units, int pictures)
    {
        // Tops the box up to a total, counting the team already in it: a total of 3 adds nothing
        // to a team of three. The new ids start at 100 + i and so stay clear of the team's.
        for (int i = user.unit!.unit_list.Count; i < units; i++)
            user.unit.unit_list.Add(new UserUnit { user_unit_id = 100 + i, unit_id = 101, level = 1, rare = 1 });
        // Pictures, unlike units, are added to what is there; Player starts the list empty.
        for (int i = 0; i < pictures; i++)
            user.picture!.picture_list.Add(new UserPicture { user_picture_id = 1 + i });
    }

    private static void LaterThanEvents() => GameSystem.This().Time.Reset(new DateTime(2031, 6, 1, 12, 0, 0));

    [Theory]
    [MemberData(nameof(RetryCases))]
    public void The_retry_tests_refuse_with_the_text_of_the_limit_that_stops_them(string name, Action<User, int> setup, string? refusal)
    {
        var user = Player();
        // Taken before the case changes anything, because several cases add units that are not in
        // the team.
        int cost = TeamCost(user);
        // With a cost of zero the two cases around the team's cost would prove nothing.
        Assert.True(cost > 0);
        setup(user, cost);
        var phase = new ResultPhase();
        Assert.True((refusal == null) == phase.ExistRetry(), name);
        Assert.Equal(refusal ?? "", phase.m_rtrymsg);
        // The daily stage is tested before the team's cost is counted.
        Assert.Equal(refusal == ResultPhase.DAILY_SPENT ? 0 : cost, phase.m_unitscost);
    }

    // ---- the phase in a battle ----

    /// <summary>
    /// A battle whose last wave has been won: the team of the player on the field, the kept reply with its drops and
    /// stars, and the player's level and experience as the battle started. The result phase is queued.
    /// </summary>
    private BattleBehaviour Won(int stars, bool retryMode, long playerExpNow)
    {
        // The team is built from the user and the formation arguments, so Player must have run
        // before this.
        var battle = Started();
        var record = MasterDB.This().Battle!.Find(211021)!;
        BattleBehaviour.battleRecord = record;
        // Setting the wave counter to the record's count makes the current wave the last one.
        BattleBehaviour.waveCount = record.wave_count;
        Assert.True(LoadPlayerUnit.TryBuildUnits(battle.battleBank, out var missing), missing);
        battle.endResponse = new BattleEndResponse
        {
            drop_list = [new BattleDrop { object_type = ObjectMaster.TYPE_GOLD, object_id = 0, object_value = 500 }],
            battle_challenge_result = stars,
        };
        // OnStart captures level and experience as they were, so it must come before the user's
        // experience is raised. With the two lines swapped there would be no gain for the player's
        // gauge to play.
        battle.userData.OnStart();
        User.This()!.exp = playerExpNow;
        battle.retryMode = retryMode;
        // Queued last, when the reply, the captured user data and the retry mode are in place for
        // the phase to read.
        battle.AddBattlePhaseList<ResultPhase>();
        return battle;
    }

    private void CloseDrops()
    {
        // Searches anew on each call, since the dialog does not exist until the phase has opened
        // it; dead and hidden ones are passed over.
        RewardDialogBehaviour? Dialog() => SceneObject.FindAllOfType<RewardDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        // Waits for the cells and for input to be enabled, so that the tap below meets a dialog
        // ready to close.
        Assert.True(Host.RunUntil(() => Dialog() is { } d && d.Cells.All(c => c.IsShown) && EventSystem.Enabled, 10), "no drops shown");
        // The single drop that Won put into the reply.
        Assert.Equal(["500"], Dialog()!.Cells.Select(c => c.itemCount!.Text));
        Host.Tap(Dialog()!.Owner.Find("TouchButton")!);
    }

    private static SceneObject Result(BattleBehaviour battle) => battle.resultPanel!.Owner.Find("ResultMain(Clone)") ?? battle.resultPanel.Owner.Children.First(c => c.Name.StartsWith("ResultMain", StringComparison.Ordinal));

    private static SceneObject Buttons(BattleBehaviour battle) => battle.resultPanel!.Owner.Find("ButtonPanel")!;

    [Fact]
    public void A_won_battle_shows_its_stars_drops_and_gauges_and_a_tap_anywhere_leaves_for_the_story()
    {
        Player(front: 2, partners: 0);
        // Captured at level 5 with 1000; now 1700: one level-up (level 6 from 1500), the gauge a fifth into level 6.
        var battle = Won(stars: 2, retryMode: false, playerExpNow: 1700);
        CloseDrops();
        // Buttons alone are not enough to wait for: the experience has to have reached 1700, or
        // the labels below could be read halfway.
        Assert.True(Host.RunUntil(() => Buttons(battle).ActiveSelf && battle.userData.exp == 1700, 10), "the player's gauge did not fill");
        // Held in a variable before the tap, so that its destruction can be checked after the
        // phase has gone.
        var result = Result(battle);
        Host.RunFrames(30);

        Color StarColour(int i) => result.Find($"result/result_mission/ResultMissionStar{i}")!.GetComponent<Label>()!.Color;
        Assert.Equal([true, true, false], Enumerable.Range(1, 3).Select(i => StarColour(i) == UIColor.Star));
        var player = result.Find("player/ResultPlayer/ct/base_ct")!;
        // The player has reached level 6; the second label stands one level above that.
        Assert.Equal(("靈夢", "Lv.6", "Lv.7"), (Host.LabelText(player.Find("Text_player_name")!), Host.LabelText(player.Find("Text_player_level")!), Host.LabelText(player.Find("Text_player_level_new")!)));
        var places = result.Find("character")!.Children;
        // Only the two places in front are filled, and the other four hide their content.
        Assert.Equal([true, true, false, false, false, false], places.Select(p => p.Find("ct")!.ActiveSelf));
        Assert.Equal(2, battle.battleBank.playerUnitList.Count);
        Assert.False(Buttons(battle).Find("RetryPanel")!.ActiveSelf);

        Host.Tap(Buttons(battle));
        Assert.True(Host.RunUntil(() => battle.GetPhase() is PlayComicPhase, 10), "the result did not hand back to the story");
        // Drops the story phase once it has been seen, so the test ends at the handover.
        battle.ClearBattlePhases();
        Assert.True(result.IsDestroyed || !result.IsAlive);
        Assert.Empty(battle.battleBank.playerUnitList);
        Assert.False(Buttons(battle).ActiveSelf);
        Assert.True(SkeletalModel.MaterialsWriteOnce);
    }

    [Fact]
    public void Three_units_with_partners_fill_all_six_places_and_the_top_level_keeps_the_players_gauge_still()
    {
        var user = Player(front: 3, partners: 3);
        // The top level comes from the table itself, so the test holds when the fixture's curve
        // grows. It must be set before Won, which captures it.
        int top = MasterDB.This().PlayerExp!.ToList().Max(r => r.level);
        user.level = top;
        var battle = Won(stars: 3, retryMode: false, playerExpNow: user.exp + 5000);
        CloseDrops();
        Assert.True(Host.RunUntil(() => Buttons(battle).ActiveSelf, 10));
        var result = Result(battle);
        Host.RunFrames(20);
        Assert.All(result.Find("character")!.Children, p => Assert.True(p.Find("ct")!.ActiveSelf));
        Assert.Equal(0f, result.Find("player/ResultPlayer/ct/gauge_ct/ResultGauge/Slider")!.GetComponent<Slider>()!.Value);
        // The live user has 5000 more, but at the top level the shown experience stays as
        // captured.
        Assert.Equal(1000, battle.userData.exp);
        Assert.All(Enumerable.Range(1, 3), i => Assert.Equal(UIColor.Star, result.Find($"result/result_mission/ResultMissionStar{i}")!.GetComponent<Label>()!.Color));
        Host.Tap(Buttons(battle));
        Assert.True(Host.RunUntil(() => battle.GetPhase() is PlayComicPhase, 10));
        battle.ClearBattlePhases();
    }

    [Fact]
    public void A_refused_retry_tells_why_and_a_motivation_question_answered_no_keeps_the_result_as_it_was()
    {
        var user = Player(front: 2, partners: 0, motivation: 200); // above every band: rank 0
        var battle = Won(stars: 1, retryMode: true, playerExpNow: 1000);
        CloseDrops();
        Assert.True(Host.RunUntil(() => Buttons(battle).ActiveSelf && EventSystem.Enabled, 10));
        var retryPanel = Buttons(battle).Find("RetryPanel")!;
        var retry = retryPanel.Find("RetryButton")!;
        Assert.True(retryPanel.ActiveSelf);
        // White is the colour of a retry that is allowed: low motivation does not refuse it, it
        // only raises a question after the tap.
        Assert.Equal(Color.White, retry.GetComponent<UIImage>()!.Color);
        Assert.Equal(TeamCost(user).ToString(System.Globalization.CultureInfo.InvariantCulture), Host.LabelText(retryPanel.Find("Cost/RetryCost")!));
        Assert.Equal("9999", Host.LabelText(retryPanel.Find("StaminaPanel/StaminaCount")!));

        // In retry mode a tap beside the buttons chooses nothing.
        Host.TapAt(new System.Numerics.Vector2(960, 540));
        // A few frames pass so that a wrongly accepted tap would have time to change the phase.
        Host.RunFrames(10);
        Assert.IsType<ResultPhase>(battle.GetPhase());

        Host.Tap(retry);
        YesNoDialogBehaviour? Question() => SceneObject.FindAllOfType<YesNoDialogBehaviour>().FirstOrDefault(d => d.Owner.IsAlive && d.Owner.ActiveInHierarchy);
        Assert.True(Host.RunUntil(() => Question() != null && EventSystem.Enabled, 10), "no motivation question");
        Assert.Equal(CommonStrings.FORMATION_MOTIVATION_ZERO_DIALOG_MESSAGE, Question()!.bodyText!.Text);
        Host.Tap(Question()!.noButton!.Owner);
        // Waits for the question to close and for input to return before looking at the phase.
        Assert.True(Host.RunUntil(() => Question() == null && EventSystem.Enabled, 10));
        Assert.IsType<ResultPhase>(battle.GetPhase());
        Assert.NotNull(Result(battle));

    }

    [Fact]
    public void A_retry_the_tests_refuse_is_greyed_and_its_tap_only_says_why()
    {
        var user = Player(front: 2, partners: 0);
        // No points at all, while the team costs something: the test that refuses is the one for
        // stamina.
        user.phantasm_point!.points = 0;
        var battle = Won(stars: 1, retryMode: true, playerExpNow: 1000);
        CloseDrops();
        Assert.True(Host.RunUntil(() => Buttons(battle).ActiveSelf && EventSystem.Enabled, 10));
        var retry = Buttons(battle).Find("RetryPanel/RetryButton")!;
        Assert.NotEqual(Color.White, retry.GetComponent<UIImage>()!.Color);
        // The greyed button still takes the tap, because the reason is told in answer to it.
        Host.Tap(retry);
        Assert.True(Host.RunUntil(() => Host.VisibleTexts().Contains(ResultPhase.STAMINA_SHORT), 5), "no toast");
        Host.RunFrames(10);
        Assert.IsType<ResultPhase>(battle.GetPhase());
        Assert.True(EventSystem.Enabled);
        // In retry mode the way out is this button, not a tap anywhere.
        Host.Tap(Buttons(battle).Find("ResultButton")!);
        Assert.True(Host.RunUntil(() => battle.GetPhase() is PlayComicPhase, 10));
        battle.ClearBattlePhases();
    }
}
