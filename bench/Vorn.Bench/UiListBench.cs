using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A list screen of 300 labelled cells (image, label and button each) in a masked, laid-out scroll view, on the
/// headless host with the null backend. The baseline is a whole frame of it; against it, the frame's parts alone
/// (a full layout rebuild, a ray cast at the screen's centre, the draw list's collection), so each ratio is that
/// part's share of a frame.
/// </summary>
[MemoryDiagnoser]
public class UiListBench
{
    private HeadlessHost? _host;
    private RectTransform? _content;
    private readonly List<RaycastHit> _hits = new();
    private GraphicRaycaster? _raycaster;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        RenderPipeline.Attach(new NullRenderBackend(1920, 1080));
        BuildList();
        _host.RunFrames(3);
    }

    private void BuildList()
    {
        var canvas = Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(canvas);
        _raycaster = canvas.GetComponent<GraphicRaycaster>();
        var view = SceneObject.CreateUI("List");
        view.RectTransform!.SizeDelta = new Vector2(900, 900);
        view.AddComponent<UIImage>();
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        view.SetParent(canvas);
        var content = SceneObject.CreateUI("Content");
        _content = content.RectTransform!;
        _content.AnchorMin = new Vector2(0, 1);
        _content.AnchorMax = Vector2.One;
        _content.Pivot = new Vector2(0.5f, 1);
        content.SetParent(view);
        scroll.Content = _content;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 6;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandWidth = true;
        content.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 300; i++)
        {
            var cell = SceneObject.CreateUI("Cell" + i);
            cell.RectTransform!.SizeDelta = new Vector2(880, 90);
            cell.AddComponent<UIImage>().Color = i % 2 == 0 ? Color.Gray : Color.Black;
            cell.AddComponent<Button>();
            var text = SceneObject.CreateUI("Name");
            text.RectTransform!.Stretch();
            var label = text.AddComponent<Label>();
            label.Text = $"角色 {i:000} Lv.{i % 90 + 1}";
            label.FontSize = 32;
            text.SetParent(cell);
            cell.SetParent(content);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true, Description = "whole frame")]
    public void Frame() => _host!.RunFrame();

    [Benchmark(Description = "layout rebuild")]
    public void Layout() => LayoutRebuilder.ForceRebuildLayoutImmediate(_content!);

    [Benchmark(Description = "ray cast")]
    public int Raycast()
    {
        _hits.Clear();
        _raycaster!.Raycast(new Vector2(960, 540), _hits);
        return _hits.Count;
    }

    [Benchmark(Description = "draw list")]
    public int Draw() => RenderPipeline.Collect().Count;
}
