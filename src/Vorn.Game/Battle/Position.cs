using System.Numerics;

namespace Battle;

/// <summary>
/// Fixed places of the field. Enemies stand at negative x; the player's side is the mirror image, so orders negate
/// x for it.
/// </summary>
public static class Position
{
    public static readonly Vector3 CombatEnemy0 = new(-6f, 1.3f, 0f);
    /// <summary>The middle slot.</summary>
    public static readonly Vector3 CombatEnemy1 = new(-6.5f, -1.7f, 0f);
    public static readonly Vector3 CombatEnemy2 = new(-7f, -4.7f, 0f);
    public static readonly Vector3 CameraDefault = new(0f, 0f, -10f);
}
