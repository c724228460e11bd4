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

/// <summary>
/// The display's refresh rate, asked of the window library at most once every <see cref="RecheckSeconds"/>: the
/// asking finds the window's display and its mode through round trips to the display server, some 0.1 ms of the
/// main thread a frame, while the answer only changes when the window moves to another display.
/// </summary>
internal sealed class RefreshRate(Func<int> ask)
{
    public const double RecheckSeconds = 1.0;
    private double _askedAt = double.NegativeInfinity;
    private int _rate;

    /// <summary>The rate last asked, asked again once it is <see cref="RecheckSeconds"/> old (or the clock went back).</summary>
    public int At(double now)
    {
        if (now - _askedAt >= RecheckSeconds || now < _askedAt)
        {
            _rate = ask();
            _askedAt = now;
        }
        return _rate;
    }
}
