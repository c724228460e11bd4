namespace Battle;

/// <summary>The battle phase that loads the story script that wraps the battle.</summary>
public class LoadComicPhase : Phase
{
}
