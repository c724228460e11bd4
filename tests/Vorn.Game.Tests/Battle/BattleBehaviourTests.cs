/*
 * Exercises BattleBehaviour, the root of the battle scene: the frame timing of its phase queue,
 * its panels, toggles and enemy buttons, the tutorial locks, and a few static conversions. Most
 * tests open a battle with Started and then run frames or tap buttons. What the start reads, such
 * as stored options, the team, the formation arguments or the battle record, must be set before
 * that call. The phase test uses small phases that write the frames of their start and end into a
 * shared journal.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// The stored options, the formation arguments and the battle record are static, so these tests
/// must not run beside others that use them; the shared collection keeps them in sequence.
/// </summary>
[Collection("Engine")]
public sealed class BattleBehaviourTests : BattleFixture
{
    /// <summary>
    /// Needed by the menu tests, which decide for themselves when the menu's template arrives and
    /// whether it does.
    /// </summary>
    private readonly HeldCatalogue m_catalogue;

    public BattleBehaviourTests()
        : base(held: true) => m_catalogue = Catalogue!;

    /// <summary>
    /// Static because the battle creates the phases itself from their type, leaving no way to hand
    /// them a list. Entries stay until cleared, so clear it before each stretch that is measured.
    /// </summary>
    private static readonly List<(string Phase, string What, int Frame)> Journal = [];

    /// <summary>
    /// Logs under the name of the derived class, which lets the expected journal name PhaseA and
    /// PhaseB although the code is shared.
    /// </summary>
    private abstract class JournalPhase : Phase
    {
        protected virtual int Frames => 1;

        public override IEnumerator OnUpdate(BattleBehaviour battle)
        {
            Journal.Add((GetType().Name, "start", Time.FrameCount));
            // Each yield waits one frame, so the end falls Frames frames after the start: PhaseB,
            // with 3, starts at n + 3 and ends at n + 6.
            for (int i = 0; i < Frames; i++)
                yield return null;
            Journal.Add((GetType().Name, "end", Time.FrameCount));
        }
    }

    private sealed class PhaseA : JournalPhase
    {
    }

    private sealed class PhaseB : JournalPhase
    {
        protected override int Frames => 3;
    }

    /// <summary>A phase whose work ends within its first step.</summary>
    private sealed class Instant : Phase
    {
        public override IEnumerator OnUpdate(BattleBehaviour battle)
        {
            Journal.Add((nameof(Instant), "start", Time.FrameCount));
            // Makes the method an iterator that finishes in its first step, so this phase writes a
            // start and no end.
            yield break;
        }
    }

    /// <summary>
    /// The frame in which a phase ends is not shared with the next one: PhaseA ends at n + 2 and
    /// PhaseB starts at n + 3. A phase that ends in its first step still takes a whole frame, hence
    /// Instant at n + 7 and the next start at n + 8.
    /// </summary>
    [Fact]
    public void A_queued_phase_starts_the_frame_after_and_the_next_one_the_frame_after_it_ends()
    {
        var battle = Started();
        Journal.Clear();
        // Read before anything is queued, as the expected frames all count from here.
        int n = Time.FrameCount;
        var a = battle.AddBattlePhaseList<PhaseA>();
        var b = battle.AddBattlePhaseList<PhaseB>();
        var i = battle.AddBattlePhaseList<Instant>();
        var a2 = battle.AddBattlePhaseList<PhaseA>();
        Assert.NotSame(a, a2); // two queued together are two objects
        Assert.Same(a, battle.GetPhase());
        // The last entry is due at n + 9, so the remaining frames would bring out a phase that ran
        // twice.
        Host.RunFrames(14);
        Assert.Equal(
        [
            ("PhaseA", "start", n + 1), ("PhaseA", "end", n + 2),
            ("PhaseB", "start", n + 3), ("PhaseB", "end", n + 6),
            ("Instant", "start", n + 7),
            ("PhaseA", "start", n + 8), ("PhaseA", "end", n + 9),
        ], Journal);
        Assert.Null(battle.GetPhase());

        // Queued again after they ended: the pooled objects come back, the one returned first first.
        Assert.Same(a, battle.AddBattlePhaseList<PhaseA>());
        // Each type has its own pool, so the order between PhaseA, Instant and PhaseB does not
        // matter, only the order within PhaseA.
        Assert.Same(a2, battle.AddBattlePhaseList<PhaseA>());
        Assert.Same(i, battle.AddBattlePhaseList<Instant>());
        Assert.Same(b, battle.AddBattlePhaseList<PhaseB>());
        Journal.Clear();
        Host.RunFrames(12);
        Assert.Equal(["PhaseA", "PhaseA", "Instant", "PhaseB"], Journal.Where(j => j.What == "start").Select(j => j.Phase));
        Assert.Null(battle.GetPhase());
    }

    /// <summary>
    /// The barrage and boost must read back as set, while the words actually stored must differ
    /// from the plain values 5 and 3.
    /// </summary>
    [Fact]
    public void The_time_step_is_copied_once_a_frame_and_the_chosen_barrage_and_boost_are_held_masked()
    {
        var battle = Started();
        Host.RunFrame();
        Assert.Equal(Time.DeltaTime, battle.gameTime);
        battle.barrageID = EnumBarrage.SpellCard3;
        battle.boostLevel = 3;
        Assert.Equal((5, 3), (battle.barrageID, battle.boostLevel));
        Assert.NotEqual(5, battle.StoredWords.Barrage);
        Assert.NotEqual(3, battle.StoredWords.Boost);
    }

    /// <summary>
    /// The text is always one digit, the point and two digits, cut off and not rounded: 1.3333333
    /// reads 1.33 and 4.999 reads 4.99.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(5f, "5.00")]
    [InlineData(0.5f, "0.50")]
    [InlineData(3f, "3.00")]
    [InlineData(2.5f, "2.50")]
    [InlineData(1.3333333f, "1.33")]
    [InlineData(4.999f, "4.99")] // characters are taken, not rounded
    [InlineData(0.00001f, "0.00")] // too small for the plain form: an exponent would read as 1.00
    public void Spirit_points_read_as_four_characters(float sp, string text)
    {
        Assert.Equal(text, BattleBehaviour.SpiritFormat(new PlayerUnit { nowSP = sp }));
    }

    /// <summary>
    /// Only 5 and 6 are redirected, each to the value two below it; the others map to themselves.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    [InlineData(5, 3)]
    [InlineData(6, 4)]
    [InlineData(7, 7)]
    public void Spell_cards_three_and_four_share_the_timelines_of_one_and_two(int barrage, int resource)
    {
        Assert.Equal(resource, BattleBehaviour.Barrage2Resource(barrage));
    }

    [Theory]
    [InlineData(100009, true, false)] // the last tutorial battle never shows it
    [InlineData(100010, true, true)]
    [InlineData(100010, false, false)]
    [InlineData(11021, true, false)] // ids below the tutorial range are not above it either
    public void The_system_panel_shows_only_when_asked_and_never_in_the_tutorial_battles(int battleId, bool show, bool shown)
    {
        var battle = Started();
        // Set after the start, so ShowSystemPanel has to look at the record at the moment it is
        // called.
        BattleBehaviour.battleRecord = new BattleRecord { id = battleId };
        battle.ShowSystemPanel(show);
        Assert.Equal(shown, battle.systemPanel!.ActiveSelf);
    }

    /// <summary>
    /// The button is chosen by the enemy's positionIndex and not by its place in the list: the
    /// second enemy sits in slot 2, and slot 1 stays without one.
    /// </summary>
    [Fact]
    public void Enemy_buttons_stand_over_the_enemies_and_an_empty_slot_is_parked()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var left = bank.DequeEnemyUnit();
        left.positionIndex = 0;
        left.commandPosition = new Vector3(-6, 1.3f, 0);
        var right = bank.DequeEnemyUnit();
        right.positionIndex = 2;
        right.commandPosition = new Vector3(-7, -4.7f, 0);
        foreach (var e in new[] { left, right })
        {
            e.maxHP = 100;
            e.nowHP = 100;
        }
        var player = new PlayerUnit { targetUnit = right };
        player.maxHP = 100;
        player.nowHP = 100;
        var fallen = new PlayerUnit { targetUnit = left };
        fallen.maxHP = 100;
        fallen.nowHP = -1;
        // The fallen unit comes first and aims at the other enemy, so a search that ignored health
        // would pick the wrong target.
        bank.playerUnitList.AddRange([fallen, player]);
        Host.RunFrame();

        battle.SetupEnemyUI();
        RectTransform Button(int slot) => battle.uiPanel!.Owner.Find("EnemyUnits/EnemyUnit" + slot)!.RectTransform!;
        // One unit of battle space is 100 on the panel, so (-6, 1.3) becomes (-600, 130).
        Assert.Equal(new Vector2(-600, 130), Button(0).AnchoredPosition, new Vec2Comparer());
        Assert.Equal(BattleBehaviour.PARKED_BUTTON, Button(1).AnchoredPosition);
        Assert.Equal(new Vector2(-700, -470), Button(2).AnchoredPosition, new Vec2Comparer());
        Assert.Same(right, battle.targetUnit); // the first living player unit's target

        Host.Tap(Button(0).Owner); // a tap on an enemy's button shows that enemy
        Assert.Same(left, battle.targetUnit);
    }

    /// <summary>
    /// Scaling floats by 100 leaves small errors, so positions within 0.01 of each other count as
    /// equal.
    /// </summary>
    private sealed class Vec2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Vectors that compare equal under a tolerance may differ in their bits, so a constant is
        /// the only hash that keeps to the rule that equals share one.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// The keys are the option's name followed by the device, here dev1. Each read passes the
    /// opposite of the expected value as its default, so a key that was never stored fails the
    /// check.
    /// </summary>
    [Fact]
    public void The_auto_toggles_switch_each_other_off_and_store_their_state_under_the_device()
    {
        var battle = Started();
        var registry = RegistrySystem.This();
        Assert.False(battle.systemPanel!.ActiveSelf); // shown by the phases, in battles past the tutorial
        // The panel has to be active before its toggles can be tapped.
        battle.systemPanel.SetActive(true);
        Host.RunFrame();

        Host.Tap(battle.autoToggle!.Owner);
        Assert.True(battle.autoToggle.IsOn);
        Assert.True(registry.TryGetBool("AutoCommanddev1", false));
        Host.Tap(battle.fullAutoToggle!.Owner);
        Assert.True(battle.fullAutoToggle.IsOn);
        Assert.False(battle.autoToggle.IsOn);
        Assert.True(registry.TryGetBool("FullAutoCommanddev1", false));
        Assert.False(registry.TryGetBool("AutoCommanddev1", true));
        Host.Tap(battle.autoToggle.Owner);
        Assert.False(battle.fullAutoToggle.IsOn);
        Assert.False(registry.TryGetBool("FullAutoCommanddev1", true));
    }

    /// <summary>
    /// The options are written before the battle starts, since the start is where they are read.
    /// </summary>
    [Fact]
    public void The_stored_options_come_back_at_the_next_battle_start()
    {
        var registry = RegistrySystem.This();
        registry.SetValue("FullAutoCommanddev1", true);
        registry.SetValue("CommandDetaildev1", true);
        registry.SetValue("SpecaSkipdev1", false);
        var battle = Started();
        Assert.True(battle.fullAutoToggle!.IsOn);
        Assert.False(battle.autoToggle!.IsOn);
        Assert.True(battle.isCommandDetail);
        Assert.False(battle.isSpellCardSkip);
    }

    /// <summary>
    /// Each later battle teaches one thing more and drops its lock: boost opens at 100002, barrage
    /// and barrier at 100003, the swap at 100004 and the skill at 100005.
    /// </summary>
    [Theory]
    [InlineData(100001, true, true, true, true, true)]
    [InlineData(100002, true, true, false, true, true)]
    [InlineData(100003, false, false, false, true, true)]
    [InlineData(100004, false, false, false, false, true)]
    [InlineData(100005, false, false, false, false, false)]
    public void Tutorial_battles_lock_what_they_do_not_teach_yet_and_switch_auto_play_off(int battleId,
        bool barrage, bool barrier, bool boost, bool change, bool skill)
    {
        // Stored as on, so finding the toggle off at the end shows that the tutorial overrides the
        // saved option.
        RegistrySystem.This().SetValue("AutoCommanddev1", true);
        // Position 0 has its partner in slot 3; position 1 has none and position 2 is empty, so neither gets a swap lock.
        User.This()!.team = new UserData.Team();
        User.This()!.team!.team_list.Add(new UserData.UserTeam { number = 1, user_unit_id_list = [11, 12, 0, 14, 0, 16] });
        // Must match the number of the team added above, or the swap locks would not be worked out
        // from it.
        FormationArgs.activeTeamNumber = 1;
        BattleBehaviour.battleRecord = new BattleRecord { id = battleId };
        var battle = Started();
        var locks = battle.uiPanel!.Owner.GetComponent<BattleLockPanel>()!;
        Assert.Equal([barrage, barrier, boost, skill],
            new[] { locks.barrageLock, locks.barrierLock, locks.boostLock, locks.skillLock }.Select(l => l!.ActiveSelf));
        Assert.Equal([change, false, false], locks.changeLocks.Select(l => l!.ActiveSelf));
        Assert.False(battle.autoToggle!.IsOn);
    }

    /// <summary>
    /// Input goes off when the button is tapped and must come back on failure too, or the player
    /// would be left with a screen that no longer answers.
    /// </summary>
    [Fact]
    public void The_menu_button_gives_input_back_when_the_menu_cannot_be_had()
    {
        var battle = Started();
        Host.RunFrame();
        Assert.True(EventSystem.Enabled);
        Host.Tap(battle.menuButton!);
        Assert.False(EventSystem.Enabled); // off while the menu loads
        m_catalogue.ReleaseMissing(BattleBehaviour.MENU_DIALOG_PATH);
        Host.RunFrames(3);
        Assert.True(EventSystem.Enabled);
        Assert.Equal(0, battle.menuPanel!.Owner.ChildCount);
    }

    [Fact]
    public void The_menu_opens_under_its_node_with_the_battle_given_and_input_comes_back()
    {
        // Registered before the tap, so the release below has a menu to deliver. The dialog
        // component is what the battle looks for to hand itself over.
        Templates.Register(BattleBehaviour.MENU_DIALOG_PATH, () =>
        {
            var root = UiNode.Root("MenuDialog");
            root.Add<BattleMenuDialog>();
            return root.Object;
        });
        var battle = Started();
        Host.Tap(battle.menuButton!);
        m_catalogue.Release(BattleBehaviour.MENU_DIALOG_PATH);
        Host.RunFrames(3);
        var menu = battle.menuPanel!.Owner.GetComponentInChildren<BattleMenuDialog>();
        Assert.NotNull(menu);
        Assert.Same(battle, menu!.battleBehavior);
        Assert.True(EventSystem.Enabled);
    }

    /// <summary>
    /// The sliding routines are run directly. The check after 0.2 seconds asks only that the
    /// command panel is somewhere on its way; the end positions are compared exactly.
    /// </summary>
    [Fact]
    public void The_panels_slide_in_and_out_in_the_slide_time()
    {
        var battle = Started();
        var command = battle.commandPanel!.Owner.RectTransform!;
        var enemy = battle.enemyPanel!.Owner.RectTransform!;
        var player = battle.playerPanel!.Owner.RectTransform!;
        Assert.Equal(BattleBehaviour.COMMAND_PANEL_OUT, command.AnchoredPosition);
        var slide = battle.StartRoutine(battle.MoveInUI(true));
        Host.RunSeconds(0.2f);
        Assert.InRange(command.AnchoredPosition.X, 1, 2879);
        Assert.True(Host.RunUntil(() => slide.IsDone, 1));
        Assert.Equal((Vector2.Zero, Vector2.Zero, Vector2.Zero), (command.AnchoredPosition, enemy.AnchoredPosition, player.AnchoredPosition));
        Assert.Contains(((RecordingTutorialGuide)TutorialGuide.Guide).Calls, c => c.StartsWith("BattleMoveInUI", StringComparison.Ordinal));

        // False leaves the player panel where it is, while the command and enemy panels go out.
        slide = battle.StartRoutine(battle.MoveOutUI(false));
        Assert.True(Host.RunUntil(() => slide.IsDone, 1));
        Assert.Equal(BattleBehaviour.COMMAND_PANEL_OUT, command.AnchoredPosition);
        Assert.Equal(BattleBehaviour.ENEMY_PANEL_OUT, enemy.AnchoredPosition);
        Assert.Equal(Vector2.Zero, player.AnchoredPosition); // the player panel stays when not asked
    }

    /// <summary>
    /// The mark belongs to the magazine, the effect and the unit together, so changing the unit or
    /// the magazine gives a new one. AddMagazineEffect returns true only for the first mark, while
    /// add-ons may be added twice and are merely asked about. Clearing forgets both kinds.
    /// </summary>
    [Fact]
    public void An_effect_is_marked_once_per_magazine_and_unit_while_add_ons_may_repeat()
    {
        var battle = Started();
        var one = new Unit();
        var other = new Unit();
        Assert.True(battle.AddMagazineEffect(1, 7, one));
        Assert.False(battle.AddMagazineEffect(1, 7, one));
        Assert.True(battle.AddMagazineEffect(1, 7, other));
        Assert.True(battle.AddMagazineEffect(2, 7, one));
        Assert.False(battle.QueryMagazineAddon(1, 3, one));
        battle.AddMagazineAddon(1, 3, one);
        battle.AddMagazineAddon(1, 3, one);
        Assert.True(battle.QueryMagazineAddon(1, 3, one));
        Assert.False(battle.QueryMagazineAddon(1, 3, other));
        battle.ClearMagazines();
        Assert.False(battle.QueryMagazineAddon(1, 3, one));
        Assert.True(battle.AddMagazineEffect(1, 7, one));
    }

    [Theory]
    [InlineData(0, 0, true)] // a daily stage is always in retry mode
    [InlineData(101, 0, false)]
    public void Retry_mode_is_open_for_daily_stages_and_for_cleared_episodes(int episode, int difficulty, bool retry)
    {
        // Both values are set before the start, from which retryMode is then read. Episode 0
        // stands for a daily stage.
        FormationArgs.episodeID = episode;
        FormationArgs.difficulty = difficulty;
        var battle = Started();
        Assert.Equal(retry, battle.retryMode);
    }
}
