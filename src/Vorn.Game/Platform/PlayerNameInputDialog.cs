using Applet;
using Vorn.Engine;

/// <summary>The story's naming dialog: the input dialog with a message above and below the field, and no cancel.</summary>
public static class PlayerNameInputDialog
{
    public const float HEIGHT = 940;

    [Template(PlayerNameInputDialogBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var (root, frame, _) = PopupTemplates.InputDialogLayout("PlayerNameInputDialog", HEIGHT, 0, cancel: false);
        var names = root.Add<PlayerNameInputDialogBehaviour>();
        names.m_topMessageText = Message(frame, "TopMessageText", 220, TextSize.Body);
        names.m_bottomMessageText = Message(frame, "BottomMessageText", -200, TextSize.Info);
        return root.Object;
    }

    private static Label Message(UiNode frame, string name, float y, int size)
    {
        var label = frame.Box(name, Place.Center.By(0, y), UiSize.Dialog.X - 120, 220).Label("", size);
        label.HorizontalOverflow = HorizontalOverflow.Wrap;
        return label;
    }
}
