using Vorn.Engine;

namespace Vorn;

/// <summary>Shared UI colours.</summary>
public static partial class UIColor
{
    /// <summary>The grey that dims disabled buttons and toggles.</summary>
    public static readonly Color Disable = new(0.67f, 0.67f, 0.67f, 1f);
}
