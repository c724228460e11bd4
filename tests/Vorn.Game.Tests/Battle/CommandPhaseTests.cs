/*
 * Drives the command phase as a player would, by tapping named HUD objects and running frames
 * until the wanted state appears. A test calls Field() first to start the battle and place the
 * enemies, then adds its units with Player(), sets any toggles and calls Begin() to queue the
 * phase. WaitForCommand() holds each tap back until the expected unit is being asked, and
 * RunToCombat() follows the phases up to the combat turn. Tests then read the units, the face rows
 * and the bank, and most empty the phase queue at the end.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// The command phase and the enemies' choice on a battle scene with its real HUD: commands given by taps on the HUD
/// (shots, boost, back, partner swap), the auto and full-auto toggles, the face rows, and the hand-over through the
/// enemies' choice to the combat turn.
/// </summary>
[Collection("Engine")]
public sealed class CommandPhaseTests : BattleFixture
{
    /// <summary>
    /// Set by Field(), so Player(), Enemy() and Begin() can be used only after it.
    /// </summary>
    private BattleBehaviour m_battle = null!;
    /// <summary>
    /// Filled by RunToCombat() in the order in which phases reach the head of the queue. It is not
    /// emptied between calls within one test.
    /// </summary>
    private readonly List<string> m_phases = [];

    public CommandPhaseTests()
        : base(held: false, master: true)
    {
        // A fixed seed makes the automatic choices repeat from run to run.
        UniformRandom.Seed(7);
    }

    /// <summary>A player unit that remembers what it was made to say.</summary>
    private sealed class Voiced : PlayerUnit
    {
        /// <summary>
        /// Keeps the voice ids in the order spoken, so a test can check both which lines were said
        /// and that no others were.
        /// </summary>
        public readonly List<int> said = [];

        /// <summary>
        /// The call is only noted and not passed on to the base class, so no sound is asked for.
        /// </summary>
        public override void PlayVoice(int voiceId, int bias) => said.Add(voiceId);
    }

    /// <summary>
    /// The slot decides the unit's id, its position and its list index. The unit is appended to the
    /// bank's list, so units must be made in slot order for the index to match their place. An hp
    /// of -1 makes a fallen unit.
    /// </summary>
    private Voiced Player(int slot, int hp = 5000, float sp = 0f)
    {
        var bank = m_battle.battleBank;
        var db = MasterDB.This();
        var unit = new Voiced { name = "隊員" + slot, unitID = 101 + slot, unitRecord = db.Unit!.Find(101 + slot), positionIndex = slot, listIndex = slot };
        unit.maxHP = 5000;
        unit.nowHP = hp;
        unit.nowSP = sp;
        unit.limitBreak = 1;
        unit.unitRank = 1;
        unit.unitObject = SceneObject.Spawn(unit.name, bank.unitNode!.Owner);
        unit.commandPosition = Position.CommandPlayer[slot];
        // Units start exactly on their command position; the tests measure the step forward and
        // back against it.
        unit.unitNode!.LocalPosition = unit.commandPosition;
        bank.playerUnitList.Add(unit);
        return unit;
    }

    private EnemyUnit Enemy(int id, int slot)
    {
        var bank = m_battle.battleBank;
        var db = MasterDB.This();
        var record = db.Enemy!.Find(id)!;
        var enemy = bank.DequeEnemyUnit();
        // The data is filled in before the object is spawned, so the object takes the name the
        // unit has after that.
        LoadEnemyUnit.SetEnemyData(enemy, record, db.Unit!.Find(record.unit_id)!, slot);
        enemy.unitObject = SceneObject.Spawn(enemy.name, bank.unitNode!.Owner);
        enemy.commandPosition = Position.CommandEnemy[slot];
        enemy.unitNode!.LocalPosition = enemy.commandPosition;
        return enemy;
    }

    /// <summary>A started battle of two waves on the given wave, with a field of enemies 2001 and the boss 2006.</summary>
    private (EnemyUnit normal, EnemyUnit boss) Field(int wave)
    {
        m_battle = Started();
        // The battle record and the wave count are static and outlive a test, so they are set anew
        // each time. With two waves, wave 2 is the last one.
        BattleBehaviour.battleRecord = new BattleRecord { id = 50001, wave_count = 2 };
        BattleBehaviour.waveCount = wave;
        return (Enemy(2001, 0), Enemy(2006, 1));
    }

    /// <summary>
    /// Queues a new command phase, so it also starts a second turn once the queue has been cleared.
    /// </summary>
    private void Begin() => m_battle.AddBattlePhaseList<CommandPhase>();

    /// <summary>Runs until the combat turn is at the head of the queue, writing down each phase as it starts.</summary>
    private void RunToCombat()
    {
        Phase? last = null;
        // Arguments are evaluated from left to right, so the message is put together after the run
        // and lists the phases that were really seen.
        Assert.True(Host.RunUntil(() =>
        {
            var now = m_battle.GetPhase();
            // Phases are compared as objects, so one that stays at the head for many frames is
            // written down once.
            if (now != null && now != last)
                m_phases.Add(now.GetType().Name);
            last = now;
            return now is CombatPhase;
        }, 30), "the combat turn never came; phases " + string.Join(", ", m_phases));
        // Clears the queue so that frames run later by the test do not play the combat turn.
        m_battle.ClearBattlePhases();
    }

    /// <summary>Waits until the unit's command is asked for with input on.</summary>
    private void WaitForCommand(Unit unit) =>
        Assert.True(Host.RunUntil(() => m_battle.playerUnit == unit && EventSystem.Enabled && m_battle.GetPhase() is CommandPhase, 10),
            "no command was asked of " + unit.name + "; now " + m_battle.playerUnit?.name);

    /// <summary>
    /// The name must match an object in the scene, such as a HUD button or an enemy's object.
    /// </summary>
    private void Tap(string name) => Host.Tap(Host.Get(name));

    /// <summary>
    /// The cast fails if another phase is at the head, so read it only while a command is being
    /// asked for.
    /// </summary>
    private CommandPhase Phase => (CommandPhase)m_battle.GetPhase()!;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Full_auto_gives_every_unit_its_barrage_and_the_enemies_choice_hands_on_to_the_combat_turn(int wave)
    {
        var (normal, boss) = Field(wave);
        // The first unit has spirit points and barriers to spend, the second has no spirit points,
        // and the third has fallen and must be passed over.
        var players = new[] { Player(0, sp: 3.5f), Player(1), Player(2, hp: -1) };
        players[0].barrierCount = 5;
        m_battle.fullAutoToggle!.IsOn = true;
        Begin();

        RunToCombat();

        Assert.Equal(["CommandPhase", "CmdEnemyPhase", "CombatPhase"], m_phases);
        // Limit break 1 opens two spell cards: the first wave fires the lower, the last wave the higher.
        int card = wave == 1 ? EnumBarrage.SpellCard1 : EnumBarrage.SpellCard2;
        // The fallen unit keeps barrage 0, meaning that no command was given.
        Assert.Equal([card, card, 0], players.Select(p => p.barrageID));
        // Full auto aims both living units at the boss, although the normal enemy stands in the
        // first slot.
        Assert.All(players.Take(2), p => Assert.Same(boss, p.targetUnit));
        Assert.All([normal, boss], e => Assert.Contains(e.targetUnit, players.Take(2)));
        Assert.All([normal, boss], e => Assert.InRange(e.barrageID, EnumBarrage.Shot1, EnumBarrage.Duskrune));
        // Only the last wave spends spirit points and barriers.
        var spent = wave == 2 ? (3, 0.5f, 3, 2) : (0, 3.5f, 0, 5);
        Assert.Equal(spent, (players[0].boostLevel, players[0].nowSP, players[0].purgeCount, players[0].barrierCount));
        // The hand-over must also leave no unit under command and the command panel moved out.
        Assert.Null(m_battle.playerUnit);
        Assert.Equal(BattleBehaviour.COMMAND_PANEL_OUT, m_battle.commandPanel!.rectTransform!.AnchoredPosition);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public void Auto_play_fires_only_shots_one_unit_a_frame(int seed)
    {
        Field(1);
        // All three have full spirit points, so a choice limited to shots cannot be explained by a
        // lack of them.
        var players = new[] { Player(0, sp: 5f), Player(1, sp: 5f), Player(2, sp: 5f) };
        // Seeded after the setup, so random numbers drawn while building the field do not shift
        // the choices under test.
        UniformRandom.Seed(seed);
        m_battle.autoToggle!.IsOn = true;
        Begin();
        var commanded = new List<int>();
        Assert.True(Host.RunUntil(() =>
        {
            // The condition doubles as a probe: each time it is checked it notes how many units
            // have a barrage so far.
            commanded.Add(players.Count(p => p.barrageID != 0));
            return m_battle.GetPhase() is not CommandPhase;
        }, 10));

        Assert.All(players, p => Assert.Contains(p.barrageID, new[] { EnumBarrage.Shot1, EnumBarrage.Shot2 }));
        // Once the panels are in, each frame commands one more unit.
        var steps = commanded.SkipWhile(n => n == 0).ToList();
        // Distinct shows that no count was skipped, so two units were never commanded between two
        // checks. The next line shows that the count did not rest at 1 either.
        Assert.Equal([1, 2, 3], steps.Distinct());
        Assert.Equal(1, steps.Count(n => n == 1));
        m_battle.ClearBattlePhases();
    }

    [Fact]
    public void With_the_second_unit_fallen_the_order_is_the_first_and_the_third_and_back_returns_to_the_first()
    {
        Field(1);
        var players = new[] { Player(0), Player(1, hp: -1), Player(2) };
        Begin();

        WaitForCommand(players[0]);
        // There is nobody before the first unit to go back to. The button opens once a later unit
        // is asked.
        Assert.False(m_battle.commandPanel!.backButton!.Interactable);
        Tap("ShotA");
        WaitForCommand(players[2]);
        Assert.True(m_battle.commandPanel.backButton.Interactable);
        Assert.Equal(EnumBarrage.Shot1, players[0].barrageID);
        // The first unit stepped forward for its command and back after it; the third stands forward now.
        Assert.Equal(players[0].commandPosition, players[0].unitNode!.LocalPosition);
        // Forward for the player's side is one unit towards smaller X.
        Assert.Equal(players[2].commandPosition.X - 1, players[2].unitNode!.LocalPosition.X, 3);

        Host.PressBack(); // the back key is the back button
        WaitForCommand(players[0]);
        Assert.Equal(players[2].commandPosition, players[2].unitNode!.LocalPosition);
        // The index counts the units that can be commanded, so going back from the third unit over
        // the fallen second leads straight to 0.
        Assert.Equal(0, Phase.m_cmdidx);
        // The first face is back on top at full size, the third below it at half.
        var top = CommandPhase.GetPlayerFaceBehavior(m_battle, players[0])!;
        var below = CommandPhase.GetPlayerFaceBehavior(m_battle, players[2])!;
        // The face must be back at its resting X as well as on the top row, since the row alone
        // would not show a face still outside.
        Assert.Equal((top.inPosition.X, CommandPhase.c_face0_yps, 1f), (top.anchoredPosition.X, top.anchoredPosition.Y, top.Owner.Transform.LocalScale.X));
        Assert.Equal((CommandPhase.c_face1_yps, 0.5f), (below.anchoredPosition.Y, below.Owner.Transform.LocalScale.X));
        // A different shot from the first time, so the final list proves that the new command
        // replaced the one taken back.
        Tap("ShotB");
        WaitForCommand(players[2]);
        Tap("ShotA");
        RunToCombat();

        Assert.Equal([EnumBarrage.Shot2, 0, EnumBarrage.Shot1], players.Select(p => p.barrageID));
    }

    [Fact]
    public void Every_face_lies_inside_the_screen_on_each_row_it_takes_going_forward_back_and_into_the_next_turn()
    {
        Field(1);
        var players = new[] { Player(0), Player(1), Player(2) };
        // Faces are held against the whole screen, edges included, in the same coordinates as
        // their world rectangles.
        var screen = new Rect(0, 0, Input.ScreenWidth, Input.ScreenHeight);
        void AllInside(string when)
        {
            // Gives the faces two more frames before their rectangles are read. Hidden faces are
            // left out.
            Host.RunFrames(2);
            foreach (var face in m_battle.playerPanel!.playerFaces.Where(f => f.Owner.ActiveInHierarchy))
            {
                var box = face.Owner.RectTransform!.WorldRect;
                Assert.True(box.XMin >= screen.XMin && box.XMax <= screen.XMax && box.YMin >= screen.YMin && box.YMax <= screen.YMax,
                    $"{when}: {face.Owner.Name} at {face.anchoredPosition}, scale {face.Owner.Transform.LocalScale.X}, lies at {box}, past the screen");
            }
        }

        Begin();
        WaitForCommand(players[0]);
        AllInside("the first command");
        Tap("ShotA");
        WaitForCommand(players[1]);
        AllInside("the second command");
        Tap("ShotA");
        WaitForCommand(players[2]);
        AllInside("the third command");
        Host.PressBack();
        WaitForCommand(players[1]);
        AllInside("back to the second");
        Tap("ShotA");
        WaitForCommand(players[2]);
        Tap("ShotA");
        // This also clears the queue, so the Begin below starts a fresh command phase with the
        // same units and faces.
        RunToCombat();

        // The next turn puts the faces that came back in at full size on the top row again.
        Begin();
        WaitForCommand(players[0]);
        AllInside("the next turn's first command");
        Tap("ShotA");
        WaitForCommand(players[1]);
        AllInside("the next turn's second command");
        m_battle.ClearBattlePhases();
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void The_commanded_face_takes_the_top_row_at_full_size_and_the_others_the_rows_below_at_half(int count)
    {
        // The same rules must hold with two and with three units, because the lowest row in use
        // depends on the count.
        Field(1);
        var players = Enumerable.Range(0, count).Select(i => Player(i)).ToArray();
        Begin();
        WaitForCommand(players[0]);
        (float Y, float Scale) Face(Unit u)
        {
            var face = CommandPhase.GetPlayerFaceBehavior(m_battle, u)!;
            return (face.anchoredPosition.Y, face.Owner.Transform.LocalScale.X);
        }
        float[] rows = [CommandPhase.c_face0_yps, CommandPhase.c_face1_yps, CommandPhase.c_face2_yps];
        // Unit i starts on row i, and only the one being commanded has full size.
        Assert.Equal(players.Select((_, i) => (rows[i], i == 0 ? 1f : 0.5f)), players.Select(Face));

        Tap("ShotA");
        WaitForCommand(players[1]);
        Host.RunFrames(2);
        // The second face rose to the top; the first came back in on the lowest row there is.
        Assert.Equal((rows[0], 1f), Face(players[1]));
        // The row is count - 1: the second row with two units, the third with three.
        Assert.Equal((rows[count - 1], 0.5f), Face(players[0]));
        var first = CommandPhase.GetPlayerFaceBehavior(m_battle, players[0])!;
        Assert.Equal(first.inPosition.X, first.anchoredPosition.X);
        // Only with three units is there one in between; it moves up from the third row to the
        // second and stays at half size.
        if (count == 3)
            Assert.Equal((rows[1], 0.5f), Face(players[2]));
        m_battle.ClearBattlePhases();
    }

    [Fact]
    public void With_the_skip_setting_on_the_faces_change_rows_at_once_and_no_unit_steps_forward()
    {
        Field(1);
        var players = new[] { Player(0), Player(1) };
        // Set before the phase begins, so that it already applies to the first unit's command.
        m_battle.isSpellCardSkip = true;
        Begin();
        WaitForCommand(players[0]);
        Tap("ShotA");
        WaitForCommand(players[1]);

        // Without the setting, the commanded unit would stand one step forward by now.
        Assert.All(players, p => Assert.Equal(p.commandPosition, p.unitNode!.LocalPosition));
        var faces = players.Select(p => CommandPhase.GetPlayerFaceBehavior(m_battle, p)!).ToArray();
        // After one command the order is turned round: the first unit's face is on the second row
        // and the second unit's on top.
        Assert.Equal([CommandPhase.c_face1_yps, CommandPhase.c_face0_yps], faces.Select(f => f.anchoredPosition.Y));

        Tap("BackButton"); // with the skip setting the step back is instant too
        WaitForCommand(players[0]);
        Assert.Equal([CommandPhase.c_face0_yps, CommandPhase.c_face1_yps], faces.Select(f => f.anchoredPosition.Y));
        Assert.All(players, p => Assert.Equal(p.commandPosition, p.unitNode!.LocalPosition));
        m_battle.ClearBattlePhases();
    }

    [Fact]
    public void Raising_the_boost_swaps_the_aura_for_the_next_levels_and_says_its_voice_and_resetting_it_removes_the_aura_silently()
    {
        Field(1);
        // Three spirit points pay for exactly three levels, so the fourth tap finds none left.
        var unit = Player(0, sp: 3f);
        Begin();
        WaitForCommand(unit);

        string[] auras = [EnumPath.BoostEffect1, EnumPath.BoostEffect2, EnumPath.BoostEffect3];
        var worn = new List<BattleEffect>();
        for (int level = 1; level <= 3; level++)
        {
            Tap("BoostButton");
            Assert.True(Host.RunUntil(() => unit.boostLevel == level, 2));
            Assert.Equal(auras[level - 1], unit.boostEffect!.path);
            Assert.Same(unit.unitObject, unit.boostEffect.gameObject!.Parent);
            // Checked before the new aura joins the list, so it covers only the auras of lower
            // levels.
            Assert.All(worn, e => Assert.False(e.gameObject!.ActiveSelf)); // the lower level's aura went back to the bank
            worn.Add(unit.boostEffect);
        }
        // The unit lets go of its aura when the boost is reset, so a reference is kept here to see
        // that the object itself was switched off.
        var last = unit.boostEffect!;
        Tap("BoostButton"); // no spirit points left: every level is given back
        Assert.True(Host.RunUntil(() => unit.boostLevel == 0, 2));

        Assert.Null(unit.boostEffect);
        Assert.False(last.gameObject!.ActiveSelf);
        Assert.Equal(3f, unit.nowSP);
        // Exactly three lines: the tap that gave the levels back added none.
        Assert.Equal([EnumVoice.Boost1, EnumVoice.Boost2, EnumVoice.Boost3], unit.said);
        m_battle.ClearBattlePhases();
    }

    [Fact]
    public void A_tapped_enemy_becomes_the_target_unless_it_already_is_one()
    {
        var (normal, boss) = Field(1);
        var unit = Player(0);
        Begin();
        WaitForCommand(unit);
        // The boss is the target before any tap, so the first tap goes to the normal enemy, where
        // a change can be seen.
        Assert.Same(boss, unit.targetUnit);

        Tap("EnemyUnit0");
        Assert.True(Host.RunUntil(() => unit.targetUnit == normal, 2));
        Tap("EnemyUnit1");
        Assert.True(Host.RunUntil(() => unit.targetUnit == boss, 2));
        m_battle.ClearBattlePhases();
    }

    [Fact]
    public void A_partner_swap_without_thumbnails_completes_and_the_partner_takes_the_units_entry_and_command()
    {
        Field(1);
        var unit = Player(0);
        var second = Player(1);
        var bank = m_battle.battleBank;
        var partner = Player(0);
        // Player() enters each unit in the bank's list, but a waiting partner must not be there,
        // or it would be given a command of its own.
        bank.playerUnitList.Remove(partner);
        partner.name = "後衛";
        (unit.buddyUnit, partner.buddyUnit) = (partner, unit);
        Begin();
        WaitForCommand(unit);
        // Counted once the command is being asked for, so that only what the swap adds to the node
        // can make a difference.
        int cutInsBefore = bank.infoNode!.Owner.Children.Count;

        // The change button is looked up below the unit's own face, not by name across the scene.
        Host.Tap(Host.Get("PlayerFace0").Find("ChangeButton")!);
        WaitForCommand(partner);

        Assert.Same(partner, bank.playerUnitList[0]);
        // The swap has to replace the unit in the phase's own list as well as in the bank's, or
        // the old unit would still be asked.
        Assert.Equal([partner, second], Phase.m_plyrunits);
        Assert.Equal([EnumVoice.ChangeBack], unit.said);
        Assert.Equal([EnumVoice.ChangeFore], partner.said);
        // Only living children are counted, so a cut-in that was destroyed but is still listed
        // does not matter.
        Assert.Equal(cutInsBefore, bank.infoNode.Owner.Children.Count(c => c.IsAlive));
        Tap("ShotB");
        WaitForCommand(second);
        Assert.Equal(EnumBarrage.Shot2, partner.barrageID);
        // The shot went to the partner alone; the unit that stepped back holds no command.
        Assert.Equal(0, unit.barrageID);
        m_battle.ClearBattlePhases();
    }
}
