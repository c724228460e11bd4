using System.Numerics;
using Applet;
using Vorn.Engine;

// The dialog stack: built-in, loaded and external dialogs, the error layer, and back panels.
public sealed partial class PopupSystem
{
    /// <summary>A one-button dialog. With <paramref name="popupOut"/> the button pops the dialog out before the callback.</summary>
    public YesDialogBehaviour CreateYesDialog(string head, string body, Action<SceneObject>? yesAction, bool popupOut = true)
    {
        var dialog = OpenBuiltIn<YesDialogBehaviour>(yesDialog, "YesDialog");
        dialog.popupOut = popupOut;
        dialog.Setup(head, body, yesAction);
        PopInOpened(dialog.Owner);
        return dialog;
    }

    /// <summary>A one-button dialog whose pop-out is as its template sets it.</summary>
    public YesDialogBehaviour CreateCloseDialog(string head, string body, Action<SceneObject>? yesAction)
    {
        var dialog = OpenBuiltIn<YesDialogBehaviour>(closeDialog, "CloseDialog");
        dialog.Setup(head, body, yesAction);
        PopInOpened(dialog.Owner);
        return dialog;
    }

    /// <summary>A two-button dialog; both buttons go inert once one is pressed, and the callback removes the dialog.</summary>
    public YesNoDialogBehaviour CreateYesNoDialog(string head, string body, Action<SceneObject>? yesAction, Action<SceneObject>? noAction)
    {
        var dialog = OpenBuiltIn<YesNoDialogBehaviour>(yesnoDialog, "YesNoDialog");
        dialog.Setup(head, body, yesAction, noAction);
        PopInOpened(dialog.Owner);
        return dialog;
    }

    /// <summary>
    /// A one-button dialog on the error layer, above every other dialog. Input is switched on if it was
    /// off; the button first switches it off again when it had been off, then calls the callback.
    /// </summary>
    public YesDialogBehaviour ErrorYesDialog(string head, string body, Action<SceneObject>? yesAction)
    {
        var wasOff = TakeInput();
        var dialog = OpenError<YesDialogBehaviour>(closeDialog, "ErrorYesDialog");
        dialog.Setup(head, body, obj => GiveInputBack(wasOff, yesAction, obj));
        VornUI.PopupIn(dialog.Owner);
        return dialog;
    }

    /// <summary>A yes/no dialog on the error layer, with the input gate handled as in <see cref="ErrorYesDialog"/> for both buttons.</summary>
    public YesNoDialogBehaviour ErrorYesNoDialog(string head, string body, Action<SceneObject>? yesAction, Action<SceneObject>? noAction)
    {
        var wasOff = TakeInput();
        var dialog = OpenError<YesNoDialogBehaviour>(yesnoDialog, "ErrorYesNoDialog");
        dialog.Setup(head, body, obj => GiveInputBack(wasOff, yesAction, obj), obj => GiveInputBack(wasOff, noAction, obj));
        VornUI.PopupIn(dialog.Owner);
        return dialog;
    }

    /// <summary>
    /// Loads a dialog template by asset path and opens it. With <paramref name="delay"/> the callback runs when
    /// the pop-in has ended, otherwise as soon as it has started. A template that cannot be loaded is logged,
    /// input comes back as it was, the layers are hidden when no other dialog is open, and the callback gets null.
    /// </summary>
    public void CreateDialog(string path, Action<SceneObject?>? callback, bool delay)
    {
        var gate = PentopSystem.This();
        bool wasOn = gate.IsEnabled();
        if (wasOn)
            gate.DisableEvent();
        ShowDialogLayers();
        FileSystem.This().LoadStart<SceneObject>(path, template =>
        {
            if (template == null)
            {
                Log.Error("PopupSystem.CreateDialog: cannot load " + path);
                HideLayersWhenEmpty();
                if (wasOn)
                    gate.EnableEvent();
                callback?.Invoke(null);
                return;
            }
            var dialog = SceneObject.Instantiate(template, dialogCanvas.Owner);
            KeepWideWithoutNarrowForm(dialog);
            dialog.SetActive(true);
            m_dialogs[dialog] = null;
            SetupBackPanelEvent(dialog);
            if (delay)
            {
                VornUI.PopupIn(dialog, () =>
                {
                    if (wasOn)
                        gate.EnableEvent();
                    callback?.Invoke(dialog);
                });
            }
            else
            {
                VornUI.PopupIn(dialog);
                if (wasOn)
                    gate.EnableEvent();
                callback?.Invoke(dialog);
            }
        });
    }

    /// <summary>Shows a panel of a screen as a dialog; <see cref="RemoveDialog"/> puts it back where it was.</summary>
    public void AddDialog(SceneObject dialog, Action? action = null)
    {
        ShowDialogLayers();
        m_dialogs[dialog] = dialog.Parent?.Transform;
        dialog.SetParent(dialogCanvas.Owner);
        KeepWideWithoutNarrowForm(dialog);
        dialog.SetActive(true);
        SetupBackPanelEvent(dialog);
        if (action != null)
            VornUI.PopupIn(dialog, action);
        else
            VornUI.PopupIn(dialog);
    }

    /// <summary>Unregisters a dialog, puts it back under its former parent (none for created dialogs) and deactivates it.</summary>
    public void RemoveDialog(SceneObject dialog)
    {
        if (!m_dialogs.TryGetValue(dialog, out var former))
        {
            Log.Warning("PopupSystem.RemoveDialog: " + dialog.Name + " is not an open dialog");
            return;
        }
        m_dialogs.Remove(dialog);
        if (dialog.IsAlive)
        {
            if (dialog.Parent == groundBackCanvas.Owner)
                dialog.SetParent(dialogCanvas.Owner);
            dialog.SetActive(false);
            dialog.SetParent(former is { IsDestroyed: false } ? former.Owner : null);
        }
        HideLayersWhenEmpty();
    }

    /// <summary><see cref="RemoveDialog"/>, then destroys the dialog.</summary>
    public void DestroyDialog(SceneObject dialog)
    {
        RemoveDialog(dialog);
        if (dialog.IsAlive)
            SceneObject.Destroy(dialog);
    }

    /// <summary>Forgets every dialog, destroys everything on the dialog, parking and error layers and hides them.</summary>
    public void DestroyDialogs()
    {
        m_dialogs.Clear();
        foreach (var layer in new[] { dialogCanvas, groundBackCanvas, errorCanvas })
        {
            if (layer == null || !layer.Owner.IsAlive)
                continue;
            foreach (var child in layer.Owner.Children.ToList())
            {
                child.SetActive(false);
                SceneObject.Destroy(child);
            }
        }
        Show(groundCanvas, false);
        Show(dialogCanvas, false);
        Show(errorCanvas, false);
    }

    /// <summary>
    /// For a screen that leaves to another scene with its dialogs still open: the returned action, called once the
    /// new scene is in, destroys what the dialog, parking and error layers hold now, as <see cref="DestroyDialogs"/>
    /// does, but spares what the new scene opened on its way in (its first-visit help pages, a question).
    /// </summary>
    public Action DestroyDialogsOpenNow()
    {
        var open = m_dialogs.Keys.Concat(new[] { dialogCanvas, groundBackCanvas, errorCanvas }
            .Where(l => l != null && l.Owner.IsAlive).SelectMany(l => l.Owner.Children)).Distinct().ToList();
        return () =>
        {
            foreach (var dialog in open)
            {
                m_dialogs.Remove(dialog);
                if (!dialog.IsAlive)
                    continue;
                dialog.SetActive(false);
                SceneObject.Destroy(dialog);
            }
            HideLayersWhenEmpty();
        };
    }

    /// <summary>Hides the dim layer when no dialog is open.</summary>
    public void HideGround()
    {
        if (m_dialogs.Count == 0)
            Show(groundCanvas, false);
    }

    /// <summary>True while the object is an open dialog.</summary>
    public bool IsDialog(SceneObject dialog) => m_dialogs.ContainsKey(dialog);

    // ---- back panels ----

    /// <summary>
    /// A tap on the dialog's "BackPanel" (outside its "Frame") acts as the back key; a second tap does
    /// nothing while the dialog closes. Taps on the frame never reach the back panel.
    /// </summary>
    public void SetupBackPanelEvent(SceneObject dialog)
    {
        var frame = DirectChild(dialog, "Frame");
        var back = DirectChild(dialog, "BackPanel");
        if (frame == null || back == null)
            return;
        if (back.GetComponent<EventTrigger>() == null)
        {
            var trigger = back.AddComponent<EventTrigger>();
            trigger.Add(EventTriggerType.PointerClick, _ => OnDialogBackPanelClick(dialog));
        }
        MakeRaycastTarget(back);
        MakeRaycastTarget(frame);
    }

    /// <summary>A trigger of the given type on a back panel of the caller's choosing, calling the action with the dialog.</summary>
    public void SetupTargetBackPanelEvent(SceneObject dialog, SceneObject backPanel, EventTriggerType type, Action<SceneObject> action)
    {
        if (DirectChild(dialog, "Frame") is { } frame)
            MakeRaycastTarget(frame);
        if (backPanel.GetComponent<EventTrigger>() == null)
            backPanel.AddComponent<EventTrigger>().Add(type, _ => action(dialog));
    }

    public void OnDialogBackPanelClick(SceneObject dialog)
    {
        if (BackKeyBehavior.OnBackKey())
            RemoveBackPanelEvent(dialog);
    }

    public void RemoveBackPanelEvent(SceneObject dialog)
    {
        var trigger = DirectChild(dialog, "BackPanel")?.GetComponent<EventTrigger>();
        if (trigger != null)
            trigger.Owner.RemoveComponent(trigger);
    }

    // ---- helpers ----

    private T OpenBuiltIn<T>(SceneObject? template, string name) where T : Component
    {
        PentopSystem.This().DisableEvent();
        ShowDialogLayers();
        var dialog = InstantiateDialog(template, name, dialogCanvas.Owner);
        m_dialogs[dialog] = null;
        SetupBackPanelEvent(dialog);
        return DialogComponent<T>(dialog);
    }

    private T OpenError<T>(SceneObject? template, string name) where T : Component
    {
        var dialog = InstantiateDialog(template, name, errorCanvas.Owner);
        m_dialogs[dialog] = null;
        Show(groundCanvas, true);
        Show(errorCanvas, true);
        return DialogComponent<T>(dialog);
    }

    /// <summary>A copy of the template; a missing template gets a plain dialog of the same parts, so the player can still answer.</summary>
    private static SceneObject InstantiateDialog(SceneObject? template, string name, SceneObject layer)
    {
        if (template == null)
        {
            Log.Error("PopupSystem: the dialog template " + name + " is missing");
            template = PopupTemplates.Fallback(name);
        }
        var dialog = SceneObject.Instantiate(template, layer);
        KeepWideWithoutNarrowForm(dialog);
        dialog.SetActive(true);
        return dialog;
    }

    /// <summary>
    /// The dialog layers have a narrow form; a panel filling the layer that has none of its own (no box of it says
    /// where it goes on a screen taller than wide) keeps the look it has on a wide screen there.
    /// </summary>
    private static void KeepWideWithoutNarrowForm(SceneObject dialog)
    {
        if (dialog.RectTransform is not { } rt || rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One
            || dialog.GetComponentInChildren<NarrowPlace>(includeInactive: true) != null)
            return;
        UiNode.Of(dialog).KeepWide();
    }

    private static T DialogComponent<T>(SceneObject dialog) where T : Component =>
        dialog.GetComponent<T>() ?? throw new InvalidOperationException(dialog.Name + " has no " + typeof(T).Name);

    private void PopInOpened(SceneObject dialog) =>
        VornUI.PopupIn(dialog, () => PentopSystem.This().EnableEvent());

    private void ShowDialogLayers()
    {
        Show(groundCanvas, true);
        Show(dialogCanvas, true);
    }

    private void HideLayersWhenEmpty()
    {
        if (m_dialogs.Count > 0)
            return;
        Show(groundCanvas, false);
        Show(dialogCanvas, false);
        Show(errorCanvas, false);
    }

    private static bool TakeInput()
    {
        var gate = PentopSystem.This();
        var wasOff = !gate.IsEnabled();
        if (wasOff)
            gate.EnableEvent();
        return wasOff;
    }

    private static void GiveInputBack(bool wasOff, Action<SceneObject>? action, SceneObject dialog)
    {
        if (wasOff)
            PentopSystem.This().DisableEvent();
        action?.Invoke(dialog);
    }

    private static SceneObject? DirectChild(SceneObject parent, string name) =>
        parent.Children.FirstOrDefault(c => c.Name == name);

    private static void MakeRaycastTarget(SceneObject obj)
    {
        if (obj.GetComponent<Graphic>() is { } graphic)
            graphic.RaycastTarget = true;
    }
}
