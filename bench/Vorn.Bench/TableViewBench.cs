using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>A cell that shows its item's text, as list screens do.</summary>
public sealed class BenchCell : TableViewCell
{
    private Label? m_label;

    public override void UpdateContents()
    {
        m_label ??= Owner.GetComponentInChildren<Label>(includeInactive: true);
        m_label!.Text = m_tvc!.GetData<string>(Index) ?? "";
    }
}

/// <summary>
/// Frames of a recycling table view (two cells a row) on the headless host with the null backend: the view's update,
/// recycling, layout, ray casts and draw collection. The baseline is a frame that scrolls by a row and a half; against
/// it, a frame that jumps from one end of the list to the other. A jump should cost the rows on screen, whatever the
/// distance, so its ratio should not grow with the number of rows.
/// </summary>
[MemoryDiagnoser]
public class TableViewBench
{
    [Params(10_000, 100_000)]
    public int Rows;

    private HeadlessHost? _host;
    private TableViewController? _view;
    private Screens.Scroller? _scroller;
    private bool _atTop = true;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RenderPipeline.Attach(new NullRenderBackend(1920, 1080));
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        _view = TableViewLayout.Build<BenchCell>(Applet.UiNode.Of(canvas), "List", new Vector2(1200, 900), new Vector2(600, 120), 6);
        Applet.UiNode.Of(_view.m_rowBase!.m_cellBase!.Owner).Box("Text", Applet.Place.Center, 560, 100).Label("", 32);
        for (var i = 0; i < Rows * 2; i++)
            _view.Data.Add($"角色 {i:000000} Lv.{i % 90 + 1}");
        _view.Show(null);
        _host.RunFrames(3);
        _scroller = new Screens.Scroller(_view, 1.5f);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "scroll by 1.5 rows")]
    public void StepFrame()
    {
        _scroller!.Step();
        _host!.RunFrame();
    }

    [Benchmark(Description = "jump to the other end")]
    public void JumpFrame()
    {
        _atTop = !_atTop;
        _view!.ScrollRect.VerticalNormalizedPosition = _atTop ? 1 : 0;
        _host!.RunFrame();
    }
}
