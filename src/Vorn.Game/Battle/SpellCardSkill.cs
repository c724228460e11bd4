namespace Battle;

/// <summary>The skill of one spell card of a unit: effects that fire as the card is set up or when its action ends.</summary>
public class SpellCardSkill : Skill
{
    /// <summary>Every effect of the timing, in list order.</summary>
    public void Use(BattleBank bank, Unit unit, int timing)
    {
        bank.ClearUnitInfoCount();
        foreach (var effect in effects)
            if (effect.timing == timing)
                effect.Apply(bank, unit);
    }
}
