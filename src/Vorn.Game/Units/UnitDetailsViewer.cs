using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>
/// The full-screen mode in which the player drags a unit's model around and pinches it larger or smaller
/// (on the desktop the mouse wheel pinches); a tap that was no drag leaves it. The model stays within 10
/// world units of where it was and between half and twice its size when the viewer opened.
/// </summary>
public class UnitDetailsViewer : Behaviour
{
    public const float MOVE_LIMIT = 10f;
    public const float PINCH_RATE = 0.1f;
    public const float SCALE_MIN_RATE = 0.5f;
    public const float SCALE_MAX_RATE = 2f;

    public VornDragButton? m_dragButton;
    [NotCopied] public Camera? m_uiCamera;
    [NotCopied] private Transform? m_unitTR;
    [NotCopied] private Vector3 m_startPosition;
    [NotCopied] private Vector3 m_startScale;
    [NotCopied] private Action? m_callback;

    public bool IsOpen => Owner.ActiveSelf;

    public void Initialize()
    {
        Owner.SetActive(false);
        if (m_dragButton != null)
        {
            m_dragButton.clickAction = OnClick;
            m_dragButton.dragAction = OnDrag;
            m_dragButton.pinchAction = OnPinch;
        }
        m_uiCamera = Camera.Main;
    }

    public void Show(Transform unitTR, Action? callback)
    {
        m_unitTR = unitTR;
        m_startPosition = unitTR.Position;
        m_startScale = unitTR.LocalScale;
        m_callback = callback;
        Owner.SetActive(true);
        Input.MultiTouchEnabled = true;
    }

    public void Hide()
    {
        Input.MultiTouchEnabled = false;
        Owner.SetActive(false);
        m_callback?.Invoke();
    }

    public void OnClick() => Hide();

    /// <summary>Half the pointer's movement (screen pixels) moves the model, clamped around where the viewer opened.</summary>
    public void OnDrag(Vector2 pos)
    {
        if (m_unitTR == null)
            return;
        var camera = m_uiCamera ?? Camera.Main;
        var world = m_unitTR.Position;
        Vector3 moved;
        if (camera != null)
        {
            var screen = camera.WorldToScreenPoint(world);
            moved = camera.ScreenToWorldPoint(new Vector3(screen.X + pos.X * 0.5f, screen.Y + pos.Y * 0.5f, screen.Z));
        }
        else
        {
            moved = world + new Vector3(pos * 0.5f, 0);
        }
        m_unitTR.Position = new Vector3(
            Math.Clamp(moved.X, m_startPosition.X - MOVE_LIMIT, m_startPosition.X + MOVE_LIMIT),
            Math.Clamp(moved.Y, m_startPosition.Y - MOVE_LIMIT, m_startPosition.Y + MOVE_LIMIT),
            moved.Z);
    }

    /// <summary>The change of the pinch (pixels times the frame time) grows or shrinks the model within its limits; depth never changes.</summary>
    public void OnPinch(float delta)
    {
        if (m_unitTR == null)
            return;
        var scale = m_unitTR.LocalScale;
        m_unitTR.LocalScale = new Vector3(
            Math.Clamp(scale.X + PINCH_RATE * delta, SCALE_MIN_RATE * m_startScale.X, SCALE_MAX_RATE * m_startScale.X),
            Math.Clamp(scale.Y + PINCH_RATE * delta, SCALE_MIN_RATE * m_startScale.Y, SCALE_MAX_RATE * m_startScale.Y),
            m_startScale.Z);
    }
}
