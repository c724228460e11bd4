namespace Battle;

/// <summary>The battle phase that loads the background and the battle music.</summary>
public class LoadBGPhase : Phase
{
}
