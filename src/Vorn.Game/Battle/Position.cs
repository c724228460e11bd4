using System.Numerics;

namespace Battle;

/// <summary>
/// Fixed places of the field, local to the unit node. Enemies stand at negative x; the player's side is the mirror
/// image, so orders negate x for it. Slot 0 is the front row, slot 2 the back.
/// </summary>
public static class Position
{
    public static readonly Vector3 CombatEnemy0 = new(-6f, 1.3f, 0f);
    /// <summary>The middle slot.</summary>
    public static readonly Vector3 CombatEnemy1 = new(-6.5f, -1.7f, 0f);
    public static readonly Vector3 CombatEnemy2 = new(-7f, -4.7f, 0f);
    public static readonly Vector3 CameraDefault = new(0f, 0f, -10f);

    /// <summary>Where the player's units wait for commands, by slot.</summary>
    // The command places keep the units on the field the HUD leaves free while a command is given: below the enemy's
    // panel and the faces, above the command panel, between the side column and the faces' column.
    public static readonly Vector3[] CommandPlayer = [new(1.5f, -0.3f, 0f), new(3.2f, -0.9f, 0f), new(4.9f, -1.6f, 0f)];

    /// <summary>Where the player's units stand in combat, by slot.</summary>
    public static readonly Vector3[] CombatPlayer = [new(6f, 1.3f, 0f), new(6.5f, -1.7f, 0f), new(7f, -4.7f, 0f)];

    /// <summary>Where the enemies wait for commands, by slot.</summary>
    public static readonly Vector3[] CommandEnemy = [new(-1.5f, -0.3f, 0f), new(-3f, -0.8f, 0f), new(-4.4f, -1.6f, 0f)];

    /// <summary>Where the enemies stand in combat, by slot.</summary>
    public static readonly Vector3[] CombatEnemy = [CombatEnemy0, CombatEnemy1, CombatEnemy2];

    /// <summary>The player's units walk in from the right edge of the field.</summary>
    public const float PLAYER_ENTRY_X = 20f;

    /// <summary>An enemy enters from five times its command x, out on the left.</summary>
    public const float ENEMY_ENTRY_FACTOR = 5f;
}
