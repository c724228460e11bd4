using Battle;
using Vorn.Engine;

/// <summary>The command panel of the battle HUD: barrage, boost, barrier, change and back controls of the unit choosing.</summary>
public sealed class BattleCommandPanel : Behaviour
{
    public Button? backButton;
    public BattlePlayerBarrier? barrierPanel;
    public BattleShotPanel? shotPanel;
    public BattleSpecaPanel? specaPanel;
    public BattleSpecaMiniPanel? specaMiniPanel;
    /// <summary>Plays "SpellCard_s_in" when the panels slide in.</summary>
    public ClipPlayer? specaMinimation;

    public RectTransform? rectTransform => Owner.RectTransform;

    /// <summary>The boost display of a level and the unit's spirit points.</summary>
    public void UpdateBoost(PlayerUnit unit, int boostLevel)
    {
        shotPanel?.UpdateBoost(unit, boostLevel);
        specaPanel?.UpdateBoost(unit, boostLevel);
    }

    /// <summary>The purge and barrier display and the combat points of the unit.</summary>
    public void UpdatePurgePanel(PlayerUnit unit)
    {
    }

    /// <summary>The skill button's highlight when a living unit has a usable command skill.</summary>
    public void UpdateSkillButtonEffect(List<Unit> units)
    {
    }
}
