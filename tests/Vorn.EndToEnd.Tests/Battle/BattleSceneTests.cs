using Applet;
using Battle;
using Vorn.EndToEnd.Tests.Boot;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Battle;

[Collection("Engine")]
public sealed class BattleSceneTests
{
    [Fact]
    public async Task The_battle_scene_opens_from_the_scene_system_and_preloads_its_bank_without_an_error()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        int errorsBefore = Log.Captured.Count(e => e.Level == LogLevel.Error);
        var battle = OpenFirstEpisodesBattle(rig);
        Assert.Same(battle, SceneObject.FindFromRoots("/" + BattleBehaviour.ROOT_NAME)?.GetComponent<BattleBehaviour>());
        var bank = battle.battleBank;
        Assert.All(BattleBank.PreloadedObjects, path => Assert.NotNull(bank.GetObject(path)));
        Assert.NotNull(bank.bgNode);
        Assert.NotNull(bank.screenBoost);
        Assert.NotNull(bank.spellText);
        Assert.NotNull(Camera.Main);
        Assert.Equal(errorsBefore, Log.Captured.Count(e => e.Level == LogLevel.Error));
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("battle template missing", StringComparison.Ordinal));
        Assert.True(EventSystem.Enabled);

        // A rank change shows its letter above the unit and the bank recycles it when its clip ends.
        var unit = new PlayerUnit();
        unit.maxHP = 100;
        unit.nowHP = 100;
        unit.unitObject = SceneObject.Spawn("Unit", bank.unitNode!.Owner);
        global::Battle.Unit.CalcRankTurn(bank, unit, EnumEffectSubType.YangAttack, 2, 3);
        var letter = bank.infoList.Single();
        Assert.True(rig.Host.RunUntilReal(() => letter.gameObject!.ActiveSelf, 2));
        Assert.True(rig.Host.RunUntilReal(() => bank.infoList.Count == 0, 5));
    }

    [Fact]
    public async Task A_hit_in_the_opened_battle_shows_its_number_knocks_the_target_back_and_the_actions_end_brings_it_home()
    {
        await using var rig = await LoginRig.AtHomeAsync();
        var battle = OpenFirstEpisodesBattle(rig);
        var bank = battle.battleBank;

        T Place<T>(T unit, string name, System.Numerics.Vector3 at) where T : global::Battle.Unit
        {
            unit.maxHP = 20000;
            unit.nowHP = 20000;
            (unit.level, unit.yangAttack, unit.yinAttack, unit.yangDefense, unit.yinDefense) = (50, 1000, 1000, 500, 500);
            unit.unitObject = SceneObject.Spawn(name, bank.unitNode!.Owner);
            unit.unitNode!.LocalPosition = at;
            unit.combatPosition = at;
            (unit.side == 0 ? bank.playerUnitList : bank.enemyUnitList).Add(unit);
            return unit;
        }
        var attacker = Place(new PlayerUnit(), "Attacker", new System.Numerics.Vector3(6.5f, -1.7f, 0));
        var target = Place(new EnemyUnit(), "Target", global::Battle.Position.CombatEnemy1);
        attacker.targetUnit = target;
        attacker.barrageID = EnumBarrage.Shot1;
        // Bullet 1 of the fixture always hits; the power rate 100 % keeps the damage at the plain formula's.
        attacker.shotRecord = new ShotRecord { magazine0_bullet_id = 1, magazine0_bullet_value = 1, magazine0_bullet_power_rate = 100 };
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0, 0.999, 0.5)); // spread 0.85, no critical, the spirit gathered

        // The timeline's hit check takes one update; the unit orders it leaves run on the battle's frames.
        new HitCheckOrder { m_time = 0.25f, m_xyz = new System.Numerics.Vector3(-1.5f, 0.5f, 0) }.OnUpdate(battle, attacker);
        battle.StartRoutine(Function.UpdateUnitOrder(battle, target));
        var digits = bank.infoList.OfType<DamageInfo>().ToList();
        Assert.True(rig.Host.RunUntilReal(() => digits.All(d => d.gameObject!.ActiveInHierarchy), 2), "the damage number never showed");
        string shown = string.Concat(digits.OrderBy(d => d.node!.LocalPosition.X).Select(d => d.m_dgtinfo!.spriteRenderer!.Sprite!.Name));
        Assert.Equal("3400", shown); // 0.85 × (1000 / 500) × 100 × (50 × 0.4)
        Assert.Equal(20000 - 3400, target.nowHP);
        Assert.Equal(3400, battle.totalPanel!.totalDamage);
        Assert.True(rig.Host.RunUntilReal(() => target.orderList.Count == 0, 2));
        Assert.Equal(new System.Numerics.Vector3(-8f, -1.2f, 0), target.unitNode!.LocalPosition);

        new EndOrder().OnStart(battle, attacker);
        battle.StartRoutine(Function.UpdateUnitOrder(battle, target));
        Assert.True(rig.Host.RunUntilReal(() => target.orderList.Count == 0 && !battle.totalPanel.isShown, 2));
        Assert.Equal(global::Battle.Position.CombatEnemy1, target.unitNode.LocalPosition);
        Assert.True(rig.Host.RunUntilReal(() => bank.infoList.Count == 0, 5), "the number never went back to its pool");
        Assert.All(digits, d => Assert.False(d.gameObject!.ActiveSelf));
    }

    /// <summary>Leaves for the battle what a quest cell and the formation screen leave, opens it and waits for its preload.</summary>
    private static BattleBehaviour OpenFirstEpisodesBattle(BootRig rig)
    {
        var episode = MasterDB.This().Episode!.Find(e => e.normal_battle_id > 0)!;
        var record = MasterDB.This().Battle!.Find(episode.normal_battle_id)!;
        BattleBehaviour.battleRecord = record;
        BattleBehaviour.comicFilePath = episode.comic_filepath ?? "";
        BattleBehaviour.comicSkip = false;
        BattleBehaviour.episodeTitle = episode.title ?? "";
        FormationArgs.ForEpisode(episode.id, 0, record.id);
        Screens.Open(BattleScene.PATH);
        Assert.True(rig.Host.RunUntilReal(() => Battle is { Enabled: true } b && b.battleBank.IsPreloaded && b.phaseQueue.Count == 0, 30),
            "the battle did not reach the end of its preload:\n" + LoginRig.RecentLog());
        return Battle!;
    }

    private static BattleBehaviour? Battle => SceneObject.FindAllOfType<BattleBehaviour>().FirstOrDefault(b => b.Owner.IsAlive);
}
