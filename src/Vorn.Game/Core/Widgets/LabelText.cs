using Vorn.Engine;

/// <summary>Measures texts as a label would draw them: its font size and line spacing, on one line per line break.</summary>
internal static class LabelText
{
    public static float Width(Label label, string text) =>
        text.Length == 0 ? 0 : TextLayout.Build(text, label.FontSize, label.Color, null, label.LineSpacing).Width;

    /// <summary>The width of the label's rectangle; 0 before it has one.</summary>
    public static float RectWidth(Label label) => label.HasOwner && label.RectTransform is { } rt ? rt.Size.X : 0;
}
