using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The placeholder boxes the window road may still draw: pictures not drawn yet, each listed in
/// Data/road-placeholders.txt as "PATH | why it is missing". A box of any other path on a road screen fails its part,
/// so new missing art is caught the day it appears; the list shrinks as art lands.
/// </summary>
internal static class RoadPlaceholders
{
    public const string FILE = "road-placeholders.txt";

    /// <summary>The paths drawn as placeholders in the frame on screen now, once per box.</summary>
    public static List<string> OnScreen() => RenderPipeline.Current.PlaceholderPaths();

    /// <summary>The listed paths and their reasons; a line without a reason is refused.</summary>
    public static Dictionary<string, string> Read(IEnumerable<string> lines)
    {
        var listed = new Dictionary<string, string>(StringComparer.Ordinal);
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            int bar = line.LastIndexOf(" | ", StringComparison.Ordinal);
            var (path, reason) = bar < 0 ? (line, "") : (line[..bar].Trim(), line[(bar + 3)..].Trim());
            if (path.Length == 0 || reason.Length == 0)
                throw new FormatException($"{FILE} line {n}: \"PATH | why it is missing\", not \"{line}\"");
            listed[path] = reason;
        }
        return listed;
    }

    public static Dictionary<string, string> Listed() => Read(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Data", FILE)));

    /// <summary>The screens that drew a placeholder the list does not name, with those paths; empty when none did.</summary>
    public static string Unlisted(IEnumerable<(string Screen, List<string> Paths)> screens, IReadOnlyDictionary<string, string> listed)
    {
        var faults = screens
            .Select(s => (s.Screen, New: s.Paths.Where(p => !listed.ContainsKey(p)).Distinct().Order(StringComparer.Ordinal).ToList()))
            .Where(s => s.New.Count > 0)
            .Select(s => $"{s.Screen} draws {s.New.Count} placeholder(s) not in {FILE}:\n" + string.Join("\n", s.New.Select(p => $"  {p} | ")));
        return string.Join("\n", faults);
    }
}
