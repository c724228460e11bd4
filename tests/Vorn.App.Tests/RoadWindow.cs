using Vorn.Road;

namespace Vorn.App.Tests;

/// <summary>
/// The window both roads play in, and what each of their window tests checks of the screens it looked at. The window
/// is 1280 x 720, or the size VORN_ROAD_WINDOW gives ("720x1280"), to look at the roads' shots at another size (with
/// VORN_KEEP_SHOTS); the private display is made large enough to hold it whole, as a window larger than its screen
/// opens shrunk to fit.
/// </summary>
internal static class RoadWindow
{
    /// <summary>The size the roads' windows are asked for.</summary>
    public static readonly (int W, int H) Size = Parse(Environment.GetEnvironmentVariable("VORN_ROAD_WINDOW"));

    /// <summary>The display holds the road's window and the full-HD window the main road opens again in.</summary>
    public static WindowTestSession Session(string prefix) => new(prefix, Math.Max(1920, Size.W), Math.Max(1080, Size.H));

    /// <summary>A setting "WxH" of two positive whole numbers; anything else is the usual 1280 x 720.</summary>
    internal static (int W, int H) Parse(string? setting)
    {
        var parts = (setting ?? "").Split('x');
        return parts.Length == 2 && int.TryParse(parts[0], out var w) && int.TryParse(parts[1], out var h) && w > 0 && h > 0 ? (w, h) : (1280, 720);
    }

    /// <summary>The colour check of a screen's shot: the window's size, rows of text and art, not a blank or single-colour frame.</summary>
    internal static void AssertShowsTextAndArt(string screen, string path, (int W, int H) size)
    {
        Assert.True(File.Exists(path), "no shot of " + screen);
        var (w, h, rows) = WindowSmokeTests.ReadRows(path);
        // The window shrinks to fit a display smaller than it: one set from outside (xvfb-run's own is 1280 x 1024).
        Assert.True(size == (w, h), $"{screen}: the shot is {w} x {h}, not the {size.W} x {size.H} asked for; a display set outside " +
            "the test must be large enough to hold the window (xvfb-run -s \"-screen 0 1920x1400x24\"), or leave DISPLAY unset");
        // Antialiased writing gives a row many shades.
        int best = rows.Max(r => r.Distinct().Count());
        Assert.True(best >= 12, $"{screen}: its best row has only {best} colours");
    }

    /// <summary>
    /// What a road's walk in the window shows: a shot of every screen the road looked at, each of the window's size and
    /// showing text and art, no placeholder box but of the pictures listed as not drawn yet, and the texts of each screen
    /// as readable as the layout check asks.
    /// </summary>
    internal static void AssertLooked(RoadWalker road, WindowHand hand, Xunit.Abstractions.ITestOutputHelper output)
    {
        Assert.Equal(road.Screens, hand.Shots.Select(s => s.Screen));
        foreach (var (screen, path) in hand.Shots)
            AssertShowsTextAndArt(screen, path, Size);
        AssertOnlyListedPlaceholders(hand, output);
        AssertReadable(hand);
    }

    /// <summary>Every screen's placeholder boxes are of pictures the list says are not drawn yet; the counts go to the output.</summary>
    internal static void AssertOnlyListedPlaceholders(WindowHand hand, Xunit.Abstractions.ITestOutputHelper output)
    {
        foreach (var (screen, paths) in hand.Placeholders)
            output.WriteLine($"{screen}: {paths.Count} placeholder draws of {paths.Distinct().Count()} pictures: " +
                string.Join(", ", paths.Distinct().Order(StringComparer.Ordinal)));
        var unlisted = RoadPlaceholders.Unlisted(hand.Placeholders, RoadPlaceholders.Listed());
        Assert.True(unlisted.Length == 0, unlisted);
    }

    /// <summary>No text looked at was too small or lay over another.</summary>
    internal static void AssertReadable(WindowHand hand) =>
        Assert.True(hand.LayoutFaults.Count == 0, string.Join("\n", hand.LayoutFaults));
}
