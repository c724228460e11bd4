/*
 * Writes oversized or numerous messages through the static `Log` and reads back what it captured.
 * The capture is shared state, so the constructor empties it before each test and `Dispose` resets
 * the log afterwards.
 */
namespace Vorn.Engine.Tests;

/// <summary>The log capture stays bounded in characters as well as in lines, whatever is written to it.</summary>
[Collection("Engine")]
public sealed class LogCaptureTests : IDisposable
{
    public LogCaptureTests()
    {
        Log.ClearCapture();
        Log.Sink = null;
    }

    public void Dispose() => Log.Reset();

    [Theory]
    [InlineData(3000, 100_000)]
    [InlineData(200, 5_000_000)]
    [InlineData(60_000, 10)]
    public void A_flood_keeps_the_capture_within_its_bound_and_keeps_the_newest_lines(int lines, int length)
    {
        var line = new string('x', length);
        for (int i = 0; i < lines; i++)
            Log.Info(i + " " + line);

        Assert.InRange(Log.CapturedChars, 1, Log.CaptureCharLimit);
        Assert.Equal(Log.CapturedChars, Log.Captured.Sum(e => (long)e.Message.Length));
        // The extra 40 leaves room for the suffix a shortened entry gets, which is 17 fixed
        // characters plus the digits of the length.
        Assert.All(Log.Captured, e => Assert.True(e.Message.Length <= Log.EntryLimit + 40));
        Assert.StartsWith(lines - 1 + " x", Log.Captured[^1].Message);
    }

    [Fact]
    public void A_line_past_the_entry_limit_keeps_its_start_and_says_how_long_it_was()
    {
        Log.Warning("head " + new string('y', Log.EntryLimit * 2));
        var entry = Assert.Single(Log.Captured);
        Assert.StartsWith("head yyy", entry.Message);
        // The reported length is that of the full message: the five characters of "head " plus
        // twice the limit.
        Assert.EndsWith("... (" + (Log.EntryLimit * 2 + 5) + " characters)", entry.Message);
    }
}
