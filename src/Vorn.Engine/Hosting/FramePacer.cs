namespace Vorn.Engine;

/// <summary>
/// Holds the window's frame rate by sleeping between frames. Deadlines follow each other a period apart, so a frame
/// that wakes a little early or late does not shift the ones after it; a loop that falls more than a period behind
/// starts again from now instead of rushing frames to catch up.
/// </summary>
internal sealed class FramePacer
{
    private double _next = double.NegativeInfinity;

    /// <summary>How long to sleep, in seconds, after a frame that ended at <paramref name="now"/>.</summary>
    public double SleepFor(double now, double period)
    {
        if (period <= 0)
        {
            _next = now;
            return 0;
        }
        _next += period;
        if (_next < now - period)
            _next = now;
        return Math.Max(0, _next - now);
    }

    /// <summary>Sleeps until the next deadline; the thread gives its core away meanwhile.</summary>
    public void Wait(double now, double period)
    {
        var seconds = SleepFor(now, period);
        var ms = (int)Math.Round(seconds * 1000);
        if (ms > 0)
            Thread.Sleep(ms);
    }
}
