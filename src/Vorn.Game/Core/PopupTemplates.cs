using System.Numerics;
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>
/// The popup object and its dialog, toast and ripple templates, built in code under their asset paths.
/// Layers are root canvases ordered above every screen: parking, dim, dialogs, tutorial, toasts,
/// errors, touch ripples.
/// </summary>
public static class PopupTemplates
{
    public const string YES_DIALOG_PATH = "Graphics/UI/Prefab/YesDialog";
    public const string YESNO_DIALOG_PATH = "Graphics/UI/Prefab/YesNoDialog";
    public const string CLOSE_DIALOG_PATH = "Graphics/UI/Prefab/CloseDialog";
    public const string MESSAGE_PATH = "Graphics/UI/Prefab/MessageObject";
    public const string TOUCH_EFFECT_PATH = "Graphics/UI/Prefab/TouchEffect";

    /// <summary>Sorting order of the lowest popup layer; screens stay below it.</summary>
    public const int LAYER_BASE = 1000;

    /// <summary>The file of the popups' clips: a dialog's pop in and out, a toast's fades, a touch's ripple.</summary>
    private const string CLIPS = "Popups";

    /// <summary>Where the newest toast stands when nothing is in its way, as a share of the screen's height from its foot.</summary>
    public const float TOAST_HEIGHT_SHARE = 0.06f;

    /// <summary>A plain dialog of the named kind for when its template is missing.</summary>
    public static SceneObject Fallback(string name) =>
        name.Contains("YesNo", StringComparison.Ordinal) ? BuildYesNoDialog() : BuildYesDialog(name, Vorn.Lexis.UIFix);

    [Template(PopupSystem.TEMPLATE_PATH)]
    internal static SceneObject BuildPopupObject()
    {
        var root = UiNode.Root("PopupObject");
        var popups = root.Add<PopupSystem>();
        int order = LAYER_BASE;
        UiNode Layer(string name, bool active)
        {
            var layer = UiNode.Canvas(name, order++, root.Object);
            layer.Object.SetActive(active);
            return layer;
        }
        // The layers dialogs stand on have a narrow form (a dialog's frame fits a screen taller than wide, see
        // DialogFrame), the same on each, so that a dialog keeps its look as it is parked and brought back.
        popups.groundBackCanvas = Layer("GroundBackCanvas", true).NarrowForm().Object.Transform;
        var ground = Layer("GroundCanvas", false);
        ground.Fill("Ground").Image(UIColor.Scrim);
        popups.groundCanvas = ground.Object.Transform;
        popups.dialogCanvas = Layer("DialogCanvas", false).NarrowForm().Object.Transform;
        // The guide's panes have a narrow form, so its texts read as the screens' do on a screen taller than wide.
        popups.tutorialCanvas = Layer("TutorialCanvas", true).NarrowForm().Object.Transform;
        var messages = Layer("MessageCanvas", false).Object;
        messages.RemoveComponent(messages.GetComponent<GraphicRaycaster>()!);
        popups.messageCanvas = messages.Transform;
        popups.errorCanvas = Layer("ErrorCanvas", false).NarrowForm().Object.Transform;
        var touch = Layer("TouchCanvas", true);
        touch.Object.RemoveComponent(touch.Object.GetComponent<GraphicRaycaster>()!);
        popups.rectTransform = touch.Fill("TouchPanel").Rect;

        popups.yesDialog = Get(YES_DIALOG_PATH);
        popups.yesnoDialog = Get(YESNO_DIALOG_PATH);
        popups.closeDialog = Get(CLOSE_DIALOG_PATH);
        popups.messageObject = Get(MESSAGE_PATH);
        popups.touchEffectObject = Get(TOUCH_EFFECT_PATH);
        return root.Object;
    }

    private static SceneObject Get(string path) =>
        Templates.TryGet(path, out var template) ? template : throw new InvalidOperationException("no template " + path);

    /// <summary>The width and height a dialog's frame fits into on a screen taller than wide, in the narrow form's units.</summary>
    public static readonly Vector2 NarrowDialogRoom = UiNode.NarrowReference - new Vector2(40, 60);

    /// <summary>
    /// The scale of a frame of this size on a screen taller than wide: as on a wide screen when it fits the narrow
    /// form's width, else as much smaller as it needs to fit.
    /// </summary>
    public static float NarrowDialogScale(Vector2 size) =>
        MathF.Min(1, MathF.Min(NarrowDialogRoom.X / size.X, NarrowDialogRoom.Y / size.Y));

    /// <summary>
    /// Gives a frame of <see cref="DialogFrame"/> a size of its own on a screen taller than wide, in place of being fitted
    /// to the width: its head and rule stand at its top; the dialog places what else it holds there.
    /// </summary>
    public static void NarrowFrame(UiNode frame, Label head, Vector2 size)
    {
        frame.Narrow(Place.Center, size);
        UiNode.Of(head.Owner).Narrow(Place.Center.By(0, size.Y / 2 - 66));
        UiNode.Of(frame.Object.Find("Rule")!).Narrow(Place.Center.By(0, size.Y / 2 - 120), new Vector2(size.X - 80, 4));
    }

    /// <summary>
    /// The common parts: a full-screen back panel that catches taps outside, and the frame with head and body. On a
    /// screen taller than wide the frame keeps its layout and is fitted to the screen's width (see <see cref="NarrowDialogScale"/>).
    /// </summary>
    public static (UiNode Root, UiNode Frame, Label Head, Label Body) DialogFrame(string name, float width, float height)
    {
        var root = UiNode.Root(name);
        root.Add<CanvasGroup>();
        root.Fill("BackPanel").Image(Color.Clear);
        var frame = root.Box("Frame", Place.Center, width, height);
        frame.Narrow(Place.Center, NarrowDialogScale(new Vector2(width, height)));
        frame.Panel();
        frame.Box("Rule", Place.Center.By(0, height / 2 - 120), width - 80, 4).Image(UIColor.Accent, raycast: false);
        var head = frame.Box("HeadText", Place.Center.By(0, height / 2 - 66), width - 80, 80).Label("", TextSize.DialogHead);
        var body = frame.Box("BodyText", Place.Center.By(0, 10), width - 120, height - 300).Label("", TextSize.Body);
        body.HorizontalOverflow = HorizontalOverflow.Wrap;
        AddPopClips(root.Object);
        return (root, frame, head, body);
    }

    internal static void AddPopClips(SceneObject dialog)
    {
        // Popups open and close on the unscaled clock, also while the game's clock is slowed or sped up.
        MotionClips.Attach(dialog, CLIPS, VornUI.POPUP_IN, VornUI.POPUP_OUT).Clock = AnimationClock.Unscaled;
    }

    [Template(YES_DIALOG_PATH)]
    private static SceneObject BuildYesDialog() => BuildYesDialog("YesDialog", Vorn.Lexis.UIFix);

    [Template(CLOSE_DIALOG_PATH)]
    private static SceneObject BuildCloseDialog() => BuildYesDialog("CloseDialog", Vorn.Lexis.UIFix);

    private static SceneObject BuildYesDialog(string name, string buttonKey)
    {
        var (root, frame, head, body) = DialogFrame(name, UiSize.Dialog.X, UiSize.Dialog.Y);
        var dialog = root.Add<YesDialogBehaviour>();
        dialog.headText = head;
        dialog.bodyText = body;
        dialog.yesButton = frame.Box("YesButton", Place.Center.By(0, -220), UiSize.Button).LexisButton(buttonKey, dialog, nameof(YesDialogBehaviour.OnYesButton));
        dialog.yesButton.Owner.AddComponent<BackKeyBehavior>();
        return root.Object;
    }

    [Template(YESNO_DIALOG_PATH)]
    private static SceneObject BuildYesNoDialog()
    {
        var (root, frame, head, body) = DialogFrame("YesNoDialog", UiSize.Dialog.X, UiSize.Dialog.Y);
        var dialog = root.Add<YesNoDialogBehaviour>();
        dialog.headText = head;
        dialog.bodyText = body;
        (dialog.noButton, dialog.yesButton) = ButtonPair(frame, dialog,
            ("NoButton", Vorn.Lexis.UINo, nameof(YesNoDialogBehaviour.OnNoButton)),
            ("YesButton", Vorn.Lexis.UIYes, nameof(YesNoDialogBehaviour.OnYesButton)));
        return root.Object;
    }

    /// <summary>The buttons of a two-button dialog; the left one (no, cancel) is what the back key presses.</summary>
    private static (Button Left, Button Right) ButtonPair(UiNode frame, Component dialog,
        (string Name, string Key, string Method) left, (string Name, string Key, string Method) right)
    {
        var l = frame.Box(left.Name, Place.Center.By(-230, -220), UiSize.Button).LexisButton(left.Key, dialog, left.Method);
        l.Owner.AddComponent<BackKeyBehavior>();
        var r = frame.Box(right.Name, Place.Center.By(230, -220), UiSize.Button).LexisButton(right.Key, dialog, right.Method);
        return (l, r);
    }

    [Template(InputDialogBehaviour.INPUT_DIALOG_PREFAB_PATH)]
    private static SceneObject BuildInputDialog() => InputDialogLayout("InputDialog", UiSize.Dialog.Y, 20, cancel: true).Root.Object;

    /// <summary>
    /// The input dialog's frame, field and buttons, <paramref name="fieldY"/> the field's height above the frame's
    /// centre. Without cancel the decide button stands alone in the middle.
    /// </summary>
    public static (UiNode Root, UiNode Frame, InputDialogBehaviour Dialog) InputDialogLayout(string name, float height, float fieldY, bool cancel)
    {
        var (root, frame, head, body) = DialogFrame(name, UiSize.Dialog.X, height);
        body.Owner.SetActive(false);
        var dialog = root.Add<InputDialogBehaviour>();
        dialog.m_title = head;
        var field = frame.Box("InputField", Place.Center.By(0, fieldY), 860, 100).TextField(UIColor.Field, UIColor.Ink, "", TextSize.Strong);
        // Enter decides, as the decide button does.
        field.OnSubmit.AddBinding(new Binding(dialog, nameof(InputDialogBehaviour.OnDecideButton)));
        dialog.m_text = field.TextComponent;
        dialog.m_placeholderText = field.Placeholder as Label;
        dialog.m_inputField = field;
        if (cancel)
        {
            (dialog.m_cancelButton, dialog.m_decideButton) = ButtonPair(frame, dialog,
                ("CancelButton", Vorn.Lexis.UIBack, nameof(InputDialogBehaviour.OnCancelButton)),
                ("DecideButton", Vorn.Lexis.UIFix, nameof(InputDialogBehaviour.OnDecideButton)));
        }
        else
        {
            dialog.m_decideButton = frame.Box("DecideButton", Place.Bottom.By(0, 60), UiSize.Button)
                .LexisButton(Vorn.Lexis.UIFix, dialog, nameof(InputDialogBehaviour.OnDecideButton));
        }
        return (root, frame, dialog);
    }

    [Template(MESSAGE_PATH)]
    private static SceneObject BuildMessage()
    {
        // Toasts stack upwards from the foot of the screen, or from the lowest height above it where they cover no
        // button (PopupSystem places each new one), on a ground dark enough to read over whatever lies under them.
        var node = UiNode.Root("MessageObject", 1000, 90);
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, TOAST_HEIGHT_SHARE);
        node.Add<CanvasGroup>().BlocksRaycasts = false;
        node.Frame("dialog", raycast: false);
        node.Box("Text", Place.Center, 960, 80).Label("", TextSize.Info);
        node.Add<MessageBehaviour>();
        var root = node.Object;
        MotionClips.Attach(root, CLIPS, VornUI.MESSAGE_IN, VornUI.MESSAGE_OUT).Clock = AnimationClock.Unscaled;
        return root;
    }

    private const string TOUCH_CLIP = "Touch";

    [Template(TOUCH_EFFECT_PATH)]
    private static SceneObject BuildTouchEffect()
    {
        var node = UiNode.Root("TouchEffect", 60, 60);
        node.Image(new Color(1, 1, 1, 0.5f), raycast: false);
        var root = node.Object;
        var player = MotionClips.Attach(root, CLIPS, TOUCH_CLIP);
        player.Clock = AnimationClock.Unscaled;
        player.DefaultClip = player.GetClip(TOUCH_CLIP);
        return root;
    }
}
