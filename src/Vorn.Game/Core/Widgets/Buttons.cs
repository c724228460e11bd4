using System.Collections;
using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>A button that plays its click sound before its click event runs.</summary>
public class VornButton : Vorn.Engine.Button
{
    public const string SE_PATH_FORMAT = "Assets/Vorn/Sounds/SE/System/{0}.ogg";

    /// <summary>The number of the click sound.</summary>
    public string seid = "1";

    public override void OnPointerClick(PointerEventData e) => Click();

    /// <summary>The box as a button of the style's skin ("primary", "secondary") with its caption, whose label is given back.</summary>
    public static VornButton Build(UiNode node, string caption, string skin, out Label label)
    {
        var button = node.Add<VornButton>();
        var ink = node.Face(button, skin);
        label = node.Box("Text", Place.Center, node.Rect.SizeDelta.X - 10, node.Rect.SizeDelta.Y - 8).Label(caption, TextSize.Button);
        label.Color = ink;
        return button;
    }

    public static VornButton Build(UiNode node, string caption, string skin = "primary") => Build(node, caption, skin, out _);

    /// <summary>Runs, without the click sound, when the button is tapped while it is not interactable (to say why).</summary>
    [NotCopied] public Action? clickActionInSDisable;

    /// <summary>The sound, then the click event; only while the button is active, enabled and interactable.</summary>
    public void Click()
    {
        if (!IsActiveAndEnabled)
            return;
        if (!IsInteractable())
        {
            clickActionInSDisable?.Invoke();
            return;
        }
        PlayClickSound(seid);
        Press();
    }

    internal static void PlayClickSound(string seid) => SoundSystem.This().PlaySE(string.Format(SE_PATH_FORMAT, seid));
}

/// <summary>
/// A button that tells a tap from a hold: holding it 1 s raises <see cref="onHold"/> (and nothing more comes of
/// that touch); a shorter press clicks when the finger lifts, wherever it is lifted.
/// </summary>
public class VornButtonHold : VornButton
{
    public const float HOLD_TIME = 1f;

    [NotCopied] private Routine? m_routine;
    [NotCopied] private UIEvent? m_OnHold;

    public UIEvent onHold => m_OnHold ??= new UIEvent();

    /// <summary>Whether a press is being timed.</summary>
    public bool IsTiming => m_routine != null;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        StopTimer();
        if (IsActiveAndEnabled && IsInteractable())
            m_routine = StartRoutine(HoldTimer());
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (m_routine == null)
            return;
        StopTimer();
        Click();
    }

    // Taps are recognised on pointer up only.
    public override void OnPointerClick(PointerEventData e)
    {
    }

    protected void StopTimer()
    {
        m_routine?.Stop();
        m_routine = null;
    }

    private IEnumerator HoldTimer()
    {
        var past = 0f;
        while (true)
        {
            yield return null;
            if (past >= HOLD_TIME)
            {
                m_routine = null;
                onHold.Invoke();
                // The finger that held causes nothing more: the input module stays off until it lifts.
                EventSystem.ModuleEnabled = false;
                GameSystem.This().StartRoutine(ModuleOnAfterTouch());
                yield break;
            }
            past += Time.DeltaTime;
            if (!PentopSystem.This().IsEnabled())
            {
                m_routine = null;
                yield break;
            }
        }
    }

    private static IEnumerator ModuleOnAfterTouch()
    {
        try
        {
            yield return null;
            // A finger already lifted counts as the end of the touch, so the module never stays off.
            while (Input.TouchCount > 0 && !PentopSystem.This().IsTouched())
                yield return null;
        }
        finally
        {
            EventSystem.ModuleEnabled = true;
        }
    }
}

/// <summary>A hold button inside a scrolling list: a drag that starts on it scrolls the list and neither clicks nor holds.</summary>
public class ItemButton : VornButtonHold, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    [OptionalHandle("found in Created from the scroll view above it, or set by the list that places the copy")]
    public ScrollRect? m_scrollRect;

    protected override void Created()
    {
        base.Created();
        m_scrollRect = Owner.Parent?.GetComponentInParent<ScrollRect>();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => m_scrollRect?.OnInitializePotentialDrag(e);

    public void OnBeginDrag(PointerEventData e)
    {
        StopTimer();
        m_scrollRect?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e) => m_scrollRect?.OnDrag(e);

    public void OnEndDrag(PointerEventData e) => m_scrollRect?.OnEndDrag(e);
}

/// <summary>A toggle that plays its click sound before it flips.</summary>
public class VornToggle : Vorn.Engine.Toggle
{
    public string seid = "1";

    public override void OnPointerClick(PointerEventData e) => Click();

    public void Click()
    {
        if (!IsActiveAndEnabled || !IsInteractable())
            return;
        VornButton.PlayClickSound(seid);
        Press();
    }

    /// <summary>A tab of a toggle group in the style's tab skin: its selected picture (or the accent) while it is on.</summary>
    public static Toggle Tab(UiNode parent, string name, Place place, Vector2 size, string caption, int textSize,
        ToggleGroup? group, Component? target = null, string method = "")
    {
        var box = parent.Box(name, place, size.X, size.Y);
        var toggle = box.Add<VornToggle>();
        var ink = box.Face(toggle, "tab");
        // Without the tab's pictures the accent over it shows which tab is on.
        var fore = box.Fill("On").Image(toggle.Sprites.IsEmpty ? UIColor.Accent : UIColor.Clear, raycast: false);
        box.Box("Text", Place.Center, size.X - 10, size.Y - 8).Label(caption, textSize).Color = ink;
        toggle.Graphic = fore;
        toggle.Group = group;
        if (target != null)
            toggle.OnValueChanged.AddBinding(new Binding(target, method));
        fore.Enabled = false;
        return toggle;
    }
}

/// <summary>Shows <see cref="offGraphic"/> exactly while the toggle beside it is off, and <see cref="onGraphic"/> while it is on.</summary>
public sealed class VornToggleSwap : Behaviour
{
    public Graphic? offGraphic;
    [OptionalHandle("only a toggle with a caption for each side has one to show while on")]
    public Graphic? onGraphic;

    protected override void Start()
    {
        var toggle = Owner.GetComponent<Vorn.Engine.Toggle>();
        if (toggle == null)
            return;
        toggle.OnValueChanged.AddListener(Show);
        Show(toggle.IsOn);
    }

    private void Show(bool isOn)
    {
        offGraphic?.Owner.SetActive(!isOn);
        onGraphic?.Owner.SetActive(isOn);
    }
}

/// <summary>
/// Reports drags, taps and two-finger pinches over a model viewer to the screen that owns it. On the desktop
/// the mouse wheel over the area pinches: a notch away from the player spreads by one.
/// </summary>
public sealed class VornDragButton : Behaviour, IDragHandler, IEndDragHandler, IPointerClickHandler, IScrollHandler
{
    public float m_dist;
    public bool m_dragflg;
    [NotCopied] public Action? clickAction;
    [NotCopied] public Action<Vector2>? dragAction;
    [NotCopied] public Action<Vector2>? endAction;
    [NotCopied] public Action<float>? pinchAction;

    protected override void Update()
    {
        var count = Input.TouchCount;
        if (count >= 2)
        {
            var a = Input.GetTouch(0);
            var b = Input.GetTouch(1);
            var distance = Vector2.Distance(a.Position, b.Position);
            if (a.Phase == TouchPhase.Began || b.Phase == TouchPhase.Began)
            {
                m_dist = distance;
            }
            else if (a.Phase == TouchPhase.Moved || b.Phase == TouchPhase.Moved)
            {
                var change = (distance - m_dist) * Time.DeltaTime;
                if (change != 0)
                {
                    pinchAction?.Invoke(change);
                    m_dist = distance;
                }
            }
        }
        else if (count == 1)
        {
            m_dist = 0;
        }
        else
        {
            m_dragflg = false;
        }
    }

    public void OnDrag(PointerEventData e)
    {
        dragAction?.Invoke(e.Delta);
        m_dragflg = true;
    }

    public void OnEndDrag(PointerEventData e) => endAction?.Invoke(e.Delta);

    public void OnScroll(PointerEventData e)
    {
        if (e.ScrollDelta.Y != 0)
            pinchAction?.Invoke(e.ScrollDelta.Y);
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (!m_dragflg)
            clickAction?.Invoke();
        if (m_dist == 0)
            m_dragflg = false;
    }
}

namespace Applet
{
    /// <summary>Binding, greying out and colouring of buttons.</summary>
    public static class Button
    {
        private static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

        public static void Bind(Vorn.Engine.Button? button, Action callback, bool only = false)
        {
            if (button == null)
                return;
            if (only)
                button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(callback);
        }

        public static void Bind(SceneObject? node, Action callback, bool only = false) =>
            Bind(node?.GetComponent<Vorn.Engine.Button>(), callback, only);

        /// <summary>White (able) or grey on every graphic of the button, opacity included; interactable follows.</summary>
        public static void Dyeing(Vorn.Engine.Button? button, bool able)
        {
            if (button == null)
                return;
            button.Colors = Block(able);
            button.Interactable = able;
            var colour = able ? Color.White : Grey;
            foreach (var graphic in Node.Graphics(button.Owner))
                graphic.Color = colour;
        }

        /// <summary>The same tint keeping each graphic's opacity; interactable is left as it is.</summary>
        public static void DyeingColor(Vorn.Engine.Button? button, bool able)
        {
            if (button == null)
                return;
            button.Colors = Block(able);
            var colour = able ? Color.White : Grey;
            foreach (var graphic in Node.Graphics(button.Owner))
                graphic.Color = colour with { A = graphic.Color.A };
        }

        internal static ColorBlock Block(bool able)
        {
            var block = ColorBlock.Default;
            block.Disabled = able ? Color.White : Grey;
            return block;
        }
    }

    public static class Toggle
    {
        /// <summary>Sets the state without raising the value-changed event.</summary>
        public static void IsOn(Vorn.Engine.Toggle? toggle, bool ison) => toggle?.SetIsOnWithoutNotify(ison);

        public static void Dyeing(Vorn.Engine.Toggle? toggle, bool able)
        {
            if (toggle == null)
                return;
            toggle.Colors = Button.Block(able);
            toggle.Interactable = able;
            Node.Dyeing(toggle.Transform, able);
        }
    }
}
