using System.Numerics;

namespace Vorn.Engine;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

public enum SelectableTransition
{
    None,
    ColorTint,
}

/// <summary>The tints of a control's target graphic for each state.</summary>
public struct ColorBlock
{
    public Color Normal;
    public Color Highlighted;
    public Color Pressed;
    public Color Disabled;
    public float ColorMultiplier;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        ColorMultiplier = 1f,
    };

    /// <summary>Field by field, without the boxing of the default struct equality.</summary>
    public readonly bool SameAs(in ColorBlock other) =>
        Normal == other.Normal && Highlighted == other.Highlighted && Pressed == other.Pressed && Disabled == other.Disabled
        && ColorMultiplier.Equals(other.ColorMultiplier);

    public readonly Color For(SelectionState s)
    {
        var c = s switch
        {
            SelectionState.Highlighted => Highlighted,
            SelectionState.Pressed => Pressed,
            SelectionState.Disabled => Disabled,
            _ => Normal,
        };
        var m = ColorMultiplier;
        return new Color(Math.Clamp(c.R * m, 0, 1), Math.Clamp(c.G * m, 0, 1), Math.Clamp(c.B * m, 0, 1), Math.Clamp(c.A * m, 0, 1));
    }
}

/// <summary>
/// The pictures a control's target image shows by state. A state without a picture of its own shows
/// <see cref="Normal"/>; a control whose pictures are all unset leaves its image's sprite alone.
/// </summary>
public struct SpriteState
{
    public Sprite? Normal;
    public Sprite? Highlighted;
    public Sprite? Pressed;
    public Sprite? Disabled;

    /// <summary>Shown while the control is selected (a toggle that is on, the current tab), unless pressed or disabled.</summary>
    public Sprite? Selected;

    public readonly bool IsEmpty => Normal == null && Highlighted == null && Pressed == null && Disabled == null && Selected == null;

    /// <summary>The picture of a state: disabled and pressed come before selected, selected before highlighted.</summary>
    public readonly Sprite? For(SelectionState s, bool selected) => s switch
    {
        SelectionState.Disabled => Disabled ?? Normal,
        SelectionState.Pressed => Pressed ?? Normal,
        _ when selected => Selected ?? Normal,
        SelectionState.Highlighted => Highlighted ?? Normal,
        _ => Normal,
    };
}

/// <summary>
/// Base of the controls: interactable (also switched off by canvas groups above), a target graphic tinted by state,
/// its picture swapped by state when <see cref="Sprites"/> names any, and pointer handlers a subclass may replace.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    private Graphic? _targetGraphic;
    private ColorBlock _colors = ColorBlock.Default;
    private SelectableTransition _transition = SelectableTransition.ColorTint;
    private SpriteState _sprites;
    private bool _selected;
    [NotCopied] private bool _pointerDown;
    [NotCopied] private bool _pointerInside;
    // What the tint was last put on from. The state also reads the canvas groups above, which move the hierarchy's
    // change count, so while the count, these and the graphic's tint stand still, the frame's tint would be the same.
    [NotCopied] private long _appliedVersion = -1;
    [NotCopied] private Graphic? _appliedGraphic;
    [NotCopied] private Color _appliedTint;
    [NotCopied] private ColorBlock _appliedColors;
    [NotCopied] private SelectableTransition _appliedTransition;
    [NotCopied] private bool _appliedSelected;
    [NotCopied] private bool _appliedDown, _appliedInside;
    [NotCopied] private Sprite? _appliedSprite;

    /// <summary>The graphic tinted by state; a new one takes its tint in the next update.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            Wake();
        }
    }

    /// <summary>The tints by state; new ones show from the next update.</summary>
    public ColorBlock Colors
    {
        get => _colors;
        set
        {
            _colors = value;
            Wake();
        }
    }

    /// <summary>Whether the state tints the graphic; a change shows from the next update.</summary>
    public SelectableTransition Transition
    {
        get => _transition;
        set
        {
            _transition = value;
            Wake();
        }
    }

    /// <summary>
    /// Whether the control takes input. Set to what it is while nothing the state follows moved since it was put on
    /// (a list cell filled again with an entry alike), it puts nothing on again.
    /// </summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (value == _interactable && StateStands())
                return;
            _interactable = value;
            ApplyState();
        }
    }

    /// <summary>Interactable here and in every canvas group above.</summary>
    public bool IsInteractable() => _interactable && HasOwner && CanvasGroup.AllowsInteraction(Owner);

    /// <summary>The pictures by state; the target image shows the one of the current state at once.</summary>
    public SpriteState Sprites
    {
        get => _sprites;
        set
        {
            _sprites = value;
            ApplyState();
        }
    }

    /// <summary>Marks the control as the chosen one of its kind (the current tab): it shows its selected picture.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            ApplyState();
        }
    }

    /// <summary>Whether the selected picture applies: <see cref="Selected"/>, and for a toggle also while it is on.</summary>
    public virtual bool IsSelected => _selected;

    public bool IsPointerDown => _pointerDown;
    public bool IsPointerInside => _pointerInside;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : _pointerDown ? SelectionState.Pressed
        : _pointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    protected internal override void Created()
    {
        TargetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyState();

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed) TargetGraphic.StateTint = Color.White;
    }

    // Only this control puts on the tint, and what else the tint follows wakes it: its own settings, the pointer and
    // selection (which put the tint on at once), and the canvas groups above, which move the hierarchy's count. A
    // second control on the same graphic wakes when its own do; the one updated last has the last word, as ever.
    protected internal override void Update()
    {
        KeepTint();
        RestUntilSceneChanges();
    }

    /// <summary>Puts the tint on again when what it follows changed since it was last put on; for a control with updates of its own.</summary>
    protected void KeepTint()
    {
        if (!TintStands())
            ApplyState();
    }

    private bool TintStands() =>
        _appliedVersion == SceneChanges.HierarchyVersion && TargetGraphic != null && TargetGraphic == _appliedGraphic && !TargetGraphic.IsDestroyed
        && TargetGraphic.StateTint == _appliedTint && Transition == _appliedTransition && Colors.SameAs(_appliedColors)
        && IsSelected == _appliedSelected;

    // What ApplyState would put on is what it put on last: the tint's inputs stand, and so do the pointer's flags (a
    // disable clears them without putting anything on) and the picture it gave the image.
    private bool StateStands() =>
        TintStands() && _pointerDown == _appliedDown && _pointerInside == _appliedInside
        && (_sprites.IsEmpty || TargetGraphic is not UIImage image || image.Sprite == _appliedSprite);

    /// <summary>Puts the state tint on the target graphic now.</summary>
    public void ApplyState()
    {
        if (TargetGraphic == null || TargetGraphic.IsDestroyed) return;
        var tint = Transition == SelectableTransition.ColorTint ? Colors.For(CurrentState) : Color.White;
        TargetGraphic.StateTint = tint;
        var selected = IsSelected;
        if (!_sprites.IsEmpty && TargetGraphic is UIImage image)
            _appliedSprite = image.Sprite = _sprites.For(CurrentState, selected);
        (_appliedDown, _appliedInside) = (_pointerDown, _pointerInside);
        _appliedSelected = selected;
        _appliedVersion = SceneChanges.HierarchyVersion;
        _appliedGraphic = TargetGraphic;
        _appliedTint = tint;
        _appliedColors = Colors;
        _appliedTransition = Transition;
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        _pointerDown = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        _pointerDown = false;
        ApplyState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _pointerInside = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _pointerInside = false;
        ApplyState();
    }
}

/// <summary>A button: its click runs the persistent bindings of <see cref="ClickBindings"/>, then the run-time listeners.</summary>
public class Button : Selectable, IPointerClickHandler
{
    /// <summary>Calls that copies of a template keep (remapped to the copy's own components).</summary>
    public List<Binding> ClickBindings = new();
    [NotCopied] private UIEvent? _onClick;

    public UIEvent OnClick => _onClick ??= new UIEvent(ClickBindings);

    public virtual void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Clicks the button as a tap would: only when it is active, enabled and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        OnClick.Invoke();
    }
}

/// <summary>An on/off switch; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;
    /// <summary>The graphic (a check mark) shown while on.</summary>
    public Graphic? Graphic;
    public List<Binding> ValueChangedBindings = new();
    [NotCopied] private UIEvent<bool>? _onValueChanged;

    public UIEvent<bool> OnValueChanged => _onValueChanged ??= new UIEvent<bool>(ValueChangedBindings);

    public override bool IsSelected => base.IsSelected || _isOn;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (value != null && IsActiveAndEnabled) value.Register(this);
            if (_isOn && value != null && IsActiveAndEnabled) value.NotifyToggleOn(this, notify: true);
        }
    }

    /// <summary>Sets the state without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        if (!value && _group is { } g && g.IsActiveAndEnabled && IsActiveAndEnabled && !g.AllowSwitchOff && !g.AnyOtherOn(this))
            return; // the last toggle of a group that must keep one on
        _isOn = value;
        if (value && _group is { } grp && grp.IsActiveAndEnabled && IsActiveAndEnabled) grp.NotifyToggleOn(this, notify);
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(value);
    }

    internal void ForceOff(bool notify)
    {
        if (!_isOn) return;
        _isOn = false;
        UpdateGraphic();
        if (notify) OnValueChanged.Invoke(false);
    }

    private void UpdateGraphic()
    {
        if (Graphic != null && !Graphic.IsDestroyed) Graphic.Enabled = _isOn;
        ApplyState();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        _group?.Register(this);
        UpdateGraphic();
    }

    // A layout that gives the toggle its graphic after adding it to a live object (enabled at once) shows the
    // graphic's state from the first frame all the same.
    protected internal override void Start() => UpdateGraphic();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        _group?.Unregister(this);
    }

    public virtual void OnPointerClick(PointerEventData e) => Press();

    /// <summary>Flips the toggle as a tap would: only when active, enabled and interactable.</summary>
    public void Press()
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        IsOn = !IsOn;
    }
}

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false, one stays on.</summary>
public sealed class ToggleGroup : Behaviour
{
    public bool AllowSwitchOff;
    [NotCopied] private readonly List<Toggle> _toggles = new();

    public IReadOnlyList<Toggle> Toggles => _toggles;

    internal void Register(Toggle t)
    {
        if (!_toggles.Contains(t)) _toggles.Add(t);
    }

    internal void Unregister(Toggle t) => _toggles.Remove(t);

    internal bool AnyOtherOn(Toggle t)
    {
        foreach (var x in _toggles)
            if (x != t && x.IsOn) return true;
        return false;
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => t.IsOn);

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => t.IsOn);

    /// <summary>Switches every other toggle off after one came on.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on) t.ForceOff(notify);
    }

    public void SetAllTogglesOff(bool notify = true)
    {
        foreach (var t in _toggles.ToArray()) t.ForceOff(notify);
    }

    protected internal override void Start()
    {
        // a group that must keep one on starts with exactly one on
        if (AllowSwitchOff || _toggles.Count == 0) return;
        var first = GetFirstActiveToggle();
        if (first == null) _toggles[0].IsOn = true;
        else NotifyToggleOn(first);
    }
}

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>A value between a minimum and a maximum, set by dragging or tapping along its track.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _value;
    public RectTransform? FillRect;
    public RectTransform? HandleRect;
    public SliderDirection Direction = SliderDirection.LeftToRight;
    public float MinValue;
    public float MaxValue = 1f;
    public bool WholeNumbers;
    public List<Binding> ValueChangedBindings = new();
    [NotCopied] private UIEvent<float>? _onValueChanged;

    public UIEvent<float> OnValueChanged => _onValueChanged ??= new UIEvent<float>(ValueChangedBindings);

    public float Value
    {
        get => WholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(MaxValue - MinValue) < 1e-6f ? 0 : Math.Clamp((Value - MinValue) / (MaxValue - MinValue), 0f, 1f);
        set => Value = MinValue + (MaxValue - MinValue) * value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    private void Set(float value, bool notify)
    {
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        var v = Math.Clamp(value, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        if (v == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private int AxisIndex => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Moves the fill and handle rectangles to the value.</summary>
    public void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = AxisIndex;
        if (FillRect != null)
        {
            var min = FillRect.AnchorMin;
            var max = FillRect.AnchorMax;
            if (axis == 0)
            {
                min.X = Reversed ? 1 - n : 0;
                max.X = Reversed ? 1 : n;
            }
            else
            {
                min.Y = Reversed ? 1 - n : 0;
                max.Y = Reversed ? 1 : n;
            }
            FillRect.AnchorMin = min;
            FillRect.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var min = HandleRect.AnchorMin;
            var max = HandleRect.AnchorMax;
            var p = Reversed ? 1 - n : n;
            if (axis == 0) min.X = max.X = p;
            else min.Y = max.Y = p;
            HandleRect.AnchorMin = min;
            HandleRect.AnchorMax = max;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Set(_value, notify: false);
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(e.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData e)
    {
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = HandleRect?.ParentRectTransform ?? FillRect?.ParentRectTransform ?? RectTransform;
        if (track == null || !track.ScreenPointToLocalPoint(screen, out var local)) return;
        var r = track.Rect;
        var axis = AxisIndex;
        var size = axis == 0 ? r.Width : r.Height;
        if (size <= 0) return;
        var t = Math.Clamp(((axis == 0 ? local.X - r.XMin : local.Y - r.YMin)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }
}
