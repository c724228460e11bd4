namespace Battle;

/// <summary>
/// One enemy of a wave, driven by its master record: fixed shot and spell-card levels, barriers, and the special
/// action gauge that makes it fire a spell card every so many turns. Taken from the bank's pool for each wave,
/// reset and filled again.
/// </summary>
public class EnemyUnit : Unit
{
    public EnemyUnit() => side = 1;

    public EnemyRecord? enemyRecord { get; set; }
    /// <summary>The special action gauge, 0 up to the record's limit.</summary>
    public int specialActionCount { get; set; }

    private int GaugeLimit => enemyRecord?.special_action_gauge_limit ?? 0;

    public bool IsBoss() => enemyRecord?.type == 1;

    /// <summary>The gauge stands at its limit: the enemy takes its special action this turn.</summary>
    public bool IsSpecialAction() => GaugeLimit > 0 && specialActionCount == GaugeLimit;

    public override void CalcShotPowerRate()
    {
        if (enemyRecord is not { } r)
        {
            CalcShotPowerRate(0);
            return;
        }
        CalcShotPowerRate(barrageID == EnumBarrage.Shot1 ? r.shot1_level : r.shot2_level);
    }

    public override void CalcSpellCardPowerRate()
    {
        if (enemyRecord is not { } r)
            return;
        switch (barrageID)
        {
            case EnumBarrage.SpellCard1: CalcSpellCardPowerRate(r.spellcard1_level); break;
            case EnumBarrage.SpellCard2: CalcSpellCardPowerRate(r.spellcard2_level); break;
            case EnumBarrage.SpellCard3: CalcSpellCardPowerRate(r.spellcard3_level); break;
            case EnumBarrage.SpellCard4: CalcSpellCardPowerRate(r.spellcard4_level); break;
            case EnumBarrage.Duskrune: CalcSpellCardPowerRate(r.spellcard5_level); break;
        }
    }

    /// <summary>Only special reductions (from skills and pictures) work on enemies.</summary>
    public override float CalcDamageReduceRate(BulletRecord? bullet, Unit? attacker) => MathF.Min(1f, SmallestReduceRate(1, bullet, attacker));

    /// <summary>The base upkeep; then the gauge moves one step, back to 0 after the limit.</summary>
    public override void OnEndCombat(BattleBehaviour battle)
    {
        base.OnEndCombat(battle);
        int limit = GaugeLimit;
        if (limit <= 0)
            return;
        specialActionCount++;
        if (specialActionCount > limit)
            specialActionCount = 0;
    }

    /// <summary>The base wave start; then no anomalies and every anomaly rate back to 1.</summary>
    public override void OnWave()
    {
        base.OnWave();
        for (int slot = 0; slot < BARRIER_SLOTS; slot++)
            GetBarrierState(slot).Clear();
        ignitionRate = 1f;
        freezeRate = 1f;
        chargeRate = 1f;
        belchRate = 1f;
        smokeRate = 1f;
    }

    public override void Reset()
    {
        base.Reset();
        specialActionCount = 0;
        OnWave();
    }
}
