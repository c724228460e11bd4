using Vorn.Engine;

/// <summary>A label that cuts a text too wide for it and ends it with "...".</summary>
public class VornNameText : Label
{
    public const string APPEND_ELLIPSIS = "...";

    [NotCopied] private string? m_cutFor;
    [NotCopied] private float m_cutWidth;
    [NotCopied] private int m_cutSize;
    [NotCopied] private string m_cut = "";

    protected override string DisplayText
    {
        get
        {
            var width = LabelText.RectWidth(this);
            if (m_cutFor != Text || m_cutWidth != width || m_cutSize != FontSize)
            {
                m_cut = Cut(Text, width, t => LabelText.Width(this, t));
                m_cutFor = Text;
                m_cutWidth = width;
                m_cutSize = FontSize;
            }
            return m_cut;
        }
    }

    /// <summary>
    /// The text when it fits; else the longest start of it that fits with "..." after it, or "..."
    /// alone when not even one character does.
    /// </summary>
    public static string Cut(string text, float width, Func<string, float> measure)
    {
        if (measure(text) <= width)
            return text;
        var s = text;
        while (s.Length > 0)
        {
            // A character outside the basic plane is two code units; it goes as one.
            var drop = s.Length >= 2 && char.IsLowSurrogate(s[^1]) && char.IsHighSurrogate(s[^2]) ? 2 : 1;
            s = s[..^drop];
            if (s.Length == 0)
                break;
            var candidate = s + APPEND_ELLIPSIS;
            if (measure(candidate) <= width)
                return candidate;
        }
        return APPEND_ELLIPSIS;
    }
}
