using Vorn.Engine;

namespace Applet;

/// <summary>
/// A dialog placed in its screen's scene (hidden until opened) rather than copied from a template: it is
/// opened onto the dialog layer, and put back in its screen when it closes.
/// </summary>
public abstract class SceneDialog : Behaviour
{
    protected void Open() => PopupSystem.This().AddDialog(Owner);

    /// <summary>Leaves the dialog layer at once.</summary>
    protected void Remove()
    {
        if (PopupSystem.This().IsDialog(Owner))
            PopupSystem.This().RemoveDialog(Owner);
    }

    /// <summary>Plays the pop-out, leaves the dialog layer, then runs the action.</summary>
    protected void PopOut(Action? after = null) => VornUI.PopupOut(Owner, () =>
    {
        Remove();
        after?.Invoke();
    });
}
