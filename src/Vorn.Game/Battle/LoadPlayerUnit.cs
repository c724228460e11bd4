namespace Battle;

/// <summary>The battle phase that puts the player's units on the field.</summary>
public class LoadPlayerUnit : LoadUnit
{
}
