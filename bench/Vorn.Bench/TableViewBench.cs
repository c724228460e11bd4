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
/// One frame of a recycling table view of 10,000 rows (two cells each) scrolling by a row and a half every frame, on the
/// headless host with the null backend: the view's update, recycling, layout, ray casts and draw collection. The baseline
/// is a frame of the same canvas with nothing on it.
/// </summary>
[MemoryDiagnoser]
public class TableViewBench
{
    private HeadlessHost? _host;
    private TableViewController? _view;
    private float _position = 1;

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Setup(withList: false);

    [GlobalSetup(Target = nameof(ScrollingFrame))]
    public void SetupList() => Setup(withList: true);

    private void Setup(bool withList)
    {
        _host = new HeadlessHost();
        RenderPipeline.Attach(new NullRenderBackend(1920, 1080));
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        if (withList)
        {
            _view = TableViewLayout.Build<BenchCell>(Applet.UiNode.Of(canvas), "List", new Vector2(1200, 900), new Vector2(600, 120), 6);
            Applet.UiNode.Of(_view.m_rowBase!.m_cellBase!.Owner).Box("Text", Applet.Place.Center, 560, 100).Label("", 32);
            for (var i = 0; i < 20_000; i++)
                _view.Data.Add($"角色 {i:00000} Lv.{i % 90 + 1}");
            _view.Show(null);
        }
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    /// <summary>The same canvas with nothing on it; the ratio column gives the list's frame against it.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host!.RunFrame();

    [Benchmark]
    public void ScrollingFrame()
    {
        // 1.5 rows of 10,000 a frame, wrapping at the end: every frame recycles a row or two.
        _position -= 1.5f / 10_000;
        if (_position < 0)
            _position = 1;
        _view!.ScrollRect.VerticalNormalizedPosition = _position;
        _host!.RunFrame();
    }
}
