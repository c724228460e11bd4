using System.Text;
using System.Text.RegularExpressions;
using Vorn.Engine;

/// <summary>
/// A label that breaks CJK text between characters but never puts a closing mark at the start of a
/// line nor an opening bracket at its end; Latin runs stay whole. The label draws and measures the
/// text with its own line breaks inserted, and does no wrapping of its own.
/// </summary>
public class LineHeadWrapText : Label
{
    /// <summary>Rich-text tags, removed before a text is measured.</summary>
    public static readonly string RITCH_TEXT_REPLACE = "(\\<color=.*\\>|</color>|\\<size=.n\\>|</size>|<b>|</b>|<i>|</i>)";

    /// <summary>Characters that must not start a line.</summary>
    public static readonly string HYP_FRONT = ",)]｝、。）〕〉》」』】〙〗〟’”｠»ァィゥェォッャュョヮヵヶっぁぃぅぇぉっゃゅょゎ‐゠–〜?!！？‼⁇⁈⁉・:;。.";

    /// <summary>Characters that must not end a line.</summary>
    public static readonly string HYP_BACK = "(（[｛〔〈《「『【〘〖〝‘“｟«";

    /// <summary>Characters that belong to a Latin word.</summary>
    public static readonly string HYP_LATIN = "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789<>=/().,#";

    private static readonly Regex s_tags = new(RITCH_TEXT_REPLACE, RegexOptions.CultureInvariant);

    [NotCopied] private string? m_formattedFor;
    [NotCopied] private float m_formattedWidth;
    [NotCopied] private int m_formattedSize;
    [NotCopied] private string m_formatted = "";

    public LineHeadWrapText()
    {
        // The line breaks are this label's own; the text layout must not add any.
        HorizontalOverflow = HorizontalOverflow.Overflow;
    }

    protected override string DisplayText => GetFormatedText(Text);

    /// <summary>The text with line breaks inserted for the label's width.</summary>
    public string GetFormatedText(string text)
    {
        var width = LabelText.RectWidth(this);
        if (m_formattedFor == text && m_formattedWidth == width && m_formattedSize == FontSize)
            return m_formatted;
        m_formatted = Wrap(text, width, GetTextWidth, GetSpaceWidth());
        m_formattedFor = text;
        m_formattedWidth = width;
        m_formattedSize = FontSize;
        return m_formatted;
    }

    /// <summary>The width of a space between words: "m m" less "mm".</summary>
    public float GetSpaceWidth() => GetTextWidth("m m") - GetTextWidth("mm");

    /// <summary>The unbounded width of a text, its rich-text tags removed first when rich text is on.</summary>
    public float GetTextWidth(string text)
    {
        if (RichText)
            text = s_tags.Replace(text, "");
        return LabelText.Width(this, text);
    }

    /// <summary>
    /// Breaks a text into the pieces between which a line may break. A piece ends after a
    /// character when the one before it is an opening bracket (unless it is Latin or the piece must
    /// go on), when the next one may start a line, or at the end.
    /// </summary>
    public static List<string> GetWordList(string text)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            char? p = i > 0 ? text[i - 1] : null;
            char? n = i + 1 < text.Length ? text[i + 1] : null;
            word.Append(c);
            // An opening bracket keeps the next character with it, but that does not part it from
            // a closing mark after it, nor leave a second opening bracket at a line's end.
            if ((!In(HYP_LATIN, c) && In(HYP_BACK, p) && !In(HYP_BACK, c) && !In(HYP_FRONT, n))
                || (!In(HYP_LATIN, n) && !In(HYP_FRONT, n) && !In(HYP_BACK, c))
                || i == text.Length - 1)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }
        return words;
    }

    /// <summary>
    /// Lays the pieces out on lines of at most <paramref name="width"/>: a piece that would pass
    /// the width starts a new line; one wider than a whole line stands alone and is not split.
    /// </summary>
    public static string Wrap(string text, float width, Func<string, float> measure, float spaceWidth)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var result = new StringBuilder(text.Length + 8);
        var line = 0f;
        foreach (var word in GetWordList(text))
        {
            if (word == Environment.NewLine || word == "\n")
            {
                line = 0;
            }
            else
            {
                var w = measure(word);
                var lineWasEmpty = line == 0;
                line += word == " " ? w + spaceWidth : w;
                // A piece too wide for an empty line stays on it rather than leave an empty line above.
                if (line > width && !lineWasEmpty)
                {
                    result.Append('\n');
                    line = w;
                }
            }
            result.Append(word);
        }
        return result.ToString();
    }

    // A missing neighbour belongs to no set.
    private static bool In(string set, char? c) => c is { } ch && set.Contains(ch);
}
