using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The battle unit details' template: a screen-wide backdrop over the battle, under which header, model, name plate and page go.</summary>
public static class BattleUnitDetailsLayout
{
    [Template(BattleUnitDetails.PREFAB_PATH)]
    private static SceneObject Build()
    {
        var owner = UiNode.Root("BattleUnitDetails");
        var view = owner.Add<BattleUnitDetails>();
        var root = owner.Fill("Root");
        // Takes the taps that would otherwise reach the battle behind it.
        root.Image(UnitDetailsLayout.InformationColor);
        view.m_rootGO = root.Object;
        return owner.Hidden().Object;
    }
}
