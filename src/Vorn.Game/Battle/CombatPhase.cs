namespace Battle;

/// <summary>The battle phase that plays one combat turn in initiative order.</summary>
public class CombatPhase : Phase
{
    /// <summary>
    /// Whether the unit's barrage reaches every opponent: some magazine in play (the first always, the others
    /// once the boost reaches theirs) has the range All. The shot is read when the unit has one set up, otherwise
    /// the spell card.
    /// </summary>
    public static bool IsAllRangeBarrage(Unit unit)
    {
        (int Range, int Boost)[] magazines;
        if (unit.shotRecord is { } s)
            magazines =
            [
                (s.magazine0_bullet_range, 0), (s.magazine1_bullet_range, s.magazine1_boost_count),
                (s.magazine2_bullet_range, s.magazine2_boost_count), (s.magazine3_bullet_range, s.magazine3_boost_count),
                (s.magazine4_bullet_range, s.magazine4_boost_count), (s.magazine5_bullet_range, s.magazine5_boost_count),
            ];
        else if (unit.spellcardRecord is { } c)
            magazines =
            [
                (c.magazine0_bullet_range, 0), (c.magazine1_bullet_range, c.magazine1_boost_count),
                (c.magazine2_bullet_range, c.magazine2_boost_count), (c.magazine3_bullet_range, c.magazine3_boost_count),
                (c.magazine4_bullet_range, c.magazine4_boost_count), (c.magazine5_bullet_range, c.magazine5_boost_count),
            ];
        else
            return false;
        int ranges = 0;
        foreach (var (range, boost) in magazines)
            if (unit.boostLevel >= boost)
                ranges |= range;
        return ranges > EnumBulletRange.One;
    }

    /// <summary>
    /// Just before an enemy acts, once it has its target: the units it is about to fire at check their quick
    /// characteristics, every player unit for a barrage that reaches them all, otherwise its target alone.
    /// </summary>
    public static void CheckQuickCharacteristics(BattleBehaviour battle, Unit enemy)
    {
        if (enemy.side != 1)
            return;
        if (IsAllRangeBarrage(enemy))
        {
            foreach (var unit in battle.battleBank.playerUnitList.ToArray())
                (unit as PlayerUnit)?.CheckQuickCharacteristic(battle);
        }
        else
        {
            (enemy.targetUnit as PlayerUnit)?.CheckQuickCharacteristic(battle);
        }
    }
}
