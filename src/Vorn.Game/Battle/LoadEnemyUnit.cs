using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle phase that brings in a wave's enemies: pooled enemy units filled from their records, their models
/// mirrored and parked out of sight, then sliding in from the left; the wave's end phase follows.
/// </summary>
public class LoadEnemyUnit : LoadUnit
{
    public override IEnumerator OnUpdate(BattleBehaviour battle)
    {
        var bank = battle.battleBank;
        var ids = WaveEnemyIds(BattleBehaviour.battleRecord, BattleBehaviour.waveCount);
        for (int slot = 0; slot < ids.Length; slot++)
        {
            if (ids[slot] <= 0)
                continue;
            var db = MasterDB.This();
            var record = db.Enemy?.Find(ids[slot]);
            var unitRecord = record != null ? db.Unit?.Find(record.unit_id) : null;
            if (record == null || unitRecord == null)
            {
                battle.QuitBattle(record == null
                    ? "no enemy record " + ids[slot].ToString(CultureInfo.InvariantCulture)
                    : "no unit record " + record.unit_id.ToString(CultureInfo.InvariantCulture) + " for enemy " + record.id.ToString(CultureInfo.InvariantCulture));
                yield break;
            }
            var enemy = bank.DequeEnemyUnit();
            SetEnemyData(enemy, record, unitRecord, slot);
            LoadSpellNameOrder.Prefetch(enemy);
        }

        foreach (var enemy in bank.enemyUnitList)
            yield return LoadEnemyObject(bank, enemy);

        foreach (var enemy in bank.enemyUnitList)
            yield return LoadFace(enemy);

        foreach (var enemy in bank.enemyUnitList)
        {
            var at = enemy.commandPosition;
            var move = bank.DequeOrder<MoveUnitOrder>();
            move.Set(at with { X = Position.ENEMY_ENTRY_FACTOR * at.X }, at, LoadPlayerUnit.ENTRY_TIME);
            move.idle = false;
            move.fore = true;
            move.OnStart(battle, enemy);
            enemy.orderList.Add(move);
        }
        battle.AddBattlePhaseList<WaveEndPhase>();
    }

    /// <summary>The enemy ids of a wave (1 to 3) by slot; no enemies for any other wave.</summary>
    public static int[] WaveEnemyIds(BattleRecord? battle, int wave) => (battle, wave) switch
    {
        ({ } b, 1) => [b.wave1_enemy1_id, b.wave1_enemy2_id, b.wave1_enemy3_id],
        ({ } b, 2) => [b.wave2_enemy1_id, b.wave2_enemy2_id, b.wave2_enemy3_id],
        ({ } b, 3) => [b.wave3_enemy1_id, b.wave3_enemy2_id, b.wave3_enemy3_id],
        _ => [],
    };

    /// <summary>Fills a pooled enemy from its records for a slot (an empty slot before it still counts).</summary>
    public static void SetEnemyData(EnemyUnit enemy, EnemyRecord record, UnitRecord unitRecord, int slot)
    {
        var db = MasterDB.This();
        enemy.Reset();
        enemy.unitID = record.unit_id;
        enemy.name = record.name ?? "";
        enemy.costumeID = record.costume_id < 2 ? 1 : record.costume_id;
        enemy.level = record.level;
        enemy.maxHP = record.life_point;
        enemy.speed = record.speed;
        enemy.yangAttack = record.yang_attack;
        enemy.yangDefense = record.yang_defence;
        enemy.yinAttack = record.yin_attack;
        enemy.yinDefense = record.yin_defence;
        enemy.positionIndex = slot;
        enemy.abilityRecord = db.Ability?.Find(unitRecord.ability_id);
        enemy.resistRecord = db.Resist?.Find(unitRecord.resist_id);
        enemy.barrierMax = record.barrier_count;
        enemy.barrierCount = record.barrier_count;
        enemy.enemyRecord = record;
        SetData(enemy);
    }

    /// <summary>Loads an enemy's field model: mirrored, parked out of sight until its entry move places it.</summary>
    public static IEnumerator LoadEnemyObject(BattleBank bank, Unit enemy)
    {
        yield return LoadModel(bank, enemy,
            Position.CommandEnemy[enemy.positionIndex], Position.CombatEnemy[enemy.positionIndex], BattleBank.PARKED, mirrored: true);
        OwnLook(enemy);
    }

    /// <summary>The enemy's face on its panel: its own figure's first, as the borrowed unit's would show one of the party.</summary>
    public static IEnumerator LoadFace(Unit enemy)
    {
        if (EnemyFigure(enemy)?.Find("face") is { } face)
        {
            enemy.faceSprite = face;
            yield break;
        }
        SpriteAtlas? atlas = null;
        yield return FileSystem.Load<SpriteAtlas>(LoadPlayerUnit.AtlasPath(enemy), a => atlas = a);
        enemy.faceSprite = LoadPlayerUnit.FaceOf(atlas, enemy);
    }

    /// <summary>The folder an enemy's stand-in figure is named under, apart from the units'.</summary>
    public const string ENEMY_LOOK_FOLDER = "Enemies/";

    /// <summary>An enemy's drawn figure, built in, by enemy id: the sprites "idle", "attack", "hurt" and "face".</summary>
    public const string ENEMY_FIGURE_PATH = "Enemies/{0}/Figure";

    private static SpriteAtlas? EnemyFigure(Unit enemy) => (enemy as EnemyUnit)?.enemyRecord is { } record
        ? BuiltInResources.Load<SpriteAtlas>(string.Format(CultureInfo.InvariantCulture, ENEMY_FIGURE_PATH, record.id))
        : null;

    /// <summary>
    /// An enemy borrows its unit's model, but a stand-in figure (no art of its own) would carry that unit's name, so
    /// that the enemy looked like one of the party: it is named, and so coloured, after the enemy instead.
    /// </summary>
    public static void OwnLook(Unit enemy)
    {
        if (enemy.skeletalAnime is not { Data: { } data } model || enemy.name.Length == 0)
            return;
        var look = new SkeletonData
        {
            Name = enemy.name,
            SpritePath = ENEMY_LOOK_FOLDER + enemy.name,
            Animations = data.Animations,
        };
        // The enemy's own drawn figure when it has one; a model whose art is its own (not the unit's figure) stays.
        UnitModelTemplates.DressFigure(look, EnemyFigure(enemy));
        if (look.Sprite == null && data.Sprite != null)
            return;
        model.Data = look;
    }
}
