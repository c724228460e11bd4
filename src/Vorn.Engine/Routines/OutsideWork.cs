namespace Vorn.Engine;

/// <summary>
/// Tells a host that has nothing to do but wait when outside work ends: a request, a worker task or a bundle
/// finishing off the main thread, or work posted to it. A headless host waits on it while a routine waits on such
/// work, instead of running frame after frame that change nothing until the answer is in.
/// </summary>
public static class OutsideWork
{
    private static readonly ManualResetEventSlim s_ended = new(false);

    /// <summary>Some outside work ended or posted a result (any thread).</summary>
    internal static void Ended() => s_ended.Set();

    /// <summary>
    /// Waits, at most <paramref name="maxSeconds"/>, while some running routine waits on outside work that has not
    /// ended and nothing is posted for the main thread; returns at once when neither is so. True when it waited.
    /// </summary>
    public static bool WaitWhilePending(double maxSeconds)
    {
        var until = Environment.TickCount64 + (long)(maxSeconds * 1000);
        var waited = false;
        while (true)
        {
            s_ended.Reset();
            // Read after the reset, so that an end between the two still wakes the wait below.
            if (GameLoop.HasPosted || RoutineScheduler.WaitingOnOutsideWork() == null)
                return waited;
            var left = until - Environment.TickCount64;
            if (left <= 0)
                return waited;
            waited = true;
            if (!s_ended.Wait(TimeSpan.FromMilliseconds(left)))
                return true;
        }
    }
}
