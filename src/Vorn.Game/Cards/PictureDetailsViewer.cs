using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The card art on the whole screen: fitted to the screen's height, dragged within a screen's width and height
/// of the centre, pinched (the mouse wheel on the desktop) between half a step smaller and one step larger than
/// the fitted scale; a tap closes it. The album's card details use it too.
/// </summary>
public sealed class PictureDetailsViewer : Behaviour
{
    public const float REFERENCE_HEIGHT = 1080f;
    public const float PINCH_RATE = 0.1f;
    public const float SCALE_DOWN = 0.5f;
    public const float SCALE_UP = 1.0f;

    public VornDragButton m_dragButton = null!;
    public UIImage m_image = null!;
    [NotCopied] public float m_scale = 1f;
    [NotCopied] private Action? m_callback;

    public bool IsOpen => Owner.ActiveSelf;

    private RectTransform ImageRect => m_image.RectTransform!;

    public void Initialize()
    {
        Owner.SetActive(false);
        m_dragButton.clickAction = OnClick;
        m_dragButton.dragAction = OnDrag;
        m_dragButton.pinchAction = OnPinch;
    }

    public void Show(Sprite? sprite, Action? callback)
    {
        m_callback = callback;
        var rect = ImageRect;
        m_scale = rect.Size.Y > 0 ? REFERENCE_HEIGHT / rect.Size.Y : 1f;
        rect.AnchoredPosition = Vector2.Zero;
        rect.LocalScale = new Vector3(m_scale, m_scale, 1);
        m_image.Sprite = sprite;
        Owner.SetActive(true);
        Input.MultiTouchEnabled = true;
    }

    public void OnClick()
    {
        Input.MultiTouchEnabled = false;
        Owner.SetActive(false);
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    }

    /// <summary>Moves the art by the drag, each axis within one screen width (x) or height (y) of the centre.</summary>
    public void OnDrag(Vector2 delta)
    {
        var rect = ImageRect;
        var moved = rect.AnchoredPosition + delta;
        rect.AnchoredPosition = new Vector2(
            Math.Clamp(moved.X, -Input.ScreenWidth, Input.ScreenWidth),
            Math.Clamp(moved.Y, -Input.ScreenHeight, Input.ScreenHeight));
    }

    public void OnPinch(float delta)
    {
        var rect = ImageRect;
        var scale = rect.LocalScale;
        float Clamp(float v) => Math.Clamp(v + delta * PINCH_RATE, m_scale - SCALE_DOWN, m_scale + SCALE_UP);
        rect.LocalScale = new Vector3(Clamp(scale.X), Clamp(scale.Y), 1);
    }
}
