using Applet;
using Vorn.Engine;

/// <summary>
/// Asks for the player's name or the heroine's: at most 10 characters, never empty, no cancel. The decide
/// callback runs once, after the pop-out, and the caller destroys the dialog.
/// </summary>
public sealed class PlayerNameInputDialogBehaviour : Behaviour
{
    public const string TEMPLATE_PATH = "Assets/Vorn/Graphics/UI/Prefab/PlayerNameInputDialog.prefab";
    public const int PLAYER_NAME_CHARACTER_LIMIT = 10;
    public const int HERO_NAME_CHARACTER_LIMIT = 10;

    public Label? m_topMessageText;
    public Label? m_bottomMessageText;

    /// <summary>
    /// Opens the dialog and returns at once. When it cannot be opened, <paramref name="failed"/> runs after a log
    /// line, so that whoever waits for a name goes on.
    /// </summary>
    public static void Show(bool isHero, Action<SceneObject, string> decideCallback, Action? failed = null) =>
        InputDialogBehaviour.Open(TEMPLATE_PATH, (dialog, input) =>
        {
            if (isHero)
            {
                input.Initialize(CommonStrings.UI_HERO_NAME_EDIT_TITLE, decideCallback, null, "", CommonStrings.UI_HERO_NAME_PLACEHOLDER,
                    HERO_NAME_CHARACTER_LIMIT, false, CommonStrings.UI_HERO_NAME_BLANK_ERROR_MESSAGE);
            }
            else
            {
                input.Initialize(CommonStrings.UI_PLAYER_NAME_EDIT_TITLE, decideCallback, null, "", CommonStrings.UI_PLAYER_NAME_PLACEHOLDER,
                    PLAYER_NAME_CHARACTER_LIMIT, false, CommonStrings.UI_PLAYER_NAME_BLANK_ERROR_MESSAGE);
            }
            var names = dialog.GetComponent<PlayerNameInputDialogBehaviour>();
            if (names == null)
                return;
            if (isHero)
                names.SetMessages(CommonStrings.UI_HERO_NAME_TOP_MESSAGE, CommonStrings.UI_HERO_NAME_BOTTOM_MESSAGE);
            else
                names.SetMessages(CommonStrings.UI_PLAYER_NAME_TOP_MESSAGE, CommonStrings.UI_PLAYER_NAME_BOTTOM_MESSAGE);
        }, failed);

    public void SetMessages(string top, string bottom)
    {
        if (m_topMessageText != null)
            m_topMessageText.Text = top;
        if (m_bottomMessageText != null)
            m_bottomMessageText.Text = bottom;
    }
}
