using Vorn.Engine;

/// <summary>The hit count and total damage of the action being played.</summary>
public sealed class BattleTotalPanel : Behaviour
{
    public const int DAMAGE_MAX = 999999;
    public const int HIT_MAX = 999;

    public bool isShown { get; private set; }
    public int side { get; private set; }
    public int totalDamage { get; private set; }
    public int hitCount { get; private set; }

    /// <summary>Shows the panel for a side (0 player, 1 enemy) with both counters at 0; nothing while it is shown.</summary>
    public void ShowPanel(int side)
    {
        if (isShown)
            return;
        isShown = true;
        this.side = side;
        totalDamage = 0;
        hitCount = 0;
    }

    /// <summary>Adds one hit of the damage to the counters (each capped).</summary>
    public void UpdatePanel(int damage)
    {
        totalDamage = (int)Math.Min((long)totalDamage + damage, DAMAGE_MAX);
        hitCount = Math.Min(hitCount + 1, HIT_MAX);
    }

    public void HidePanel() => isShown = false;
}
