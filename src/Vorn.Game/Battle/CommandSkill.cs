using Vorn.Engine;

namespace Battle;

/// <summary>One of a player unit's three command skills, with its cooldown in combat turns.</summary>
public class CommandSkill : Skill
{
    public const string SKILL_MOTION = "skill";

    /// <summary>Combat turns until the skill can be used again; 0 is ready.</summary>
    public int coolPast { get; set; }
    /// <summary>The cooldown of the skill's level.</summary>
    public int coolTime { get; set; }
    public string iconPath { get; set; } = "";
    public int level { get; set; }

    public bool IsAvailable() => coolPast == 0;

    /// <summary>Uses the skill when it is ready: its effects in order, the skill motion and a skill voice.</summary>
    public bool Use(BattleBank bank, PlayerUnit unit)
    {
        if (coolPast != 0)
            return false;
        coolPast = coolTime;
        bank.ClearUnitInfoCount();
        foreach (var effect in effects)
            effect.Apply(bank, unit);
        unit.SetIdleMotion(SKILL_MOTION, 1f);
        unit.PlayVoice(UniformRandom.Presentation.Value < 0.5f ? EnumVoice.Skill1 : EnumVoice.Skill2, 0);
        return true;
    }

    /// <summary>A combat turn has passed.</summary>
    public void OnEndCombat()
    {
        if (coolPast > 0)
            coolPast--;
    }
}
