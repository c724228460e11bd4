using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// A material file (".mat") is JSON: its "shader" by name (none: plain drawing), an optional "name" (else the
/// file's name), and its parameters, "floats" (name to number) and "colors" (name to "#RRGGBB" or "#RRGGBBAA").
/// Any other member, or a parameter that is not a number or a colour, is refused, so a mistyped material never
/// ships as a plain one.
/// </summary>
public static class MaterialFile
{
    public const string Extension = ".mat";

    /// <summary>The material the text describes; <paramref name="fileName"/> names it unless the text does.</summary>
    public static Material Parse(string fileName, string text)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException("a material is an object");
        string? shader = null, name = null;
        var floats = new List<(string, float)>();
        var colors = new List<(string, Color)>();
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "shader":
                    shader = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : throw new FormatException("shader is not a text");
                    break;
                case "name":
                    name = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : throw new FormatException("name is not a text");
                    break;
                case "floats":
                    foreach (var p in Members(member))
                        floats.Add((p.Name, p.Value.ValueKind == JsonValueKind.Number ? p.Value.GetSingle()
                            : throw new FormatException($"float {p.Name} is not a number")));
                    break;
                case "colors":
                    foreach (var p in Members(member))
                        colors.Add((p.Name, Color.TryParseHex(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : null, out var c)
                            ? c : throw new FormatException($"colour {p.Name} is not #RRGGBB or #RRGGBBAA")));
                    break;
                default:
                    throw new FormatException($"unknown member {member.Name}");
            }
        }
        var material = new Material(shader ?? "", string.IsNullOrEmpty(name) ? fileName : name);
        foreach (var (key, value) in floats)
            material.SetFloat(key, value);
        foreach (var (key, value) in colors)
            material.SetColor(key, value);
        return material;
    }

    private static JsonElement.ObjectEnumerator Members(JsonProperty member) =>
        member.Value.ValueKind == JsonValueKind.Object ? member.Value.EnumerateObject()
            : throw new FormatException($"{member.Name} is not an object");
}
