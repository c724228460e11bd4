using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// A volume slider with a handle of its own: the handle travels only within its area of the track, so it never
/// hangs over the ends, and the slider's owner hears of a change only when the finger is lifted.
/// </summary>
public sealed class MenuSlider : Behaviour, IPointerUpHandler
{
    public Slider m_slider = null!;
    public RectTransform m_rootRT = null!;
    public RectTransform m_HandleAreaRT = null!;
    public RectTransform m_HandleRT = null!;

    [NotCopied] public Vector2 m_pos;
    [NotCopied] public float m_xMin;
    [NotCopied] public float m_xMax = 1f;
    [NotCopied] private Action? m_callback;
    [NotCopied] private bool m_measured;

    public float Value
    {
        get => m_slider.Value;
        set
        {
            m_slider.SetValueWithoutNotify(value);
            SetHandle(value);
        }
    }

    public float MaxValue => m_slider.MaxValue;

    public void SetCallback(Action callback) => m_callback = callback;

    protected override void Start() => Measure();

    private void Measure()
    {
        if (m_measured)
            return;
        m_measured = true;
        m_pos = m_HandleRT.AnchoredPosition;
        float track = m_rootRT.Width;
        m_xMin = track > 0 ? (track - m_HandleAreaRT.Width) / track * 0.5f : 0f;
        m_xMax = 1f - m_xMin;
        SetHandle(m_slider.Value);
    }

    /// <summary>Puts the handle where the value lies along the track, kept within the handle's area.</summary>
    public void SetHandle(float value)
    {
        Measure();
        float range = m_slider.MaxValue - m_slider.MinValue;
        float t = range == 0 ? 0 : (value - m_slider.MinValue) / range;
        t = Math.Clamp(t, m_xMin, m_xMax);
        m_pos = new Vector2(t * m_rootRT.Width, m_pos.Y);
        m_HandleRT.AnchoredPosition = m_pos;
    }

    public void OnValueChanged(float value) => SetHandle(value);

    public void OnPointerUp(PointerEventData e)
    {
        SetHandle(m_slider.Value);
        m_callback?.Invoke();
    }

    /// <summary>The height a row takes on a narrow page: the caption, the track below it and a gap.</summary>
    public const float NARROW_PITCH = 220;

    /// <summary>
    /// A captioned volume row: the track with its fill, the handle on the track's left edge, and the slider that the
    /// row's <see cref="MenuSlider"/> wraps. Given a <paramref name="narrowWidth"/>, the row has a narrow form of that
    /// width, its caption above the track, which takes the whole width.
    /// </summary>
    public static MenuSlider Row(UiNode page, string name, string caption, int row, float width = 1100, float? narrowWidth = null)
    {
        var line = page.Box(name + "Volume", Place.Top.By(0, -row * 120), width, 100);
        var captionBox = line.Box("Caption", Place.Left, 200, 100);
        captionBox.Label(caption, TextSize.Strong, TextAlignment.MiddleLeft);
        var track = line.Box(name + "Slider", Place.Right.By(-40, 0), width - 280, 40);
        var area = track.Box("HandleArea", Place.Center, width - 280 - 56, 40);
        if (narrowWidth is { } narrow)
        {
            line.Narrow(Place.Top.By(0, -row * NARROW_PITCH), new Vector2(narrow, NARROW_PITCH - 30));
            captionBox.Narrow(Place.TopLeft);
            track.Narrow(Place.Bottom.By(0, 30), new Vector2(narrow - 60, 40));
            area.Narrow(Place.Center, new Vector2(narrow - 60 - 56, 40));
        }
        track.Frame("gaugeTrack");
        var fill = track.Fill("Fill");
        fill.Image(UIColor.Accent, raycast: false);
        var handle = track.Box("Handle", Place.Left, 56, 80);
        handle.Rect.Pivot = new Vector2(0.5f, 0.5f);
        handle.Image(Color.White, raycast: false);
        var slider = track.Add<Slider>();
        slider.FillRect = fill.Rect;
        var menu = track.Add<MenuSlider>();
        menu.m_slider = slider;
        menu.m_rootRT = track.Rect;
        menu.m_HandleAreaRT = area.Rect;
        menu.m_HandleRT = handle.Rect;
        slider.ValueChangedBindings.Add(new Binding(menu, nameof(OnValueChanged)));
        return menu;
    }
}
