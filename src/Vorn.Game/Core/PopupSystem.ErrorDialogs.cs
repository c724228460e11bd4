using Vorn.Engine;

// The error layer and its two dialogs: the least that the transport's dialogs need. The dialog trees
// are built here in code; the popup object's own template replaces them.
public sealed partial class PopupSystem
{
    private readonly Dictionary<SceneObject, Transform?> m_dialogs = [];
    private SceneObject? m_errorCanvas;

    /// <summary>The layer of error dialogs, above every other dialog.</summary>
    public Transform errorCanvas => ErrorLayer().Transform;

    public int PopUpDialogCount => m_dialogs.Count(d => d.Key.IsAlive);

    /// <summary>
    /// A one-button dialog on the error layer. Input is switched on if it was off; the button first
    /// switches it off again when it had been off, then calls <paramref name="yesAction"/> with the dialog.
    /// </summary>
    public YesDialogBehaviour ErrorYesDialog(string head, string body, Action<SceneObject>? yesAction)
    {
        var wasOff = TakeInput();
        var dialog = ErrorDialogObject("ErrorYesDialog").AddComponent<YesDialogBehaviour>();
        dialog.headText = ErrorDialogLabel(dialog.Owner, "HeadText", head);
        dialog.bodyText = ErrorDialogLabel(dialog.Owner, "BodyText", body);
        dialog.yesButton = ErrorDialogButton(dialog.Owner, "YesButton", Applet.LanguageSystem.Localize("@UIYes"), dialog.OnYesButton);
        dialog.yesAction = obj => GiveInputBack(wasOff, yesAction, obj);
        return dialog;
    }

    /// <summary>A yes/no dialog on the error layer, with the input gate handled as in <see cref="ErrorYesDialog"/> for both buttons.</summary>
    public YesNoDialogBehaviour ErrorYesNoDialog(string head, string body, Action<SceneObject>? yesAction, Action<SceneObject>? noAction)
    {
        var wasOff = TakeInput();
        var dialog = ErrorDialogObject("ErrorYesNoDialog").AddComponent<YesNoDialogBehaviour>();
        dialog.headText = ErrorDialogLabel(dialog.Owner, "HeadText", head);
        dialog.bodyText = ErrorDialogLabel(dialog.Owner, "BodyText", body);
        dialog.yesButton = ErrorDialogButton(dialog.Owner, "YesButton", Applet.LanguageSystem.Localize("@UIYes"), dialog.OnYesButton);
        dialog.noButton = ErrorDialogButton(dialog.Owner, "NoButton", Applet.LanguageSystem.Localize("@UINo"), dialog.OnNoButton);
        dialog.yesAction = obj => GiveInputBack(wasOff, yesAction, obj);
        dialog.noAction = obj => GiveInputBack(wasOff, noAction, obj);
        return dialog;
    }

    /// <summary>Unregisters a dialog and destroys it (at the end of the frame).</summary>
    public void DestroyDialog(SceneObject dialog)
    {
        m_dialogs.Remove(dialog);
        SceneObject.Destroy(dialog);
        if (m_dialogs.Count == 0)
            m_errorCanvas?.SetActive(false);
    }

    /// <summary>Forgets every dialog, destroys everything on the layers and hides them.</summary>
    public void DestroyDialogs()
    {
        foreach (var dialog in m_dialogs.Keys.Where(d => d.IsAlive).ToList())
            SceneObject.Destroy(dialog);
        m_dialogs.Clear();
        if (m_errorCanvas is { IsAlive: true } layer)
        {
            foreach (var child in layer.Children.ToList())
                SceneObject.Destroy(child);
            layer.SetActive(false);
        }
    }

    private static bool TakeInput()
    {
        var gate = Applet.PentopSystem.This();
        var wasOff = !gate.IsEnabled();
        if (wasOff)
            gate.EnableEvent();
        return wasOff;
    }

    private static void GiveInputBack(bool wasOff, Action<SceneObject>? action, SceneObject dialog)
    {
        if (wasOff)
            Applet.PentopSystem.This().DisableEvent();
        action?.Invoke(dialog);
    }

    private SceneObject ErrorLayer()
    {
        if (m_errorCanvas is { IsAlive: true })
            return m_errorCanvas;
        m_errorCanvas = Owner.Find("ErrorCanvas") ?? SceneObject.Spawn("ErrorCanvas", Owner, ui: true);
        return m_errorCanvas;
    }

    private SceneObject ErrorDialogObject(string name)
    {
        var layer = ErrorLayer();
        layer.SetActive(true);
        var dialog = SceneObject.Spawn(name, layer, ui: true);
        SceneObject.Spawn("Frame", dialog, ui: true);
        m_dialogs[dialog] = null;
        return dialog;
    }

    private static DialogLabel ErrorDialogLabel(SceneObject dialog, string name, string text)
    {
        var label = SceneObject.Spawn(name, dialog.Find("Frame"), ui: true).AddComponent<DialogLabel>();
        label.text = text;
        return label;
    }

    private static DialogButton ErrorDialogButton(SceneObject dialog, string name, string text, Action onClick)
    {
        var obj = SceneObject.Spawn(name, dialog.Find("Frame"), ui: true);
        obj.AddComponent<DialogLabel>().text = text;
        var button = obj.AddComponent<DialogButton>();
        button.onClick = onClick;
        return button;
    }
}

/// <summary>A plain text label of a dialog; the headless host reads and finds objects by it.</summary>
public sealed class DialogLabel : Component, ITextSource
{
    public string text = "";

    public string Text => text;
}

/// <summary>A dialog button: a click runs its action while it is interactable.</summary>
public sealed class DialogButton : Behaviour, IPointerClickHandler
{
    public bool interactable = true;

    /// <summary>Set by the code that builds the dialog; dialogs of this form are never copied.</summary>
    public Action? onClick;

    public void OnPointerClick(PointerEventData e) => Click();

    /// <summary>
    /// The button pressed as a finger would: nothing happens while the UI input gate is off or the
    /// button is not interactable. Returns whether the click was taken.
    /// </summary>
    public bool Press() => EventSystem.Enabled && Click();

    private bool Click()
    {
        if (!interactable || !Owner.ActiveInHierarchy)
            return false;
        onClick?.Invoke();
        return true;
    }
}

/// <summary>A one-button dialog; the callback decides when the dialog goes.</summary>
public sealed class YesDialogBehaviour : Behaviour
{
    public DialogLabel? headText;
    public DialogLabel? bodyText;
    public DialogButton? yesButton;
    public bool popupOut = true;
    public Action<SceneObject>? yesAction;

    public void OnYesButton()
    {
        if (popupOut && yesButton != null)
            yesButton.interactable = false;
        yesAction?.Invoke(Owner);
    }

    /// <summary>Presses button 0 (yes) as a finger would; false when input is off or the button is not there.</summary>
    public bool Press(int button) => button == 0 && yesButton != null && yesButton.Press();
}

/// <summary>A yes/no dialog; both buttons go inert once one is pressed, and the callback removes the dialog.</summary>
public sealed class YesNoDialogBehaviour : Behaviour
{
    public DialogLabel? headText;
    public DialogLabel? bodyText;
    public DialogButton? yesButton;
    public DialogButton? noButton;
    public Action<SceneObject>? yesAction;
    public Action<SceneObject>? noAction;

    public void OnYesButton()
    {
        Lock();
        yesAction?.Invoke(Owner);
    }

    public void OnNoButton()
    {
        Lock();
        noAction?.Invoke(Owner);
    }

    /// <summary>Presses button 0 (yes) or 1 (no) as a finger would; false when input is off or the button is inert.</summary>
    public bool Press(int button) => (button == 0 ? yesButton : button == 1 ? noButton : null)?.Press() == true;

    private void Lock()
    {
        if (yesButton != null)
            yesButton.interactable = false;
        if (noButton != null)
            noButton.interactable = false;
    }
}
