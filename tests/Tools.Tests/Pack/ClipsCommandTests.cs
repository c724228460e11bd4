/*
 * Guards the clip files that ship as game resources: they must equal the fixtures they are copied
 * from, and a failed build must not touch clips built earlier. The first test compares the two
 * folders in the repository, the second runs the command in a temporary folder that it deletes at
 * the end.
 */
using Pack;

namespace Tools.Tests.Pack;

public sealed class ClipsCommandTests
{
    private static string Root => MasterCheckTests.RepoRoot();

    [Fact]
    public void The_built_in_clips_are_the_checked_fixture_files()
    {
        var fixtures = Path.Combine(Root, "fixtures", "clips");
        var builtIn = Path.Combine(Root, "src", "Vorn.Game", "Resources", ClipsCommand.Folder);
        // Directory enumeration promises no order, so both lists are sorted ordinally before they
        // are compared.
        var names = Directory.EnumerateFiles(fixtures, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(names, Directory.EnumerateFiles(builtIn, "*.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList());
        foreach (var name in names)
        {
            var text = File.ReadAllText(Path.Combine(fixtures, name!));
            // The parsed result is dropped; the call is here so that a fixture that does not parse
            // fails the test.
            Vorn.Engine.ClipFile.Parse(Path.GetFileNameWithoutExtension(name!), text);
            Assert.True(text == File.ReadAllText(Path.Combine(builtIn, name!)), $"{name} is stale: run scripts/pack-content.sh");
        }
    }

    [Fact]
    public void A_broken_clip_file_stops_the_build_and_leaves_the_built_clips_as_they_were()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-clips");
        try
        {
            var input = Directory.CreateDirectory(Path.Combine(dir.FullName, "in")).FullName;
            var output = Path.Combine(dir.FullName, "out");
            File.WriteAllText(Path.Combine(input, "A.json"), """{ "clips": [ { "name": "In", "length": 0.5 } ] }""");
            Assert.Equal(0, ClipsCommand.Run(["--in", input, "--out", output]));
            Assert.True(File.Exists(Path.Combine(output, ClipsCommand.Folder, "A.json")));

            // This clip has no length. A.json is still valid in the same input folder, so one
            // broken file has to fail the whole run.
            File.WriteAllText(Path.Combine(input, "B.json"), """{ "clips": [ { "name": "Out" } ] }""");
            Assert.Equal(1, ClipsCommand.Run(["--in", input, "--out", output]));
            // A.json from the first run must survive and B.json must not appear.
            Assert.Equal(["A.json"], Directory.EnumerateFiles(Path.Combine(output, ClipsCommand.Folder)).Select(Path.GetFileName));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
