using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>A dialog with one line of text entry, a decide button and an optional cancel button.</summary>
public sealed class InputDialogBehaviour : Behaviour
{
    public const string INPUT_DIALOG_PREFAB_PATH = "Assets/Vorn/Graphics/UI/Prefab/InputDialog.prefab";

    public Label? m_title;
    public Label? m_text;
    public Label? m_placeholderText;
    public InputField? m_inputField;
    [OptionalHandle("the naming dialogs have no cancel")]
    public Button? m_cancelButton;
    public Button? m_decideButton;

    /// <summary>Most 16-bit text units the field takes; 0 or less for no limit.</summary>
    public int m_characterLimit;

    /// <summary>An empty text may be decided.</summary>
    public bool m_blankSafe;

    /// <summary>The toast shown when an empty text is decided and blanks are not allowed.</summary>
    public string m_blankMessage = "";

    [NotCopied] public Action<SceneObject, string>? m_decideCallback;
    [NotCopied] public Action<SceneObject>? m_cancelCallback;

    /// <summary>
    /// Opens the input dialog. Input stays off until its pop-in has ended. When the dialog cannot be
    /// loaded, the failure is logged, input comes back and the cancel callback runs with null.
    /// </summary>
    public static void Show(string title, Action<SceneObject, string>? decideCallback, Action<SceneObject?>? cancelCallback,
        string defaultText = "", string placeholderText = "", int characterLimit = 0, bool blankSafe = false, string blankMessage = "") =>
        Open(INPUT_DIALOG_PREFAB_PATH,
            (_, behaviour) => behaviour.Initialize(title, decideCallback, cancelCallback, defaultText, placeholderText, characterLimit, blankSafe, blankMessage),
            () => cancelCallback?.Invoke(null));

    /// <summary>
    /// Loads an input dialog's template, copies it onto the dialog layer, lets <paramref name="setup"/> fill it and
    /// registers it; input stays off until its pop-in has ended. A template that cannot be had, or has no input
    /// dialog, is logged, input comes back and <paramref name="failed"/> runs.
    /// </summary>
    public static void Open(string path, Action<SceneObject, InputDialogBehaviour> setup, Action? failed)
    {
        var gate = PentopSystem.This();
        gate.DisableEvent();
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            var popups = PopupSystem.This();
            if (template == null)
            {
                Log.Error("InputDialogBehaviour.Show: cannot load " + path);
                gate.EnableEvent();
                failed?.Invoke();
                return;
            }
            var dialog = SceneObject.Instantiate(template, popups.dialogCanvas.Owner);
            var behaviour = dialog.GetComponent<InputDialogBehaviour>();
            if (behaviour == null)
            {
                Log.Error("InputDialogBehaviour.Show: the template has no input dialog");
                SceneObject.Destroy(dialog);
                gate.EnableEvent();
                failed?.Invoke();
                return;
            }
            setup(dialog, behaviour);
            popups.AddDialog(dialog, () => gate.EnableEvent());
        });
    }

    public void Initialize(string title, Action<SceneObject, string>? decideCallback, Action<SceneObject>? cancelCallback,
        string defaultText, string placeholderText, int characterLimit, bool blankSafe, string blankMessage)
    {
        if (m_title != null)
            m_title.Text = title ?? "";
        if (m_placeholderText != null)
            m_placeholderText.Text = placeholderText ?? "";
        if (m_inputField != null)
        {
            // What would pass the limit is refused as it is typed, so the player sees at once what the name holds
            // and nothing is cut off later without a word.
            m_inputField.CharacterLimit = Math.Max(0, characterLimit);
            m_inputField.Text = defaultText ?? "";
            m_inputField.OnValidateInput = static (_, _, ch) => IsAllowed(ch) ? ch : '\0';
            m_inputField.OnEndEdit.AddListener(OnEndEdit);
        }
        m_decideCallback = decideCallback;
        m_cancelCallback = cancelCallback;
        m_characterLimit = characterLimit;
        m_blankSafe = blankSafe;
        m_blankMessage = blankMessage ?? "";
    }

    /// <summary>Marks (combining accents), halves of surrogate pairs (emoji) and control characters are refused.</summary>
    public static bool IsAllowed(char ch)
    {
        if (ch < 32)
            return false;
        return char.GetUnicodeCategory(ch) is not (UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Surrogate);
    }

    public void OnEndEdit(string text)
    {
        if (m_inputField != null && m_characterLimit > 0 && m_inputField.Text.Length > m_characterLimit)
            m_inputField.Text = m_inputField.Text[..m_characterLimit];
    }

    public string Text => m_inputField?.Text ?? "";

    public void OnDecideButton()
    {
        // Deciding ends the edit, so the length limit applies to what is decided.
        m_inputField?.DeactivateInputField();
        var text = Text;
        if (!m_blankSafe && text.Length == 0)
        {
            PopupSystem.This().CreateMessage(m_blankMessage, true);
            return;
        }
        Lock();
        var dialog = Owner;
        VornUI.PopupOut(dialog, () =>
        {
            var callback = m_decideCallback;
            m_decideCallback = null;
            callback?.Invoke(dialog, text);
        });
    }

    public void OnCancelButton()
    {
        Lock();
        var dialog = Owner;
        VornUI.PopupOut(dialog, () =>
        {
            var callback = m_cancelCallback;
            m_cancelCallback = null;
            callback?.Invoke(dialog);
        });
    }

    private void Lock()
    {
        if (m_decideButton != null)
            m_decideButton.Interactable = false;
        if (m_cancelButton != null)
            m_cancelButton.Interactable = false;
    }
}
