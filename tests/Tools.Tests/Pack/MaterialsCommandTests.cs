/*
 * Checks the commands that turn the JSON fixtures for materials and effects into resources built
 * into the game. For each, the output built from the fixture must equal the file committed under
 * Resources, so editing a fixture without repacking fails here. The other half feeds small tables
 * through a temporary folder and checks that a refused one gives exit code 1 and leaves the output
 * folder untouched.
 */
using Pack;

namespace Tools.Tests.Pack;

public sealed class MaterialsCommandTests
{
    private static string Root => MasterCheckTests.RepoRoot();

    [Fact]
    public void The_built_in_materials_are_the_checked_table()
    {
        var files = MaterialsCommand.Build(Path.Combine(Root, "fixtures", "materials.json"));
        Assert.NotEmpty(files);
        foreach (var (path, text) in files)
        {
            var built = Path.Combine(Root, "src", "Vorn.Game", "Resources", path);
            // The existence check comes first, so a missing file fails with the stale message
            // instead of an exception from the read.
            Assert.True(File.Exists(built) && File.ReadAllText(built) == text, $"{path} is stale: run scripts/pack-content.sh");
        }
    }

    /// <summary>
    /// The first table pairs a good entry with a bad one, so writing entries as they are read would
    /// leave A/ok.mat behind.
    /// </summary>
    [Theory]
    [InlineData("""{ "A/ok.mat": { "colors": { "color": "#ffffff" } }, "A/bad.mat": { "colors": { "color": "white" } } }""", "A/bad.mat")]
    [InlineData("""{ "A/not-a-material.json": { } }""", "not a relative path")]
    [InlineData("""{ "../outside.mat": { } }""", "not a relative path")]
    [InlineData("""{ "/root.mat": { } }""", "not a relative path")]
    public void A_refused_entry_stops_the_command_before_it_writes_anything(string table, string says)
    {
        var dir = Directory.CreateTempSubdirectory("vorn-materials");
        try
        {
            var input = Path.Combine(dir.FullName, "materials.json");
            var output = Path.Combine(dir.FullName, "out");
            File.WriteAllText(input, table);
            // Build throws the refusal itself, while Run below reports the same refusal as exit
            // code 1.
            var e = Assert.Throws<InvalidDataException>(() => MaterialsCommand.Build(input));
            Assert.Contains(says, e.Message, StringComparison.Ordinal);
            Assert.Equal(1, MaterialsCommand.Run(["--in", input, "--out", output]));
            // The test never creates this folder, so its existence would mean that Run had started
            // writing.
            Assert.False(Directory.Exists(output));
        }
        finally
        {
            dir.Delete(true);
        }
    }
}

public sealed class EffectsCommandTests
{
    [Fact]
    public void The_built_in_effect_table_is_the_checked_fixture_and_a_refused_one_leaves_it_as_it_was()
    {
        var root = MasterCheckTests.RepoRoot();
        // Check returns a number that must be above zero and hands back the text to compare
        // through the out parameter.
        Assert.True(EffectsCommand.Check(Path.Combine(root, "fixtures", "effects.json"), out var text) > 0);
        Assert.True(text == File.ReadAllText(Path.Combine(root, "src", "Vorn.Game", "Resources", EffectsCommand.Target)),
            "the effect table is stale: run scripts/pack-content.sh");

        var dir = Directory.CreateTempSubdirectory("vorn-effects");
        try
        {
            var input = Path.Combine(dir.FullName, "effects.json");
            var output = Path.Combine(dir.FullName, "out");
            File.WriteAllText(input, """{ "effects": { "Assets/A/x.prefab": { "kind": "burst", "color": "#ffffff" } } }""");
            Assert.Equal(0, EffectsCommand.Run(["--in", input, "--out", output]));
            // The same input and output paths are used again, with only the kind changed from
            // burst to flash, so the refused run has an earlier good file it could damage.
            File.WriteAllText(input, """{ "effects": { "Assets/A/x.prefab": { "kind": "flash", "color": "#ffffff" } } }""");
            Assert.Equal(1, EffectsCommand.Run(["--in", input, "--out", output]));
            Assert.Contains("burst", File.ReadAllText(Path.Combine(output, EffectsCommand.Target)), StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
