using System.Numerics;
using Applet;
using Vorn.Engine;

// Toasts and touch ripples.
public sealed partial class PopupSystem
{
    public const int TOUCH_EFFECT_COUNT = 3;

    /// <summary>
    /// Shows a short message for <see cref="c_dsptime"/> seconds. With three toasts live the oldest is
    /// taken over at once (no new in-motion, no sound).
    /// </summary>
    public MessageBehaviour? CreateMessage(string text, bool playSound)
    {
        MessageBehaviour? message;
        if (m_msglist.Count >= MESSAGE_MAX)
        {
            message = m_msglist[0];
            m_msglist.RemoveAt(0);
        }
        else
        {
            if (messageObject == null || messageCanvas == null)
            {
                Log.Error("PopupSystem.CreateMessage: no toast template");
                return null;
            }
            var obj = SceneObject.Instantiate(messageObject, messageCanvas.Owner);
            obj.SetActive(true);
            message = obj.GetOrAddComponent<MessageBehaviour>();
            Owner.SetActive(true);
            VornUI.MessageIn(obj, playSound);
        }
        message.time = c_dsptime;
        if (message.node != null)
            message.node.AnchoredPosition = Vector2.Zero;
        if (message.Owner.Find("Text")?.GetComponent<Label>() is { } label)
            label.Text = text ?? "";
        m_msglist.Add(message);
        Show(messageCanvas, true);
        return message;
    }

    private void UpdateMessages()
    {
        int n = m_msglist.Count;
        for (int i = 0; i < m_msglist.Count;)
        {
            var message = m_msglist[i];
            if (!message.Owner.IsAlive)
            {
                m_msglist.RemoveAt(i);
                continue;
            }
            if (message.node != null)
            {
                var pos = message.node.AnchoredPosition;
                float target = (n - 1 - i) * MESSAGE_SPACING;
                float y = pos.Y + Math.Clamp(target - pos.Y, -MESSAGE_STEP, MESSAGE_STEP);
                message.node.AnchoredPosition = new Vector2(pos.X, y);
            }
            message.time -= Time.DeltaTime;
            if (message.time < 0)
            {
                var obj = message.Owner;
                VornUI.MessageOut(obj, () =>
                {
                    if (obj.IsAlive)
                        SceneObject.Destroy(obj);
                });
                m_msglist.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    private void FillTouchEffects()
    {
        var panel = Owner.Find("TouchCanvas/TouchPanel");
        if (panel == null || touchEffectObject == null)
        {
            Log.Warning("PopupSystem: no touch panel or ripple template; touches show no ripple");
            m_tchfxary = [];
            return;
        }
        m_tchfxary = new TouchEffect[TOUCH_EFFECT_COUNT];
        for (int i = 0; i < TOUCH_EFFECT_COUNT; i++)
        {
            var obj = SceneObject.Instantiate(touchEffectObject, panel);
            obj.Transform.LocalScale = new Vector3(2, 2, 1);
            obj.SetActive(false);
            m_tchfxary[i] = new TouchEffect
            {
                gameObject = obj,
                node = obj.RectTransform,
                animation = obj.GetComponent<ClipPlayer>(),
            };
        }
    }

    /// <summary>The ripple pool, for inspection.</summary>
    public IReadOnlyList<TouchEffect> TouchEffects => m_tchfxary;

    private void UpdateTouchEffects()
    {
        foreach (var fx in m_tchfxary)
            if (fx.gameObject.ActiveSelf && fx.animation is not { IsPlaying: true })
                fx.gameObject.SetActive(false);
    }

    /// <summary>Shows a ripple at a screen point: the first idle ripple, or the last one when all are playing.</summary>
    public void CreateTouchEffect(float x, float y)
    {
        if (m_tchfxary.Length == 0)
            return;
        var fx = m_tchfxary.FirstOrDefault(f => !f.gameObject.ActiveSelf) ?? m_tchfxary[^1];
        fx.gameObject.SetActive(true);
        fx.animation?.Play();
        if (fx.node != null && rectTransform != null && rectTransform.ScreenPointToLocalPoint(new Vector2(x, y), out var local))
            fx.node.AnchoredPosition = local;
    }
}

/// <summary>One toast.</summary>
public sealed class MessageBehaviour : Behaviour
{
    [OptionalHandle("the toast's own rectangle when the layout names none")]
    public RectTransform? node;

    /// <summary>Seconds left to show.</summary>
    public float time;

    protected override void Created() => node ??= Owner.RectTransform;
}

/// <summary>One ripple of the pool.</summary>
public sealed class TouchEffect
{
    public SceneObject gameObject = null!;
    public RectTransform? node;
    public ClipPlayer? animation;
}
