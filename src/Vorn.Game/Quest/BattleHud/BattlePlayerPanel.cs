using Vorn.Engine;

/// <summary>The faces of the player's units, one per slot.</summary>
public sealed class BattlePlayerPanel : Behaviour
{
    public BattlePlayerFace[] playerFaces = [];

    public RectTransform? rectTransform => Owner.RectTransform;

    /// <summary>Shows the face of every unit on the field at its slot and puts the unit into its idle motion.</summary>
    public void OnStartCommand(BattleBehaviour battle)
    {
        foreach (var unit in battle.battleBank.playerUnitList)
        {
            if (unit.positionIndex >= 0 && unit.positionIndex < playerFaces.Length && playerFaces[unit.positionIndex] is { } face)
                face.Owner.SetActive(true);
            unit.SetIdleMotion();
        }
    }
}
