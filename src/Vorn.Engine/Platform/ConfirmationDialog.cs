using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// An on-screen confirmation: a shaded screen, a panel with the title, the message and one button per
/// choice. Every way out answers exactly once: a button answers its index; the back key, and the dialog
/// being destroyed for any other reason, answer -1.
/// </summary>
public sealed class ConfirmationDialog : Behaviour
{
    [NotCopied] private Action<int>? _answer;

    public ConfirmationRequest? Request { get; private set; }

    public static ConfirmationDialog Show(ConfirmationRequest request, Action<int> answer, int sortingOrder = 30000)
    {
        var root = PlatformUi.Overlay("ConfirmationDialog", sortingOrder);
        // On a screen taller than wide it is laid out on a tall canvas of the same height in its units, so that it
        // reads as on a wide screen; its panel fits that canvas's width.
        root.GetComponent<CanvasScaler>()!.PortraitReference = new Vector2(1080, 1920);
        var dialog = root.AddComponent<ConfirmationDialog>();
        dialog.Request = request;
        dialog._answer = answer;

        PlatformUi.Blocker(root);
        // It is the platform's, not the game's: it answers while the game waits with its own input off.
        EventSystem.AddPlatformOverlay(root);
        var panel = PlatformUi.Image(root, "Panel", 1040, 600, PlatformUi.Panel).Owner;
        PlatformUi.Label(panel, "Title", request.Title, 960, 80, 44, 0, 220);
        PlatformUi.Label(panel, "Message", request.Message, 960, 300, 34, 0, 30);
        int n = request.Choices.Count;
        float width = Math.Min(320f, 960f / Math.Max(1, n) - 20f);
        for (int i = 0; i < n; i++)
        {
            int choice = i;
            float x = (i - (n - 1) / 2f) * (width + 20f);
            PlatformUi.Button(panel, "Choice" + i, request.Choices[i], width, 90, x, -210, () => dialog.Choose(choice));
        }
        return dialog;
    }

    protected internal override void Update()
    {
        if (Input.BackReleased) Choose(-1);
    }

    /// <summary>Answers with a choice (-1 for none) and closes the dialog.</summary>
    public void Choose(int choice)
    {
        var answer = _answer;
        _answer = null;
        if (Owner.IsAlive) SceneObject.Destroy(Owner);
        answer?.Invoke(choice);
    }

    protected internal override void OnDestroyed()
    {
        EventSystem.RemovePlatformOverlay(Owner);
        var answer = _answer;
        _answer = null;
        answer?.Invoke(-1);
    }
}

/// <summary>Puts confirmations on screen, for the window app.</summary>
public sealed class ScreenPrompt : IConfirmationPrompt
{
    public void Ask(ConfirmationRequest request, Action<int> answer) => ConfirmationDialog.Show(request, answer);
}
