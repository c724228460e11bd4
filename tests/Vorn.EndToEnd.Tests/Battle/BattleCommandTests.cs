using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Battle;

/// <summary>
/// The command input of the first episode's battle against the stand-in, given as a player gives it: taps on the
/// HUD's shots, spell cards and enemies and the back key, until the enemies have chosen and the combat turn comes.
/// </summary>
[Collection("Engine")]
public sealed class BattleCommandTests
{
    [Fact]
    public async Task Each_command_is_taken_from_the_HUD_and_the_enemies_choice_hands_on_to_the_combat_turn()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(e => e.Level == LogLevel.Error);
        var battle = BattleSceneTests.OpenBattle(rig, skip: true);
        var bank = battle.battleBank;
        Assert.True(rig.Host.RunUntilReal(() => BattleSceneTests.WaitsForCommand(battle) && BattleBehaviour.waveCount == 1, 30), LoginRig.RecentLog());
        var players = bank.playerUnitList.Cast<PlayerUnit>().ToList();
        var enemies = bank.enemyUnitList.Cast<EnemyUnit>().ToList();
        Assert.Equal(3, players.Count);
        void CommandOf(PlayerUnit unit) => rig.WaitForInput(() => battle.playerUnit == unit && BattleSceneTests.WaitsForCommand(battle));
        void Tap(string name) => rig.Host.Tap(rig.Host.Get(name));

        // The first unit fires its first shot at the enemy it aims at from the start.
        CommandOf(players[0]);
        var firstTarget = players[0].targetUnit;
        Assert.Contains(firstTarget, enemies);
        Tap("ShotA");

        // The second aims at the other enemy by a tap on it, then fires its second shot.
        CommandOf(players[1]);
        var other = enemies.Single(e => e != players[1].targetUnit);
        rig.Host.Tap(rig.Host.Get("EnemyUnit" + other.positionIndex));
        Assert.True(rig.Host.RunUntilReal(() => players[1].targetUnit == other, 5));
        Assert.Same(other, battle.targetUnit);
        Tap("ShotB");

        // The third steps back with the back key; the second chooses again, then the third opens its spell cards
        // and fires the first.
        CommandOf(players[2]);
        rig.Host.PressBack();
        CommandOf(players[1]);
        Tap("ShotA");
        CommandOf(players[2]);
        Tap("BarrageToggle");
        rig.WaitForInput(() => battle.commandPanel!.spellCardPanel!.Owner.ActiveInHierarchy);
        // The panel opens on this unit's expected damage against its target, not on that of the unit before.
        var cards = battle.commandPanel!.spellCardPanel!;
        var third = players[2];
        var kept = (third.spellcardRecord, third.barragePowerRate);
        for (int i = 0; i < BattleSpellCardPanel.SLOTS; i++)
        {
            if (cards.m_spcrecs[i] is not { } card || cards.spellCardCPs[i] is not { Owner.ActiveSelf: true } shown)
                continue;
            third.CalcSpellCardPowerRate(card);
            Assert.Equal(Math.Min(BattleSpellCardPanel.CalcCombatPoint(third, third.targetUnit, card, third.boostLevel), BattleShotPanel.CP_MAX), shown.Number);
        }
        (third.spellcardRecord, third.barragePowerRate) = kept;
        rig.Host.Tap(cards.spacaButtons[0]!.Owner);

        Phase? head = null;
        var seen = new List<string>();
        Assert.True(rig.Host.RunUntilReal(() =>
        {
            head = battle.GetPhase();
            if (head != null && (seen.Count == 0 || seen[^1] != head.GetType().Name))
                seen.Add(head.GetType().Name);
            return head is CombatPhase;
        }, 20), "no combat turn after " + string.Join(", ", seen) + "\n" + LoginRig.RecentLog());
        battle.ClearBattlePhases();

        Assert.Equal(["CommandPhase", "CmdEnemyPhase", "CombatPhase"], seen);
        Assert.Equal([EnumBarrage.Shot1, EnumBarrage.Shot1, EnumBarrage.SpellCard1], players.Select(p => p.barrageID));
        Assert.Same(firstTarget, players[0].targetUnit);
        Assert.Same(other, players[1].targetUnit);
        // Every enemy has a target among the player's units and a barrage of its own.
        Assert.All(enemies, e => Assert.Contains(e.targetUnit, players));
        Assert.All(enemies, e => Assert.InRange(e.barrageID, EnumBarrage.Shot1, EnumBarrage.Duskrune));
        Assert.Null(battle.playerUnit);
        Assert.Equal(errorsBefore, Log.Captured.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public async Task A_still_pointer_over_the_waiting_HUD_casts_nothing_wherever_it_lies()
    {
        // The HUD at its command input redraws digits, gauges and faces while nothing a pointer can hit moves: a
        // pointer left anywhere (off every panel, over a panel, a button or a unit) is cast for once when it comes to
        // rest there and never again while it stays.
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = BattleSceneTests.OpenBattle(rig, skip: true);
        Assert.True(rig.Host.RunUntilReal(() => BattleSceneTests.WaitsForCommand(battle) && BattleBehaviour.waveCount == 1
            && battle.commandPanel?.Owner.RectTransform?.AnchoredPosition == System.Numerics.Vector2.Zero, 30), LoginRig.RecentLog());
        // Past the panels' slide and the first unit stepping forward.
        rig.Host.RunFrames(300);
        var places = new (string Name, SceneObject? Over)[]
        {
            ("the screen's corner", null),
            ("the command panel", battle.commandPanel!.Owner),
            ("a shot button", rig.Host.Get("ShotA")),
            ("the player panel", battle.playerPanel!.Owner),
            ("an enemy", rig.Host.Get("EnemyUnit0")),
        };
        foreach (var (name, over) in places)
        {
            var point = over == null ? System.Numerics.Vector2.Zero
                : UISystem.ScreenCenterOf(over) ?? throw new InvalidOperationException(name + " is not on screen");
            rig.Host.PointerMove(point);
            rig.Host.RunFrames(3);
            Assert.True(BattleSceneTests.WaitsForCommand(battle), name);
            var before = GraphicRaycaster.CastCount;
            rig.Host.RunFrames(120);
            Assert.True(GraphicRaycaster.CastCount == before, $"over {name}: {GraphicRaycaster.CastCount - before} casts in 120 frames");
        }
    }
}
