namespace Battle;

/// <summary>The skill of one spell card of a unit.</summary>
public class SpecaSkill : Skill
{
}
