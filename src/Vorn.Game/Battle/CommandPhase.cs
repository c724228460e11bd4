namespace Battle;

/// <summary>The battle phase that takes one command from each playable player unit.</summary>
public class CommandPhase : Phase
{
}
