using System.Numerics;
using Applet;
using Vorn.Engine;

// Toasts and touch ripples.
public sealed partial class PopupSystem
{
    public const int TOUCH_EFFECT_COUNT = 3;

    /// <summary>
    /// Shows a short message for <see cref="c_dsptime"/> seconds. A toast of the same text that is still live is
    /// shown again instead, as the newest, so that a repeated tap never stacks copies over the screen's buttons.
    /// With three toasts live the oldest is taken over at once (no new in-motion, no sound).
    /// </summary>
    public MessageBehaviour? CreateMessage(string text, bool playSound)
    {
        text ??= "";
        MessageBehaviour? message;
        int same = m_msglist.FindIndex(m => m.Owner.IsAlive && m.Owner.Find("Text")?.GetComponent<Label>()?.Text == text);
        if (same >= 0)
        {
            message = m_msglist[same];
            m_msglist.RemoveAt(same);
            message.time = c_dsptime;
            m_msglist.Add(message);
            return message;
        }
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
        PlaceClearOfButtons(message);
        if (message.Owner.Find("Text")?.GetComponent<Label>() is { } label)
            label.Text = text;
        m_msglist.Add(message);
        Show(messageCanvas, true);
        return message;
    }

    /// <summary>Steps of the toast's height above the screen's foot that it may stand at, as shares of the screen's height.</summary>
    public const float TOAST_HEIGHT_STEP = 0.04f;

    /// <summary>
    /// Stands a new toast at the lowest height, from the foot of the screen up, where it covers none of the buttons,
    /// toggles and fields on screen; at the foot when there is no such height. Whatever fills most of the screen (a
    /// tap area) does not count as a button. The toasts still shown stand on the new one from there, wherever they
    /// stood, so that one never lands on another.
    /// </summary>
    private void PlaceClearOfButtons(MessageBehaviour message)
    {
        if ((message.node ?? message.Owner.RectTransform) is not { } node || messageCanvas is not RectTransform layer)
            return;
        // The new toast (and its layer, hidden until now) is laid out in the next frame: where it would stand is
        // worked out from the screen and the layer's scale.
        var screen = Input.ScreenSize;
        var area = new Rect(0, 0, screen.X, screen.Y);
        float scale = layer.Owner.GetComponent<CanvasScaler>()?.ComputeScaleFactor(screen) ?? 1;
        var size = node.SizeDelta * scale;
        var controls = new List<Rect>();
        foreach (var control in SceneObject.FindAllOfType<Selectable>())
        {
            if (!control.IsActiveAndEnabled || !control.Owner.ActiveInHierarchy || control.Owner.RectTransform is not { } rt)
                continue;
            var rect = rt.WorldRect;
            if (rect.Width * rect.Height < area.Width * area.Height / 4)
                controls.Add(rect);
        }
        for (float share = PopupTemplates.TOAST_HEIGHT_SHARE; share < 1 - PopupTemplates.TOAST_HEIGHT_SHARE; share += TOAST_HEIGHT_STEP)
        {
            var at = new Rect(area.Center.X - size.X / 2, area.YMin + share * area.Height - size.Y / 2, size.X, size.Y);
            if (!controls.Exists(c => c.Overlaps(at)))
            {
                StackAt(node, share, screen.Y / scale);
                return;
            }
        }
        StackAt(node, PopupTemplates.TOAST_HEIGHT_SHARE, screen.Y / scale);
    }

    /// <summary>
    /// Stands the new toast at a height and moves the foot of the live toasts there: each keeps the place it is
    /// drawn at and moves on from it to its step above the new one; one that would be below its step (the new toast
    /// stands higher than the old ones did) starts at its step, so that it never passes through the new one. Toasts
    /// at the new one's height already glide up to their steps as ever.
    /// </summary>
    private void StackAt(RectTransform newest, float share, float layerHeight)
    {
        int n = m_msglist.Count;
        for (int i = 0; i < n; i++)
        {
            var live = m_msglist[i];
            if (!live.Owner.IsAlive || (live.node ?? live.Owner.RectTransform) is not { } node || node == newest)
                continue;
            if (node.AnchorMin.Y == share)
                continue;
            var pos = node.AnchoredPosition;
            float y = pos.Y + (node.AnchorMin.Y - share) * layerHeight;
            node.AnchoredPosition = new Vector2(pos.X, Math.Max(y, (n - i) * MESSAGE_SPACING));
            SetHeight(node, share);
        }
        SetHeight(newest, share);
    }

    private static void SetHeight(RectTransform node, float share) => node.AnchorMin = node.AnchorMax = new Vector2(0.5f, share);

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
