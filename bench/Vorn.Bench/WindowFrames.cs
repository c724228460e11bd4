using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Applet;
using StandIn;
using Vorn.App;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// The window's own cost on the main thread: the title at rest (the baseline), the list sample scrolling two rows a
/// frame, the quest scene's episode list of 1,000 entries scrolling a cell every ten frames, and a battle's HUD waiting
/// for the player's command, each in a real window at 1280 x 720, as CPU time of the main thread per frame (drawing
/// submission, the frame limiter, the game), with the wall time and the bytes allocated per frame, and each screen's
/// CPU as a ratio of the title's. Each screen is set against a bare Raylib-cs loop that draws the quads and text of
/// the screen's frame (see <see cref="BareFrame"/>) in the same window at 60 frames a second, and the ratio of the two
/// is the engine's overhead, against the goal of <see cref="GOAL_RATIO"/>.
/// The two take turns in rounds (the game's frames, then the bare loop's, then the game's again), the bare loop taking
/// the screen's frame of that round, so that a wave of load or a change of the machine's pace meets both sides of a
/// round alike; the figures are the medians of the rounds, the ratio the median of the rounds' ratios, with their
/// spread beside it. The drawing step (the draw list collected and drawn, the swap included) is also timed on its own
/// and set against the bare loop, which does that step alone; the rest of the frame is split into its edge (the host's
/// loop and pacer, the input poll, posted work, the scene manager's tick, the deferred destroys) and the game's updates
/// (UI events, behaviours, routines, late hooks). Run it on a display:
/// <c>xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Vorn.Bench -- window [title|list|quest|battle]... [--rounds N] [--frames N]</c>.
/// </summary>
public static class WindowFrames
{
    /// <summary>Game frames before the first round.</summary>
    private const int WARMUP = 120;
    /// <summary>Game frames after each bare block, not measured: the game's clock and pacer take up the time the bare loop held the window.</summary>
    private const int SETTLE = 30;
    /// <summary>Bare frames before each measured bare block.</summary>
    private const int BARE_WARMUP = 30;
    /// <summary>The goal: the game's main-thread time a frame within this many times the bare loop's.</summary>
    public const double GOAL_RATIO = 1.3;

    /// <summary>One round of a screen: its game frames and the bare loop's, per frame.</summary>
    /// <param name="EdgeCpuMs">The part of <paramref name="CpuMs"/> between one frame's drawing and the next frame's updates: the rest of
    /// the host's loop and its pacer, the input poll, posted work, the scene manager's tick, the deferred destroys.</param>
    /// <param name="DrawCpuMs">The part of <paramref name="CpuMs"/> spent drawing: collecting the draw list and the backend's work on it, the swap included.</param>
    private readonly record struct Round(double CpuMs, double WallMs, double Bytes, double EdgeCpuMs, double DrawCpuMs, double BareCpuMs, int Quads)
    {
        public double Ratio => CpuMs / BareCpuMs;
        public double DrawRatio => DrawCpuMs / BareCpuMs;
    }

    private sealed record Screen(string Name, string Key, Func<int, int, List<Round>?> Measure);

    public static int Run(string[] args)
    {
        int rounds = 7, frames = 180;
        var picked = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--rounds" && i + 1 < args.Length)
                rounds = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else if (args[i] == "--frames" && i + 1 < args.Length)
                frames = Math.Max(1, int.Parse(args[++i], CultureInfo.InvariantCulture));
            else
                picked.Add(args[i]);
        }
        Screen[] screens =
        [
            new("title at rest (baseline)", "title", MeasureTitle), new("list sample scrolling", "list", MeasureList),
            new("quest list scrolling", "quest", MeasureQuest), new("battle HUD at rest", "battle", MeasureBattle),
        ];
        if (picked.FirstOrDefault(p => screens.All(s => s.Key != p)) is { } unknown)
        {
            Console.Error.WriteLine($"no screen {unknown}: title, list, quest or battle");
            return 2;
        }
        Log.Enabled = false;
        var measured = new List<(Screen Screen, List<Round> Rounds)>();
        foreach (var screen in screens.Where(s => picked.Count == 0 || picked.Contains(s.Key)))
        {
            if (screen.Measure(rounds, frames) is not { Count: > 0 } result)
                return 1;
            measured.Add((screen, result));
        }
        Console.WriteLine();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Medians of {rounds} rounds of {frames} frames, the game's and the bare loop's by turns; the ratios' spread is their lowest and highest round."));
        Console.WriteLine($"| {"Screen",-24} | {"Main-thread CPU",16} | {"Wall",10} | {"Allocated",12} | {"CPU ratio",9} | {"Frame's edge",12} | {"Updates",10} | {"Drawing CPU",12} | {"Bare loop CPU",14} | {"Quads",6} | {"Drawing against bare",20} | {"Against bare",12} | {"Spread",11} | {"Meets",5} |");
        Console.WriteLine($"|{new string('-', 26)}|{new string('-', 18)}|{new string('-', 12)}|{new string('-', 14)}|{new string('-', 11)}|{new string('-', 14)}|{new string('-', 12)}|{new string('-', 14)}|{new string('-', 16)}|{new string('-', 8)}|{new string('-', 22)}|{new string('-', 14)}|{new string('-', 13)}|{new string('-', 7)}|");
        double? titleCpu = measured.FirstOrDefault(m => m.Screen.Key == "title").Rounds is { } t ? Median(t, r => r.CpuMs) : null;
        foreach (var (screen, result) in measured)
        {
            double M(Func<Round, double> of) => Median(result, of);
            var cpu = M(r => r.CpuMs);
            var ratio = M(r => r.Ratio);
            var title = titleCpu is { } tc ? (cpu / tc).ToString("F2", CultureInfo.InvariantCulture) : "-";
            var spread = string.Create(CultureInfo.InvariantCulture, $"{result.Min(r => r.Ratio):F2}-{result.Max(r => r.Ratio):F2}");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {screen.Name,-24} | {cpu,13:F3} ms | {M(r => r.WallMs),7:F2} ms | {M(r => r.Bytes),10:F0} B | {title,9} | {M(r => r.EdgeCpuMs),9:F3} ms | {M(r => r.CpuMs - r.EdgeCpuMs - r.DrawCpuMs),7:F3} ms | {M(r => r.DrawCpuMs),9:F3} ms | {M(r => r.BareCpuMs),11:F3} ms | {(int)M(r => r.Quads),6} | {M(r => r.DrawRatio),20:F2} | {ratio,12:F2} | {spread,11} | {(ratio <= GOAL_RATIO ? "yes" : "no"),5} |"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal against the bare loop: {GOAL_RATIO:F1}x (the whole frame; the drawing alone is the frame less its edge and the game's updates)"));
        return 0;
    }

    private static double Median(List<Round> rounds, Func<Round, double> of)
    {
        var sorted = rounds.Select(of).Order().ToArray();
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static List<Round>? MeasureTitle(int rounds, int frames)
    {
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            return Measure("title", rounds, frames, () => GameBoot.Prepare(server.BaseUrl), GameBoot.Start,
                () => TitleBehaviour.This is { IsReady: true } && EventSystem.Enabled && !SceneManager.IsLoading, null);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static List<Round>? MeasureList(int rounds, int frames)
    {
        TableViewController? view = null;
        Screens.Scroller? scroller = null;
        return Measure("list", rounds, frames, () => Applet.ScreenRegistry.Register(typeof(ListSample).Assembly), () => SceneManager.LoadScene(ListSample.ScenePath),
            () => (view = SceneObject.FindFromRoots("ListCanvas/List")?.GetComponent<TableViewController>()) is { Rows.Count: > 0 },
            () => (scroller ??= new Screens.Scroller(view!, 2)).Step());
    }

    /// <summary>
    /// The quest list as its frame bench scrolls it (see <see cref="QuestListScrollBench"/>): the scene is reached on the
    /// headless host, whose state the window then goes on drawing.
    /// </summary>
    private static List<Round>? MeasureQuest(int rounds, int frames)
    {
        HeadlessHost? headless = null;
        ScrollRect? view = null;
        float position = 1, step = 0;
        try
        {
            return Measure("quest", rounds, frames, () =>
            {
                (headless, var lists) = Screens.Quest();
                lists.CreateEpisodeCells(Screens.Episodes(1000));
                headless.RunFrames(3);
                view = lists.episodeScrollRect!;
                var cell = lists.battleEpisodeCell!.Owner.RectTransform!.Rect.Height;
                step = -0.1f * cell / Math.Max(1, view.Content!.Rect.Height);
            }, () => { }, () => true, () =>
            {
                position += step;
                if (position <= 0 || position >= 1)
                {
                    step = -step;
                    position = Math.Clamp(position, 0, 1);
                }
                view!.VerticalNormalizedPosition = position;
            }, reset: false);
        }
        finally
        {
            headless?.Dispose();
        }
    }

    /// <summary>A battle at its command input with the whole HUD shown and the pointer still (see <see cref="Screens.Battle"/>).</summary>
    private static List<Round>? MeasureBattle(int rounds, int frames)
    {
        HeadlessHost? headless = null;
        try
        {
            return Measure("battle", rounds, frames, () => headless = Screens.Battle(), () => { }, () => true, null, reset: false);
        }
        finally
        {
            headless?.Dispose();
        }
    }

    /// <summary>
    /// One screen in the window, in rounds: after <see cref="WARMUP"/> frames, each round lets the game settle, measures
    /// its frames, and then, from the frame's first hook, runs the bare loop in the same window on the quads of that
    /// frame before the game goes on. A screen reached on the headless host (<paramref name="reset"/> false) keeps the
    /// engine's state and the host's data folder, and the window takes over its drawing, input and clock.
    /// </summary>
    private static List<Round>? Measure(string name, int rounds, int frames, Action prepare, Action start, Func<bool> ready, Action? everyFrame, bool reset = true)
    {
        if (reset)
            EngineTestReset.ResetAll();
        Log.Enabled = false;
        var folder = Directory.CreateTempSubdirectory("vorn-window-bench");
        if (reset)
            AppPaths.DataFolder = folder.FullName;
        prepare();
        start();
        var wall = Stopwatch.StartNew();
        // Frames counted since the screen was ready, and since the current block (warm-up, settling or measuring) began.
        int counted = -1, inBlock = 0;
        bool measuring = false;
        double cpu0 = 0, wall0 = 0, drawing = 0, edge = 0, drawn = 0;
        long bytes0 = 0;
        var results = new List<Round>();
        BareFrame? bare = null;
        var failed = false;
        Action? render = null;
        void TimedRender()
        {
            var from = ThreadCpuMs();
            render?.Invoke();
            drawn = ThreadCpuMs();
            if (measuring)
                drawing += drawn - from;
        }
        void Hook()
        {
            if (counted < 0)
            {
                if (ready())
                    counted = 0;
                else if (wall.Elapsed.TotalSeconds > 90)
                {
                    Console.Error.WriteLine($"{name}: the screen did not come up");
                    failed = true;
                    Application.Quit();
                }
                return;
            }
            if (measuring)
                edge += ThreadCpuMs() - drawn;
            everyFrame?.Invoke();
            counted++;
            inBlock++;
            if (!measuring && inBlock == (results.Count == 0 ? WARMUP : SETTLE))
            {
                if (render is null)
                {
                    // The drawing step timed apart from the rest of the frame.
                    render = GameLoop.RenderStep;
                    GameLoop.RenderStep = TimedRender;
                }
                measuring = true;
                inBlock = 0;
                drawing = 0;
                edge = 0;
                cpu0 = ThreadCpuMs();
                wall0 = wall.Elapsed.TotalMilliseconds;
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (measuring && inBlock == frames)
            {
                var cpu = (ThreadCpuMs() - cpu0) / frames;
                var wallMs = (wall.Elapsed.TotalMilliseconds - wall0) / frames;
                var bytes = (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)frames;
                measuring = false;
                inBlock = 0;
                bare ??= new BareFrame();
                bare.Capture();
                results.Add(new Round(cpu, wallMs, bytes, edge / frames, drawing / frames, MeasureBare(bare, frames), bare.QuadCount));
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} round {results.Count}: {cpu:F3} ms against {results[^1].BareCpuMs:F3} ms, {results[^1].Ratio:F2}"));
                if (results.Count == rounds)
                {
                    GameLoop.RenderStep = render;
                    Application.Quit();
                }
            }
        }
        GameLoop.AddHook(FramePhase.Early, int.MinValue, Hook);
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Width = 1280, Height = 720 });
            if (host.Run() != 0)
            {
                Console.Error.WriteLine($"{name}: no window (run it under xvfb-run)");
                failed = true;
            }
            bare?.Unload();
        }
        finally
        {
            GameLoop.RemoveHook(Hook);
            folder.Delete(recursive: true);
        }
        return failed ? null : results;
    }

    /// <summary>
    /// The bare loop, in the window the game left for it: the captured quads drawn every frame, paced to 60 a second
    /// by sleeping, as a program of its own would; the CPU time of its measured frames, per frame.
    /// </summary>
    private static double MeasureBare(BareFrame frame, int frames)
    {
        var clear = RenderPipeline.ClearColor;
        frame.Upload();
        var clock = Stopwatch.StartNew();
        double next = 0, cpu0 = 0;
        for (var i = 0; i < BARE_WARMUP + frames; i++)
        {
            if (i == BARE_WARMUP)
                cpu0 = ThreadCpuMs();
            frame.Draw(clear);
            next += 1000.0 / 60;
            var sleep = (int)Math.Round(next - clock.Elapsed.TotalMilliseconds);
            if (sleep > 0)
                Thread.Sleep(sleep);
        }
        return (ThreadCpuMs() - cpu0) / frames;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    private const int CLOCK_THREAD_CPUTIME_ID = 3;

    /// <summary>The CPU time this thread has used, in milliseconds.</summary>
    internal static double ThreadCpuMs()
    {
        ClockGetTime(CLOCK_THREAD_CPUTIME_ID, out var t);
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}
