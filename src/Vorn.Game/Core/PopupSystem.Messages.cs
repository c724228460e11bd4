using System.Collections;
using Vorn.Engine;

// The plain dialogs and the toast in their least form, built in code on the popup object.
public sealed partial class PopupSystem
{
    public const float MESSAGE_TIME = 3f;
    private const int MESSAGE_MAX = 3;

    private readonly List<SceneObject> m_messages = [];

    /// <summary>
    /// A one-button dialog with input on. With <paramref name="popupOut"/> false the button runs the
    /// action at once and the dialog stays; the action decides when it goes.
    /// </summary>
    public YesDialogBehaviour CreateYesDialog(string head, string body, Action<SceneObject>? yesAction, bool popupOut = true)
    {
        Applet.PentopSystem.This().EnableEvent();
        var dialog = ErrorDialogObject("YesDialog").AddComponent<YesDialogBehaviour>();
        dialog.headText = ErrorDialogLabel(dialog.Owner, "HeadText", head);
        dialog.bodyText = ErrorDialogLabel(dialog.Owner, "BodyText", body);
        dialog.yesButton = ErrorDialogButton(dialog.Owner, "YesButton", Applet.LanguageSystem.Localize("@UIConfirm"), dialog.OnYesButton);
        dialog.popupOut = popupOut;
        dialog.yesAction = yesAction;
        return dialog;
    }

    /// <summary>A yes/no dialog with input on; each action must destroy the dialog.</summary>
    public YesNoDialogBehaviour CreateYesNoDialog(string head, string body, Action<SceneObject>? yesAction, Action<SceneObject>? noAction)
    {
        Applet.PentopSystem.This().EnableEvent();
        var dialog = ErrorDialogObject("YesNoDialog").AddComponent<YesNoDialogBehaviour>();
        dialog.headText = ErrorDialogLabel(dialog.Owner, "HeadText", head);
        dialog.bodyText = ErrorDialogLabel(dialog.Owner, "BodyText", body);
        dialog.yesButton = ErrorDialogButton(dialog.Owner, "YesButton", Applet.LanguageSystem.Localize("@UIYes"), dialog.OnYesButton);
        dialog.noButton = ErrorDialogButton(dialog.Owner, "NoButton", Applet.LanguageSystem.Localize("@UINo"), dialog.OnNoButton);
        dialog.yesAction = yesAction;
        dialog.noAction = noAction;
        return dialog;
    }

    /// <summary>Shows the text as a toast for 3 s; at most three live at once, the oldest goes first.</summary>
    public void CreateMessage(string text, bool playSound)
    {
        m_messages.RemoveAll(m => !m.IsAlive);
        if (m_messages.Count >= MESSAGE_MAX)
        {
            SceneObject.Destroy(m_messages[0]);
            m_messages.RemoveAt(0);
        }
        var toast = SceneObject.Spawn("Message", Owner, ui: true);
        toast.AddComponent<DialogLabel>().text = text;
        m_messages.Add(toast);
        Log.Info("toast: " + text);
        StartRoutine(EndMessage(toast));
    }

    private static IEnumerator EndMessage(SceneObject toast)
    {
        yield return new WaitSecondsRealtime(MESSAGE_TIME);
        if (toast.IsAlive)
            SceneObject.Destroy(toast);
    }
}
