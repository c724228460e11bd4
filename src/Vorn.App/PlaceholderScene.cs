/*
 * Puts a built-in scene at index 0 and draws its two lines of text without any UI canvas. Register
 * hands Build to the SceneManager, and Build makes a title object with the loading line as its
 * child. Each line gets its text, size and height through Setup, and is registered with the render
 * pipeline while enabled, where Collect adds it to the draw list.
 */
using System.Numerics;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>Built-in scene 0 until the logo scene exists: the app's name and version, and a loading line.</summary>
public static class PlaceholderScene
{
    public const string Name = "Placeholder";
    public const string LoadingText = "載入中…";

    public static string Title => $"{Application.ProductName} {Application.Version}";

    public static void Register() => SceneManager.RegisterBuiltIn(0, Name, Build);

    private static void Build(Scene scene)
    {
        var root = new SceneObject("PlaceholderScreen");
        root.AddComponent<PlaceholderText>().Setup(Title, 72f, 0.56f);
        var loading = new SceneObject("Loading");
        loading.AddComponent<PlaceholderText>().Setup(LoadingText, 48f, 0.40f);
        loading.SetParent(root);
        scene.AddRoot(root);
    }
}

/// <summary>A line of text centred across the screen at a height, drawn straight into the frame.</summary>
public sealed class PlaceholderText : Behaviour, IDrawSource, ITextSource
{
    private string _text = "";
    private float _size = 48f;
    private float _heightShare = 0.5f;
    private TextLayout? _layout;
    private float _layoutScale;

    public string Text => _text;
    public int SortKey => 0;

    public void Setup(string text, float size, float heightShare)
    {
        _text = text;
        _size = size;
        _heightShare = heightShare;
        _layout = null;
    }

    protected override void OnEnable() => RenderPipeline.Register(this);
    protected override void OnDisable() => RenderPipeline.Unregister(this);
    protected override void OnDestroyed() => RenderPipeline.Unregister(this);

    public void Collect(DrawList list)
    {
        var screen = Input.ScreenSize;
        // Sizes are on the 1080-pixel-high reference screen, scaled to the real one.
        float scale = screen.Y / 1080f;
        // The layout is kept between calls and rebuilt only after Setup has cleared it or when the
        // screen height changes the scale.
        if (_layout == null || _layoutScale != scale)
        {
            _layout = TextLayout.Build(_text, _size, Color.White);
            _layoutScale = scale;
        }
        var transform = Matrix3x2.CreateScale(scale);
        float refWidth = screen.X / scale;
        // The band is twice the text size high and centred on the height share: 72 at 0.56 runs
        // from 532.8 to 676.8, around 604.8.
        var rect = new Rect(0, 1080f * _heightShare - _size, refWidth, _size * 2);
        // Only a line above the middle adds the backing panel, so the title (0.56) brings it and
        // the loading line (0.40) adds no second one.
        if (_heightShare > 0.5f)
            list.AddRect(new Rect(refWidth / 2 - 420, 1080f * 0.30f, 840, 1080f * 0.36f), new Color(0.12f, 0.16f, 0.26f), transform);
        list.AddText(_layout, rect, TextAlignment.MiddleCenter, Color.White, transform);
    }
}
