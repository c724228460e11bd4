using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A battle frame at rest with every HUD panel shown (<see cref="Screens.Battle"/>: command input waiting for the
/// player) against the baseline of the title at rest, both on the headless host with the null backend at 1280 x 720.
/// The goal is a ratio within 3 and no bytes allocated per frame after warm-up; the quit-time save writes the settings
/// file every ten seconds on both screens (a few KB once in 600 frames), and every other frame allocates nothing.
/// A frame at rest costs a few microseconds, and one process of either screen can run a steady third faster or
/// slower than the next (where its code and data fall, the disk under the save), so each screen is measured in three
/// processes and the ratio is taken over all of them.
/// The pointer stands still over the command panel in the battle; a HUD whose hit rectangles stand still needs no ray
/// cast for its hover, so the cleanup prints the ray casts a battle frame made against the goal of none, and the set-up
/// the same for a pointer left off every panel, at the screen's corner.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 30)]
public class BattleFrameBench
{
    private HeadlessHost? _host;
    private long _frames, _castsBefore;

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => _host = Screens.Title();

    [GlobalSetup(Target = nameof(BattleFrame))]
    public void SetupBattle()
    {
        _host = Screens.Battle();
        _host.PointerMove(System.Numerics.Vector2.Zero);
        _host.RunFrames(3);
        var before = GraphicRaycaster.CastCount;
        _host.RunFrames(CORNER_FRAMES);
        PrintCasts("at the screen's corner", (GraphicRaycaster.CastCount - before) / (double)CORNER_FRAMES);
        var panel = SceneObject.FindAllOfType<BattleBehaviour>().First(b => b.Owner.IsAlive).commandPanel!.Owner;
        _host.PointerMove(UISystem.ScreenCenterOf(panel) ?? throw new InvalidOperationException("the command panel is not on screen"));
        _host.RunFrames(3);
        _castsBefore = GraphicRaycaster.CastCount;
    }

    private const int CORNER_FRAMES = 600;

    private static void PrintCasts(string where, double casts) =>
        Console.WriteLine($"// ray casts a battle frame, pointer still {where}: {casts:0.###} (goal 0): {(casts == 0 ? "meets" : "does not meet")}");

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_frames > 0)
            PrintCasts("over the command panel", (GraphicRaycaster.CastCount - _castsBefore) / (double)_frames);
        _host?.Dispose();
    }

    [Benchmark(Baseline = true, Description = "title at rest")]
    public void TitleFrame() => _host!.RunFrame();

    [Benchmark(Description = "battle command input, every HUD panel shown")]
    public void BattleFrame()
    {
        _host!.RunFrame();
        _frames++;
    }
}
