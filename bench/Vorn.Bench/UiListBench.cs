using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vorn.Engine;

namespace Vorn.Bench;

/// <summary>
/// A list screen of 300 labelled cells (image, label and button each) in a masked, laid-out scroll view, on the
/// headless host with the null backend: a whole frame, then its layout, ray casts and drawing alone, against a
/// frame of an empty scene.
/// </summary>
[MemoryDiagnoser]
public class UiListBench
{
    private HeadlessHost? _host;
    private RectTransform? _content;
    private NullRenderBackend? _backend;
    private readonly List<RaycastHit> _hits = new();
    private GraphicRaycaster? _raycaster;

    [Params(false, true)]
    public bool WithList;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _backend = new NullRenderBackend(1920, 1080);
        RenderPipeline.Attach(_backend);
        if (WithList) BuildList();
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

    [Benchmark(Baseline = true)]
    public void Frame() => _host!.RunFrame();

    [Benchmark]
    public void Layout()
    {
        if (_content != null) LayoutRebuilder.ForceRebuildLayoutImmediate(_content);
    }

    [Benchmark]
    public void Raycast()
    {
        _hits.Clear();
        _raycaster?.Raycast(new Vector2(960, 540), _hits);
    }

    [Benchmark]
    public int Draw() => RenderPipeline.Collect().Count;
}
