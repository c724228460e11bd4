namespace Battle;

/// <summary>One effect of a skill; what it changes is the skill rules' part.</summary>
public class SkillEffect
{
}
