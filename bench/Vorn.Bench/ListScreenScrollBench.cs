using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// The two heaviest grids of owned things, the item list and the album's picture page, each of 2,000 entries,
/// scrolling down to their end and back, against the baseline of the title at rest in the same run, all on the
/// headless host with the null backend at 1280 x 720. A grid builds rows only for what shows, so the goal is a
/// frame within 3 times the title's and no bytes allocated a frame after warm-up. The quit-time save, which writes
/// the settings file every ten seconds on every screen (a few KB once in 600 frames), is stopped on both sides, so
/// that what the Allocated column shows is the screen's own. The title's frame wanders by a factor of two or three
/// from one process to the next, so each side runs in three.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 3, warmupCount: 10, iterationCount: 30)]
public class ListScreenScrollBench
{
    public const int ENTRIES = 2000;

    public enum Grid { Items, AlbumPictures }

    private HeadlessHost? _host;
    private Screens.Scroller? _scroller;

    [Params(Grid.Items, Grid.AlbumPictures)]
    public Grid List;

    /// <summary>A slow drag, that seldom brings a row in, and a fling, that brings one in every frame.</summary>
    [Params(0.1f, 1.5f)]
    public float RowsPerFrame;

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle()
    {
        _host = Screens.Title();
        GamePauseQuit.This().StopAllRoutines();
    }

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void SetupList()
    {
        (_host, var view) = List == Grid.Items ? Screens.ItemList(ENTRIES) : Screens.AlbumPictures(ENTRIES);
        _scroller = new Screens.Scroller(view, RowsPerFrame);
        GamePauseQuit.This().StopAllRoutines();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "title at rest")]
    public void TitleFrame() => _host!.RunFrame();

    [Benchmark(Description = "list of 2,000 entries, scrolling")]
    public void ScrollFrame()
    {
        _scroller!.Step();
        _host!.RunFrame();
    }
}
