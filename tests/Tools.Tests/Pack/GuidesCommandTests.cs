/*
 * Checks that guide scripts are validated at build time and that the copies among the game's
 * resources match the fixtures. The theory passes script text straight to the checker; the other
 * test runs the same checker over each fixture before comparing it with its copy.
 */
using Pack;

namespace Tools.Tests.Pack;

public sealed class GuidesCommandTests
{
    private static string Root => MasterCheckTests.RepoRoot();

    [Theory]
    [InlineData("@chara_show\n@message one, two\n# a note\nnot a command\n@wait 0.5\n@target GoldDialog/YesButton", null)]
    [InlineData("@chara_wave", "unknown command @chara_wave")]
    [InlineData("@wait", "@wait takes 1 parameter(s), has 0")]
    [InlineData("@target_offset 10", "@target_offset takes 2 parameter(s), has 1")]
    [InlineData("@chara_direction left", "parameter 1 \"left\" does not read as Int")]
    [InlineData("@wait 0,5", "@wait takes 1 parameter(s), has 2")]
    [InlineData("@message", "@message takes 1 parameter(s), has 0")]
    public void A_script_line_the_guide_could_not_follow_stops_the_build(string script, string? error)
    {
        if (error == null)
        {
            GuidesCommand.Check("ok.txt", script);
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => GuidesCommand.Check("bad.txt", script));
        Assert.Contains(error, ex.Message);
        // The message must begin with the name passed to Check, so that an author can find the
        // script.
        Assert.StartsWith("bad.txt:", ex.Message);
    }

    [Fact]
    public void The_built_in_guides_are_the_checked_fixture_scripts()
    {
        var fixtures = Path.Combine(Root, "fixtures", "guides");
        var builtIn = Path.Combine(Root, "src", "Vorn.Game", "Resources", GuidesCommand.Folder);
        var names = Directory.EnumerateFiles(fixtures, "*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        // Comparing the sorted names first catches a script that exists in one folder but not in
        // the other.
        Assert.Equal(names, Directory.EnumerateFiles(builtIn, "*.txt").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList());
        foreach (var name in names)
        {
            var text = File.ReadAllText(Path.Combine(fixtures, name!));
            GuidesCommand.Check(name!, text);
            Assert.True(text == File.ReadAllText(Path.Combine(builtIn, name!)), $"{name} is stale: run scripts/pack-content.sh");
        }
    }
}
