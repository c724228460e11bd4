namespace Battle;

/// <summary>The skill of one spell card of a unit; what it does when used is the skill rules' part.</summary>
public class SpecaSkill
{
}
