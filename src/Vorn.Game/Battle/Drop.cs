using System.Numerics;

namespace Battle;

/// <summary>A pick-up that flies from a defeated enemy or a hit unit to a player unit; the gain is applied by its creator.</summary>
public class Drop : Info
{
    /// <summary>Where the drop starts.</summary>
    public Vector3 pivot { get; set; }
    public float scale { get; set; } = 1f;
    public PlayerUnit? playerUnit { get; set; }
}

/// <summary>Spirit points flying to the unit that gathered them.</summary>
public class SpiritDrop : Drop
{
}
