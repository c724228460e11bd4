using System.Numerics;
using Vorn.Engine;

/// <summary>
/// A marquee: a label wider than its frame (its parent) waits, scrolls left until its end shows,
/// waits, jumps back and repeats. A label that fits never moves. The label is sized to its text
/// (a content size fitter), anchored at the frame's left.
/// </summary>
public sealed class TextScrollBehaviour : Behaviour
{
    public float m_scrollMovePixelPerSeconds = 20f;
    public float m_scrollWaitSeconds = 0.5f;

    [NotCopied] private RectTransform? m_parentRT;
    [NotCopied] private Label? m_text;
    [NotCopied] private RectTransform? m_textRT;
    [NotCopied] private string? m_oldText;
    [NotCopied] private bool m_doScroll;
    [NotCopied] private Vector3 m_pos;
    [NotCopied] private float m_moveTime;
    [NotCopied] private float m_waitTime;

    protected override void OnEnable()
    {
        Bind();
        Restart();
    }

    protected override void Update()
    {
        if (!Bind())
            return;
        var dt = Vorn.Engine.Time.DeltaTime;
        if (m_text!.Text != m_oldText)
        {
            m_doScroll = m_textRT!.Size.X > m_parentRT!.Size.X;
            Restart();
            m_oldText = m_text.Text;
            return;
        }
        if (!m_doScroll)
            return;
        if (m_waitTime > 0)
        {
            m_waitTime -= dt;
            if (m_waitTime <= 0 && m_moveTime > 0)
            {
                m_moveTime = 0;
                SetX(0);
                m_waitTime = m_scrollWaitSeconds;
            }
            return;
        }
        m_moveTime += dt;
        var x = -m_scrollMovePixelPerSeconds * m_moveTime;
        var frame = m_parentRT!.Size.X;
        var label = m_textRT!.Size.X;
        if (x + label < frame)
        {
            x = frame - label;
            m_waitTime = m_scrollWaitSeconds;
        }
        SetX(x);
    }

    private void Restart()
    {
        m_moveTime = 0;
        m_waitTime = m_doScroll ? m_scrollWaitSeconds : 0;
        SetX(0);
    }

    private void SetX(float x)
    {
        if (m_textRT == null)
            return;
        m_pos = new Vector3(x, m_textRT.AnchoredPosition.Y, 0);
        m_textRT.AnchoredPosition = new Vector2(m_pos.X, m_pos.Y);
    }

    private bool Bind()
    {
        m_text ??= GetComponent<Label>();
        m_textRT ??= RectTransform;
        m_parentRT ??= m_textRT?.ParentRectTransform;
        return m_text != null && m_textRT != null && m_parentRT != null;
    }
}
