using System.Text.Json;
using Vorn.Engine;

namespace Pack;

/// <summary>
/// Checks the battle's particle effect table with the engine's reader and lays it out where the game reads it built
/// in (OUT/Graphics/Battle/Effects.json); a refused table leaves the built one as it was.
/// </summary>
public static class EffectsCommand
{
    public const string Usage = "effects --in FILE --out FOLDER   check the particle effect table and lay it out";
    public const string Target = "Graphics/Battle/Effects.json";

    public static int Run(string[] args) => CheckedFolder.Run("effects", Usage, args, "effects", (input, output) =>
    {
        int count = Check(input, out var text);
        var target = Path.Combine(output, Target);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllText(target, text);
        return count;
    });

    /// <summary>The number of effects of a table file that the reader takes; its text in <paramref name="text"/>.</summary>
    public static int Check(string table, out string text)
    {
        if (!File.Exists(table)) throw new IOException($"no file {table}");
        text = File.ReadAllText(table);
        try
        {
            return ParticleEffectTable.Parse(text).Count;
        }
        catch (Exception e) when (e is FormatException or JsonException)
        {
            throw new InvalidDataException($"{table}: {e.Message}");
        }
    }
}
