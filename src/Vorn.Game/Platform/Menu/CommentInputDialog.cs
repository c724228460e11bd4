using Applet;
using Vorn.Engine;

/// <summary>The comment dialog: the input dialog's frame, field, decide and cancel, under a template of its own.</summary>
public static class CommentInputDialog
{
    [Template(CommentInputDialogBehaviour.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        var (root, _, _) = PopupTemplates.InputDialogLayout("CommentInputDialog", UiSize.Dialog.Y, 20, cancel: true);
        root.Add<CommentInputDialogBehaviour>();
        return root.Object;
    }
}
