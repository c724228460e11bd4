namespace Vorn.Engine.Tests.Core;

public sealed class FramePacingTests
{
    [Theory]
    [InlineData(0, 0, 60, 60, false)]   // no target, no sync: the host's default
    [InlineData(30, 0, 60, 30, false)]  // the target alone
    [InlineData(0, 1, 60, 60, true)]    // every refresh
    [InlineData(0, 2, 60, 30, true)]    // every second refresh
    [InlineData(30, 1, 144, 144, true)] // a sync count overrides the target
    [InlineData(0, 2, 0, 30, true)]     // a display that gives no rate counts as 60 Hz
    public void TheWindowPacesFramesBySyncCountOrTarget(int target, int vsync, int refresh, int fps, bool waits)
    {
        Assert.Equal((fps, waits), WindowHost.FramePacing(target, vsync, refresh));
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)] // fits: as asked
    [InlineData(1280, 720, 1280, 720, 1280, 720)]  // exactly the screen: as asked
    [InlineData(1280, 720, 720, 1280, 648, 364)]   // a portrait screen: the same shape within its width
    [InlineData(1920, 1080, 1366, 768, 1228, 691)] // a smaller landscape screen
    [InlineData(1280, 720, 0, 0, 1280, 720)]       // a screen that gives no size
    public void AWindowTooLargeForItsScreenShrinksToFitIt(int w, int h, int sw, int sh, int ew, int eh)
    {
        Assert.Equal((ew, eh), WindowHost.FitWithin(w, h, sw, sh));
    }

    public static TheoryData<string, double[], double[]> Sleeps => new()
    {
        // Frames ending at these times (seconds), at 10 frames a second; the sleeps the pacer asks for.
        { "the first frame starts the count", [5.0], [0] },
        { "quick frames sleep to their deadlines", [5.0, 5.02, 5.13], [0, 0.08, 0.07] },
        { "deadlines stay a period apart whatever a frame took", [5.0, 5.02, 5.19], [0, 0.08, 0.01] },
        { "a slow frame is followed by a short wait", [5.0, 5.02, 5.25], [0, 0.08, 0] },
        { "falling far behind starts again from now", [5.0, 5.5, 5.55], [0, 0, 0.05] },
    };

    [Theory]
    [MemberData(nameof(Sleeps))]
    public void ThePacerSleepsToDeadlinesAPeriodApart(string what, double[] ends, double[] sleeps)
    {
        var pacer = new FramePacer();
        var asked = ends.Select(end => Math.Round(pacer.SleepFor(end, 0.1), 6)).ToArray();
        Assert.True(sleeps.SequenceEqual(asked), $"{what}: {string.Join(", ", asked)}");
    }

    public static TheoryData<string, double[], int[]> Rechecks => new()
    {
        // Frames at these times (seconds); the display's rate (counting up at each asking) each frame is told.
        { "asked at the first frame, kept within the second", [5.0, 5.016, 5.5, 5.99], [1, 1, 1, 1] },
        { "asked again a second after", [5.0, 5.99, 6.0, 6.5, 7.01], [1, 1, 2, 2, 3] },
        { "a clock that went back asks again", [5.0, 5.2, 4.0, 4.1], [1, 1, 2, 2] },
    };

    [Theory]
    [MemberData(nameof(Rechecks))]
    public void TheDisplaysRateIsAskedAtMostOnceASecond(string what, double[] frames, int[] rates)
    {
        int asked = 0;
        var rate = new RefreshRate(() => ++asked);
        var told = frames.Select(rate.At).ToArray();
        Assert.True(rates.SequenceEqual(told), $"{what}: {string.Join(", ", told)}");
    }
}
