using System.Collections;
using Vorn.Engine;

namespace Applet;

// The full-screen fader in its least form: a plain colour drawn over everything.
public sealed partial class SceneSystem
{
    private const float DEFAULT_CHANGE_RATE = 2f;

    private float m_changeRate = DEFAULT_CHANGE_RATE;
    private Routine? m_fade;

    /// <summary>The fader on this object, made on first use.</summary>
    public ScreenFader Fader => Owner.GetComponent<ScreenFader>() ?? Owner.AddComponent<ScreenFader>();

    /// <summary>Following fades run at 1 / seconds alpha per second.</summary>
    public void SetChangeTime(float seconds) => m_changeRate = seconds > 0f ? 1f / seconds : DEFAULT_CHANGE_RATE;

    /// <summary>Raises the fader's alpha to 1 in the colour (alpha kept), then runs the callback once.</summary>
    public Routine FadeOut(Color color, Action? callback = null) => Fade(color, 1f, callback);

    /// <summary>Lowers the fader's alpha to 0 in the colour (alpha kept), hides it, then runs the callback once.</summary>
    public Routine FadeIn(Color color, Action? callback = null) => Fade(color, 0f, callback);

    public Routine ScreenOut(Action? callback = null) => FadeOut(Color.Black, callback);

    public Routine ScreenIn(Action? callback = null) => FadeIn(Color.Black, callback);

    /// <summary>Shows the fader at once in the colour and its alpha.</summary>
    public void ScreenColor(Color color)
    {
        m_fade?.Stop();
        Fader.Show(color);
    }

    /// <summary>Makes the fader transparent and hides it at once.</summary>
    public void ScreenClear()
    {
        m_fade?.Stop();
        Fader.Show(Color.Clear);
        Fader.Visible = false;
    }

    private Routine Fade(Color color, float target, Action? callback)
    {
        m_fade?.Stop();
        m_fade = StartRoutine(FadeTo(color, target, callback));
        return m_fade;
    }

    private IEnumerator FadeTo(Color color, float target, Action? callback)
    {
        var fader = Fader;
        fader.Show(new Color(color.R, color.G, color.B, fader.Color.A));
        while (fader.Color.A != target)
        {
            var step = m_changeRate * Time.UnscaledDeltaTime;
            var alpha = target > fader.Color.A ? MathF.Min(target, fader.Color.A + step) : MathF.Max(target, fader.Color.A - step);
            fader.Show(new Color(color.R, color.G, color.B, alpha));
            yield return null;
        }
        if (target == 0f)
            fader.Visible = false;
        callback?.Invoke();
    }
}

/// <summary>A full-screen colour drawn above every screen while visible.</summary>
public sealed class ScreenFader : Behaviour, IDrawSource
{
    public const int SORT_KEY = 100_000;

    public Color Color { get; private set; } = Color.Clear;

    public bool Visible { get; set; }

    public int SortKey => SORT_KEY;

    public void Show(Color color)
    {
        Color = color;
        Visible = true;
    }

    protected override void OnEnable() => RenderPipeline.Register(this);
    protected override void OnDisable() => RenderPipeline.Unregister(this);
    protected override void OnDestroyed() => RenderPipeline.Unregister(this);

    public void Collect(DrawList list)
    {
        if (Visible && Color.A > 0f)
            list.AddRect(new Rect(0, 0, Input.ScreenSize.X, Input.ScreenSize.Y), Color);
    }
}
