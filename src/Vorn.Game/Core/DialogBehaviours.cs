using Applet;
using Vorn.Engine;

/// <summary>A one-button dialog. The dialog is not destroyed by its button: the callback decides.</summary>
public sealed class YesDialogBehaviour : Behaviour
{
    public Label? headText;
    public Label? bodyText;
    public Button? yesButton;

    /// <summary>Pop the dialog out before the callback (true unless the template or the caller says otherwise).</summary>
    public bool popupOut = true;

    [NotCopied] public Action<SceneObject>? yesAction;

    public void Setup(string head, string body, Action<SceneObject>? action)
    {
        DialogText.Set(headText, head);
        DialogText.Set(bodyText, body);
        yesAction = action;
    }

    public void OnYesButton()
    {
        if (!popupOut)
        {
            yesAction?.Invoke(Owner);
            return;
        }
        if (yesButton != null)
            yesButton.Interactable = false;
        VornUI.PopupOut(Owner, () => yesAction?.Invoke(Owner));
    }

    /// <summary>Presses button 0 (yes) as a finger would: false while input is off or the button is inert.</summary>
    public bool Press(int button) => button == 0 && DialogText.Press(yesButton);
}

/// <summary>A two-button dialog; both buttons go inert once one is pressed, and the callback removes the dialog.</summary>
public sealed class YesNoDialogBehaviour : Behaviour
{
    public Label? headText;
    public Label? bodyText;
    public Button? yesButton;
    public Button? noButton;
    [NotCopied] public Action<SceneObject>? yesAction;
    [NotCopied] public Action<SceneObject>? noAction;

    public void Setup(string head, string body, Action<SceneObject>? yes, Action<SceneObject>? no)
    {
        DialogText.Set(headText, head);
        DialogText.Set(bodyText, body);
        yesAction = yes;
        noAction = no;
    }

    public void OnYesButton() => Close(yesAction);

    public void OnNoButton() => Close(noAction);

    /// <summary>Presses button 0 (yes) or 1 (no) as a finger would: false while input is off or the button is inert.</summary>
    public bool Press(int button) => DialogText.Press(button == 0 ? yesButton : button == 1 ? noButton : null);

    private void Close(Action<SceneObject>? action)
    {
        if (yesButton != null)
            yesButton.Interactable = false;
        if (noButton != null)
            noButton.Interactable = false;
        VornUI.PopupOut(Owner, () => action?.Invoke(Owner));
    }
}

/// <summary>A close button of a dialog template: pops the dialog out and destroys it.</summary>
public sealed class CloseDialogBehaviour : Behaviour
{
    public Button? closeButton;

    public void OnCloseButton()
    {
        if (closeButton != null)
            closeButton.Interactable = false;
        var dialog = Owner;
        VornUI.PopupOut(dialog, () => PopupSystem.This().DestroyDialog(dialog));
    }
}

internal static class DialogText
{
    public static void Set(Label? label, string text)
    {
        if (label != null)
            label.Text = text ?? "";
    }

    /// <summary>A press as a finger would make it: only with input on, and only on an interactable button.</summary>
    public static bool Press(Button? button)
    {
        if (button == null || !EventSystem.Enabled || !button.IsActiveAndEnabled || !button.IsInteractable())
            return false;
        button.Press();
        return true;
    }
}
