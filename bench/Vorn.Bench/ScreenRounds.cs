using System.Diagnostics;
using System.Globalization;
using Probe;
using StandIn;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Every place that <c>Probe visit list</c> names, opened by its route from the home screen and closed back to it by
/// the back key, <see cref="ROUNDS"/> times, in the headless host against the stand-in on loopback, one login for
/// all, as a long session goes. After one round of every place, for each place the process's memory is read after
/// <see cref="WARM_UPS"/> warm-up rounds of it and again after the rounds, each time at the home screen at rest and after a full, aggressive collection: the managed
/// heap, the working set and the components alive in the scenes. The goal is memory flat within <see cref="GOAL_PERCENT"/> %;
/// what grows with the rounds is kept by something the place leaves behind (handlers, caches, textures, static
/// lists). Run it with <c>dotnet run -c Release --project bench/Vorn.Bench -- screens [NAME...]</c>.
/// </summary>
public static class ScreenRounds
{
    public const int ROUNDS = 50;
    /// <summary>
    /// Rounds of a place before its first reading. The runtime compiles a method again, optimised, after some thirty
    /// calls, so code a place runs once a round is compiled again in its thirties: within fewer warm-ups that code
    /// (a quarter of a MiB a round on a page of the news) read as growth, though nothing was kept.
    /// </summary>
    public const int WARM_UPS = 35;
    public const double GOAL_PERCENT = 5;
    private const double TIMEOUT = 60;
    /// <summary>
    /// Game seconds the home stands at rest before each reading: its banners turn every few seconds and each keeps
    /// its picture once shown until the next change of scene, so that by then every banner has come round once and
    /// both readings hold them all, whether the rounds left the home (and dropped them) or opened popups over it.
    /// </summary>
    private const float HOME_REST_SECONDS = 120;

    /// <summary>A reading: the managed heap's live bytes, the working set, the bytes the collector holds committed, and the components alive.</summary>
    public readonly record struct Reading(long Managed, long WorkingSet, long Committed, int Components);

    public readonly record struct Figures(string Name, Reading Before, Reading After, double Seconds)
    {
        public double ManagedGrowth => Percent(Before.Managed, After.Managed);
        public double WorkingSetGrowth => Percent(Before.WorkingSet, After.WorkingSet);
        public bool Met => ManagedGrowth <= GOAL_PERCENT && WorkingSetGrowth <= GOAL_PERCENT;
    }

    private static double Percent(long before, long after) => before <= 0 ? 0 : (after - before) * 100.0 / before;

    public const string CHILD = "screens-child";

    /// <summary>
    /// Starts the stand-in and the game's rounds in a process of its own against it, so that what is read is the
    /// game's memory alone: the stand-in keeps every call it received, which would grow with the rounds.
    /// </summary>
    public static int Run(string[] names)
    {
        Log.Enabled = false;
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            foreach (var arg in new[] { typeof(ScreenRounds).Assembly.Location, CHILD, server.BaseUrl }.Concat(names))
                start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            child.WaitForExit();
            return child.ExitCode;
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    /// <summary>The rounds, in the child, against the stand-in at the URL.</summary>
    public static int Child(string server, string[] names)
    {
        Log.Enabled = false;
        var routes = VisitRoutes.All.Where(r => names.Length == 0 || names.Contains(r.Name)).ToList();
        var results = new List<Figures>();
        using (var host = new HeadlessHost(width: 1280, height: 720))
        {
            RenderPipeline.Attach(new NullRenderBackend(1280, 720));
            var driver = new GameDriver(host, TIMEOUT);
            driver.Boot(server);
            if (driver.ToHome() is { } failure)
            {
                Console.Error.WriteLine("home: " + failure);
                return 1;
            }
            // One round of every place first, so that what the process makes once for the whole session (code
            // compiled on first use, master tables read, fonts' glyphs) is in before any place is read; a place
            // whose route does not arrive (a feature still locked for the player) is said and left out.
            var reached = new List<(string Name, VisitStep[] Steps)>();
            foreach (var (name, steps) in routes)
            {
                if (Rounds(driver, steps, 1) is { } away)
                    Console.WriteLine($"{name}: not measured: {away.ReplaceLineEndings(" ")}");
                else
                    reached.Add((name, steps));
            }
            // The soft-lock watchdog stays on: a round that leaves input off fails the run.
            foreach (var (name, steps) in reached)
            {
                var clock = Stopwatch.StartNew();
                if (Rounds(driver, steps, WARM_UPS) is { } warm)
                {
                    Console.Error.WriteLine($"{name}: {warm}");
                    return 1;
                }
                var before = Read(host);
                if (Rounds(driver, steps, ROUNDS) is { } round)
                {
                    Console.Error.WriteLine($"{name}: {round}");
                    return 1;
                }
                var figures = new Figures(name, before, Read(host), clock.Elapsed.TotalSeconds);
                results.Add(figures);
                Console.WriteLine(Line(figures));
            }
        }
        Console.WriteLine();
        Console.WriteLine($"| {"Place",-18} | {"Managed heap",21} | {"Change",7} | {"Working set",23} | {"Change",7} | {"Components",13} | {"Met",3} |");
        Console.WriteLine($"|{new string('-', 20)}|{new string('-', 23)}|{new string('-', 9)}|{new string('-', 25)}|{new string('-', 9)}|{new string('-', 15)}|{new string('-', 5)}|");
        foreach (var f in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Name,-18} | {Mib(f.Before.Managed),9} -> {Mib(f.After.Managed),9} | {f.ManagedGrowth,6:F1}% | {Mib(f.Before.WorkingSet),10} -> {Mib(f.After.WorkingSet),10} | {f.WorkingSetGrowth,6:F1}% | {f.Before.Components,5} -> {f.After.Components,5} | {(f.Met ? "yes" : "no"),3} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal: memory after {ROUNDS} rounds within {GOAL_PERCENT:F0} % of its reading after {WARM_UPS} warm-up rounds"));
        return 0;
    }

    /// <summary>Opens the place and goes back home so many times; null when every round arrived and came back.</summary>
    private static string? Rounds(GameDriver driver, VisitStep[] steps, int rounds)
    {
        for (var i = 0; i < rounds; i++)
        {
            if (VisitCommand.Go(driver, steps) is { } there)
            {
                // What the route opened on its way (the facility popup before a room still locked) is closed again.
                return VisitCommand.BackHome(driver, steps) is { } stuck ? $"round {i + 1}: {there}; back: {stuck}" : $"round {i + 1}: {there}";
            }
            if (VisitCommand.BackHome(driver, steps) is { } back)
                return $"round {i + 1}, back: {back}";
        }
        return null;
    }

    /// <summary>The process's memory with the home at rest, after a full, compacting collection.</summary>
    public static Reading Read(HeadlessHost host)
    {
        host.RunSeconds(HOME_REST_SECONDS);
        for (var i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        // The collector keeps the room of freed large arrays (a decoded picture's pixels) committed for reuse, and
        // the working set with it, until it next needs room; an aggressive collection gives that back, so that what
        // is read is what is alive.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        using var process = Process.GetCurrentProcess();
        process.Refresh();
        return new Reading(GC.GetTotalMemory(forceFullCollection: true), process.WorkingSet64, GC.GetGCMemoryInfo().TotalCommittedBytes,
            SceneObject.FindAllOfType<Component>(includeInactive: true).Count);
    }

    private static string Line(Figures f) => string.Create(CultureInfo.InvariantCulture,
        $"{f.Name}: managed {Mib(f.Before.Managed)} -> {Mib(f.After.Managed)} ({f.ManagedGrowth:+0.0;-0.0;0.0} %), working set {Mib(f.Before.WorkingSet)} -> {Mib(f.After.WorkingSet)} ({f.WorkingSetGrowth:+0.0;-0.0;0.0} %), of which the collector's {Mib(f.Before.Committed)} -> {Mib(f.After.Committed)}, components {f.Before.Components} -> {f.After.Components}, {f.Seconds:F0} s");

    private static string Mib(long bytes) => string.Create(CultureInfo.InvariantCulture, $"{bytes / 1048576.0:F1} MiB");
}
