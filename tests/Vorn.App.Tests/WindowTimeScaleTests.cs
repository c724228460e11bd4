using System.Collections;
using System.Diagnostics;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>The window host's time scale: the game's clock runs that much faster than real time, the real clock does not.</summary>
[Collection("Window")]
public sealed class WindowTimeScaleTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-time-scale");

    public void Dispose() => _session.Dispose();

    [WindowFact]
    public void At_a_time_scale_of_four_the_game_clock_runs_four_times_real_time_and_the_real_clock_keeps_real_time()
    {
        double real = 0, game = 0, clock = 0;
        _session.Run(Drive(), timeScale: 4f);
        // Frame pacing and a loaded machine make each frame's step uneven, never the ratio of their sums.
        Assert.InRange(game / real, 3.5, 4.5);
        Assert.InRange(clock / real, 0.9, 1.1);

        IEnumerator Drive()
        {
            for (int i = 0; i < 5; i++)
                yield return null;
            var watch = Stopwatch.StartNew();
            float gameFrom = Time.UnscaledTime;
            double clockFrom = Time.RealtimeSinceStartup;
            // Two seconds of the game's own waits pass in about half a second.
            yield return new WaitSeconds(2f);
            (real, game, clock) = (watch.Elapsed.TotalSeconds, Time.UnscaledTime - gameFrom, Time.RealtimeSinceStartup - clockFrom);
        }
    }
}
