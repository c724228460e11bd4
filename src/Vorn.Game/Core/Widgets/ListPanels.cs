using Vorn.Engine;

/// <summary>What the sort and filter panels of the lists share: their filter masks and the list beneath them.</summary>
public static class SortFilterPanels
{
    /// <summary>0 shows everything; a value 1..count flips its bit, and every bit on folds back to 0.</summary>
    public static int ToggleMask(int filter, int value, int count, int allMask)
    {
        if (value <= 0 || value > count)
            return 0;
        filter ^= 1 << (value - 1);
        return filter == allMask ? 0 : filter;
    }

    /// <summary>True when the mask shows a value: every value under 0, else its bit; values outside 1..count only under 0.</summary>
    public static bool Shows(int filter, int value, int count) =>
        filter == 0 || (value >= 1 && value <= count && (filter & (1 << (value - 1))) != 0);

    /// <summary>Toggle 0 stands for "all" and is on under 0; toggle i is on while bit i - 1 is set.</summary>
    public static void DrawMask(Toggle?[] toggles, int filter)
    {
        for (int i = 0; i < toggles.Length; i++)
            Applet.Toggle.IsOn(toggles[i], i == 0 ? filter == 0 : (filter & (1 << (i - 1))) != 0);
    }

    /// <summary>The list under an open panel takes no touches; the panel has a canvas of its own.</summary>
    public static void ParentRaycastEnabled(SceneObject panel, bool enabled)
    {
        for (var node = panel.Parent; node != null; node = node.Parent)
        {
            if (node.GetComponent<GraphicRaycaster>() is { } raycaster)
            {
                raycaster.Enabled = enabled;
                return;
            }
        }
    }
}

/// <summary>The greying of a list cell that cannot be chosen.</summary>
public static class CellTint
{
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>The template's own colours of every image in the cell: they stand for white.</summary>
    public static Dictionary<UIImage, Color> BaseColors(SceneObject cell) =>
        cell.GetComponentsInChildren<UIImage>(includeInactive: true).ToDictionary(i => i, i => i.Color);

    /// <summary>Greying multiplies the base colours, so placeholder art keeps its look.</summary>
    public static void Apply(Dictionary<UIImage, Color> baseColors, bool greyed)
    {
        var tint = greyed ? Grey : Color.White;
        foreach (var (image, color) in baseColors)
            image.Color = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A);
    }
}
