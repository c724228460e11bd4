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

    /// <summary>A file of key, plain text and Base64 rows as theory data.</summary>
    public static TheoryData<string, string, string> Vectors(string name)
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Rows(name))
            data.Add(row[0], row[1], row[2]);
        return data;
    }
}
