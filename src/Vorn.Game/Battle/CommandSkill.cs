namespace Battle;

/// <summary>One of a player unit's three command skills, with its cooldown in combat turns.</summary>
public class CommandSkill : Skill
{
    /// <summary>Combat turns until the skill can be used again; 0 is ready.</summary>
    public int coolPast { get; set; }
    /// <summary>The cooldown of the skill's level.</summary>
    public int coolTime { get; set; }
    public string iconPath { get; set; } = "";
    public int level { get; set; }

    public bool IsAvailable() => coolPast == 0;

    /// <summary>A combat turn has passed.</summary>
    public void OnEndCombat()
    {
        if (coolPast > 0)
            coolPast--;
    }
}
