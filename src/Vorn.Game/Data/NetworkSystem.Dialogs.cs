using System.Collections;
using Vorn.Engine;

namespace Applet;

public sealed partial class NetworkSystem
{
    public const int TITLE_SCENE_INDEX = 1;
    public const string HOME_SCENE_PATH = "Assets/Vorn/Scenes/HomeScene.halvex";

    /// <summary>
    /// The error dialog: one button that abandons the screen for the title. A routine that ends once the
    /// dialog is gone.
    /// </summary>
    public static IEnumerator CreateErrorDialog(string message) =>
        LeavingDialog(message, static () => SceneSystem.This().LoadScene(TITLE_SCENE_INDEX, null));

    /// <summary>The date-update dialog: as the error dialog, but its button loads the home scene, which logs in again.</summary>
    public static IEnumerator CreateDateUpdateDialog(string message) =>
        LeavingDialog(message, static () => SceneSystem.This().LoadScene(HOME_SCENE_PATH, null));

    private static IEnumerator LeavingDialog(string message, Action leave)
    {
        ShowOverWebView();
        var dialog = PopupSystem.This().ErrorYesDialog(Title(), message, _ =>
        {
            PopupSystem.This().DestroyDialogs();
            SceneSystem.This().IndicatorActive(false);
            leave();
        });
        var obj = dialog.Owner;
        yield return new WaitWhile(() => obj.IsAlive);
        webviewObject = null;
    }

    /// <summary>
    /// The retry dialog: yes removes only this dialog, reports true and shows the web view again; no
    /// removes every dialog and reports false. A routine that ends once the dialog is gone.
    /// </summary>
    public static IEnumerator CreateErrorRetryDialog(string message, Action<bool> choice)
    {
        ShowOverWebView();
        var dialog = PopupSystem.This().ErrorYesNoDialog(Title(), message,
            yes =>
            {
                PopupSystem.This().DestroyDialog(yes);
                choice(true);
                webviewObject?.SetVisibility(true);
            },
            _ =>
            {
                PopupSystem.This().DestroyDialogs();
                choice(false);
                SceneSystem.This().IndicatorActive(false);
                SceneSystem.This().LoadScene(TITLE_SCENE_INDEX, null);
            });
        var obj = dialog.Owner;
        yield return new WaitWhile(() => obj.IsAlive);
    }

    // The caller switched input off for its request; every dialog here switches it on, so the
    // player can always answer it.
    private static void ShowOverWebView()
    {
        PentopSystem.This().EnableEvent();
        webviewObject?.SetVisibility(false);
    }

    private static string Title() => LanguageSystem.Localize("@UIConfirm");
}
