namespace Battle;

/// <summary>The battle phase that plays one combat turn in initiative order.</summary>
public class CombatPhase : Phase
{
}
