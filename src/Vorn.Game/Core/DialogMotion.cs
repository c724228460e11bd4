using Vorn.Engine;
using Vorn;

namespace Applet;

/// <summary>
/// The pop-in, pop-out and message clips of dialogs and toasts with their sounds. A pop switches
/// input off for the clip's length. A missing clip or player ends at once and still calls back, so
/// that no dialog waits for ever.
/// </summary>
public static class DialogMotion
{
    public const string POPUP_IN = "PopupIn";
    public const string POPUP_OUT = "PopupOut";
    public const string MESSAGE_IN = "MessageIn";
    public const string MESSAGE_OUT = "MessageOut";

    public static void PopupIn(SceneObject obj, Action? callback = null) =>
        Pop(obj, POPUP_IN, EnumSE.Open, callback);

    public static void PopupOut(SceneObject obj, Action? callback = null) =>
        Pop(obj, POPUP_OUT, EnumSE.Close, callback);

    /// <summary>Plays the toast's in-clip, with the pop-in sound when asked; input is not gated.</summary>
    public static void MessageIn(SceneObject obj, bool playSound)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null)
            return;
        player.Play(MESSAGE_IN);
        if (playSound)
            SoundSystem.This().PlaySE(EnumSE.Open);
    }

    public static void MessageOut(SceneObject obj, Action? callback)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null)
        {
            callback?.Invoke();
            return;
        }
        SoundSystem.This().PlaySE(EnumSE.Close);
        player.Play(MESSAGE_OUT, callback);
    }

    private static void Pop(SceneObject obj, string clip, string sound, Action? callback)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null)
        {
            callback?.Invoke();
            return;
        }
        var gate = PentopSystem.This();
        var guard = obj.GetOrAddComponent<PopInputGuard>();
        gate.DisableEvent();
        guard.pending++;
        SoundSystem.This().PlaySE(sound);
        player.Play(clip, () =>
        {
            guard.pending--;
            gate.EnableEvent();
            callback?.Invoke();
        });
    }
}

/// <summary>Gives input back when a dialog is destroyed in the middle of its pop, whose end would have done so.</summary>
public sealed class PopInputGuard : Component
{
    [NotCopied] public int pending;

    protected override void OnDestroyed()
    {
        if (pending > 0)
            PentopSystem.This().EnableEvent();
    }
}
