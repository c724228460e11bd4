/*
 * Checks how the placeholder list is read and how boxes missing from it are reported, on lines
 * given in the test.
 */
namespace Vorn.App.Tests;

public sealed class RoadPlaceholdersTests
{
    [Fact]
    public void Only_a_placeholder_the_list_does_not_name_is_reported_by_its_screen()
    {
        // Only a bar with a space on both sides splits path from reason, so "Digit/1|x" stays
        // whole.
        var listed = RoadPlaceholders.Read(["# art still to come", "", "Units/A #1 | no figure yet", "Digit/1|x | a path with a bar in it"]);
        Assert.Equal(["Units/A #1", "Digit/1|x"], listed.Keys);
        Assert.Equal("", RoadPlaceholders.Unlisted([("home", ["Units/A #1", "Units/A #1"]), ("battle", ["Digit/1|x"])], listed));

        var report = RoadPlaceholders.Unlisted([("home", ["Units/A #1"]), ("battle", ["BG02", "Units/A #1", "BG02", "Icon/Su"])], listed);
        Assert.Equal("battle draws 2 placeholder(s) not in road-placeholders.txt:\n  BG02 | \n  Icon/Su | ", report);
    }

    [Theory]
    [InlineData("Units/A #1")]
    [InlineData("Units/A #1 | ")]
    [InlineData(" | no path")]
    public void A_line_without_its_reason_is_refused(string line) =>
        Assert.Contains("line 2", Assert.Throws<FormatException>(() => RoadPlaceholders.Read(["# note", line])).Message);
}
