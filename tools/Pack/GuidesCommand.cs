using System.Globalization;

namespace Pack;

/// <summary>
/// Checks the authored tutorial guide scripts and lays them out where the client reads them built in:
/// IN/NAME.txt becomes OUT/TutorialGuide/NAME.txt. A script line is "@command p1, p2, ..."; other lines are notes.
/// A command the guide does not know, a missing parameter or a number that does not read stops the command, so
/// a broken script never ships.
/// </summary>
public static class GuidesCommand
{
    public const string Usage = "guides --in FOLDER --out FOLDER   check the tutorial guide scripts and lay them out below TutorialGuide";
    public const string Folder = "TutorialGuide";

    private enum P { Float, Int, Text, Texts }

    /// <summary>Every command of the guide and what it reads.</summary>
    private static readonly Dictionary<string, P[]> Vocabulary = new(StringComparer.Ordinal)
    {
        ["chara_anchor"] = [P.Float, P.Float], ["chara_position"] = [P.Float, P.Float], ["chara_direction"] = [P.Int],
        ["chara_face"] = [P.Int], ["chara_show"] = [], ["chara_hide"] = [], ["message"] = [P.Texts],
        ["target"] = [P.Text], ["target_offset"] = [P.Float, P.Float], ["target_size"] = [P.Float, P.Float],
        ["target_show"] = [], ["target_hide"] = [], ["frame_show"] = [], ["frame_hide"] = [],
        ["hand_position"] = [P.Int], ["hand_show"] = [], ["hand_hide"] = [],
        ["touchguard_show"] = [], ["touchguard_hide"] = [], ["raycast_on"] = [P.Text], ["raycast_off"] = [P.Text],
        ["wait"] = [P.Float], ["touch_wait"] = [], ["target_wait"] = [], ["animation_wait"] = [P.Text],
    };

    public static int Run(string[] args) => CheckedFolder.Run("guides", Usage, args, "guide scripts", Build);

    /// <summary>Checks every script and writes it below <paramref name="output"/>, replacing the folder there; the count written.</summary>
    public static int Build(string input, string output) => CheckedFolder.LayOut(input, output, Folder, "*.txt", Check);

    /// <summary>Throws at the first line the guide could not follow.</summary>
    public static void Check(string name, string text)
    {
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (!line.StartsWith('@'))
                continue;
            var body = line[1..];
            int blank = body.IndexOf(' ');
            var command = blank < 0 ? body : body[..blank];
            var parameters = blank < 0 ? [] : body[(blank + 1)..].Trim().Split(',').Select(p => p.Trim()).ToArray();
            if (!Vocabulary.TryGetValue(command, out var kinds))
                throw new InvalidDataException($"{name}:{lineNumber}: unknown command @{command}");
            if (kinds.Length > 0 && kinds[^1] == P.Texts ? parameters.Length == 0 : parameters.Length != kinds.Length)
                throw new InvalidDataException($"{name}:{lineNumber}: @{command} takes {kinds.Length} parameter(s), has {parameters.Length}");
            for (int i = 0; i < kinds.Length && i < parameters.Length; i++)
            {
                bool ok = kinds[i] switch
                {
                    P.Float => float.TryParse(parameters[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _),
                    P.Int => int.TryParse(parameters[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out _),
                    _ => parameters[i].Length > 0,
                };
                if (!ok)
                    throw new InvalidDataException($"{name}:{lineNumber}: @{command} parameter {i + 1} \"{parameters[i]}\" does not read as {kinds[i]}");
            }
        }
    }
}
