namespace Battle;

/// <summary>The battle phase that reports the defeat and leaves the battle.</summary>
public class LosePhase : Phase
{
}
