using Applet;
using Vorn.Engine;

/// <summary>The story's naming dialog: the input dialog with a message above and below the field, and no cancel.</summary>
public static class PlayerNameInputDialog
{
    public const float HEIGHT = 940;

    [Template(PlayerNameInputDialogBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, _) = PopupTemplates.InputDialogLayout("PlayerNameInputDialog", HEIGHT, FIELD_Y, cancel: false);
        var names = root.Add<PlayerNameInputDialogBehaviour>();
        // The heroine's prompt runs to five lines: its box reaches from the rule under the head down to the field.
        names.m_topMessageText = Message(frame, "TopMessageText", 200, 280, TextSize.Body);
        names.m_bottomMessageText = Message(frame, "BottomMessageText", -195, 210, TextSize.Info);
        return root.Object;
    }

    /// <summary>The field's height above the frame's centre, between the two messages.</summary>
    public const float FIELD_Y = -10;

    private static Label Message(UiNode frame, string name, float y, float height, int size)
    {
        var label = frame.Box(name, Place.Center.By(0, y), UiSize.Dialog.X - 120, height).Label("", size);
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        return label;
    }
}
