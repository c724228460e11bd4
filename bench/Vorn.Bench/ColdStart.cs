using System.Diagnostics;
using System.Globalization;
using Applet;
using StandIn;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Cold start, headless: a new process of the game's own headless start (its command line, the headless host, the null
/// backend) against the stand-in on loopback, timed from the process's start to the first frame that draws the title,
/// and to the frame the title takes touches. The first start makes the player's account and is not counted; each
/// measured start is a returning player's, in the same data folder, every one a process of its own (the runtime's
/// start, the loading and first compilation of the code, the boot requests), and the median is compared with the
/// goal of <see cref="GOAL_SECONDS"/>, with what holds it: the runtime's own start, and the methods compiled on first
/// use and the time that took, and the frames run while a start-up request (or other outside work) was pending, which
/// should be none: the host waits for the answer instead. Run it with
/// <c>dotnet run -c Release --project bench/Vorn.Bench -- coldstart</c> for the built game (the game's own assemblies
/// compiled ahead by the build, the framework's generic code made for the game's types compiled as it runs), and for
/// the published one (compiled ahead with its runtime in one image, as the game's project publishes it):
/// <c>dotnet publish bench/Vorn.Bench -c Release -r linux-x64 -o DIR</c>, then <c>dotnet DIR/Vorn.Bench.dll coldstart</c>.
/// </summary>
public static class ColdStart
{
    public const double GOAL_SECONDS = 0.4;
    private const int RUNS = 7;
    private const string CHILD = "coldstart-child";

    public static int Run()
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        var folder = Directory.CreateTempSubdirectory("vorn-coldstart");
        try
        {
            if (Start(server.BaseUrl, folder.FullName) is null)
                return 1;
            var runs = new List<Figures>();
            for (var i = 0; i < RUNS; i++)
            {
                if (Start(server.BaseUrl, folder.FullName) is not { } run)
                    return 1;
                runs.Add(run);
            }
            double Median(Func<Figures, double> of) => runs.Select(of).Order().ElementAt(runs.Count / 2);
            var title = Median(r => r.Title);
            Console.WriteLine();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"cold start, headless, median of {RUNS}: first title frame {title:F3} s, title ready {Median(r => r.Ready):F3} s, CPU {Median(r => r.Cpu):F3} s"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"what holds it: the runtime's start to the first line of the program {Median(r => r.Main):F3} s; compiling {Median(r => r.Methods):F0} methods {Median(r => r.Jit):F3} s (on the threads that ran them)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames run while outside work was pending, before the first title frame: {Median(r => r.WaitingFrames):F0}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"first title frame against the goal of {GOAL_SECONDS:F1} s: ratio {title / GOAL_SECONDS:F2}"));
            return 0;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// One start: the seconds to the first title frame and to the ready title, the CPU seconds used by then, the
    /// seconds from the process's start to the program's first line, and the methods compiled by then and the seconds
    /// that took, and the frames run while outside work was pending before the first title frame.
    /// </summary>
    private readonly record struct Figures(double Title, double Ready, double Cpu, double Main, double Methods, double Jit, double WaitingFrames);

    /// <summary>One start in a process of its own.</summary>
    private static Figures? Start(string server, string folder)
    {
        var self = typeof(ColdStart).Assembly.Location;
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { self, CHILD, server, folder })
            start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(60_000))
        {
            child.Kill(entireProcessTree: true);
            Console.Error.WriteLine("cold start: the title did not come up within a minute");
            return null;
        }
        var line = output.Result.Split('\n').FirstOrDefault(l => l.StartsWith("title ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line is null)
        {
            Console.Error.WriteLine($"cold start: the start failed ({child.ExitCode}): {errors.Result}");
            return null;
        }
        var parts = line.Split(' ').Skip(1).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Figures(parts[0], parts[1], parts[2], parts[3], parts[4], parts[5], parts[6]);
    }

    /// <summary>The child: the game's headless start, watched from a frame hook that quits once the title takes touches.</summary>
    public static int Child(string server, string folder)
    {
        var process = Process.GetCurrentProcess();
        var started = process.StartTime.ToUniversalTime();
        double Since() => (DateTime.UtcNow - started).TotalSeconds;
        var main = Since();
        double? title = null;
        var waitingFrames = 0;
        void Watch()
        {
            // A scene load is the game's own work, not waiting.
            if (title == null && !SceneManager.IsLoading && SoftLockWatchdog.PendingWork() != null)
                waitingFrames++;
            if (SceneManager.IsLoading || TitleBehaviour.This is not { } screen || !screen.Owner.ActiveInHierarchy)
                return;
            title ??= Since();
            if (!screen.IsReady || !EventSystem.Enabled)
                return;
            process.Refresh();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"title {title.Value:F4} {Since():F4} {process.TotalProcessorTime.TotalSeconds:F4} {main:F4} {System.Runtime.JitInfo.GetCompiledMethodCount()} {System.Runtime.JitInfo.GetCompilationTime().TotalSeconds:F4} {waitingFrames}"));
            Application.Quit();
        }
        GameLoop.AddHook(FramePhase.PreRender, int.MaxValue, Watch);
        return Vorn.App.Program.Main(["--headless", "--server", server, "--data", folder]);
    }
}
