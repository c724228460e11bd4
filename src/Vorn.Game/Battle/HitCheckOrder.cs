using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>The add-ons a bullet may carry (its three add-on slots hold these ids).</summary>
public static class EnumBulletAddon
{
    public const int AbsHit = 1;
    public const int Penetration = 2;
    public const int Mirror = 3;
    public const int Hard = 4;
    public const int Slash = 5;
    public const int Rapid = 6;
    public const int Blast = 7;
    public const int Elastic = 8;
    public const int Accuracy = 9;
    public const int Recoil = 10;
    public const int Absorb = 11;
    public const int Burn = 12;
    public const int Melt = 13;
    public const int Discharge = 14;
    public const int Drastic = 15;
    public const int Flash = 16;
    /// <summary>Mark only: one barrier-breaking event already happened for a magazine and target.</summary>
    public const int Barrier = 17;
}

/// <summary>
/// Resolves one magazine (volley) of the barrage against the acting unit's target: graze, recoil, the hit roll,
/// add-ons, guard, element, critical and damage, barrier breaks and extra effects, then the feedback and the
/// knock-back. The rules draw only from the outcome stream, in a fixed order (hit, damage spread, critical, extra
/// effects), so a battle replays from its seed whatever is shown.
/// </summary>
public class HitCheckOrder : Order
{
    public static readonly Color c_color_crit = new(0.946f, 0.812f, 0.138f, 1f);
    public static readonly Color c_color_resist = new(0.012f, 0.608f, 0.887f, 1f);
    public static readonly Color c_color_weak = new(1f, 0.667f, 0f, 1f);

    public const string HIT_EFFECT_PLAYER_1 = EnumPath.Effect005;
    public const string HIT_EFFECT_PLAYER_2 = EnumPath.Effect006;
    public const string HIT_EFFECT_ENEMY_1 = EnumPath.Effect105;
    public const string HIT_EFFECT_ENEMY_2 = EnumPath.Effect106;

    protected BattleBank? m_btlbank;
    protected int m_bltcnt;
    protected BulletRecord? m_bltrec;
    protected Color m_dmgcol = Color.White;
    protected float m_mbpowrate;
    protected float m_sprate;
    protected int m_bltid;
    protected int m_vcid;

    /// <summary>Sound effect played on a hit; empty for none.</summary>
    [Comic.AssetPath]
    public string m_hitse = "";
    /// <summary>The magazine index within the barrage, 0 to 5.</summary>
    public int m_mgznid;
    /// <summary>The animation the hit unit plays.</summary>
    public string m_name = "";
    public float m_stop;
    /// <summary>Seconds of the knock-back motion.</summary>
    public float m_time;
    /// <summary>Knock-back offset (x, y) and roll in degrees (z).</summary>
    public Vector3 m_xyz;

    /// <summary>The voice the hit unit tries to say after the check; 0 for none.</summary>
    public int voiceID => m_vcid;
    /// <summary>The colour of the last damage number.</summary>
    public Color damageColor => m_dmgcol;
    public BulletRecord? bulletRecord => m_bltrec;
    /// <summary>Whether the last check was a critical hit.</summary>
    public bool isCritical { get; private set; }

    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        m_vcid = 0;
        if (unit.targetUnit is { } target)
        {
            float x = unit.side == 1 ? -m_xyz.X : m_xyz.X;
            HitCheck(battle, unit, target, x, m_xyz.Y, 0f);
            target.TryPlayVoice(m_vcid);
        }
        return false;
    }

    /// <summary>Reads this magazine of the acting unit's barrage: bullet, count, power rate and spirit rate.</summary>
    public void SetBulletRecord(Unit unit)
    {
        m_bltrec = null;
        m_bltid = 0;
        m_bltcnt = 0;
        m_mbpowrate = 0f;
        m_sprate = 0f;
        if (m_mgznid is < 0 or > 5)
        {
            // A timeline with a magazine outside the barrage fires nothing rather than the previous bullet.
            Log.Warning("hit check: magazine " + m_mgznid + " is outside 0 to 5");
            return;
        }
        if (unit.barrageID < EnumBarrage.SpellCard1)
        {
            if (unit.shotRecord is not { } s)
                return;
            (m_bltid, m_bltcnt, int rate) = m_mgznid switch
            {
                0 => (s.magazine0_bullet_id, s.magazine0_bullet_value, s.magazine0_bullet_power_rate),
                1 => (s.magazine1_bullet_id, s.magazine1_bullet_value, s.magazine1_bullet_power_rate),
                2 => (s.magazine2_bullet_id, s.magazine2_bullet_value, s.magazine2_bullet_power_rate),
                3 => (s.magazine3_bullet_id, s.magazine3_bullet_value, s.magazine3_bullet_power_rate),
                4 => (s.magazine4_bullet_id, s.magazine4_bullet_value, s.magazine4_bullet_power_rate),
                _ => (s.magazine5_bullet_id, s.magazine5_bullet_value, s.magazine5_bullet_power_rate),
            };
            m_mbpowrate = rate * 0.01f;
            m_sprate = s.phantasm_power_up_ratef;
        }
        else
        {
            if (unit.spellcardRecord is not { } s)
                return;
            (m_bltid, m_bltcnt, int rate) = m_mgznid switch
            {
                0 => (s.magazine0_bullet_id, s.magazine0_bullet_value, s.magazine0_bullet_power_rate),
                1 => (s.magazine1_bullet_id, s.magazine1_bullet_value, s.magazine1_bullet_power_rate),
                2 => (s.magazine2_bullet_id, s.magazine2_bullet_value, s.magazine2_bullet_power_rate),
                3 => (s.magazine3_bullet_id, s.magazine3_bullet_value, s.magazine3_bullet_power_rate),
                4 => (s.magazine4_bullet_id, s.magazine4_bullet_value, s.magazine4_bullet_power_rate),
                _ => (s.magazine5_bullet_id, s.magazine5_bullet_value, s.magazine5_bullet_power_rate),
            };
            m_mbpowrate = rate * 0.01f;
            m_sprate = s.phantasm_power_up_rate * 0.01f;
        }
        // By key: asked for every magazine of every action.
        m_bltrec = MasterDB.This().Bullet?.Find(m_bltid);
        if (m_bltrec == null)
            Log.Warning("hit check: no bullet " + m_bltid + " in the master data");
    }

    /// <summary>Sets the magazine's bullet directly, for a check run on a bare pair of units.</summary>
    public void SetBullet(BulletRecord bullet, int magazine, float powerRate, int bulletCount, float spiritRate)
    {
        m_bltrec = bullet;
        m_bltid = bullet.id;
        m_mgznid = magazine;
        m_mbpowrate = powerRate;
        m_bltcnt = bulletCount;
        m_sprate = spiritRate;
    }

    public bool CheckBulletAddon(int addon) => CheckBulletAddon(addon, out _);

    /// <summary>Whether the bullet carries the add-on, with the value of the first slot that does (0 when none).</summary>
    public bool CheckBulletAddon(int addon, out int value)
    {
        value = 0;
        if (m_bltrec is not { } b)
            return false;
        if (b.bullet1_addon_id == addon)
            value = b.bullet1_addon_value;
        else if (b.bullet2_addon_id == addon)
            value = b.bullet2_addon_value;
        else if (b.bullet3_addon_id == addon)
            value = b.bullet3_addon_value;
        else
            return false;
        return true;
    }

    public bool IsPenetrate(Unit target) => target.IsFullBreak || CheckBulletAddon(EnumBulletAddon.Penetration);

    /// <summary>One magazine against one target; the bullet comes from the attacker's barrage.</summary>
    public void HitCheck(BattleBehaviour battle, Unit attacker, Unit target, float x, float y, float roll)
    {
        SetBulletRecord(attacker);
        CheckMagazine(battle, attacker, target, x, y, roll);
    }

    /// <summary>One magazine of the bullet already set against one target; the damage of a hit, 0 otherwise.</summary>
    public int CheckMagazine(BattleBehaviour battle, Unit attacker, Unit target, float x, float y, float roll)
    {
        var bank = m_btlbank = battle.battleBank;
        isCritical = false;
        if (m_bltrec == null || target.IsDead)
            return 0;
        battle.totalPanel?.ShowPanel(attacker.side);

        if (target.grazeCount > 0)
        {
            if (target.grazeEffect is not { IsPlaying: true })
            {
                AnimeInfo.AddLabel(bank, EnumPath.GrazeLabel, target);
                target.grazeEffect = BattleEffect.Add(bank, EnumPath.Effect010, PositionOf(target));
                m_vcid = EnumVoice.Graze;
            }
            target.aimed |= Unit.c_aimed_graze;
            return 0;
        }

        if (CheckBulletAddon(EnumBulletAddon.Recoil, out int recoil)
            && !battle.QueryMagazineAddon(m_mgznid, EnumBulletAddon.Recoil, attacker))
        {
            int loss = recoil * attacker.maxHP / 100;
            attacker.nowHP -= loss;
            if (attacker.nowHP <= 0)
                attacker.nowHP = 1;
            battle.AddMagazineAddon(m_mgznid, EnumBulletAddon.Recoil, attacker);
        }

        int damage = 0;
        if (!CalcHit(attacker, target))
        {
            AnimeInfo.AddLabel(bank, EnumPath.MissLabel, target);
        }
        else
        {
            m_vcid = EnumVoice.Damage;
            target.aimed |= Unit.c_aimed_hit;
            if (CheckBulletAddon(EnumBulletAddon.Rapid) && !battle.QueryMagazineAddon(m_mgznid, EnumBulletAddon.Rapid, target))
            {
                target.aimed |= Unit.c_aimed_rapid;
                battle.AddMagazineAddon(m_mgznid, EnumBulletAddon.Rapid, target);
            }
            if (CheckBulletAddon(EnumBulletAddon.Absorb, out int absorb) && m_bltcnt != 0)
                attacker.nowHP += absorb * attacker.maxHP / (m_bltcnt * 100);
            for (int addon = EnumBulletAddon.Burn; addon <= EnumBulletAddon.Flash; addon++)
            {
                if (CheckBulletAddon(addon)
                    && !battle.QueryMagazineAddon(m_mgznid, EnumBulletAddon.Barrier, target)
                    && target.BreakBarrier(battle, addon - EnumBulletAddon.Burn + Unit.ANOMALY_IGNITION))
                    battle.AddMagazineAddon(m_mgznid, EnumBulletAddon.Barrier, target);
            }
            damage = CalcDamage(battle, attacker, target);
            battle.totalPanel?.UpdatePanel(damage);
            CheckBulletEffect(battle, attacker, target);
            ShowDamage(bank, target, damage);
            attacker.CreateSpiritDrop(bank, target, m_sprate);
            if (m_mgznid == 0)
            {
                if (!string.IsNullOrEmpty(m_name))
                    target.skeletalAnime?.SetAnimation(0, m_name, m_name == "damage4");
                BattleEffect.Add(bank, GetHitEffectPath(attacker), PositionOf(target));
                if (!string.IsNullOrEmpty(m_hitse))
                    SoundSystem.This().PlayTSE(m_hitse);
            }
        }

        if (m_mgznid == 0)
            KnockBack(battle, target, x, y, roll);
        return damage;
    }

    /// <summary>The hit roll: an always-hitting bullet, or the hit rate of the rank difference under smoke and charge.</summary>
    public bool CalcHit(Unit attacker, Unit target)
    {
        if (CheckBulletAddon(EnumBulletAddon.AbsHit))
            return true;
        int rank = Math.Min(attacker.hitPair.first + attacker.barrierSpeedRank, 10)
                   - Math.Min(target.evadePair.first + target.barrierSpeedRank, 10);
        float chance = Unit.Get2ndRankRate(rank) * m_bltrec!.hit * (attacker.smokeRate / target.chargeRate);
        return UniformRandom.Outcome.Range(0f, 1f) * 100f <= chance;
    }

    /// <summary>The damage of one hit, taken from the target's hit points (never below 0) and returned.</summary>
    public int CalcDamage(BattleBehaviour battle, Unit attacker, Unit target)
    {
        var bullet = m_bltrec!;
        m_dmgcol = Color.White;
        float guard = CalcGuard(attacker, target);
        float element = CalcElement(battle, attacker, target);
        float picture = attacker.CalcPictureBulletPower(bullet.element, bullet.category);
        float spread = UniformRandom.Outcome.Range(0.85f, 1f);

        float attack = CalcAttackPowerRate(attacker);
        float defense = DefenseOf(target);
        float critical = CalcCritical(attacker, target);
        int full = target.IsFullBreak ? 4 : 1;

        int damage = Damage(spread, critical, guard, element, attack, defense, picture, bullet.power,
            attacker.barragePowerRate, m_mbpowrate, attacker.level, full);
        if (target.nowHP >= 0)
        {
            target.nowHP -= damage;
            if (target.nowHP < 0)
                target.nowHP = 0;
        }
        return damage;
    }

    /// <summary>
    /// The damage formula in single precision, in exactly this grouping, truncated toward zero. A defence that
    /// comes to 0 or less counts as 1, so the quotient stays defined without changing any positive defence.
    /// </summary>
    public static int Damage(float spread, float critical, float guard, float element, float attack, float defense,
        float picture, int power, float barrageRate, float magazineRate, int level, int full)
    {
        if (!(defense > 0f))
            defense = 1f;
        float damage = spread * (critical * ((guard * element) * ((attack / defense)
            * ((picture * power * barrageRate * magazineRate) * (level * 0.4f * full)))));
        return (int)damage;
    }

    /// <summary>The attack of the bullet's polarity under its rank, with the Hard and Slash add-ons.</summary>
    public float CalcAttackPowerRate(Unit attacker)
    {
        bool yang = m_bltrec!.type == EnumBulletType.Yang;
        float a = yang ? attacker.yangAttack * attacker.belchRate : attacker.yinAttack * attacker.ignitionRate;
        int rank = yang ? attacker.yangAttackPair.first : attacker.yinAttackPair.first;
        float attack = Unit.Get1stRankRate(rank + attacker.barrierAttackRank) * a;
        if (CheckBulletAddon(EnumBulletAddon.Hard, out int hard))
        {
            int defense = yang ? attacker.yangDefense : attacker.yinDefense;
            int defenseRank = yang ? attacker.yangDefensePair.first : attacker.yinDefensePair.first;
            attack += Unit.Get1stRankRate(defenseRank + attacker.barrierDefenseRank) * defense * hard * 0.01f;
        }
        if (CheckBulletAddon(EnumBulletAddon.Slash, out int slash))
            attack += Unit.Get1stRankRate(attacker.speedPair.first + attacker.barrierSpeedRank) * attacker.speed * slash * 0.01f;
        return attack;
    }

    private float DefenseOf(Unit target)
    {
        bool yin = (m_bltrec!.type == EnumBulletType.Yin) != CheckBulletAddon(EnumBulletAddon.Mirror);
        bool penetrate = IsPenetrate(target);
        if (yin)
        {
            float d = target.yinDefense * target.ignitionRate;
            return penetrate ? d : d * Unit.Get1stRankRate(target.yinDefensePair.first + target.barrierDefenseRank);
        }
        float yang = target.yangDefense * target.belchRate;
        return penetrate ? yang : yang * Unit.Get1stRankRate(target.yangDefensePair.first + target.barrierDefenseRank);
    }

    // The critical chance with Blast, Elastic and Accuracy, then the roll; the critical factor (1 without a critical).
    private float CalcCritical(Unit attacker, Unit target)
    {
        var bullet = m_bltrec!;
        float chance = Unit.Get2ndRankRate(Math.Min(attacker.critHitPair.first + attacker.barrierAttackRank, 10)
                                           - Math.Min(target.critEvadePair.first + target.barrierDefenseRank, 10)) * bullet.critical;
        if (CheckBulletAddon(EnumBulletAddon.Blast))
        {
            int f = Math.Min(target.yinDefensePair.first + target.barrierDefenseRank, 10)
                    + Math.Min(target.yangDefensePair.first + target.barrierDefenseRank, 10);
            if (f > 0)
                chance += (100 - bullet.critical) * f * 0.05f;
        }
        if (CheckBulletAddon(EnumBulletAddon.Elastic))
        {
            int f = Math.Min(target.yinAttackPair.first + target.barrierAttackRank, 10)
                    + Math.Min(target.yangAttackPair.first + target.barrierAttackRank, 10);
            if (f > 0)
                chance += (100 - bullet.critical) * f * 0.05f;
        }
        if (CheckBulletAddon(EnumBulletAddon.Accuracy))
        {
            int f = Math.Min(target.speedPair.first + target.barrierSpeedRank, 10);
            chance += (100 - bullet.critical) * f * 0.1f;
        }
        bool critical = UniformRandom.Outcome.Range(0f, 1f) * 100f < chance || target.IsCriticalRace(bullet.id);
        if (!critical)
            return 1f;
        isCritical = true;
        m_vcid = EnumVoice.Critical;
        m_dmgcol = c_color_crit;
        if (m_btlbank != null)
        {
            AnimeInfo.AddLabel(m_btlbank, EnumPath.CriticalLabel, target);
            BattleEffect.Add(m_btlbank, EnumPath.CriticalEffect, PositionOf(target));
        }
        return Unit.Get1stRankRate(Math.Min(attacker.critAttackPair.first + attacker.barrierAttackRank, 10)
                                   - Math.Min(target.critDefensePair.first + target.barrierDefenseRank, 10)) + 1f;
    }

    /// <summary>The target's damage reduction, with the guard label and motion when it reduces; 1 when penetrating.</summary>
    public float CalcGuard(Unit attacker, Unit target)
    {
        if (IsPenetrate(target))
            return 1f;
        float rate = target.CalcDamageReduceRate(m_bltrec, attacker);
        if (rate < 1f)
        {
            m_vcid = EnumVoice.Guard;
            if (m_btlbank != null)
                AnimeInfo.AddLabel(m_btlbank, EnumPath.GuardLabel, target);
            if (target.side == 0)
                target.skeletalAnime?.SetAnimation(0, "guard", false);
        }
        return rate;
    }

    /// <summary>The element factor: a weak element also breaks the top barrier once per magazine and target.</summary>
    public float CalcElement(BattleBehaviour battle, Unit attacker, Unit target)
    {
        int element = m_bltrec!.element;
        if (element <= 0)
            return 1f;
        switch (target.GetResistElement(element))
        {
            case 0:
                m_vcid = EnumVoice.Critical;
                m_dmgcol = c_color_weak;
                if (!battle.QueryMagazineAddon(m_mgznid, EnumBulletAddon.Barrier, target))
                {
                    target.BreakBarrier(battle);
                    battle.AddMagazineAddon(m_mgznid, EnumBulletAddon.Barrier, target);
                }
                AnimeInfo.AddLabel(battle.battleBank, EnumPath.WeakLabel, target);
                return Rate(target.abilityRecord?.weak_element_take_damage_ratef) * 2f
                       * Rate(attacker.abilityRecord?.good_element_give_damage_ratef);
            case 2:
                m_dmgcol = c_color_resist;
                AnimeInfo.AddLabel(battle.battleBank, EnumPath.ResistLabel, target);
                return Rate(target.abilityRecord?.good_element_take_damage_ratef) * 0.5f
                       * Rate(attacker.abilityRecord?.weak_element_give_damage_ratef);
            default:
                return 1f;
        }
    }

    // A unit without an ability record takes and gives element damage at the plain rate.
    private static float Rate(float? rate) => rate ?? 1f;

    /// <summary>The bullet's extra effects, each by its success roll, once per magazine and unit.</summary>
    public void CheckBulletEffect(BattleBehaviour battle, Unit attacker, Unit target)
    {
        var bullet = m_bltrec!;
        for (int slot = 0; slot < 3; slot++)
        {
            var (id, rate) = slot switch
            {
                0 => (bullet.bullet1_extraeffect_id, bullet.bullet1_extraeffect_success_rate),
                1 => (bullet.bullet2_extraeffect_id, bullet.bullet2_extraeffect_success_rate),
                _ => (bullet.bullet3_extraeffect_id, bullet.bullet3_extraeffect_success_rate),
            };
            if (id == 0)
                continue;
            if (!(UniformRandom.Outcome.Range(0f, 1f) * 100f < rate))
                continue;
            if (ExtraEffect(id) is not { } effect)
            {
                Log.Warning("hit check: no bullet extra effect " + id + " in the master data");
                continue;
            }
            var unit = effect.target == 1 ? attacker : target;
            if (!battle.AddMagazineEffect(m_mgznid, id, unit))
                continue;
            switch (effect.type)
            {
                case 1:
                    Unit.CalcRankTurn(battle.battleBank, unit, effect.subtype, effect.value, effect.turn);
                    break;
                case 2:
                    Unit.CalcRankTurn(battle.battleBank, unit, effect.subtype, -effect.value, effect.turn);
                    break;
                case 6:
                    unit.AddBarrierState(battle.battleBank, effect.subtype, effect.value, effect.turn, attacker);
                    break;
                case 7 when effect.subtype == 1:
                    unit.instantStun = true;
                    AnimeInfo.AddLabel(battle.battleBank, EnumPath.StunLabel, unit);
                    break;
                case 7 when effect.subtype == 2:
                    unit.instantDelay = true;
                    break;
            }
        }
    }

    // Apart, so that the search's closure is made only for a slot that holds an effect and won its roll.
    private static BulletExtraEffectRecord? ExtraEffect(int id) => MasterDB.This().BulletExtraEffect?.Find(r => r.id == id);

    /// <summary>One of the two hit effects of the attacker's side, picked for looks only.</summary>
    public static string GetHitEffectPath(Unit attacker)
    {
        bool first = UniformRandom.Presentation.Value < 0.5f;
        if (attacker.side == 0)
            return first ? HIT_EFFECT_PLAYER_1 : HIT_EFFECT_PLAYER_2;
        return first ? HIT_EFFECT_ENEMY_1 : HIT_EFFECT_ENEMY_2;
    }

    // The hit unit's number, in the colour the check chose (white, critical, weak or resisted).
    private void ShowDamage(BattleBank bank, Unit target, int damage) =>
        DamageInfo.Create(bank, PositionOf(target), damage, m_dmgcol);

    // The hit unit is pushed by the offset, and turned by the roll, from where it stands; the action's end order
    // brings it back to its place.
    private void KnockBack(BattleBehaviour battle, Unit target, float x, float y, float roll)
    {
        var bank = battle.battleBank;
        var move = bank.DequeOrder<MoveUnitOrder>();
        move.SetRelative(Vector3.Zero, new Vector3(x, y, 0f), m_time);
        move.OnStart(battle, target);
        target.orderList.Add(move);
        if (roll == 0f)
            return;
        var turn = bank.DequeOrder<RollUnitOrder>();
        turn.SetRelative(0f, roll, m_time);
        turn.OnStart(battle, target);
        target.orderList.Add(turn);
    }

    private static Vector3 PositionOf(Unit unit) => unit.unitNode?.LocalPosition ?? Vector3.Zero;
}

/// <summary>Resolves one magazine against every unit of the acting unit's opposite side.</summary>
public class HitCheckAllOrder : HitCheckOrder
{
    public override bool OnUpdate(BattleBehaviour battle, Unit unit)
    {
        var bank = battle.battleBank;
        bool enemy = unit.side == 1;
        var list = enemy ? bank.playerUnitList : bank.enemyUnitList;
        float x = enemy ? -m_xyz.X : m_xyz.X;
        float roll = enemy ? -m_xyz.Z : m_xyz.Z;
        using var targets = Snapshot<Unit>.Of(list);
        foreach (var target in targets)
        {
            m_vcid = 0;
            HitCheck(battle, unit, target, x, m_xyz.Y, roll);
            target.TryPlayVoice(m_vcid);
        }
        return false;
    }
}
