namespace Battle;

/// <summary>One of the player's units on the field.</summary>
public class PlayerUnit : Unit
{
    /// <summary>Spirit points, 0 to 5.</summary>
    public float nowSP { get; set; }
}
