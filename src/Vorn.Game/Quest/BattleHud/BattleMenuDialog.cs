using Vorn.Engine;

/// <summary>The battle's menu dialog, opened under the battle root's menu node.</summary>
public sealed class BattleMenuDialog : Behaviour
{
    /// <summary>The battle root, given when the menu opens.</summary>
    public BattleBehaviour? battleBehavior;
}
