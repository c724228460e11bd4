using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// Frames of the real screens at steady state on the headless host (null backend, 1280 x 720): the title at rest,
/// and the list sample (10,000 rows of two cells under the screen headers) scrolling two rows a frame back and forth.
/// The baseline is a frame of an empty canvas. The Allocated column is the bytes each frame allocates after warm-up.
/// </summary>
[MemoryDiagnoser]
public class SteadyFrameBench
{
    private HeadlessHost? _host;
    private TableViewController? _view;
    private float _position = 1;
    private float _step;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty() => _host = Screens.Empty();

    [GlobalSetup(Target = nameof(TitleFrame))]
    public void SetupTitle() => _host = Screens.Title();

    [GlobalSetup(Target = nameof(ListScrollingFrame))]
    public void SetupList()
    {
        (_host, _view) = Screens.ListSample();
        _step = -2f / _view.RowCount;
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
        // Down to the end and back up, two rows a frame: every frame recycles a row.
        _position += _step;
        if (_position <= 0 || _position >= 1)
        {
            _step = -_step;
            _position = Math.Clamp(_position, 0, 1);
        }
        _view!.ScrollRect.VerticalNormalizedPosition = _position;
        _host!.RunFrame();
    }
}
