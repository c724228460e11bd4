using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// The two heaviest grids of owned things, the item list and the album's picture page, each of 2,000 entries,
/// scrolling down to their end and back, against the baseline of the title at rest in the same run, all on the
/// headless host with the null backend at 1280 x 720. A grid builds rows only for what shows, so the goal is a
/// frame within 3 times the title's and no bytes allocated a frame after warm-up (the quit-time save's settings file,
/// a few KB once in 600 frames, aside).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 2, warmupCount: 10, iterationCount: 30)]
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
    public void SetupTitle() => _host = Screens.Title();

    [GlobalSetup(Target = nameof(ScrollFrame))]
    public void SetupList()
    {
        (_host, var view) = List == Grid.Items ? Screens.ItemList(ENTRIES) : Screens.AlbumPictures(ENTRIES);
        _scroller = new Screens.Scroller(view, RowsPerFrame);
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
