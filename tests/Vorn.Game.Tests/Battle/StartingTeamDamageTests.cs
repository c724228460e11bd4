using Applet;
using Battle;
using UserData;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>
/// The first shots of a new account's team against the enemies of its first ordinary battle, on the fixture master
/// data, loaded as the battle loads them, each worked out by hand from the damage rule: the fixture's stats, shots,
/// bullets, resistances and abilities must give numbers of one order, apart only by the rule's own factors.
/// </summary>
[Collection("Engine")]
public sealed class StartingTeamDamageTests : BattleFixture
{
    private readonly BattleBehaviour _battle = new();

    public StartingTeamDamageTests()
        : base(held: false, master: true)
    {
        var user = User.This()!;
        user.unit = new UserData.Unit();
        user.picture = new UserData.Picture();
        // The starting team of a new account: units 101, 102 and 104 at level 5, rank 1, rarity 2.
        foreach (var (id, unit) in new[] { (1001L, 101), (1002L, 102), (1003L, 104) })
            user.unit.unit_list.Add(new UserUnit
            {
                user_unit_id = id, unit_id = unit, level = 5, rank = 1, rare = 2, equip_costume_id = unit * 100 + 1,
                skill1_level = 1, skill2_level = 1, skill3_level = 1,
            });
    }

    // Every case hits (u = 0), at the low end of the spread (R = 0.85), without a critical roll; the shot at its first
    // level (boost 0 plus the spirit point a unit starts with: 1.1), magazine 0 (rate 1), level 5 (L × 0.4 = 2).
    [Theory]
    // 雪凜, bullet 2 (yang, element 1, power 105, Hard 30) on 迷路妖精 (yang defence 220), no resistance:
    // 0.85 × (210 + 176 × 0.3) / 220 × 105 × 1.1 × 2 = 234.5.
    [InlineData(1001, EnumBarrage.Shot1, 2008, 234, Number.Plain, false)]
    // 翠葉, bullet 8 (yang, element 7, power 135) on 迷路妖精, weak to element 7 (× 2): its one barrier breaks, so it
    // is fully broken (× 4): 0.85 × 2 × 223 / 220 × 135 × 1.1 × 2 × 4 = 2047.1.
    [InlineData(1003, EnumBarrage.Shot1, 2008, 2047, Number.Weak, true)]
    // 緋月, bullet 4 (yang, element 3, power 115) on 山麓妖精 (yang defence 250), weak to element 3 and of race 2,
    // on which bullet 4 is always critical (× 2): 0.85 × 2 × 2 × 214 / 250 × 115 × 1.1 × 2 × 4 = 2945.3.
    [InlineData(1002, EnumBarrage.Shot1, 2010, 2945, Number.Critical, true)]
    // 雪凜's second shot, bullet 3 (yin, element 2, power 110) on 山麓妖精 (yin defence 240), resistant to element 2
    // (× 0.5): 0.85 × 0.5 × 201 / 240 × 110 × 1.1 × 2 = 86.1.
    [InlineData(1001, EnumBarrage.Shot2, 2010, 86, Number.Resisted, false)]
    public void A_first_shot_deals_the_hand_worked_damage(long userUnitId, int barrage, int enemyId, int expected,
        Number number, bool fullBreak)
    {
        var db = MasterDB.This();
        var attacker = new PlayerUnit();
        LoadPlayerUnit.SetPlayerData(attacker, User.This()!.unit!.Find(userUnitId)!, db.Costume, 0);
        attacker.barrageID = barrage;
        CombatPhase.SetupBarrage(_battle.battleBank, attacker, barrage);

        var record = db.Enemy!.Find(enemyId)!;
        var enemy = _battle.battleBank.DequeEnemyUnit();
        LoadEnemyUnit.SetEnemyData(enemy, record, db.Unit!.Find(record.unit_id)!, 0);
        // Room for the whole number: the fairies have far fewer hit points than a weak, breaking hit deals.
        enemy.maxHP = 100000;
        enemy.nowHP = 100000;
        // Hit, spread, critical, the bullet's extra effect when it has one, then the spirit drop.
        UniformRandom.Outcome.Use(new ScriptedRandomSource(0, 0, 0.999, 0.999, 0.5));

        var order = new HitCheckOrder { m_mgznid = 0 };
        order.HitCheck(_battle, attacker, enemy, 0, 0, 0);

        Assert.Equal(expected, 100000 - enemy.nowHP);
        Assert.Equal(fullBreak, enemy.IsFullBreak);
        var colour = number switch
        {
            Number.Weak => HitCheckOrder.c_color_weak,
            Number.Resisted => HitCheckOrder.c_color_resist,
            Number.Critical => HitCheckOrder.c_color_crit,
            _ => Color.White,
        };
        Assert.Equal(colour, order.damageColor);
    }

    /// <summary>How the damage number is coloured.</summary>
    public enum Number { Plain, Weak, Resisted, Critical }
}
