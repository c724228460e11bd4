using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Frames of the real screens at steady state on the headless host (null backend, 1280 x 720): the title at rest,
/// and the list sample (10,000 rows of two cells under the screen headers) scrolling two rows a frame back and forth.
/// The baseline is a frame of an empty canvas. The Allocated column is the bytes each frame allocates after warm-up,
/// on average: both screens write the settings file every ten seconds (about 7 KB once in 600 frames), and every
/// other frame allocates nothing.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    private HeadlessHost? _host;
    private Screens.Scroller? _scroller;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _host = Screens.Empty();

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => _host = Screens.Title();

    [GlobalSetup(Target = nameof(ListScrollingFrame))]
    public void SetupList()
    {
        (_host, var view) = Screens.ListSample();
        _scroller = new Screens.Scroller(view, 2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "empty canvas")]
    public void EmptyFrame() => _host!.RunFrame();

    [Benchmark(Description = "title at rest")]
    public void TitleFrame() => _host!.RunFrame();

    [Benchmark(Description = "list sample scrolling")]
    public void ListScrollingFrame()
    {
        _scroller!.Step();
        _host!.RunFrame();
    }
}
