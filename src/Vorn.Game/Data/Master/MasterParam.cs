using System.Globalization;
using Vorn.Engine;

/// <summary>
/// The free-form JSON parameter text that some master records carry: parsed into an object of named
/// values, whose values may stand in the file as numbers or as texts.
/// </summary>
public static class MasterParam
{
    /// <summary>The parameter object of a text, or null when the text is empty, malformed or not a JSON object.</summary>
    public static JsonMap? Parse(string? param)
    {
        if (string.IsNullOrEmpty(param))
        {
            return null;
        }
        return Json.TryParse(param, out object? value, out _) ? value as JsonMap : null;
    }

    /// <summary>The text form of a parameter value: a text as it is, a number in invariant form, null for none.</summary>
    public static string? Text(object? value) => value switch
    {
        null => null,
        string text => text,
        long number => number.ToString(CultureInfo.InvariantCulture),
        double number => number.ToString("R", CultureInfo.InvariantCulture),
        bool flag => flag ? "true" : "false",
        _ => null,
    };

    /// <summary>The value's text as a 32-bit int, so that 3 and "3" read alike.</summary>
    public static bool TryInt(object? value, out int result)
        => int.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
}
