namespace Battle;

/// <summary>The skill of the picture card on one spell-card slot of a player unit.</summary>
public class PictureSkill : Skill
{
    /// <summary>Runs the picture's effects on the unit when its spell card is set up; the skill rules give them their work.</summary>
    public virtual void Use(BattleBank bank, PlayerUnit unit)
    {
    }
}
