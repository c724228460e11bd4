using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// UI functions shared by all screens: the standard pop-in, pop-out and message clips with their
/// sounds and input gating, greyed-out buttons, and amounts clamped to the master maxima.
/// A clip or clip player that is missing ends at once and calls back, so no screen waits for ever.
/// </summary>
public static class VornUI
{
    public const string POPUP_IN = "PopupIn";
    public const string POPUP_OUT = "PopupOut";
    public const string MESSAGE_IN = "MessageIn";
    public const string MESSAGE_OUT = "MessageOut";

    /// <summary>Plays the named clip of the object and calls back when it ends; without the clip, calls back at once.</summary>
    public static void Play(SceneObject obj, string clipName, Action? callback)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player == null || !player.HasClip(clipName))
        {
            if (callback != null)
                Log.Warning($"VornUI.Play: {obj.Name} has no clip \"{clipName}\"");
            callback?.Invoke();
            return;
        }
        player.Play(clipName);
        var wait = obj.GetComponent<AnimationWait>() ?? obj.AddComponent<AnimationWait>();
        wait.Play(callback);
    }

    /// <summary>Plays the named clip of the object when it has it; nothing waits for it.</summary>
    public static void Play(SceneObject obj, string clipName)
    {
        var player = obj.GetComponent<ClipPlayer>();
        if (player != null && player.HasClip(clipName))
            player.Play(clipName);
    }

    public static void Play(Transform node, string clipName) => Play(node.Owner, clipName);

    /// <summary>Input off, the "PopupIn" clip with the pop-in sound, input on when it ends. Nothing without a clip player.</summary>
    public static void PopupIn(SceneObject obj)
    {
        if (obj.GetComponent<ClipPlayer>() == null)
            return;
        Pop(obj, POPUP_IN, EnumSE.Open, null);
    }

    /// <summary>As <see cref="PopupIn(SceneObject)"/>; when the clip ends, input on, then the callback.</summary>
    public static void PopupIn(SceneObject obj, Action callback) => Pop(obj, POPUP_IN, EnumSE.Open, callback);

    /// <summary>Input off, the "PopupOut" clip with the pop-out sound, input on when it ends. Nothing without a clip player.</summary>
    public static void PopupOut(SceneObject obj)
    {
        if (obj.GetComponent<ClipPlayer>() == null)
            return;
        Pop(obj, POPUP_OUT, EnumSE.Close, null);
    }

    /// <summary>As <see cref="PopupOut(SceneObject)"/>; when the clip ends, input on, then the callback.</summary>
    public static void PopupOut(SceneObject obj, Action callback) => Pop(obj, POPUP_OUT, EnumSE.Close, callback);

    /// <summary>Plays "MessageIn" (with the pop-in sound when asked); input is not gated.</summary>
    public static void MessageIn(SceneObject obj, bool playSound)
    {
        if (obj.GetComponent<ClipPlayer>() == null)
            return;
        Play(obj, MESSAGE_IN);
        if (playSound)
            SoundSystem.This().PlaySE(EnumSE.Open);
    }

    /// <summary>Plays "MessageOut" with the pop-out sound and calls back at its end; without a clip player, calls back at once.</summary>
    public static void MessageOut(SceneObject obj, Action? callback)
    {
        if (obj.GetComponent<ClipPlayer>() == null)
        {
            Log.Warning($"VornUI.MessageOut: {obj.Name} has no clip player");
            callback?.Invoke();
            return;
        }
        Play(obj, MESSAGE_OUT, callback);
        SoundSystem.This().PlaySE(EnumSE.Close);
    }

    private static void Pop(SceneObject obj, string clipName, string sound, Action? callback)
    {
        if (obj.GetComponent<ClipPlayer>() == null)
        {
            Log.Warning($"VornUI: {obj.Name} has no clip player for \"{clipName}\"");
            callback?.Invoke();
            return;
        }
        var gate = PentopSystem.This();
        var ended = false;
        // The gate closes once the clip has started: starting it ends a wait still running on the
        // object (a pop-in cut short by a pop-out), whose callback opens the gate.
        Play(obj, clipName, () =>
        {
            ended = true;
            gate.EnableEvent();
            callback?.Invoke();
        });
        if (!ended)
            gate.DisableEvent();
        SoundSystem.This().PlaySE(sound);
    }

    /// <summary>White and interactable when enabled; else the disabled grey, interactable only when asked.</summary>
    public static void ButtonEnabled(SceneObject obj, bool enable, bool interactable = false)
    {
        var image = obj.GetComponent<UIImage>();
        if (image != null)
            image.Color = enable ? Color.White : UIColor.Disable;
        var button = obj.GetComponent<Button>();
        if (button != null)
            button.Interactable = enable || interactable;
    }

    /// <summary>"12:34:56" becomes "12:34": the last colon and what follows go. A text without a colon stays as it is.</summary>
    public static string TrimSecond(string hms)
    {
        var colon = hms.LastIndexOf(':');
        return colon < 0 ? hms : hms[..colon];
    }

    public static int CrystalClamp(int value) => Math.Min(value, Settings.CRYSTAL_MAX);
    public static int EventPointClamp(int value) => Math.Min(value, Settings.EVENT_POINT_MAX);
    public static int GachaPointClamp(int value) => Math.Min(value, Settings.ITEM_MAX);
    public static int GoldClamp(int value) => Math.Min(value, Settings.GOLD_MAX);
    public static int ItemClamp(int value) => Math.Min(value, Settings.ITEM_MAX);
    public static int OrbClamp(int value) => Math.Min(value, Settings.ORB_MAX);
    public static int PhantasmPointClamp(int value) => Math.Min(value, Settings.PHANTASM_POINT_MAX);
    public static int PieceClamp(int value) => Math.Min(value, Settings.ITEM_MAX);

    // Before the master data has loaded the built-in defaults of the settings apply.
    private static SettingTable Settings => MasterDB.This().Setting ?? s_defaults;

    private static readonly SettingTable s_defaults = new();
}
