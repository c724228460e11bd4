using Applet;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The battle scene with the fixture master data and a fixture unit in command input, its panels slid in, as the
/// command phase leaves them before the player chooses: the HUD's controls are then tapped where they are on screen.
/// </summary>
public abstract class BattleHudFixture : BattleFixture
{
    private protected BattleHudFixture() : base(held: false, master: true)
    {
    }

    /// <summary>The fixture's first unit with two spell cards open, facing a plain enemy, its panels slid in.</summary>
    private protected (BattleBehaviour battle, PlayerUnit unit, EnemyUnit enemy) InCommand(Action<PlayerUnit>? shape = null)
    {
        BattleBehaviour.battleRecord = new BattleRecord { id = 11021 };
        var battle = Started();
        var bank = battle.battleBank;
        var enemy = bank.DequeEnemyUnit();
        enemy.name = "小妖精";
        (enemy.maxHP, enemy.nowHP, enemy.yinDefense, enemy.yangDefense) = (3000, 3000, 500, 500);
        enemy.barrierMax = enemy.barrierCount = 3;
        enemy.resistRecord = MasterDB.This().Resist!.Find(1);
        var unit = new PlayerUnit
        {
            name = "雪凜",
            unitRecord = MasterDB.This().Unit!.Find(101),
            positionIndex = 0,
            targetUnit = enemy,
        };
        (unit.maxHP, unit.nowHP, unit.yinAttack, unit.yangAttack) = (9000, 9000, 1000, 1000);
        unit.barrierMax = unit.barrierCount = 3;
        unit.limitBreak = 1;
        unit.nowSP = 2f;
        shape?.Invoke(unit);
        bank.playerUnitList.Add(unit);
        battle.SwapEnemyUI(enemy);
        battle.StartRoutine(battle.MoveInUI(true));
        Host.RunSeconds(0.6f);
        Command(battle, unit);
        return (battle, unit, enemy);
    }

    /// <summary>What the command phase does for each unit before the player chooses.</summary>
    private protected void Command(BattleBehaviour battle, PlayerUnit unit)
    {
        var panel = battle.commandPanel!;
        panel.shotPanel!.UpdateShotUI(unit);
        panel.spellCardPanel!.UpdateSpellCardUI(unit);
        panel.spellCardMiniPanel!.UpdatePanel(unit);
        battle.barrageID = EnumBarrage.None;
        battle.boostLevel = unit.boostLevel;
        battle.isBack = battle.isChange = false;
        battle.playerPanel!.OnStartCommand(battle);
        battle.playerPanel.playerFaces[unit.positionIndex].SetFocus(unit);
        battle.playerUnit = unit;
        PentopSystem.This().EnableEvent();
        Host.RunFrame();
    }

    private protected SceneObject Control(string path) => Host.Get("BattleObject/HudCanvas/UIPanel/" + path);

}
