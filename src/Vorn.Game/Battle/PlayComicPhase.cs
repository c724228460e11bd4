namespace Battle;

/// <summary>The battle phase that plays the story script up to its next battle command.</summary>
public class PlayComicPhase : Phase
{
}
