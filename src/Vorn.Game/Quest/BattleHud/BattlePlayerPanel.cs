using System.Numerics;
using Vorn.Engine;

/// <summary>The faces of the player's units, one per position.</summary>
public sealed class BattlePlayerPanel : HudSlidePanel
{
    public static readonly Vector2 OUT_POSITION = new(1920, 0);

    public BattlePlayerFace[] playerFaces = [];
    public RectTransform?[] playerFaceNodes = [];

    public override Vector2 outPosition => OUT_POSITION;

    protected override void Created() => anchoredPosition = new Vector2(960, 0);

    /// <summary>Shows and sets up the face of every unit on the field at its position, and puts the unit into its idle motion.</summary>
    public void OnStartCommand(BattleBehaviour battle)
    {
        foreach (var unit in battle.battleBank.playerUnitList)
        {
            if (unit.positionIndex >= 0 && unit.positionIndex < playerFaces.Length && playerFaces[unit.positionIndex] is { } face)
            {
                face.Owner.SetActive(true);
                face.Setup(unit, unit.positionIndex);
            }
            unit.SetIdleMotion();
        }
    }

    public void UpdatePlayerLifePanel(BattleBehaviour battle)
    {
        foreach (var unit in battle.battleBank.playerUnitList)
            if (unit.positionIndex >= 0 && unit.positionIndex < playerFaces.Length)
                playerFaces[unit.positionIndex]?.UpdateLifePoint(unit);
    }
}
