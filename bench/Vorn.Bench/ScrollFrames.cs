using System.Diagnostics;
using System.Globalization;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A quick side-by-side reading of the list benches (<see cref="ListScreenScrollBench"/>, <see cref="QuestListScrollBench"/>)
/// for a loaded machine: each screen runs in a process of its own, and the processes take turns in rounds (title,
/// then each list at each speed, then the title again), so that a wave of load meets every side. A process warms its
/// screen up (frames, and <see cref="WARMUP_CPU_MS"/> of its CPU time at the least) and then times repeats of a few
/// hundred frames by the CPU time of the game's thread (a loaded machine takes the core away now and then, which the
/// wall clock would count); the fastest repeat, the one the other
/// engineers' load slowed least, is its figure, and each list's ratio
/// is taken against the median of the title's processes. Beside the time, what a scrolled frame does is counted:
/// the ray casts the still pointer makes and the graphics they meet, the bytes allocated, and what the draw collection walked afresh, added again
/// and copied to keep (see <see cref="DrawCounts"/>).
/// <c>dotnet run -c Release --project bench/Vorn.Bench -- scroll [ROUNDS]</c>.
/// </summary>
public static class ScrollFrames
{
    public const string CHILD = "scroll-child";
    private const int WARMUP = 1500;
    /// <summary>
    /// The game thread's CPU time a side warms for at the least, in milliseconds. The runtime compiles a method quickly
    /// at first and optimises it from what those runs saw only once it has been called a while and the compiler's
    /// thread gets to it: a title frame costs four to six times its settled cost over its first second of frames, a
    /// list's two to five times over its first two or three. The warm-up frames alone take the title a few
    /// milliseconds, so every side would be timed in its first code, each to another degree.
    /// </summary>
    private const double WARMUP_CPU_MS = 4000;
    private const int FRAMES = 200;
    private static readonly int REPEATS = int.TryParse(Environment.GetEnvironmentVariable("SCROLL_REPEATS"), out var n) ? n : 30;

    private static readonly (string Screen, float Speed)[] Sides =
    [
        ("title", 0), ("items", 0.1f), ("items", 1.5f), ("album", 0.1f), ("album", 1.5f), ("quest", 0.1f), ("quest", 1.5f),
    ];

    /// <summary>One process's reading: its median frame, and per frame the casts, the graphics they met, bytes, layer and subtree walks, subtrees added again and commands kept.</summary>
    private sealed record Figures(double Us, double Casts, double Met, double Bytes, double Layers, double Walks, double Reused, double Kept);

    public static int Run(string[] args)
    {
        var rounds = args is [var r] ? int.Parse(r, CultureInfo.InvariantCulture) : 2;
        var figures = Sides.ToDictionary(s => s, _ => new List<Figures>());
        for (var round = 0; round < rounds; round++)
            foreach (var side in Sides)
            {
                if (Child(side) is not { } f) return 1;
                figures[side].Add(f);
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{side.Screen} {side.Speed}: {f.Us:F2} us"));
            }
        var title = Median(figures[("title", 0)].Select(f => f.Us));
        Console.WriteLine("A frame's CPU time (the fastest repeat's, the median of the processes'), its ratio to the title's, and per frame: ray casts, the graphics they met, bytes allocated, layers and subtrees walked, subtrees added again, commands kept.");
        Console.WriteLine($"| {"Screen",-8} | {"Rows a frame",12} | {"Frame",10} | {"Ratio",6} | {"Casts",5} | {"Met",5} | {"Allocated",9} | {"Layers",6} | {"Subtrees",8} | {"Reused",6} | {"Kept",6} |");
        Console.WriteLine("|----------|--------------|------------|--------|-------|-------|-----------|--------|----------|--------|--------|");
        foreach (var side in Sides)
        {
            double M(Func<Figures, double> of) => Median(figures[side].Select(of));
            var us = M(f => f.Us);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {side.Screen,-8} | {side.Speed,12:F1} | {us,7:F2} us | {us / title,6:F1} | {M(f => f.Casts),5:F2} | {M(f => f.Met),5:F2} | {M(f => f.Bytes),7:F0} B | {M(f => f.Layers),6:F2} | {M(f => f.Walks),8:F2} | {M(f => f.Reused),6:F2} | {M(f => f.Kept),6:F1} |"));
        }
        return 0;
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    private static Figures? Child((string Screen, float Speed) side)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(ScrollFrames).Assembly.Location, CHILD, side.Screen, side.Speed.ToString(CultureInfo.InvariantCulture) })
            start.ArgumentList.Add(a);
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        var line = output.Split('\n').LastOrDefault(l => l.StartsWith("figures ", StringComparison.Ordinal));
        if (child.ExitCode != 0 || line == null)
        {
            Console.Error.WriteLine($"{side.Screen} {side.Speed}: the child failed ({child.ExitCode})\n{output}");
            return null;
        }
        var n = line.Split(' ').Skip(1).Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
        return new Figures(n[0], n[1], n[2], n[3], n[4], n[5], n[6], n[7]);
    }

    /// <summary>One side: the screen brought up, warmed, then timed.</summary>
    public static int ChildRun(string screen, float speed)
    {
        HeadlessHost host;
        Action step = () => { };
        // The frames of one trip down the whole list and back at the speed timed.
        var trip = 0;
        switch (screen)
        {
            case "title":
                host = Screens.Title();
                break;
            case "items" or "album":
                (host, var view) = screen == "items" ? Screens.ItemList(ListScreenScrollBench.ENTRIES) : Screens.AlbumPictures(ListScreenScrollBench.ENTRIES);
                step = new Screens.Scroller(view, speed).Step;
                trip = (int)(2 * view.RowCount / speed);
                break;
            case "quest":
                (host, var lists) = Screens.Quest();
                lists.CreateEpisodeCells(Screens.Episodes(1000));
                host.RunFrames(3);
                var scroll = lists.episodeScrollRect!;
                var cell = lists.battleEpisodeCell!.Owner.RectTransform!.Rect.Height;
                var by = -speed * cell / Math.Max(1, scroll.Content!.Rect.Height);
                trip = (int)(2 / -by);
                var position = 1f;
                step = () =>
                {
                    position += by;
                    if (position <= 0 || position >= 1)
                    {
                        by = -by;
                        position = Math.Clamp(position, 0, 1);
                    }
                    scroll.VerticalNormalizedPosition = position;
                };
                break;
            default:
                Console.Error.WriteLine($"no screen {screen}");
                return 2;
        }
        GamePauseQuit.This().StopAllRoutines();
        // The warm-up is a whole trip at the least: each entry's picture is loaded the first time it shows, and the
        // room kept drawings are given grows to the most they hold, once a run; the timed frames then allocate what
        // the scrolling itself does. It also lasts WARMUP_CPU_MS of the thread's time, its clock read every hundredth
        // frame: a read costs about what a title frame does.
        var warmedFrom = WindowFrames.ThreadCpuMs();
        for (var i = 0; i < Math.Max(WARMUP, trip + 2) || i % 100 != 0 || WindowFrames.ThreadCpuMs() - warmedFrom < WARMUP_CPU_MS; i++)
        {
            step();
            host.RunFrame();
        }
        var times = new double[REPEATS];
        var casts = GraphicRaycaster.CastCount;
        var met = GraphicRaycaster.GraphicsMet;
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        var (layers, walks, reused, kept) = (DrawCounts.LayerWalks, DrawCounts.SubtreeWalks, DrawCounts.SubtreesReused, DrawCounts.CommandsKept);
        for (var r = 0; r < REPEATS; r++)
        {
            var cpu = WindowFrames.ThreadCpuMs();
            for (var i = 0; i < FRAMES; i++)
            {
                step();
                host.RunFrame();
            }
            times[r] = (WindowFrames.ThreadCpuMs() - cpu) * 1000 / FRAMES;
        }
        var frames = (double)REPEATS * FRAMES;
        Array.Sort(times);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"figures {times[0]:F3} {(GraphicRaycaster.CastCount - casts) / frames:F3} {(GraphicRaycaster.GraphicsMet - met) / frames:F3} {(GC.GetAllocatedBytesForCurrentThread() - bytes) / frames:F1} {(DrawCounts.LayerWalks - layers) / frames:F3} {(DrawCounts.SubtreeWalks - walks) / frames:F3} {(DrawCounts.SubtreesReused - reused) / frames:F3} {(DrawCounts.CommandsKept - kept) / frames:F3}"));
        host.Dispose();
        return 0;
    }
}
