using System.Collections;
using Applet;
using Vorn.Engine;

/// <summary>
/// The title scene's controller: resets the login state, checks the server for maintenance, finds the
/// publisher account (the SDK's current user, else a new guest login), shows it with the version and
/// the public id, and starts the login when the screen is tapped. Its menu offers news, a cache clear,
/// customer support and the account transfer.
/// </summary>
public sealed class TitleBehaviour : ScreenBehaviour
{
    public const string VERSION_FORMAT = "Version {0}";
    public const string PUBLIC_ID_FORMAT = "ID. {0}";
    public const int SWITCH_DO_ERROR_STATUS = 1004;
    public const int TITLE_MUSIC = 1001;
    public const string GUEST_LOGIN_TEXT = "遊客登錄";
    public const string APPLE_LOGIN_TEXT = "Applei登錄";

    public Label m_userInfo = null!;
    public Label m_version = null!;
    public Label m_publicId = null!;
    public Label m_buildNumber = null!;
    public Label m_buildDate = null!;
    public SceneObject m_touchGuardGO = null!;
    public SceneObject m_debugButtonGO = null!;
    public TitleMenuPopup MenuPopup = null!;
    public TitleCacheClearPopup CacheClearPopup = null!;
    public TitleMigrationPopup MigrationPopup = null!;
    public TitleMigrationConfirmPopup MigrationConfirmPopup = null!;

    /// <summary>The live title controller, or none outside the title scene.</summary>
    public static TitleBehaviour? This => Current<TitleBehaviour>();

    protected override int Music => TITLE_MUSIC;

    protected override void Prepare()
    {
        if (m_version != null)
            m_version.Text = string.Format(VERSION_FORMAT, CMDVersionInfo.Load().bundleVersion);
        UpdatePublicId();
        m_buildNumber.Owner.SetActive(false);
        m_buildDate.Owner.SetActive(false);
        m_debugButtonGO.SetActive(false);
        GameSystem.This();
        AppLogin.Reset();
        User.Delete();
        AssetLoader.This().Reset();
        m_touchGuardGO.SetActive(false);
    }

    protected override IEnumerator Open()
    {
        yield return ServerLoader.This.CheckServerStatus(NetworkSystem.GetServerIP());
        if (!CheckUser(true))
            ZqSDKMgr.This().GuestLogin();
        VornMarketing.ShowInAppMessage();
        FileSystem.This().ReleaseAssets(true);
        yield return null;
        Log.Info("title: ready");
    }

    /// <summary>Shows the SDK's current account; false (and nothing changed) when the SDK has none.</summary>
    public bool CheckUser(bool login)
    {
        var token = ZqSDKMgr.CurrentUser();
        if (string.IsNullOrEmpty(token))
            return false;
        var user = ZqSDKMgr.CheckUser(token);
        if (login)
            AppLogin.ZqSDKSetToken(token);
        if (m_userInfo != null)
            m_userInfo.Text = AccountText(user);
        return true;
    }

    /// <summary>The account label: the account's name, else the Apple or the guest text.</summary>
    public static string AccountText(ZqUserData? user)
    {
        if (!string.IsNullOrEmpty(user?.realName))
            return user.realName;
        return user?.sdkType == "apple" ? APPLE_LOGIN_TEXT : GUEST_LOGIN_TEXT;
    }

    /// <summary>Shows the stored public id, or hides the label when there is none.</summary>
    public void UpdatePublicId()
    {
        if (m_publicId == null)
            return;
        var id = RegistrySystem.This().TryGetString(AppLogin.PUBLIC_ID, "");
        m_publicId.Owner.SetActive(id.Length > 0);
        m_publicId.Text = string.Format(PUBLIC_ID_FORMAT, id);
    }

    /// <summary>A tap on the title: the terms once, then the login.</summary>
    public void OnLoginButton()
    {
        if (RegistrySystem.This().TryGetString(AppLogin.TERM_OF_SERVICE_CONFIRM, "").Length > 0)
        {
            AppLogin.Start();
            return;
        }
        AppLogin.TermsOfService(accepted =>
        {
            if (accepted)
                AppLogin.Start();
        });
    }

    public void OnMenuButton() => MenuPopup.Show(null);

    /// <summary>Logs out at the SDK; on success the title starts over and makes a new guest login.</summary>
    public void OnClickLogoutBtn() => ZqSDKMgr.This().Logout(ok =>
    {
        if (!ok)
            return;
        PopupSystem.This().DestroyDialogs();
        SceneSystem.This().LoadScene(BootScenes.TITLE, null);
    });

    /// <summary>This title has no account-link dialog, so the button does nothing.</summary>
    public void OnLinkButton()
    {
    }
}
