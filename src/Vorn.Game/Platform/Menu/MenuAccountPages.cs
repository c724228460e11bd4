using Applet;
using Vorn.Engine;

/// <summary>
/// The account page: the publisher's own account screen, and the logout back to the title. The publisher is signed
/// out first; the server hears of the logout only once that has worked, so a failed sign-out leaves a live session.
/// </summary>
public sealed class MenuAccount : MenuBehaviour.MenuPageBase
{
    public const string ACCOUNT_SETTING_BUTTON = "AccountSetting";
    public const string LOGOUT_BUTTON = "Logout";

    public override void Initialize()
    {
    }

    public void OnClickAccountSettingBtn() => ZqSDKMgr.This().AccountSetting();

    public void OnClickLogoutBtn() => PopupSystem.This().CreateYesNoDialog(MenuBehaviour.BACK_TO_TITLE_TITLE, MenuBehaviour.BACK_TO_TITLE_MESSAGE,
        Logout, dialog => PopupSystem.This().DestroyDialog(dialog));

    private static void Logout(SceneObject dialog)
    {
        // The request names the user signed in now: build it before the sign-out forgets who that was.
        var request = new LogoutRequest();
        var hold = PentopSystem.This().Hold();
        ZqSDKMgr.This().Logout(ok =>
        {
            hold.Dispose();
            if (!ok)
            {
                PopupSystem.This().DestroyDialog(dialog);
                return;
            }
            NetworkSystem.This().Transceive(request, null);
            ZqEvent.Role_logout();
            PopupSystem.This().DestroyDialogs();
            SceneSystem.This().LoadScene(BootScenes.TITLE, () => { });
        });
    }
}

/// <summary>
/// The data-migration page: the notes in a web view, the transfer-code panel, and the link popups. It returns to its
/// main panel whenever it is shown, so a transfer code shows only until the page is left.
/// </summary>
public sealed class MenuMigration : MenuBehaviour.MenuPageBase
{
    public const string WEBVIEW_PREFAB_PATH = ShopScrollHeader.LAW_DIALOG_PATH;
    public const string NOTES_HTML = WebPages.CAUTION;

    public SceneObject root = null!;
    public MenuGetSwitchCode switchCode = null!;
    public SceneObject linkingText = null!;

    [OptionalHandle("the platform sign-in entry; this client has none to offer and hides it where the layout places one")]
    public SceneObject? signInWithAppleObj;

    public override void Initialize()
    {
    }

    public override void OpenUI()
    {
        base.OpenUI();
        root.SetActive(true);
        switchCode.Owner.SetActive(false);
        RefreshLinking();
        signInWithAppleObj?.SetActive(false);
    }

    private void RefreshLinking() => linkingText.SetActive(User.This()?.twitter_info is { screen_name.Length: > 0 });

    public void OnNotesClick() => PopupSystem.This().CreateDialog(WEBVIEW_PREFAB_PATH,
        dialog => dialog?.GetComponent<WebViewBehaviour>()?.Request(NetworkSystem.This().GetWebURL() + NOTES_HTML), true);

    public void OnGetSwitchCodeClick()
    {
        root.SetActive(false);
        switchCode.Owner.SetActive(true);
        switchCode.FirstView();
    }

    public void OnTwitterCooperationClick() => MenuBehaviour.This()?.TwitterCooperationPopup.Show(RefreshLinking);

    /// <summary>The platform sign-in lies outside this client: the entry is hidden, and a press only says so.</summary>
    public void OnSignInWithAppleClick() => Log.Warning("MenuMigration: the platform sign-in is not offered on this client");
}

/// <summary>The transfer-code panel: each press asks the server for a new id and password, which are only shown.</summary>
public sealed class MenuGetSwitchCode : Behaviour
{
    public Label m_switchIdText = null!;
    public Label m_passwordText = null!;

    public void FirstView()
    {
        m_switchIdText.Text = CommonStrings.MENU_SWITCH_CODE_EMPTY;
        m_passwordText.Text = CommonStrings.MENU_SWITCH_CODE_EMPTY;
    }

    public void OpenUI() => FirstView();

    // The code hands the account to whoever holds it: it goes to the two labels and nowhere else, never to a log.
    public void OnGetSwitchCode() => NetworkSystem.This().CallQuietly(new GetSwitchCodeRequest(), result =>
    {
        var reply = result.Reply;
        m_switchIdText.Text = reply?.switch_id ?? "";
        m_passwordText.Text = reply?.password ?? "";
        if (reply == null)
            Log.Warning("get_switch_code: no code, status " + result.Status.ToString(System.Globalization.CultureInfo.InvariantCulture));
    });
}

/// <summary>The social-account link popup: this client links nothing, its confirmation only closes.</summary>
public sealed class MenuTwitterCooperationPopup : SceneDialog
{
    [OptionalHandle("kept by the menu scene for an unlink this client never offers")]
    public MenuTwitterDislinkDialog? dislinkDialog;

    public MenuTwitterDislinkDialog? twitterDoubleCheckDialog;

    [OptionalHandle("kept by the menu scene for an unlink this client never offers")]
    public MenuTwitterDislinkDialog? finalCheckDislinkDialog;

    [OptionalHandle("kept by the menu scene for a relink this client never offers")]
    public MenuTwitterDislinkDialog? twitterRelinkDialog;

    [NotCopied] public Action? m_callback;

    public void Show(Action? callback)
    {
        m_callback = callback;
        Open();
    }

    public void OnCooperationClick()
    {
        if (twitterDoubleCheckDialog == null)
            return;
        twitterDoubleCheckDialog.InitButton(() => { }, OnCancelClick);
        twitterDoubleCheckDialog.Show();
    }

    public void OnCancelClick() => PopOut(() =>
    {
        var callback = m_callback;
        m_callback = null;
        callback?.Invoke();
    });
}

/// <summary>A small confirmation over the link popup: either button runs its action, then the dialog closes.</summary>
public class MenuTwitterDislinkDialog : SceneDialog
{
    [OptionalHandle("a confirmation that names no account leaves the name out")]
    public Label? playerName;

    [OptionalHandle("a confirmation that names no account leaves the level out")]
    public Label? playerLevel;

    /// <summary>The layout binds the buttons' clicks to <see cref="OnPositiveClick"/> and <see cref="OnNegativeClick"/>.</summary>
    [OptionalHandle("a confirmation may offer only one answer")]
    public Button? positiveButton;

    [OptionalHandle("a confirmation may offer only one answer")]
    public Button? negativeButton;

    [NotCopied] public Action? onPositive;
    [NotCopied] public Action? onNegative;

    public void OnPositiveClick()
    {
        onPositive?.Invoke();
        Hide();
    }

    public void OnNegativeClick()
    {
        onNegative?.Invoke();
        Hide();
    }

    public void Show() => Open();

    public void Hide() => PopOut();

    public void InitUI(string name, int level, Action? positive)
    {
        if (playerName != null)
            playerName.Text = name;
        if (playerLevel != null)
            playerLevel.Text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        onPositive = positive;
        onNegative = null;
        Show();
    }

    public void InitButton(Action? positive, Action? negative)
    {
        onPositive = positive;
        onNegative = negative;
    }
}
