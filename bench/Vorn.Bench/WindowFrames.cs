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
/// for the player's command, each in a real window at 1280 x 720 and 60 frames a second, as CPU time of the main thread per frame
/// (drawing submission, the frame limiter, the game), with the wall time and the bytes allocated per frame, and each
/// screen's CPU as a ratio of the title's. Each screen is then set against a bare Raylib-cs loop in a window of the
/// same size and rate that draws the quads and text of the screen's last measured frame (see <see cref="BareFrame"/>),
/// and the ratio of the two is the engine's overhead, against the goal of <see cref="GOAL_RATIO"/>. The drawing step
/// (the draw list collected and drawn, the swap included) is also timed on its own and set against the bare loop, which
/// does that step alone: the rest of the gap is the game's own frame (input, UI events, updates, routines). Run it on a
/// display: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Vorn.Bench -- window</c>.
/// </summary>
public static class WindowFrames
{
    private const int WARMUP = 120;
    private const int FRAMES = 600;
    /// <summary>The goal: the game's main-thread time a frame within this many times the bare loop's.</summary>
    public const double GOAL_RATIO = 1.3;

    /// <param name="DrawCpuMs">The part of <paramref name="CpuMs"/> spent drawing: collecting the draw list and the backend's work on it, the swap included.</param>
    private readonly record struct Figures(string Name, double CpuMs, double WallMs, double Bytes, double DrawCpuMs, double BareCpuMs, int Quads);

    public static int Run()
    {
        Log.Enabled = false;
        var title = MeasureTitle();
        var list = MeasureList();
        var quest = MeasureQuest();
        var battle = MeasureBattle();
        if (title is null || list is null || quest is null || battle is null)
            return 1;
        Console.WriteLine();
        Console.WriteLine($"| {"Screen",-24} | {"Main-thread CPU",16} | {"Wall",10} | {"Allocated",12} | {"CPU ratio",9} | {"Drawing CPU",12} | {"Bare loop CPU",14} | {"Quads",6} | {"Drawing against bare",20} | {"Against bare",12} |");
        Console.WriteLine($"|{new string('-', 26)}|{new string('-', 18)}|{new string('-', 12)}|{new string('-', 14)}|{new string('-', 11)}|{new string('-', 14)}|{new string('-', 16)}|{new string('-', 8)}|{new string('-', 22)}|{new string('-', 14)}|");
        foreach (var f in new[] { title.Value, list.Value, quest.Value, battle.Value })
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {f.Name,-24} | {f.CpuMs,13:F3} ms | {f.WallMs,7:F2} ms | {f.Bytes,10:F0} B | {f.CpuMs / title.Value.CpuMs,9:F2} | {f.DrawCpuMs,9:F3} ms | {f.BareCpuMs,11:F3} ms | {f.Quads,6} | {f.DrawCpuMs / f.BareCpuMs,20:F2} | {f.CpuMs / f.BareCpuMs,12:F2} |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"goal against the bare loop: {GOAL_RATIO:F1}x (the whole frame; the drawing alone is the frame less the game's updates)"));
        return 0;
    }

    private static Figures? MeasureTitle()
    {
        var server = StandInServer.StartAsync().GetAwaiter().GetResult();
        try
        {
            return Measure("title at rest (baseline)", () => GameBoot.Prepare(server.BaseUrl), GameBoot.Start,
                () => TitleBehaviour.This is { IsReady: true } && EventSystem.Enabled && !SceneManager.IsLoading, null);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static Figures? MeasureList()
    {
        TableViewController? view = null;
        Screens.Scroller? scroller = null;
        return Measure("list sample scrolling", () => Applet.ScreenRegistry.Register(typeof(ListSample).Assembly), () => SceneManager.LoadScene(ListSample.ScenePath),
            () => (view = SceneObject.FindFromRoots("ListCanvas/List")?.GetComponent<TableViewController>()) is { Rows.Count: > 0 },
            () => (scroller ??= new Screens.Scroller(view!, 2)).Step());
    }

    /// <summary>
    /// The quest list as its frame bench scrolls it (see <see cref="QuestListScrollBench"/>): the scene is reached on the
    /// headless host, whose state the window then goes on drawing.
    /// </summary>
    private static Figures? MeasureQuest()
    {
        HeadlessHost? headless = null;
        ScrollRect? view = null;
        float position = 1, step = 0;
        try
        {
            return Measure("quest list scrolling", () =>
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
    private static Figures? MeasureBattle()
    {
        HeadlessHost? headless = null;
        try
        {
            return Measure("battle HUD at rest", () => headless = Screens.Battle(), () => { }, () => true, null, reset: false);
        }
        finally
        {
            headless?.Dispose();
        }
    }

    /// <summary>
    /// One screen in the window. A screen reached on the headless host (<paramref name="reset"/> false) keeps the
    /// engine's state and the host's data folder, and the window takes over its drawing, input and clock.
    /// </summary>
    private static Figures? Measure(string name, Action prepare, Action start, Func<bool> ready, Action? everyFrame, bool reset = true)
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
        int counted = -1;
        double cpu0 = 0, wall0 = 0, drawing = 0;
        Action? render = null;
        long bytes0 = 0;
        Figures? result = null;
        BareFrame? bare = null;
        void Hook()
        {
            if (counted < 0)
            {
                if (ready())
                    counted = 0;
                else if (wall.Elapsed.TotalSeconds > 90)
                {
                    Console.Error.WriteLine($"{name}: the screen did not come up");
                    Application.Quit();
                }
                return;
            }
            everyFrame?.Invoke();
            counted++;
            if (counted == WARMUP)
            {
                // The drawing step timed apart from the rest of the frame.
                render = GameLoop.RenderStep;
                GameLoop.RenderStep = () =>
                {
                    var from = ThreadCpuMs();
                    render?.Invoke();
                    drawing += ThreadCpuMs() - from;
                };
                cpu0 = ThreadCpuMs();
                wall0 = wall.Elapsed.TotalMilliseconds;
                bytes0 = GC.GetAllocatedBytesForCurrentThread();
            }
            else if (counted == WARMUP + FRAMES)
            {
                result = new Figures(name, (ThreadCpuMs() - cpu0) / FRAMES, (wall.Elapsed.TotalMilliseconds - wall0) / FRAMES,
                    (GC.GetAllocatedBytesForCurrentThread() - bytes0) / (double)FRAMES, drawing / FRAMES, 0, 0);
                GameLoop.RenderStep = render;
                bare = BareFrame.Capture();
                Application.Quit();
            }
        }
        GameLoop.AddHook(FramePhase.Early, int.MinValue, Hook);
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Width = 1280, Height = 720 });
            if (host.Run() != 0)
                Console.Error.WriteLine($"{name}: no window (run it under xvfb-run)");
        }
        finally
        {
            GameLoop.RemoveHook(Hook);
            folder.Delete(recursive: true);
        }
        if (result is not { } figures || bare is null)
            return result;
        return figures with { BareCpuMs = MeasureBare(bare), Quads = bare.QuadCount };
    }

    /// <summary>The bare loop: the captured quads drawn every frame in a window of the same size, paced to 60 a second by sleeping.</summary>
    private static double MeasureBare(BareFrame frame)
    {
        var clear = RenderPipeline.ClearColor;
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
        Raylib_cs.Raylib.SetTargetFPS(0);
        frame.Upload();
        var clock = Stopwatch.StartNew();
        double next = 0, cpu0 = 0;
        for (var i = 0; i < WARMUP + FRAMES; i++)
        {
            if (i == WARMUP)
                cpu0 = ThreadCpuMs();
            frame.Draw(clear);
            next += 1000.0 / 60;
            var sleep = (int)Math.Round(next - clock.Elapsed.TotalMilliseconds);
            if (sleep > 0)
                Thread.Sleep(sleep);
        }
        var cpu = (ThreadCpuMs() - cpu0) / FRAMES;
        frame.Unload();
        Raylib_cs.Raylib.CloseWindow();
        return cpu;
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
