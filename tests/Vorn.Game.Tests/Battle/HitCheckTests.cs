/*
 * Pins the rules by which HitCheckOrder decides whether one magazine of a bullet hits a unit and
 * what the hit does, comparing exact numbers on hand-built units. The usual path is to build a
 * bullet, an attacker and a target with the factory methods and pass them to Check, which scripts
 * the random draws, loads the bullet into a new order and checks one magazine. Results are then
 * read from the units (hit points, flags, barriers, ranks) and from the order (voice, colour). The
 * random source is static, so the script has to be installed before the check that draws from it.
 */
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

using Unit = global::Battle.Unit;

/// <summary>One magazine against one target on bare units, with the outcome stream scripted draw by draw.</summary>
[Collection("Engine")]
public sealed class HitCheckTests : BattleFixture
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so checks within one case
    /// share this battle while separate cases do not.
    /// </summary>
    private readonly BattleBehaviour _battle = new();

    public HitCheckTests()
        : base(held: false, master: true)
    {
        // The outcome stream is static and would otherwise still hold the previous test's source;
        // an empty script gives each case a known start.
        UniformRandom.Outcome.Use(new ScriptedRandomSource());
    }

    /// <summary>A unit that guards by a fixed rate, standing in for the reductions of the player's and enemy's units.</summary>
    private sealed class Guarding(float rate) : Unit
    {
        /// <summary>
        /// The rate is the factor left on the damage, whoever attacks: at 0.5 a hit of 3400 becomes
        /// 1700.
        /// </summary>
        public override float CalcDamageReduceRate(BulletRecord? bullet, Unit? attacker) => rate;
    }

    /// <summary>
    /// Returns the unit under its own type, so a subclass such as Guarding passes through
    /// unchanged, and starts it at full hit points.
    /// </summary>
    private static T Make<T>(T unit, int hp) where T : Unit
    {
        unit.maxHP = hp;
        unit.nowHP = hp;
        return unit;
    }

    /// <summary>
    /// Equal yang and yin attack keep the attack side of the damage the same for either bullet
    /// type, so only the defence chosen can change a result.
    /// </summary>
    private static Unit Attacker(int side = 0) => Make(new Unit { level = 50, yangAttack = 1000, yinAttack = 1000, side = side }, 1000);

    /// <summary>
    /// Overwrites the hit points of a unit passed in with 10000, so a test that needs more must set
    /// maxHP and nowHP after this call.
    /// </summary>
    private static Unit Target(int yangDefense = 500, Unit? unit = null)
    {
        var target = Make(unit ?? new Unit(), 10000);
        target.yangDefense = yangDefense;
        target.yinDefense = 500;
        target.side = 1;
        return target;
    }

    /// <summary>
    /// The defaults give a certain hit, no critical chance and no element, so a test names only
    /// what it varies. Up to three add-ons fill the numbered slots in order; a fourth would be
    /// dropped without an error.
    /// </summary>
    private static BulletRecord Bullet(int power = 100, int hit = 100, int critical = 0, int type = EnumBulletType.Yang,
        int element = 0, params (int Id, int Value)[] addons)
    {
        var b = new BulletRecord { id = 1, power = power, hit = hit, critical = critical, type = type, element = element };
        if (addons.Length > 0) (b.bullet1_addon_id, b.bullet1_addon_value) = addons[0];
        if (addons.Length > 1) (b.bullet2_addon_id, b.bullet2_addon_value) = addons[1];
        if (addons.Length > 2) (b.bullet3_addon_id, b.bullet3_addon_value) = addons[2];
        return b;
    }

    private static void Script(params double[] values) => UniformRandom.Outcome.Use(new ScriptedRandomSource(values));

    /// <summary>
    /// Draws not yet consumed. The cast throws unless a ScriptedRandomSource is installed, which
    /// the constructor and Script both ensure.
    /// </summary>
    private static int Remaining => ((ScriptedRandomSource)UniformRandom.Outcome.Source).Remaining;

    // Checks one magazine with hit, damage spread and critical rolls (u = 0: a hit, R = 0.85, a critical only at chance > 0).
    private HitCheckOrder Check(BulletRecord bullet, Unit attacker, Unit target, int magazine = 0, int bullets = 1, params double[] draws)
    {
        // The default 0.999 stays above the critical chances used with it here, and spread 0.85
        // turns the golden 4000 into 3400, the base of many numbers below.
        Script(draws.Length > 0 ? draws : [0, 0, 0.999]);
        var order = new HitCheckOrder();
        // SetBullet has to come before CheckMagazine, which works on the bullet stored in the
        // order. The order is new on every call, so whatever is remembered per magazine between
        // two calls must be kept outside it.
        order.SetBullet(bullet, magazine, 1f, bullets, 0f);
        order.CheckMagazine(_battle, attacker, target, 1, 0, 0);
        return order;
    }

    /// <summary>
    /// With these inputs the result agrees with 2000 × attack / defence × spread: 1000 / 500 = 2
    /// gives 4000, and 0.85 of that is 3400. The other tests derive their numbers from this pair.
    /// </summary>
    [Theory]
    [InlineData(1f, 4000)]
    [InlineData(0.85f, 3400)]
    public void The_plain_case_gives_its_golden_numbers(float spread, int expected)
    {
        // Level 50, yang attack 1000 against yang defence 500, power 100, every rate 1.
        Assert.Equal(expected, HitCheckOrder.Damage(spread, 1, 1, 1, 1000, 500, 1, 100, 1, 1, 50, 1));
    }

    /// <summary>
    /// 10000 − 3400 = 6600. Remaining at 0 shows that the check used exactly the three scripted
    /// draws.
    /// </summary>
    [Fact]
    public void A_hit_takes_the_damage_from_the_target_and_draws_hit_spread_critical_in_order()
    {
        var target = Target();
        var order = Check(Bullet(), Attacker(), target);
        Assert.Equal(6600, target.nowHP);
        Assert.Equal(0, Remaining);
        Assert.Equal(EnumVoice.Damage, order.voiceID);
        Assert.Equal(Unit.c_aimed_hit, target.aimed);
        Assert.Equal(Color.White, order.damageColor);
    }

    /// <summary>
    /// The chance of 100 makes the roll of 0.5 a critical, and the factor 2 turns 3400 into 6800.
    /// </summary>
    [Fact]
    public void A_critical_at_rank_zero_doubles_the_damage()
    {
        var target = Target();
        var order = Check(Bullet(critical: 100), Attacker(), target, draws: [0, 0, 0.5]);
        Assert.Equal(10000 - 6800, target.nowHP);
        Assert.Equal(EnumVoice.Critical, order.voiceID);
        Assert.Equal(HitCheckOrder.c_color_crit, order.damageColor);
    }

    /// <summary>
    /// The mirrored target has yang defence 100 and yin defence 300. Equal hit points with a plain
    /// target of yang defence 300 show that the yin value was used: 2000 × 1000 / 300 × 0.85 =
    /// 5666.67, cut to 5666. With the yang value the loss would have been far larger.
    /// </summary>
    [Fact]
    public void Mirror_defends_a_yang_bullet_with_the_yin_defence()
    {
        var mirrored = Target(yangDefense: 100);
        mirrored.yinDefense = 300;
        Check(Bullet(addons: (EnumBulletAddon.Mirror, 0)), Attacker(), mirrored);
        var plain = Target(yangDefense: 300);
        Check(Bullet(), Attacker(), plain);
        Assert.Equal(plain.nowHP, mirrored.nowHP);
        Assert.Equal(10000 - 5666, plain.nowHP);
    }

    [Fact]
    public void A_fully_broken_target_takes_four_times_without_guard_or_defence_rank()
    {
        // The guard of 0.5 and the defence rank of 5 are set only to be ignored. 3400 × 4 = 13600
        // appears only if neither is applied, and since that exceeds the default 10000, the hit
        // points are raised first.
        var broken = Target(unit: new Guarding(0.5f));
        broken.maxHP = 100000;
        broken.nowHP = 100000;
        broken.barrierCount = -2;
        broken.yangDefensePair.Set(5, 2);
        var order = Check(Bullet(), Attacker(), broken);
        Assert.Equal(100000 - 13600, broken.nowHP);
        Assert.Equal(EnumVoice.Damage, order.voiceID);

        // The same guard rate on a target that is not broken does count, halving 3400 to 1700 and
        // changing the voice to Guard.
        var guarded = Target(unit: new Guarding(0.5f));
        order = Check(Bullet(), Attacker(), guarded);
        Assert.Equal(10000 - 1700, guarded.nowHP);
        Assert.Equal(EnumVoice.Guard, order.voiceID);
    }

    /// <summary>
    /// Recoil 50 costs the attacker half of its maximum 1000, not of what it has left. From 100 the
    /// loss of 500 would pass zero, so the result stops at 1.
    /// </summary>
    [Fact]
    public void Recoil_happens_once_per_magazine_and_never_kills()
    {
        var attacker = Attacker();
        attacker.nowHP = 100;
        var bullet = Bullet(addons: (EnumBulletAddon.Recoil, 50));
        Check(bullet, attacker, Target());
        Assert.Equal(1, attacker.nowHP);

        // Magazine 1 takes 1000 down to 500, its repeat takes nothing, and magazine 2 takes
        // another 500, which would reach 0 and is held at 1.
        var healthy = Attacker();
        Check(bullet, healthy, Target(), magazine: 1);
        Assert.Equal(500, healthy.nowHP);
        Check(bullet, healthy, Target(), magazine: 1); // the same magazine against the next target
        Assert.Equal(500, healthy.nowHP);
        Check(bullet, healthy, Target(), magazine: 2);
        Assert.Equal(1, healthy.nowHP);
    }

    /// <summary>
    /// Absorb 30 is worth 30 % of the maximum 1000, so 300, split over the magazine's 6 bullets: 50
    /// a hit. Unlike recoil it is paid again for the same magazine, and six hits bring 500 to 800.
    /// </summary>
    [Fact]
    public void Absorb_heals_its_share_of_the_max_hit_points_on_every_hit()
    {
        var attacker = Attacker();
        attacker.nowHP = 500;
        var bullet = Bullet(addons: (EnumBulletAddon.Absorb, 30));
        for (int hit = 1; hit <= 6; hit++)
        {
            Check(bullet, attacker, Target(), bullets: 6);
            Assert.Equal(500 + 50 * hit, attacker.nowHP);
        }
        // The bullet count is the divisor of the share, so zero has to be handled apart from the
        // division.
        Check(Bullet(addons: (EnumBulletAddon.Absorb, 30)), attacker, Target(), bullets: 0); // no bullets: no heal, no fault
        Assert.Equal(800, attacker.nowHP);
    }

    [Fact]
    public void Burn_breaks_every_ignition_barrier_and_a_weak_element_then_breaks_nothing_more()
    {
        var target = Target();
        target.barrierMax = 5;
        target.barrierCount = 4;
        // Barriers 0 and 2 of the four standing carry the ignition. Burn breaks both, leaving 2; a
        // further break by the weak element would leave 1.
        target.GetBarrierState(0).subType = Unit.ANOMALY_IGNITION;
        target.GetBarrierState(2).subType = Unit.ANOMALY_IGNITION;
        target.resistRecord = new ResistRecord { element1_resistance = 0 };
        // The critical roll fails here, since the bullet's chance is 0, yet a weak element alone
        // is enough to select the Critical voice.
        var order = Check(Bullet(element: 1, addons: (EnumBulletAddon.Burn, 0)), Attacker(), target);
        Assert.Equal(2, target.barrierCount);
        Assert.Equal(HitCheckOrder.c_color_weak, order.damageColor);
        Assert.Equal(EnumVoice.Critical, order.voiceID);

        // Without the burn the weak element breaks the top barrier, once per magazine and target.
        var weak = Target();
        weak.barrierMax = 5;
        weak.barrierCount = 4;
        weak.resistRecord = new ResistRecord { element1_resistance = 0 };
        // Both calls use a new bullet, attacker and order but the same target and magazine 0, so
        // only the first breaks a barrier: 4 becomes 3, not 2.
        Check(Bullet(element: 1), Attacker(), weak);
        Check(Bullet(element: 1), Attacker(), weak);
        Assert.Equal(3, weak.barrierCount);
    }

    /// <summary>
    /// The element number selects the resistance field, so element 3 reads element3_resistance. On
    /// the base of 3400 the rows give 1700, 3400, 6800 and 3400.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 0.5f)] // resistant: half
    [InlineData(3, 1, 1f)]
    [InlineData(3, 0, 2f)] // weak: double
    [InlineData(0, 0, 1f)] // no element: the resistance is never read
    public void Element_resistance_scales_the_damage(int element, int resistance, float factor)
    {
        var target = Target();
        target.resistRecord = new ResistRecord { element3_resistance = resistance };
        Check(Bullet(element: element), Attacker(), target);
        Assert.Equal(10000 - (int)(3400 * factor), target.nowHP);
    }

    /// <summary>
    /// The bullet's hit of 30 is scaled by a table entry chosen by rank difference, and the roll
    /// must fall below the result. 300 % of 30 is 0.90, between 0.89 and 0.91; 33.33 % is 0.09999,
    /// so 0.0999 still hits and 0.1 misses.
    /// </summary>
    [Theory]
    [InlineData(10, 2, -3, 0.89, true)] // the difference 13 reads the end entry: 300 % of hit 30
    [InlineData(10, 2, -3, 0.91, false)]
    [InlineData(0, 0, 0, 0.29, true)]
    [InlineData(0, 0, 0, 0.31, false)]
    [InlineData(-10, 0, 10, 0.0999, true)] // the other end: 33.33 % of 30
    [InlineData(-10, 0, 10, 0.1, false)]
    public void The_hit_roll_follows_the_clamped_rank_difference(int hitRank, int barrierSpeed, int evadeRank, double u, bool hit)
    {
        var attacker = Attacker();
        attacker.hitPair.Set(hitRank, 3);
        attacker.barrierSpeedRank = barrierSpeed;
        var target = Target();
        target.evadePair.Set(evadeRank, 3);
        // A miss is given a single draw, and Remaining at 0 then shows that the hit roll was the
        // one taken. Spread and critical are drawn only after a hit.
        var order = Check(Bullet(hit: 30), attacker, target, draws: hit ? [u, 0, 0.999] : [u]);
        Assert.Equal(hit, target.nowHP < 10000);
        Assert.Equal(hit ? EnumVoice.Damage : 0, order.voiceID);
        Assert.Equal(0, Remaining);
    }

    /// <summary>
    /// A hit rate of 0 would miss on any roll, so the damage proves that the roll was skipped. The
    /// two draws left are spread and critical.
    /// </summary>
    [Fact]
    public void AbsHit_hits_without_a_hit_roll()
    {
        var target = Target();
        Check(Bullet(hit: 0, addons: (EnumBulletAddon.AbsHit, 0)), Attacker(), target, draws: [0, 0.999]);
        Assert.Equal(6600, target.nowHP);
    }

    /// <summary>
    /// Both early exits must come before the random stream is touched; otherwise every later draw
    /// of a battle would shift. The single 0.5 is scripted only to be found unused.
    /// </summary>
    [Fact]
    public void A_grazing_or_removed_target_takes_nothing_and_draws_nothing()
    {
        var grazing = Target();
        grazing.grazeCount = 1;
        var order = Check(Bullet(), Attacker(), grazing, draws: [0.5]);
        Assert.Equal(10000, grazing.nowHP);
        Assert.Equal(Unit.c_aimed_graze, grazing.aimed);
        Assert.Equal(EnumVoice.Graze, order.voiceID);
        Assert.Equal(1, Remaining);

        // A nowHP of −1 marks a removed unit. It has to stay −1 and select no voice, unlike the
        // grazing target, which still gets its flag and voice.
        var removed = Target();
        removed.nowHP = -1;
        order = Check(Bullet(addons: (EnumBulletAddon.Recoil, 50)), Attacker(), removed, draws: [0.5]);
        Assert.Equal(-1, removed.nowHP);
        Assert.Equal(0, order.voiceID);
        Assert.Equal(1, Remaining);
    }

    [Fact]
    public void A_miss_is_silent_and_a_target_at_zero_stays_at_zero()
    {
        var target = Target();
        var order = Check(Bullet(hit: 10), Attacker(), target, draws: [0.5]);
        Assert.Equal(0, order.voiceID);
        Assert.Equal(10000, target.nowHP);

        // Zero is a different state from the −1 of a removed unit, so a hit on a target at zero
        // must not push it below.
        target.nowHP = 0;
        Check(Bullet(), Attacker(), target);
        Assert.Equal(0, target.nowHP);
    }

    /// <summary>
    /// The aimed flags combine as bits. Clearing them before the second check shows that the same
    /// magazine sets the hit flag again but not the rapid one.
    /// </summary>
    [Fact]
    public void Rapid_marks_the_target_once_per_magazine()
    {
        var target = Target();
        var bullet = Bullet(addons: (EnumBulletAddon.Rapid, 0));
        Check(bullet, Attacker(), target);
        Assert.Equal(Unit.c_aimed_hit | Unit.c_aimed_rapid, target.aimed);
        target.aimed = 0;
        Check(bullet, Attacker(), target);
        Assert.Equal(Unit.c_aimed_hit, target.aimed);
    }

    /// <summary>
    /// The add-on value is a percentage of one of the attacker's own stats, added to its attack of
    /// 1000: 50 % of 500 is 250, and 100 % of 400 is 400.
    /// </summary>
    [Theory]
    [InlineData(EnumBulletAddon.Hard, 50, 1000 + 250)] // half of its own yang defence 500
    [InlineData(EnumBulletAddon.Slash, 100, 1000 + 400)] // all of its speed 400
    public void Hard_and_Slash_add_to_the_attack(int addon, int value, int attack)
    {
        var attacker = Attacker();
        attacker.yangDefense = 500;
        attacker.speed = 400;
        // CalcAttackPowerRate needs only the order's bullet and the attacker, so SetBullet is
        // enough and no battle, target or draw is involved.
        var order = new HitCheckOrder();
        order.SetBullet(Bullet(addons: (addon, value)), 0, 1f, 1, 0f);
        Assert.Equal(attack, order.CalcAttackPowerRate(attacker), 3);
    }

    /// <summary>
    /// The share above the base chance of 10 grows with the target's rank: Elastic at attack rank 3
    /// gives 10 + 90 × 3 × 0.05 = 23.5, while Accuracy moves 0.1 of the 90 per speed rank and can
    /// go down. The Elastic row sets the yin attack although the bullet is yang.
    /// </summary>
    [Theory]
    [InlineData(EnumBulletAddon.Blast, 2, 0, 0, 0.19)] // 10 + 90 × 2 × 0.05 = 19
    [InlineData(EnumBulletAddon.Elastic, 0, 3, 0, 0.235)]
    [InlineData(EnumBulletAddon.Accuracy, 0, 0, -1, 0.01)] // a negative speed rank lowers the chance: 10 − 9 = 1
    [InlineData(EnumBulletAddon.Blast, -2, 0, 0, 0.1)] // negative defence ranks add nothing
    public void Critical_add_ons_raise_the_chance_by_the_target_ranks(int addon, int defenseRank, int attackRank, int speedRank, double criticalBelow)
    {
        var target = Target();
        target.yangDefensePair.Set(defenseRank, 2);
        target.yinAttackPair.Set(attackRank, 2);
        target.speedPair.Set(speedRank, 2);
        // Two equal targets are used so that damage and marks from the first check cannot affect
        // the second. The rolls lie 0.0005 on either side of the expected chance.
        var critical = Target();
        critical.yangDefensePair.Set(defenseRank, 2);
        critical.yinAttackPair.Set(attackRank, 2);
        critical.speedPair.Set(speedRank, 2);
        var bullet = Bullet(critical: 10, addons: (addon, 0));
        var order = Check(bullet, Attacker(), critical, draws: [0, 0, criticalBelow - 0.0005]);
        Assert.Equal(EnumVoice.Critical, order.voiceID);
        order = Check(bullet, Attacker(), target, draws: [0, 0, criticalBelow + 0.0005]);
        Assert.Equal(EnumVoice.Damage, order.voiceID);
    }

    /// <summary>
    /// At a success rate of 50 the roll of 0.49 lands and 0.5 does not, so the roll must be
    /// strictly below the rate. The effect draws follow hit, spread and critical.
    /// </summary>
    [Fact]
    public void Extra_effects_roll_after_the_damage_and_land_once_per_magazine_and_unit()
    {
        var target = Target();
        target.maxHP = 100000;
        target.nowHP = 100000;
        // Effect 2 lowers the hit unit's yang defence; effect 4 stuns it.
        var bullet = Bullet();
        (bullet.bullet1_extraeffect_id, bullet.bullet1_extraeffect_success_rate) = (2, 50);
        (bullet.bullet2_extraeffect_id, bullet.bullet2_extraeffect_success_rate) = (4, 50);
        Check(bullet, Attacker(), target, draws: [0, 0, 0.999, 0.49, 0.5]);
        Assert.Equal(-1, target.yangDefensePair.first);
        Assert.False(target.instantStun);
        // Effect 4 did not land the first time, so it was not marked and may still land in the
        // same magazine. Effect 2 did land, so its roll of 0 changes nothing more.
        Check(bullet, Attacker(), target, draws: [0, 0, 0.999, 0, 0]);
        Assert.Equal(-1, target.yangDefensePair.first); // already marked in this magazine
        Assert.True(target.instantStun);
    }

    /// <summary>
    /// The floor of 1 avoids dividing by zero. Defence 2500 gives 2000 × 1000 / 2500 = 800, so a
    /// defence above the attack lowers the damage in proportion without stopping it.
    /// </summary>
    [Fact]
    public void A_defence_of_zero_counts_as_one()
    {
        Assert.Equal(HitCheckOrder.Damage(1, 1, 1, 1, 1000, 1, 1, 100, 1, 1, 50, 1),
            HitCheckOrder.Damage(1, 1, 1, 1, 1000, 0, 1, 100, 1, 1, 50, 1));
        Assert.Equal(800, HitCheckOrder.Damage(1, 1, 1, 1, 1000, 2500, 1, 100, 1, 1, 50, 1));
        var target = Target(yangDefense: 0);
        target.maxHP = 100000;
        target.nowHP = 100000;
        // Power 1 instead of 100 keeps the number small: 20 × 1000 / 1 × 0.85 = 17000.
        Check(Bullet(power: 1), Attacker(), target);
        Assert.Equal(100000 - 17000, target.nowHP);
    }

    /// <summary>
    /// Zero damage still counts as a hit, which the Damage voice shows; a miss would leave the
    /// voice at 0.
    /// </summary>
    [Fact]
    public void A_zero_power_bullet_hits_for_zero()
    {
        var target = Target();
        var order = Check(Bullet(power: 0), Attacker(), target);
        Assert.Equal(10000, target.nowHP);
        Assert.Equal(EnumVoice.Damage, order.voiceID);
    }

    [Fact]
    public void Damage_is_never_negative_never_lower_at_full_spread_nor_with_more_attack()
    {
        // The fixed seed makes a failing case number repeatable. Every Pick advances the same
        // generator, so adding, removing or reordering one changes all cases after it.
        var rng = new SeededRandomSource(27);
        float Pick(float min, float max) => min + (float)rng.NextDouble() * (max - min);
        for (int n = 0; n < 2000; n++)
        {
            float critical = rng.NextDouble() < 0.5 ? 1f : Pick(1.25f, 5f);
            float guard = Pick(0f, 1f), element = Pick(0.25f, 4f), attack = Pick(0f, 20000f), defense = Pick(0f, 20000f);
            float picture = Pick(1f, 2f), barrage = Pick(0.5f, 3f), magazine = Pick(0f, 2f);
            int power = (int)Pick(0, 500), level = (int)Pick(1, 100), full = rng.NextDouble() < 0.2 ? 4 : 1;
            // Holds all factors of the case but spread and attack, so each comparison below varies
            // one input alone.
            int Of(float spread, float a) => HitCheckOrder.Damage(spread, critical, guard, element, a, defense, picture, power, barrage, magazine, level, full);

            int low = Of(0.85f, attack);
            Assert.True(low >= 0, $"case {n}: {low}");
            Assert.True(Of(1f, attack) >= low, $"case {n}");
            Assert.True(Of(0.85f, attack + Pick(0f, 5000f)) >= low, $"case {n}");
        }
    }
}
