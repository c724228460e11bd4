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
/// A one-line text entry. A tap focuses it; while focused it takes the frame's typed text (which is what an input
/// method composes), backspace, paste (the clipboard) and enter, which ends the edit, as does a press elsewhere.
/// Each character passes the character limit (in 16-bit units; 0 is none), the validation and then
/// <see cref="OnValidateInput"/>, which may change it or refuse it by answering '\0'.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";
    public Label? TextComponent;
    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder;
    public int CharacterLimit;
    public CharacterValidation CharacterValidation;
    /// <summary>Shows one <see cref="MaskCharacter"/> per character instead of the text (a password).</summary>
    public bool Masked;
    public const char MaskCharacter = '•';
    public List<Binding> ValueChangedBindings = new();
    public List<Binding> EndEditBindings = new();

    [NotCopied] private UIEvent<string>? _onValueChanged;
    [NotCopied] private UIEvent<string>? _onEndEdit;
    [NotCopied] private bool _focused;
    [NotCopied] private int _focusFrame = -1;

    /// <summary>Checks one added character: (text so far, insert index, character) to the character to insert, or '\0'.</summary>
    public Func<string, int, char, char>? OnValidateInput;

    public UIEvent<string> OnValueChanged => _onValueChanged ??= new UIEvent<string>(ValueChangedBindings);
    public UIEvent<string> OnEndEdit => _onEndEdit ??= new UIEvent<string>(EndEditBindings);

    public bool IsFocused => _focused;

    /// <summary>The text; setting it applies the character limit (not the validation) and raises value-changed.</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
        if (value == _text)
        {
            UpdateLabels();
            return;
        }
        _text = value;
        UpdateLabels();
        if (notify) OnValueChanged.Invoke(_text);
    }

    private void UpdateLabels()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed)
            TextComponent.Text = Masked ? new string(MaskCharacter, _text.EnumerateRunes().Count()) : _text;
        if (Placeholder != null && !Placeholder.IsDestroyed) Placeholder.Enabled = _text.Length == 0;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateLabels();
    }

    protected internal override void OnDisable()
    {
        if (_focused) DeactivateInputField();
        base.OnDisable();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (IsActiveAndEnabled && IsInteractable()) ActivateInputField();
    }

    /// <summary>Focuses the field so it takes typed text.</summary>
    public void ActivateInputField()
    {
        if (_focused) return;
        _focused = true;
        _focusFrame = Time.FrameCount;
    }

    /// <summary>Ends the edit and raises the end-of-edit event.</summary>
    public void DeactivateInputField()
    {
        if (!_focused) return;
        _focused = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Adds text as typing would: each character passes the limit and the validation.</summary>
    public void Append(string input)
    {
        if (string.IsNullOrEmpty(input)) return;
        var s = _text;
        foreach (var ch in input)
        {
            if (CharacterLimit > 0 && s.Length >= CharacterLimit) break;
            var c = Validate(s, s.Length, ch);
            if (c == '\0') continue;
            s += c;
        }
        SetText(s, notify: true);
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

    /// <summary>Removes the last character (both halves of a surrogate pair).</summary>
    public void Backspace()
    {
        if (_text.Length == 0) return;
        var n = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        SetText(_text[..^n], notify: true);
    }

    protected internal override void Update()
    {
        base.Update();
        if (!_focused) return;
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        if (Time.FrameCount != _focusFrame && Input.TouchCount > 0 && Input.GetTouch(0).Phase == TouchPhase.Began
            && EventSystem.CurrentPressTarget != Owner)
        {
            DeactivateInputField(); // a press elsewhere ends the edit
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
            Append(clip);
        }
        Append(Input.TypedText);
        for (int i = 0; i < Input.Backspaces; i++) Backspace();
        if (Input.EnterPressed) DeactivateInputField();
    }
}
