using System.Numerics;
using Vorn.Engine;

/// <summary>
/// A placeholder picture drawn straight into the frame until there is art: a panel and a line of text
/// centred across the screen at a share of its height, on the 1080-pixel-high reference screen.
/// </summary>
public sealed class SplashCard : Behaviour, IDrawSource, ITextSource
{
    private const float REFERENCE_HEIGHT = 1080f;

    public string text = "";
    public float size = 48f;
    public float heightShare = 0.5f;
    public bool panel;
    public Color panelColor = new(0.12f, 0.16f, 0.26f);

    private TextLayout? m_layout;
    private string m_laidText = "";
    private float m_laidSize;

    public string Text => text;

    public int SortKey => 0;

    public SplashCard Setup(string line, float textSize, float share, bool withPanel = false)
    {
        text = line;
        size = textSize;
        heightShare = share;
        panel = withPanel;
        return this;
    }

    protected override void OnEnable() => RenderPipeline.Register(this);
    protected override void OnDisable() => RenderPipeline.Unregister(this);
    protected override void OnDestroyed() => RenderPipeline.Unregister(this);

    public void Collect(DrawList list)
    {
        var screen = Input.ScreenSize;
        float scale = screen.Y / REFERENCE_HEIGHT;
        if (m_layout == null || m_laidText != text || m_laidSize != size)
        {
            m_layout = TextLayout.Build(text, size, Color.White);
            m_laidText = text;
            m_laidSize = size;
        }
        var transform = Matrix3x2.CreateScale(scale);
        float refWidth = screen.X / scale;
        if (panel)
            list.AddRect(new Rect(refWidth / 2 - 420, REFERENCE_HEIGHT * 0.30f, 840, REFERENCE_HEIGHT * 0.36f), panelColor, transform);
        var rect = new Rect(0, REFERENCE_HEIGHT * heightShare - size, refWidth, size * 2);
        list.AddText(m_layout, rect, TextAlignment.MiddleCenter, Color.White, transform);
    }
}
