/*
 * Checks what the battle scene shows after a hit check or a gain of barriers or spirit. On places
 * units in a started battle, a hit check or an effect is run on them, and the tests read the
 * outcome from the bank's lists of infos and boards, the total panel and the orders queued on the
 * unit. Number and Labels turn those infos back into plain text. Hit checks only queue the
 * knock-back; the unit moves when its orders are updated. The scripted random source is static and
 * must be set before the action that draws from it.
 */
using System.Numerics;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>
/// What a hit check and a gain show on the built battle scene: the damage number, the labels, the total panel,
/// the knock-back of the hit unit and the gain boards. The outcome stream is scripted draw by draw.
/// </summary>
[Collection("Engine")]
public sealed class HitPresentationTests : BattleFixture
{
    public HitPresentationTests()
        : base(held: false, master: true)
    {
        // Tests that set no script of their own, such as the graze, start from an empty one and
        // not from the draws of an earlier test.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    private static void Script(params double[] values) => UniformRandom.Outcome.Use(new ScriptedRandomSource(values));

    /// <summary>
    /// Puts a unit on the field: it gets full hit points, a spawned scene object and a place in its
    /// side's list, which is where a check on all units has to find it. The level and stats match
    /// the golden damage case, so a plain hit at the lowest spread is 3400.
    /// </summary>
    private static T On<T>(BattleBank bank, T unit, int side, Vector3 place, int hp = 10000) where T : Unit
    {
        unit.side = side;
        unit.maxHP = hp;
        unit.nowHP = hp;
        unit.level = 50;
        unit.yangAttack = unit.yinAttack = 1000;
        unit.yangDefense = unit.yinDefense = 500;
        unit.unitObject = SceneObject.Spawn(side == 0 ? "Player" : "Enemy", bank.unitNode!.Owner);
        // unitNode is read only after unitObject has been assigned, so these lines must keep their
        // order.
        unit.unitNode!.LocalPosition = place;
        unit.combatPosition = place;
        (side == 0 ? bank.playerUnitList : bank.enemyUnitList).Add(unit);
        return unit;
    }

    /// <summary>
    /// The id is 1 and the power 100; no add-on or extra effect is set, so none of these adds a
    /// draw or changes the number.
    /// </summary>
    private static BulletRecord Bullet(int hit = 100, int critical = 0, int element = 0) =>
        new() { id = 1, power = 100, hit = hit, critical = critical, type = EnumBulletType.Yang, element = element };

    /// <summary>
    /// The scene holds one DamageInfo per digit, each with a sprite named after its digit. Sorting
    /// by X restores the reading order, for example "3400". It works for one number at a time,
    /// since digits of several numbers would mix; without a hit it is empty.
    /// </summary>
    private static string Number(BattleBank bank) =>
        string.Concat(bank.infoList.OfType<DamageInfo>().OrderBy(d => d.node!.LocalPosition.X).Select(d => d.m_dgtinfo!.spriteRenderer!.Sprite!.Name));

    /// <summary>
    /// Names come in the order in which the labels were added, and the expected arrays are compared
    /// in that same order.
    /// </summary>
    private static string[] Labels(BattleBank bank) =>
        bank.infoList.OfType<AnimeInfo>().Select(i => Path.GetFileNameWithoutExtension(i.path)).ToArray();

    /// <summary>
    /// The bullet used has hit 90 and critical 50, so 0.99 misses, 0 is a critical and 0.999 is
    /// not. A miss takes one draw and gathers no spirit. Knock-back follows the magazine and not
    /// the hit: magazine 0 pushes even on a miss, later ones do not push at all.
    /// </summary>
    public static TheoryData<string, double[], int, int, string, string[], bool> Checks => new()
    {
        // case, outcome draws (hit, spread, critical, the spirit gathered), magazine, resistance of element 1, number shown, labels, knocked back
        { "plain hit", [0, 0, 0.999, 0.5], 0, 1, "3400", [], true },
        { "critical", [0, 0, 0, 0.5], 0, 1, "6800", ["BattleCutCritical"], true },
        { "weak element", [0, 0, 0.999, 0.5], 0, 0, "6800", ["BattleCutWeak"], true },
        { "resisted element", [0, 0, 0.999, 0.5], 0, 2, "1700", ["BattleCutResist"], true },
        { "later magazine", [0, 0, 0.999, 0.5], 1, 1, "3400", [], false },
        { "miss", [0.99], 0, 1, "", ["BattleCutMiss"], true },
        { "miss of a later magazine", [0.99], 2, 1, "", ["BattleCutMiss"], false },
    };

    [Theory]
    [MemberData(nameof(Checks))]
    public void A_check_shows_its_number_labels_and_knock_back(string name, double[] draws, int magazine, int resistance, string number, string[] labels, bool knocked)
    {
        // The case name only labels the row in the test output; the discard marks it as
        // deliberately unused.
        _ = name;
        var battle = Started();
        var bank = battle.battleBank;
        var attacker = On(bank, new PlayerUnit(), 0, new Vector3(6, -1.7f, 0));
        var target = On(bank, new EnemyUnit(), 1, new Vector3(-6, 1.3f, 0));
        target.resistRecord = new ResistRecord { element1_resistance = resistance };
        attacker.targetUnit = target;
        Script(draws);
        var order = new HitCheckOrder { m_mgznid = magazine, m_time = 0.2f, m_xyz = new Vector3(1.5f, 0.5f, 30) };
        // The bullet is handed over directly, so neither a shot record nor a barrage is needed on
        // the attacker.
        order.SetBullet(Bullet(hit: 90, critical: 50, element: 1), magazine, 1f, 1, 0f);

        // The shift is passed with its sign already chosen, and the rotation as 0 although m_xyz
        // holds 30.
        order.CheckMagazine(battle, attacker, target, order.m_xyz.X, order.m_xyz.Y, 0f);

        Assert.Equal(number, Number(bank));
        Assert.Equal(labels, Labels(bank));
        // A miss must leave the panel's count and total at 0, while a hit adds exactly one hit and
        // the same number that the digits show.
        Assert.Equal(number.Length > 0 ? 1 : 0, battle.totalPanel!.hitCount);
        Assert.Equal(number.Length > 0 ? int.Parse(number) : 0, battle.totalPanel.totalDamage);
        // SingleOrDefault after Distinct throws if the digits of one number differ in colour, so
        // this line checks that too.
        var colour = bank.infoList.OfType<DamageInfo>().Select(d => d.m_dgtinfo!.spriteRenderer!.Color).Distinct().SingleOrDefault();
        if (number.Length > 0)
            Assert.Equal(order.damageColor, colour);
        var move = target.orderList.OfType<MoveUnitOrder>().SingleOrDefault();
        Assert.Equal(knocked, move != null);
        Assert.Empty(target.orderList.OfType<RollUnitOrder>()); // a single-target check never turns the unit
        if (move == null)
            return;
        // The end is the start plus the shift: −6 + 1.5 = −4.5 and 1.3 + 0.5 = 1.8.
        Assert.Equal((new Vector3(-6, 1.3f, 0), new Vector3(-4.5f, 1.8f, 0)), (move.beginPosition, move.endPosition));
        // Frames of 0.1 against a move time of 0.2 put the unit halfway after one update, at (−6 −
        // 4.5) / 2 = −5.25. The second reaches the end exactly and must also remove the finished
        // order.
        battle.gameTime = 0.1f;
        Function.UpdateOrders(battle, target);
        Assert.Equal(-5.25f, target.unitNode!.LocalPosition.X, 3);
        Function.UpdateOrders(battle, target);
        Assert.Equal(new Vector3(-4.5f, 1.8f, 0), target.unitNode.LocalPosition);
        Assert.Empty(target.orderList);
    }

    /// <summary>
    /// Damage with the lowest spread is 3400, which the reduction of 0.5 turns into 1700. At −2
    /// barriers the reduction is skipped and the factor 4 gives 13600.
    /// </summary>
    [Theory]
    [InlineData(3, "1700", new[] { "BattleCutGuard" })] // standing barriers: the reduction halves the hit
    [InlineData(-2, "13600", new string[0])] // fully broken: four times, no guard and no label
    public void A_guarding_player_unit_shows_the_guard_label_unless_it_is_fully_broken(int barriers, string number, string[] labels)
    {
        var battle = Started();
        var bank = battle.battleBank;
        var enemy = On(bank, new EnemyUnit(), 1, new Vector3(-6, 1.3f, 0));
        var guard = On(bank, new PlayerUnit { damageReduce = 0.5f }, 0, new Vector3(6, 1.3f, 0));
        guard.barrierCount = barriers;
        // Three draws are scripted for an enemy's hit on a player unit, without the spirit draw
        // that the player's hits have above.
        Script(0, 0, 0.999);
        var order = new HitCheckOrder { m_time = 0.2f, m_xyz = new Vector3(1, 0, 0) };
        order.SetBullet(Bullet(), 0, 1f, 1, 0f);

        order.CheckMagazine(battle, enemy, guard, -1, 0, 0);

        Assert.Equal(number, Number(bank));
        Assert.Equal(labels, Labels(bank));
        // Here the caller passes −1 for the shift, so the unit goes from 6 to 5. The push is
        // queued whether or not the unit guards.
        Assert.Equal(5f, Assert.Single(guard.orderList.OfType<MoveUnitOrder>()).endPosition.X, 3);
    }

    /// <summary>
    /// Nothing is scripted, because a graze ends the check before the hit roll.
    /// </summary>
    [Fact]
    public void A_grazed_bullet_shows_the_graze_once_and_neither_number_nor_knock_back()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var attacker = On(bank, new PlayerUnit(), 0, new Vector3(6, -1.7f, 0));
        var target = On(bank, new EnemyUnit(), 1, new Vector3(-6, 1.3f, 0));
        target.grazeCount = 1;
        var order = new HitCheckOrder { m_time = 0.2f, m_xyz = new Vector3(1, 0, 0) };
        order.SetBullet(Bullet(), 0, 1f, 1, 0f);

        order.CheckMagazine(battle, attacker, target, 1, 0, 0);
        // The repeat goes through the same order and the same target, and still only one graze
        // label may stand in the list.
        order.CheckMagazine(battle, attacker, target, 1, 0, 0);

        Assert.Equal(["BattleCutInGraze"], Labels(bank));
        Assert.Equal("", Number(bank));
        Assert.Empty(target.orderList);
        Assert.NotNull(target.grazeEffect);
        // A graze opens the total panel but adds no hit to it.
        Assert.True(battle.totalPanel!.isShown);
        Assert.Equal(0, battle.totalPanel.hitCount);
    }

    [Fact]
    public void An_enemy_pushes_the_other_way_and_a_check_on_all_turns_every_player_unit()
    {
        var battle = Started();
        var bank = battle.battleBank;
        var enemy = On(bank, new EnemyUnit(), 1, new Vector3(-6, 1.3f, 0));
        var first = On(bank, new PlayerUnit { positionIndex = 0 }, 0, new Vector3(6, 1.3f, 0));
        var second = On(bank, new PlayerUnit { positionIndex = 1 }, 0, new Vector3(6.5f, -1.7f, 0));
        enemy.targetUnit = first;
        // OnUpdate takes no bullet from the test, so the enemy needs a barrage and a shot record.
        // The order's default magazine 0 matches the magazine0 fields.
        enemy.barrageID = EnumBarrage.Shot1;
        // Bullet 1 of the fixture always hits and has no element or extra effect: each check draws spread and critical.
        enemy.shotRecord = new ShotRecord { magazine0_bullet_id = 1, magazine0_bullet_value = 1, magazine0_bullet_power_rate = 100 };

        Script(0.5, 0.999);
        // m_xyz is written for the player's side. For an enemy the order itself turns the shift
        // round: 6 − 2 = 4. Only the target is pushed, and it is not rolled despite the 40.
        new HitCheckOrder { m_time = 0.2f, m_xyz = new Vector3(2, 0, 40) }.OnUpdate(battle, enemy);
        var push = Assert.Single(first.orderList.OfType<MoveUnitOrder>());
        Assert.Equal(4f, push.endPosition.X, 3);
        Assert.Empty(first.orderList.OfType<RollUnitOrder>());
        Assert.Empty(second.orderList);

        // The first check's move is still queued, as no orders were updated; left there, it would
        // make Assert.Single fail below.
        first.orderList.Clear();
        // The check on all units rolls for each player unit separately, so spread and critical are
        // scripted twice.
        Script(0.5, 0.999, 0.5, 0.999);
        new HitCheckAllOrder { m_time = 0.2f, m_xyz = new Vector3(2, 0, 40) }.OnUpdate(battle, enemy);
        foreach (var (unit, x) in new[] { (first, 4f), (second, 4.5f) })
        {
            Assert.Equal(x, Assert.Single(unit.orderList.OfType<MoveUnitOrder>()).endPosition.X, 3);
            // The rotation is mirrored along with the shift, so 40 becomes −40 for an enemy's
            // attack.
            Assert.Equal(-40f, Assert.Single(unit.orderList.OfType<RollUnitOrder>()).endRotation);
        }
        Assert.Equal(3, battle.totalPanel!.hitCount); // one panel for the whole action: it counts every hit
        // One hit from the single check and two from the check on all. The list holds an entry per
        // digit, so only entries with time 0 are counted, and there must be three of them, as many
        // as there are numbers.
        Assert.Equal(3, bank.infoList.OfType<DamageInfo>().Select(d => MathF.Round(d.m_time, 3)).Count(t => t == 0f));
    }

    /// <summary>
    /// Spirit is given in units of 0.05 for skills and pictures: 5 becomes +0.25 and 10 becomes
    /// +0.50. Barriers are shown as whole numbers. The fore spirit is the one row that expects two
    /// boards.
    /// </summary>
    public static TheoryData<string, string, int, string> Gains => new()
    {
        // source, board, board count, text
        { "skill barrier", EnumPath.BarrierBoard, 1, "+3" },
        { "skill spirit", EnumPath.SpiritBoard, 1, "+0.25" },
        { "picture barrier", EnumPath.BarrierBoard, 1, "+2" },
        { "picture spirit", EnumPath.SpiritBoard, 1, "+0.50" },
        { "rear barrier", EnumPath.BarrierBoard, 1, "+1" },
        { "rear spirit", EnumPath.SpiritBoard, 1, "+1.00" },
        { "fore spirit", EnumPath.SpiritBoard, 2, "+0.50" },
    };

    [Theory]
    [MemberData(nameof(Gains))]
    public void A_gain_of_barriers_or_spirit_shows_its_board_with_what_was_gained(string source, string board, int boards, string text)
    {
        var battle = Started();
        var bank = battle.battleBank;
        var unit = On(bank, new PlayerUnit { unitRecord = new UnitRecord { person_id = 101 }, unitData = new UnitData() }, 0, new Vector3(6, 1.3f, 0));
        // Matters for its side effect in On: it puts a second player unit on the field.
        var other = On(bank, new PlayerUnit { unitRecord = new UnitRecord { person_id = 103 }, unitData = new UnitData() }, 0, new Vector3(6.5f, -1.7f, 0));
        // The partner is linked to the unit both ways but is not added to the bank's list, so it
        // is not on the field itself.
        var partner = new PlayerUnit { unitRecord = new UnitRecord { person_id = 102 }, unitData = new UnitData() };
        partner.maxHP = 1000;
        partner.nowHP = 1000;
        unit.buddyUnit = partner;
        partner.buddyUnit = unit;
        // Three barriers of at most six leave room for the largest gain tested, +3, so no limit
        // cuts the text shown.
        unit.barrierMax = partner.barrierMax = 6;
        unit.barrierCount = partner.barrierCount = 3;
        partner.unitObject = SceneObject.Spawn("Partner", bank.unitNode!.Owner);
        _ = other;

        // Builds a skill effect whose value is set for level 1, the level passed to Setup.
        SkillEffect Skill(int type, int value)
        {
            var effect = new SkillEffect();
            effect.Setup(new SkillEffectRecord { type = type, range = EnumSkillRange.Execute, level1_value = value }, 1, 0);
            return effect;
        }
        // Only the two skill sources are given a draw; the others run on the empty script from the
        // constructor.
        switch (source)
        {
            case "skill barrier" or "skill spirit":
                Script(0.5); // the bonus roll
                break;
        }
        switch (source)
        {
            case "skill barrier": Skill(EnumEffectType.AddBarrier, 3).Apply(bank, unit); break;
            case "skill spirit": Skill(EnumEffectType.AddSpirit, 5).Apply(bank, unit); break;
            case "picture barrier": new PictureEffect { mainType = EnumEffectType.AddBarrier, value = 2 }.Apply(bank, unit); break;
            case "picture spirit": new PictureEffect { mainType = EnumEffectType.AddSpirit, value = 10 }.Apply(bank, unit); break;
            case "rear barrier":
                unit.characterRecord = new CharacteristicRecord { trust_characteristic_rear_effect_type = EnumEffectType.AddBarrier };
                unit.CheckTrustRearCharacteristic(bank);
                break;
            case "rear spirit":
                unit.characterRecord = new CharacteristicRecord { trust_characteristic_rear_effect_type = EnumEffectType.AddSpirit };
                unit.CheckTrustRearCharacteristic(bank);
                break;
            // Called on the partner, whose record holds the fore effect, while the rear effects
            // above are called on the unit in the field.
            case "fore spirit":
                partner.characterRecord = new CharacteristicRecord { trust_characteristic_avent_effect_type = EnumEffectType.AddSpirit };
                partner.CheckTrustForeCharacteristic(bank);
                break;
        }

        // The count is checked first, because Assert.All passes on an empty list.
        Assert.Equal(boards, bank.boardList.Count);
        Assert.All(bank.boardList, b => Assert.Equal(board, b.path));
        // The two board kinds keep their text in different components, so the expected path
        // decides which one to read.
        Assert.All(bank.boardList, b => Assert.Equal(text, board == EnumPath.BarrierBoard
            ? b.gameObject!.GetComponent<BattleBarrierBoard>()!.barrierCount!.Text
            : b.gameObject!.GetComponent<BattleSpiritBoard>()!.spiritCount!.Text));
    }
}
