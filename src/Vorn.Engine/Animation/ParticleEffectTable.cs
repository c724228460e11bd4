using System.Text.Json;

namespace Vorn.Engine;

/// <summary>
/// A table of particle effects by template path, written as content: JSON {"effects": {PATH: {"kind", "color"}}},
/// where a path names a template (".prefab"), the kind is "burst" (one burst that dies out by itself) or "aura" (a
/// steady glow that lasts until its owner returns it) and the colour is "#RRGGBB" or "#RRGGBBAA". A path outside
/// the asset folder, an unknown kind or member, or a colour that does not read is refused.
/// </summary>
public static class ParticleEffectTable
{
    public const string Burst = "burst";
    public const string Aura = "aura";
    private const string Root = "Assets/";

    public readonly record struct Entry(string Kind, Color Color);

    public static Dictionary<string, Entry> Parse(string text)
    {
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("effects", out var effects)
            || effects.ValueKind != JsonValueKind.Object)
            throw new FormatException("an effect table is an object with \"effects\"");
        var table = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (var effect in effects.EnumerateObject())
        {
            var path = effect.Name;
            if (!path.StartsWith(Root, StringComparison.Ordinal) || !path.EndsWith(".prefab", StringComparison.Ordinal)
                || path.Split('/').Any(p => p is "" or "." or ".."))
                throw new FormatException($"{path} is not a template path below {Root}");
            if (effect.Value.ValueKind != JsonValueKind.Object)
                throw new FormatException($"{path} is not an object");
            string? kind = null;
            Color? color = null;
            foreach (var member in effect.Value.EnumerateObject())
            {
                var value = member.Value.ValueKind == JsonValueKind.String ? member.Value.GetString() : null;
                switch (member.Name)
                {
                    case "kind" when value is Burst or Aura:
                        kind = value;
                        break;
                    case "color" when Color.TryParseHex(value, out var c):
                        color = c;
                        break;
                    default:
                        throw new FormatException($"{path}: {member.Name} {member.Value.GetRawText()} is not a kind (burst, aura) or a colour");
                }
            }
            if (kind == null || color == null)
                throw new FormatException($"{path} needs a kind and a colour");
            table[path] = new Entry(kind, color.Value);
        }
        return table;
    }

    /// <summary>Sets an emitter up as the entry's kind in its colour, fading out as its particles age.</summary>
    public static void Apply(ParticleEmitter fx, Entry entry)
    {
        fx.StartColor = entry.Color;
        fx.EndColor = entry.Color with { A = 0 };
        fx.StartSize = 0.35f;
        fx.EndSize = 0.1f;
        fx.MaxParticles = 96;
        fx.Spread = 360;
        if (entry.Kind == Aura)
        {
            fx.Looping = true;
            fx.Rate = 30;
            fx.Burst = 6;
            fx.Lifetime = 0.8f;
            fx.Speed = 0.8f;
        }
        else
        {
            fx.Burst = 28;
            fx.Rate = 0;
            fx.Duration = 0.1f;
            fx.Lifetime = 0.6f;
            fx.Speed = 3f;
        }
    }
}
