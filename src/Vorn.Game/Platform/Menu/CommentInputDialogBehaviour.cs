using Applet;
using Vorn.Engine;

/// <summary>
/// The profile's comment: the input dialog with a longer limit, an empty comment allowed, and a cancel. The
/// callbacks run once, after the pop-out, and their owner destroys the dialog.
/// </summary>
public sealed class CommentInputDialogBehaviour : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/Profile/UI/Prefab/CommentInputDialog.prefab";
    public const int COMMENT_CHARACTER_LIMIT = 30;

    /// <summary>
    /// Opens the comment dialog starting from <paramref name="defaultText"/> and returns at once. When it cannot be
    /// opened, the failure is logged, input comes back and <paramref name="cancelCallback"/> runs with null.
    /// </summary>
    public static void Show(Action<SceneObject, string> decideCallback, Action<SceneObject?> cancelCallback, string defaultText) =>
        InputDialogBehaviour.Open(TEMPLATE_PATH, (_, input) => input.Initialize(CommonStrings.PROFILE_COMMENT_EDIT_TITLE, decideCallback,
            dialog => cancelCallback(dialog), defaultText, CommonStrings.PROFILE_COMMENT_PLACEHOLDER, COMMENT_CHARACTER_LIMIT, true, ""),
            () => cancelCallback(null));
}
