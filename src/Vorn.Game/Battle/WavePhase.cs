using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>The base of the phases that open and close a wave: the motions of units between waves and the background's scroll.</summary>
public class WavePhase : Phase
{
    /// <summary>The background's scroll while the units travel to the next wave.</summary>
    public const float c_high_speed = 5.0f;
    public const float c_normal_speed = 1.0f;
    public const string BG_NAME = "BattleBG";
    /// <summary>Only backgrounds whose material's name starts so change their scroll speed.</summary>
    public const string SCROLL_MATERIAL = "BattleBG3";
    public const string SCROLL_SPEED = ShaderNames.SpeedParam;

    /// <summary>Every living unit of the list back to its idle motion.</summary>
    public static void SetIdleMotion(IEnumerable<Unit> units)
    {
        foreach (var unit in units)
            if (unit.IsAlive)
                unit.SetIdleMotion();
    }

    /// <summary>Every living unit of the list walks on the spot; every unit loses its target.</summary>
    public static void SetMoveMotion(IEnumerable<Unit> units)
    {
        foreach (var unit in units)
        {
            if (unit.IsAlive)
                unit.skeletalAnime?.SetAnimation(0, PlayerUnit.MOVE_MOTION, true);
            unit.targetUnit = null;
        }
    }

    /// <summary>Sets the scroll speed of a scrolling background; other backgrounds stay as they are.</summary>
    public static void SetScrollSpeed(BattleBank bank, float speed)
    {
        if (bank.bgNode == null || Node.Find(bank.bgNode, BG_NAME)?.Owner.GetComponent<SpriteRenderer>() is not { } renderer)
            return;
        if (renderer.Material is { } material && material.Name.StartsWith(SCROLL_MATERIAL, StringComparison.Ordinal))
            material.SetFloat(SCROLL_SPEED, speed);
    }
}
