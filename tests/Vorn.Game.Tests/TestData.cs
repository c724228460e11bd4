namespace Vorn.Game.Tests;

/// <summary>Files typed into the tests' Data folder.</summary>
internal static class TestData
{
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Data", name);

    /// <summary>Rows of a tab-separated file; lines starting with '#' are comments.</summary>
    public static IEnumerable<string[]> Rows(string name) =>
        File.ReadAllLines(PathOf(name))
            .Where(line => line.Length > 0 && !line.StartsWith('#'))
            .Select(line => line.Split('\t'));
}
