using System.Numerics;
using Vorn.Engine;

/// <summary>
/// A HUD panel the battle slides between its place (0, 0) and a hidden place off the screen; on its first update it
/// moves itself to the hidden place, so it waits there until command input slides it in.
/// </summary>
public abstract class HudSlidePanel : Behaviour
{
    private bool m_placed;

    public RectTransform? rectTransform => Owner.RectTransform;

    public abstract Vector2 outPosition { get; }

    public Vector2 anchoredPosition
    {
        get => rectTransform?.AnchoredPosition ?? Vector2.Zero;
        set
        {
            if (rectTransform != null)
                rectTransform.AnchoredPosition = value;
        }
    }

    protected override void Update()
    {
        // Placed once; then the panel has no work a frame.
        if (!m_placed)
        {
            m_placed = true;
            anchoredPosition = outPosition;
        }
        Rest();
    }
}
