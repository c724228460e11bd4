using Vorn.Engine;

/// <summary>The phantasm point purchase dialog, opened from the currency header and the shops.</summary>
public partial class PhantasmPointShopDialogBehaviour : Behaviour
{
    /// <summary>What opens the dialog; the home screen's work fills in the real one.</summary>
    public static IPhantasmPointShopDialog Backend { get; set; } = new RecordingPhantasmPointShopDialog();

    static PhantasmPointShopDialogBehaviour() =>
        EngineTestReset.Register(static () => Backend = new RecordingPhantasmPointShopDialog());

    /// <summary>Switches input off and opens the dialog; the callback, when given, runs when it closes.</summary>
    public static void Show(Action? callback = null) => Backend.Show(callback);
}

public interface IPhantasmPointShopDialog
{
    void Show(Action? callback);
}

/// <summary>
/// Stand-in while the purchase dialog is not built: tells the player it is not open yet, records the call and
/// closes at once, so that no caller waits for ever.
/// </summary>
public sealed class RecordingPhantasmPointShopDialog : CallRecorder, IPhantasmPointShopDialog
{
    public void Show(Action? callback)
    {
        Record(nameof(Show), callback == null ? "no callback" : "callback");
        PopupSystem.This().CreateMessage(Applet.CommonStrings.UNRELEASED, true);
        callback?.Invoke();
    }
}
