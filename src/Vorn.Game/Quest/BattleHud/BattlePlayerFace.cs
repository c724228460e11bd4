using System.Numerics;
using Battle;
using Vorn.Engine;

/// <summary>One face of the player panel: the unit on the field and its partner.</summary>
public sealed class BattlePlayerFace : Behaviour
{
    public Vector2 inPosition;
    public Vector2 outPosition;
    /// <summary>The rectangle the slides move.</summary>
    public RectTransform? rectNode;
    public BattleEnchantPanel? enchantPanel;
    /// <summary>Index 0 the unit on the field, 1 its partner.</summary>
    public UIImage?[] faceImages = new UIImage?[2];

    public Vector2 anchoredPosition
    {
        get => Owner.RectTransform?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (Owner.RectTransform is { } rt)
                rt.AnchoredPosition = value;
        }
    }

    public void SetFocus(Unit unit)
    {
    }

    public void ClearFocus(Unit unit)
    {
    }
}
