using System.Numerics;
using System.Text;

namespace Vorn.Engine;

public enum CharacterValidation
{
    None,
    /// <summary>Digits, with a minus sign only in front.</summary>
    Integer,
    /// <summary>Digits, one decimal point, a minus sign only in front.</summary>
    Decimal,
    /// <summary>Latin letters and digits.</summary>
    Alphanumeric,
}

/// <summary>
/// A one-line text entry. A tap focuses it and puts the caret where it landed; while focused it takes the frame's
/// typed text (which is what an input method composes) and paste (the clipboard) at the caret, backspace and delete
/// on either side of it, the arrows, Home and End to move it, and enter, which ends the edit and submits, as a press
/// elsewhere ends it. Each character passes the character limit (in 16-bit units; 0 is none: what would pass it is
/// refused as it is typed), the validation and then <see cref="OnValidateInput"/>, which may change it or refuse it
/// by answering '\0'. The text is plain (no label tags). With a <see cref="TextViewport"/> around the text label, the
/// text scrolls sideways so that the caret stays in sight; the viewport clips it when it carries a mask.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    public Label? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    /// <summary>The rectangle the text label scrolls in; the label is its child. Null: the label stays as laid out.</summary>
    public RectTransform? TextViewport;
    public int CharacterLimit;
    public CharacterValidation CharacterValidation;
    /// <summary>Shows one <see cref="MaskCharacter"/> per character instead of the text (a password).</summary>
    public bool Masked;
    public const char MaskCharacter = '•';
    public Color CaretColor = Color.White;
    public float CaretWidth = 3f;
    /// <summary>Seconds of one blink of the caret, shown for the first half; 0 or less keeps it shown.</summary>
    public float CaretBlinkPeriod = 1.06f;
    public List<Binding> ValueChangedBindings = new();
    public List<Binding> EndEditBindings = new();
    public List<Binding> SubmitBindings = new();

    [NotCopied] private UIEvent<string>? _onValueChanged;
    [NotCopied] private UIEvent<string>? _onEndEdit;
    [NotCopied] private UIEvent<string>? _onSubmit;
    [NotCopied] private bool _focused;
    [NotCopied] private int _focusFrame = -1;
    [NotCopied] private int _caret;
    [NotCopied] private float _scroll;
    [NotCopied] private float _blinkStart;
    [NotCopied] private UIImage? _caretImage;

    /// <summary>Checks one added character: (text so far, insert index, character) to the character to insert, or '\0'.</summary>
    public Func<string, int, char, char>? OnValidateInput;

    public UIEvent<string> OnValueChanged => _onValueChanged ??= new UIEvent<string>(ValueChangedBindings);
    public UIEvent<string> OnEndEdit => _onEndEdit ??= new UIEvent<string>(EndEditBindings);

    /// <summary>Raised by enter, after the edit has ended.</summary>
    public UIEvent<string> OnSubmit => _onSubmit ??= new UIEvent<string>(SubmitBindings);

    public bool IsFocused => _focused;

    /// <summary>The text; setting it applies the character limit (not the validation), puts the caret at its end and raises value-changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true, caret: int.MaxValue);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false, caret: int.MaxValue);

    /// <summary>Where the caret stands, in 16-bit units from the start; never inside a surrogate pair.</summary>
    public int CaretPosition
    {
        get => _caret;
        set
        {
            _caret = Boundary(_text, value);
            CaretMoved();
        }
    }

    /// <summary>How far the text is scrolled to the left, in the label's units.</summary>
    public float ScrollOffset => _scroll;

    /// <summary>The caret's graphic while the field has been focused; null before.</summary>
    public UIImage? CaretGraphic => _caretImage is { IsDestroyed: false } c ? c : null;

    /// <summary>The caret is drawn now (focused, and in the shown half of its blink).</summary>
    public bool CaretVisible => CaretGraphic is { Enabled: true } c && c.Owner.ActiveInHierarchy;

    private void SetText(string? value, bool notify, int caret)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..Boundary(value, CharacterLimit)];
        bool changed = value != _text;
        _text = value;
        _caret = Boundary(_text, caret);
        UpdateLabels();
        CaretMoved();
        if (changed && notify) OnValueChanged.Invoke(_text);
    }

    /// <summary>The nearest position at or before <paramref name="pos"/> that is not inside a surrogate pair.</summary>
    private static int Boundary(string text, int pos)
    {
        pos = Math.Clamp(pos, 0, text.Length);
        if (pos > 0 && pos < text.Length && char.IsLowSurrogate(text[pos]) && char.IsHighSurrogate(text[pos - 1])) pos--;
        return pos;
    }

    private static int Next(string text, int pos) =>
        pos >= text.Length ? pos : pos + (char.IsHighSurrogate(text[pos]) && pos + 1 < text.Length && char.IsLowSurrogate(text[pos + 1]) ? 2 : 1);

    private static int Previous(string text, int pos) =>
        pos <= 0 ? 0 : pos - (pos >= 2 && char.IsLowSurrogate(text[pos - 1]) && char.IsHighSurrogate(text[pos - 2]) ? 2 : 1);

    private string Display(string text) => Masked ? new string(MaskCharacter, text.EnumerateRunes().Count()) : text;

    private void UpdateLabels()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
        {
            // What is typed shows as typed: a '<' begins no tag, and the line never wraps out of sight.
            TextComponent.RichText = false;
            TextComponent.HorizontalOverflow = HorizontalOverflow.Overflow;
            TextComponent.Text = Display(_text);
        }
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabels();
        PlaceText();
    }

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        ActivateInputField();
        if (CaretAt(e.Position) is { } at) CaretPosition = at;
    }

    /// <summary>Focuses the field so it takes typed text; the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (_focused) return;
        _focused = true;
        _focusFrame = Time.FrameCount;
        _caret = _text.Length;
        CaretMoved();
    }

    /// <summary>Ends the edit and raises the end-of-edit event.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        _scroll = 0;
        PlaceText();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Adds text at the end as typing would: each character passes the limit and the validation.</summary>
    public void Append(string input)
    {
        _caret = _text.Length;
        Insert(input);
    }

    /// <summary>Adds text at the caret as typing would: each character passes the limit and the validation.</summary>
    /// <returns>False when the limit refused some of it.</returns>
    public bool Insert(string input)
    {
        if (string.IsNullOrEmpty(input)) return true;
        var before = _text[.._caret];
        var after = _text[_caret..];
        var added = new StringBuilder();
        bool fitted = true;
        Span<char> units = stackalloc char[2];
        foreach (var rune in input.EnumerateRunes())
        {
            if (CharacterLimit > 0 && before.Length + added.Length + after.Length + rune.Utf16SequenceLength > CharacterLimit)
            {
                fitted = false;
                break;
            }
            int n = rune.EncodeToUtf16(units);
            var kept = new StringBuilder(2);
            for (int i = 0; i < n; i++)
            {
                var c = Validate(before + added + kept + after, before.Length + added.Length + kept.Length, units[i]);
                if (c == '\0')
                {
                    kept.Clear();
                    break;
                }
                kept.Append(c);
            }
            added.Append(kept);
        }
        if (added.Length > 0) SetText(before + added + after, notify: true, caret: before.Length + added.Length);
        return fitted;
    }

    protected virtual char Validate(string text, int pos, char ch)
    {
        if (ch is '\n' or '\r' or '\0') return '\0';
        switch (CharacterValidation)
        {
            case CharacterValidation.Integer:
                if (!(char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')))) return '\0';
                break;
            case CharacterValidation.Decimal:
                if (!(char.IsAsciiDigit(ch) || (ch == '-' && pos == 0 && !text.Contains('-')) || (ch == '.' && !text.Contains('.'))))
                    return '\0';
                break;
            case CharacterValidation.Alphanumeric:
                if (!char.IsAsciiLetterOrDigit(ch)) return '\0';
                break;
        }
        return OnValidateInput?.Invoke(text, pos, ch) ?? ch;
    }

    /// <summary>Removes the character before the caret (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_caret == 0) return;
        var from = Previous(_text, _caret);
        SetText(_text[..from] + _text[_caret..], notify: true, caret: from);
    }

    /// <summary>Removes the character after the caret (both halves of a surrogate pair).</summary>
    public void Delete()
    {
        if (_caret >= _text.Length) return;
        var to = Next(_text, _caret);
        SetText(_text[.._caret] + _text[to..], notify: true, caret: _caret);
    }

    /// <summary>What one editing key does.</summary>
    public void Press(EditKey key)
    {
        switch (key)
        {
            case EditKey.Backspace: Backspace(); break;
            case EditKey.Delete: Delete(); break;
            case EditKey.Left: CaretPosition = Previous(_text, _caret); break;
            case EditKey.Right: CaretPosition = Next(_text, _caret); break;
            case EditKey.Home: CaretPosition = 0; break;
            case EditKey.End: CaretPosition = _text.Length; break;
        }
    }

    protected internal override void Update()
    {
        KeepTint();
        if (!_focused)
        {
            ShowCaret(false);
            return;
        }
        if (!IsInteractable())
        {
            DeactivateInputField();
            ShowCaret(false);
            return;
        }
        if (Time.FrameCount != _focusFrame && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began
            && EventSystem.CurrentPressTarget != Owner)
        {
            DeactivateInputField(); // a press elsewhere ends the edit
            ShowCaret(false);
            return;
        }
        if (Input.PastePressed && Input.ClipboardReader is { } read)
        {
            string clip;
            try
            {
                clip = read() ?? "";
            }
            catch (Exception e)
            {
                Log.Warning($"clipboard could not be read: {e.Message}");
                clip = "";
            }
            Insert(clip);
        }
        Insert(Input.TypedText);
        foreach (var key in Input.EditKeys) Press(key);
        if (Input.EnterPressed)
        {
            DeactivateInputField();
            ShowCaret(false);
            OnSubmit.Invoke(_text);
            return;
        }
        PlaceText();
        ShowCaret(CaretBlinkPeriod <= 0 || (Time.UnscaledTime - _blinkStart) % CaretBlinkPeriod < CaretBlinkPeriod / 2);
    }

    // ---- caret and scrolling ----

    private void CaretMoved()
    {
        _blinkStart = Time.UnscaledTime;
        PlaceText();
    }

    /// <summary>The left edge of each character of the shown text and the end, in the label's line; one more than the runes.</summary>
    private float[] Edges(out float lineWidth)
    {
        var label = TextComponent!;
        var shown = label.Text;
        var layout = TextLayout.Build(shown, label.FontSize, label.Color);
        var glyphs = layout.Glyphs;
        int runes = shown.EnumerateRunes().Count();
        var edges = new float[runes + 1];
        float end = 0;
        for (int i = 0; i < runes; i++)
        {
            if (i < glyphs.Count)
            {
                edges[i] = glyphs[i].X;
                end = glyphs[i].X + glyphs[i].Advance;
            }
            else
            {
                edges[i] = end;
            }
        }
        edges[runes] = end;
        lineWidth = layout.Lines.Count > 0 ? layout.Lines[0].Width : 0;
        return edges;
    }

    private int CaretRune => _text[.._caret].EnumerateRunes().Count();

    /// <summary>Where the shown line starts in a label of the given width, by the label's alignment.</summary>
    private float LineStart(float labelWidth, float lineWidth) => ((int)TextComponent!.Alignment % 3) switch
    {
        0 => 0,
        1 => (labelWidth - lineWidth) / 2,
        _ => labelWidth - lineWidth,
    };

    /// <summary>
    /// Lays the label out in its viewport, scrolled so that the caret shows, and puts the caret graphic at the caret.
    /// Text that fits the viewport does not scroll.
    /// </summary>
    private void PlaceText()
    {
        if (TextComponent is not { IsDestroyed: false } label || !label.HasOwner || label.RectTransform is not { } rt) return;
        var edges = Edges(out var lineWidth);
        float caretX = edges[Math.Min(CaretRune, edges.Length - 1)];
        float content = edges[^1] + CaretWidth;
        if (TextViewport is { IsDestroyed: false } viewport && rt.ParentRectTransform == viewport)
        {
            float view = viewport.Size.X;
            if (content <= view || !_focused)
            {
                _scroll = 0;
            }
            else
            {
                if (caretX - _scroll > view - CaretWidth) _scroll = caretX - view + CaretWidth;
                if (caretX < _scroll) _scroll = caretX;
                _scroll = Math.Clamp(_scroll, 0, content - view);
            }
            float width = Math.Max(view, content);
            var anchor = new Vector2(0, 0);
            if (rt.AnchorMin != anchor || rt.AnchorMax != new Vector2(0, 1) || rt.Pivot != new Vector2(0, 0.5f))
            {
                rt.AnchorMin = anchor;
                rt.AnchorMax = new Vector2(0, 1);
                rt.Pivot = new Vector2(0, 0.5f);
            }
            var size = new Vector2(width, 0);
            if (rt.SizeDelta != size) rt.SizeDelta = size;
            var at = new Vector2(-_scroll, 0);
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        }
        if (!_focused) return;
        var caret = EnsureCaret(label);
        if (caret?.RectTransform is not { } crt) return;
        var labelSize = rt.Size;
        float lineHeight = TextLayout.LineHeight(label.FontSize);
        float x = LineStart(labelSize.X, lineWidth) + caretX;
        float y = ((int)label.Alignment / 3) switch
        {
            0 => labelSize.Y / 2 - lineHeight / 2,
            1 => 0,
            _ => -(labelSize.Y / 2 - lineHeight / 2),
        };
        // The caret stands just after the character before it, from the label's left edge, at its middle.
        var place = new Vector2(x, y);
        if (crt.AnchoredPosition != place) crt.AnchoredPosition = place;
        var caretSize = new Vector2(CaretWidth, lineHeight);
        if (crt.SizeDelta != caretSize) crt.SizeDelta = caretSize;
        if (caret.Color != CaretColor) caret.Color = CaretColor;
    }

    private UIImage? EnsureCaret(Label label)
    {
        if (CaretGraphic is { } live) return live;
        var obj = SceneObject.CreateUI("Caret");
        var crt = obj.RectTransform!;
        crt.AnchorMin = crt.AnchorMax = new Vector2(0, 0.5f);
        crt.Pivot = new Vector2(0, 0.5f);
        obj.SetParent(label.Owner);
        var image = obj.AddComponent<UIImage>();
        image.RaycastTarget = false;
        image.Color = CaretColor;
        image.Enabled = false;
        _caretImage = image;
        return image;
    }

    private void ShowCaret(bool shown)
    {
        if (CaretGraphic is { } caret && caret.Enabled != shown) caret.Enabled = shown;
    }

    /// <summary>The caret position nearest a screen point on the text's line, or null when the field has no text label.</summary>
    private int? CaretAt(Vector2 screenPoint)
    {
        if (TextComponent is not { IsDestroyed: false } label || label.RectTransform is not { } rt) return null;
        if (!rt.ScreenPointToLocalPoint(screenPoint, out var local)) return null;
        var edges = Edges(out var lineWidth);
        float x = local.X - rt.Rect.XMin - LineStart(rt.Size.X, lineWidth);
        int best = 0;
        for (int i = 1; i < edges.Length; i++)
            if (Math.Abs(edges[i] - x) < Math.Abs(edges[best] - x)) best = i;
        // Rune index back to 16-bit units.
        int pos = 0;
        for (int i = 0; i < best; i++) pos = Next(_text, pos);
        return pos;
    }
}
