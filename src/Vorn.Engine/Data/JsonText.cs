/*
 * Appends JSON tokens to a StringBuilder that the caller owns, adding no whitespace.
 * TryWritePrimitive picks the form by runtime type and hands texts and floating-point values to
 * the other writers, which RecordJson also reaches through it or, for texts, calls directly.
 * Numbers are formatted with the invariant culture, so the decimal separator does not follow the
 * machine's locale. No state is kept between calls; separators, brackets and nesting are left to
 * the callers.
 */
using System.Globalization;
using System.Text;

namespace Vorn.Engine;

/// <summary>Compact JSON output shared by the general writer and the record utility.</summary>
internal static class JsonText
{
    /// <summary>
    /// A null text comes out as "", not as null; TryWritePrimitive catches null before it gets
    /// here.
    /// </summary>
    public static void WriteString(StringBuilder sb, string? text)
    {
        sb.Append('"');
        if (text != null)
        {
            for (int i = 0; i < text.Length; i++)
            {
                char c = text[i];
                switch (c)
                {
                    case '"': sb.Append("\\\""); break;
                    case '\\': sb.Append("\\\\"); break;
                    case '\n': sb.Append("\\n"); break;
                    case '\r': sb.Append("\\r"); break;
                    case '\t': sb.Append("\\t"); break;
                    case '\b': sb.Append("\\b"); break;
                    case '\f': sb.Append("\\f"); break;
                    default:
                        if (c < 0x20 || IsLoneSurrogate(text, i))
                            sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                        else
                        {
                            sb.Append(c);
                            // The low half is appended here and skipped by the loop; visited on
                            // its own, it would count as lone and be written again as an escape.
                            if (char.IsHighSurrogate(c)) sb.Append(text[++i]);
                        }
                        break;
                }
            }
        }
        sb.Append('"');
    }

    // A lone surrogate has no UTF-8 form; escaping keeps the output valid and the text intact.
    private static bool IsLoneSurrogate(string text, int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c)) return i + 1 >= text.Length || !char.IsLowSurrogate(text[i + 1]);
        // Relies on WriteString stepping over the low half of each valid pair: a low surrogate
        // that gets here has no partner.
        return char.IsLowSurrogate(c);
    }

    /// <summary>
    /// JSON has no literal for the non-finite values, so they go out as strings, the same three
    /// names RecordJson.ReadReal accepts. A whole value has no fraction: 1.0 is written as 1, which
    /// Json.Parse returns as a long.
    /// </summary>
    public static void WriteDouble(StringBuilder sb, double value)
    {
        if (double.IsNaN(value)) sb.Append("\"NaN\"");
        else if (double.IsPositiveInfinity(value)) sb.Append("\"Infinity\"");
        else if (double.IsNegativeInfinity(value)) sb.Append("\"-Infinity\"");
        else sb.Append(value.ToString("R", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Formats as float, since widening first would expose extra digits: 0.1f would become
    /// 0.10000000149011612 instead of 0.1.
    /// </summary>
    public static void WriteSingle(StringBuilder sb, float value)
    {
        if (float.IsFinite(value)) sb.Append(value.ToString("R", CultureInfo.InvariantCulture));
        else WriteDouble(sb, value);
    }

    /// <summary>Writes a primitive value; false when the value is not a primitive.</summary>
    public static bool TryWritePrimitive(StringBuilder sb, object? value)
    {
        // On false nothing has been appended, so Json.Write can go on to try the value as a map or
        // sequence. Strings must be taken here, or they would be written there as arrays of
        // characters.
        switch (value)
        {
            case null: sb.Append("null"); return true;
            case string s: WriteString(sb, s); return true;
            case bool b: sb.Append(b ? "true" : "false"); return true;
            case int i: sb.Append(i.ToString(CultureInfo.InvariantCulture)); return true;
            case long l: sb.Append(l.ToString(CultureInfo.InvariantCulture)); return true;
            case double d: WriteDouble(sb, d); return true;
            case float f: WriteSingle(sb, f); return true;
            case uint u: sb.Append(u.ToString(CultureInfo.InvariantCulture)); return true;
            case ulong ul: sb.Append(ul.ToString(CultureInfo.InvariantCulture)); return true;
            case short sh: sb.Append(sh.ToString(CultureInfo.InvariantCulture)); return true;
            case ushort us: sb.Append(us.ToString(CultureInfo.InvariantCulture)); return true;
            case byte by: sb.Append(by.ToString(CultureInfo.InvariantCulture)); return true;
            case sbyte sb8: sb.Append(sb8.ToString(CultureInfo.InvariantCulture)); return true;
            case decimal m: sb.Append(m.ToString(CultureInfo.InvariantCulture)); return true;
            case char ch: WriteString(sb, ch.ToString()); return true;
            // A boxed enum does not match the integer cases above, so it is converted to its
            // number here.
            case Enum e: sb.Append(Convert.ToInt64(e, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)); return true;
            default: return false;
        }
    }
}
