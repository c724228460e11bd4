using Vorn.Engine;

namespace Vorn;

/// <summary>Shared UI colours.</summary>
public static partial class UIColor
{
    /// <summary>The grey that dims disabled buttons and toggles.</summary>
    public static readonly Color Disable = new(0.67f, 0.67f, 0.67f, 1f);

    /// <summary>The locked or disabled look of a colour: darkened by <see cref="Disable"/>, its opacity kept, so a
    /// dark panel stays dark under its (dimmed) light text.</summary>
    public static Color Dimmed(Color c) => new(c.R * Disable.R, c.G * Disable.G, c.B * Disable.B, c.A);

    /// <summary>The light ink of texts on the dark screens.</summary>
    public static readonly Color Ink = Color.FromHex("#F4F1EA");

    /// <summary>The panels and dialog frames.</summary>
    public static readonly Color Panel = Color.FromHex("#2A2438");

    /// <summary>Buttons and highlights.</summary>
    public static readonly Color Accent = Color.FromHex("#D9A441");

    /// <summary>The dark ink of texts on buttons and in text boxes.</summary>
    public static readonly Color ButtonText = Color.FromHex("#1E1A26");
}
