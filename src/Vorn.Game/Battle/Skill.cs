namespace Battle;

/// <summary>The base of the skills of a unit: its effects and, for command skills, its master record.</summary>
public class Skill
{
    public List<SkillEffect> effects { get; set; } = new();
    public SkillRecord? skillRecord { get; set; }
}
