using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

/// <summary>
/// Takes the player from a tap on the title to the first game scene: the login chain (game_init,
/// version_get, the version-check file, login, the built-in master data, the progress graph, set_age),
/// the routing by tutorial progress, and the store product query. Also shows the terms of service
/// and keeps the logged-in flag every screen reads.
/// </summary>
public static partial class AppLogin
{
    public const string TERM_OF_SERVICE_CONFIRM = "TermOfServiceConfirm";
    public const string PUBLIC_ID = "public_id";
    public const int AGE_TYPE = 3;

    /// <summary>Below this tutorial progress the player is still in the prologue.</summary>
    public const int PROLOGUE_PROGRESS = 4;

    public const int PROLOGUE_SCENE = 2;
    public const string STORY_SCENE = "Assets/Vorn/Scenes/StoryScene.halvex";
    public const string HOME_SCENE = "Assets/Vorn/Scenes/HomeScene.halvex";
    public const string EPISODE1_PATH = "Main0/Section1/Episode1.asset";
    public const string EPISODE2_PATH = "Main0/Section1/Episode2.asset";
    public const int EPISODE1_ID = 100100101;
    public const int EPISODE2_ID = 100100102;

    private static bool m_isLoggedIn;
    private static bool m_isAPISuccess;

    /// <summary>A player identity for the login request has been set.</summary>
    public static bool UserLoginFinish;

    /// <summary>The last guest login failed and no identity has been set since.</summary>
    public static bool UserLoginFailed;

    /// <summary>Sent as the login's device id; empty after a publisher SDK login.</summary>
    public static string CustomDeviceId = "";

    /// <summary>The publisher SDK's id token, sent as the login's device token.</summary>
    public static string DeviceToken = "";

    static AppLogin() => EngineTestReset.Register(static () =>
    {
        m_isLoggedIn = false;
        m_isAPISuccess = false;
        UserLoginFinish = false;
        UserLoginFailed = false;
        CustomDeviceId = "";
        DeviceToken = "";
        s_chain = null;
    });

    /// <summary>True after a login reply has been handled, until <see cref="Logout"/>.</summary>
    public static bool IsLoggedIn => m_isLoggedIn;

    /// <summary>True when the last step of the chain succeeded.</summary>
    public static bool IsAPISuccess => m_isAPISuccess;

    /// <summary>Clears the logged-in flag so that the next login runs the whole chain; nothing else.</summary>
    public static void Logout() => m_isLoggedIn = false;

    /// <summary>Raised once a login reply has been handled.</summary>
    internal static void MarkLoggedIn() => m_isLoggedIn = true;

    /// <summary>Called when the title scene is created: logged out, and the screens' remembered state reset.</summary>
    public static void Reset()
    {
        // A chain still waiting for the catalogue when the title comes back (the download was declined) has no
        // screen left to route to: ending it lets go of its input hold, so the title takes taps again.
        s_chain?.Stop();
        s_chain = null;
        Logout();
        InitializeStaticVariable();
    }

    /// <summary>Takes the SDK's id token as the identity of the next login, and refreshes the title's account label.</summary>
    public static void ZqSDKSetToken(string token)
    {
        CustomDeviceId = "";
        DeviceToken = token ?? "";
        UserLoginFinish = true;
        UserLoginFailed = false;
        TitleBehaviour.This?.CheckUser(false);
    }

    /// <summary>
    /// The publisher account was signed out: its token, device id and stored public id are dropped, so that a login
    /// started before the next guest login has answered waits for the new identity instead of logging the old
    /// account in again, and the title shows no id of the account that left.
    /// </summary>
    public static void ForgetIdentity()
    {
        CustomDeviceId = "";
        DeviceToken = "";
        UserLoginFinish = false;
        UserLoginFailed = false;
        var registry = RegistrySystem.This();
        if (registry.TryGetString(PUBLIC_ID, "").Length > 0)
        {
            registry.SetValue(PUBLIC_ID, "");
            registry.Write();
        }
    }

    /// <summary>A guest login failed: a chain waiting for an identity ends, and the next one tries the guest login again.</summary>
    public static void ZqSDKLoginFailed()
    {
        if (!UserLoginFinish)
            UserLoginFailed = true;
    }

    /// <summary>The chain under way, if any.</summary>
    private static Routine? s_chain;

    /// <summary>The chain and the routing as a routine on the game root; input is held off until the routing starts.</summary>
    public static Routine Start() => s_chain = GameSystem.This().StartRoutine(StartRoutine());

    private static IEnumerator StartRoutine()
    {
        // Let go on every way out: a failed step leaves the title usable, so the player can tap again.
        using var hold = PentopSystem.This().Hold();
        var scenes = SceneSystem.This();
        scenes.IndicatorActive(true);
        try
        {
            yield return InitialLoad(null);
        }
        finally
        {
            scenes.IndicatorActive(false);
        }
        if (!m_isAPISuccess)
            yield break;
        int progress = User.IsValid() ? User.This()!.progress_value : 0;
        if (progress < PROLOGUE_PROGRESS)
        {
            hold.Dispose();
            scenes.LoadScene(PROLOGUE_SCENE, null);
            yield break;
        }
        var ready = false;
        AssetLoader.This().Initialize(() => ready = true);
        while (!ready)
            yield return null;
        hold.Dispose();
        Route(progress);
        QueryAppleProducts();
    }

    /// <summary>The first scene after the catalogue: the first two story episodes, else home.</summary>
    public static void Route(int progress)
    {
        switch (progress)
        {
            case <= PROLOGUE_PROGRESS:
                StoryBehaviour.comicPath = EPISODE1_PATH;
                StoryBehaviour.episodeID = EPISODE1_ID;
                SceneSystem.This().LoadScene(STORY_SCENE, null);
                break;
            case PROLOGUE_PROGRESS + 1:
                StoryBehaviour.comicPath = EPISODE2_PATH;
                StoryBehaviour.episodeID = EPISODE2_ID;
                SceneSystem.This().LoadScene(STORY_SCENE, null);
                break;
            default:
                SceneSystem.This().LoadScene(HOME_SCENE, null);
                break;
        }
    }

    /// <summary>The login chain; each step that fails ends it with <see cref="IsAPISuccess"/> false.</summary>
    public static IEnumerator InitialLoad(Action? callback)
    {
        m_isAPISuccess = true;
        if (m_isLoggedIn)
        {
            callback?.Invoke();
            yield break;
        }
        var network = NetworkSystem.This();
        network.Reset();
        // Without an identity the chain would wait for ever behind the busy indicator: a failed guest login ends
        // it, and the next tap asks for a guest login again.
        if (UserLoginFailed && !UserLoginFinish)
        {
            UserLoginFailed = false;
            ZqSDKMgr.This().GuestLogin();
        }
        while (!UserLoginFinish)
        {
            if (UserLoginFailed)
            {
                m_isAPISuccess = false;
                yield break;
            }
            yield return null;
        }
        network.SetDeviceID(CustomDeviceId);

        yield return GameInitAPI(null);
        if (!m_isAPISuccess)
            yield break;

        // Without the version reply the resource addresses are unknown: a refusal ends the chain too.
        yield return VersionGetAPI(null);
        if (!m_isAPISuccess)
            yield break;

        yield return CheckVersion();
        if (!m_isAPISuccess)
            yield break;

        yield return LoginAPI(null);
        if (!m_isAPISuccess)
            yield break;

        yield return MasterDB.This().Load(MasterDB.LoadType.InBinary);
        User.This()?.playdata.Initialize();
        LanguageSystem.This();
        AgeForceOK();
        callback?.Invoke();
    }

    /// <summary>game_init: the API and resource servers for this session.</summary>
    public static IEnumerator GameInitAPI(Action<GameInitResponse>? callback)
    {
        m_isAPISuccess = false;
        yield return NetworkSystem.This().Transceive(new GameInitRequest(), result =>
        {
            if (result.Reply is not { } response)
            {
                RefusalDisplay.Show(result);
                return;
            }
            NetworkSystem.This().SetApiServer(response.api_server);
            NetworkSystem.This().SetResourceServer(response.resource_server);
            m_isAPISuccess = true;
            callback?.Invoke(response);
        });
    }

    private static IEnumerator VersionGetAPI(Action<VersionGetResponse>? callback)
    {
        m_isAPISuccess = false;
        yield return NetworkSystem.This().Transceive(new VersionGetRequest(), result =>
        {
            if (result.Reply is not { } response)
            {
                RefusalDisplay.Show(result);
                return;
            }
            Log.Info("version : " + Text(response.version));
            Log.Info("resource_path : " + response.resource_path);
            Log.Info("master_path : " + response.master_path);
            Log.Info("assetbundle_path : " + response.assetbundle_path);
            Log.Info("resource_version : " + Text(response.resource_version));
            AssetLoaderSettings.SetVersionGet(response);
            m_isAPISuccess = true;
            callback?.Invoke(response);
        });
    }

    /// <summary>The address of the version-check file on the resource file server.</summary>
    public static string CheckVersionUrl => BootFiles.Url("CheckVersion_" + Platform.getName() + ".json");

    private static IEnumerator CheckVersion()
    {
        m_isAPISuccess = false;
        yield return NetworkSystem.This().Transceive(CheckVersionUrl, text =>
        {
            var file = BootFiles.Parse<CheckVersionResponse>("CheckVersion", text);
            if (file == null)
                return;
            if (file.AppVersion > AssetLoaderSettings.AppVersion)
            {
                Log.Warning(file.Msg);
                ShowNewVersionDialog(file);
                return;
            }
            m_isAPISuccess = true;
        });
    }

    /// <summary>The dialog stays: its button opens the store page each time it is pressed.</summary>
    private static void ShowNewVersionDialog(CheckVersionResponse file)
    {
        string url = file.Url;
        PopupSystem.This().CreateYesDialog(file.Title, file.Msg, _ => PlatformServices.Browser.OpenUrl(url), popupOut: false);
    }

    /// <summary>login, then the reply's handling; <see cref="IsLoggedIn"/> is set when it succeeded.</summary>
    public static IEnumerator LoginAPI(Action<LoginResponse>? callback)
    {
        m_isAPISuccess = false;
        var request = new LoginRequest
        {
            device_id = CustomDeviceId,
            device_token = DeviceToken,
            country_code = "",
            is_agree = 1,
        };
        ZqSDKLoginInfo? info = null;
        yield return ZqSDKMgr.This().LoadSdkInfo(record => info = record);
        if (info != null)
            request.zqsdk_login_info = info;
        yield return NetworkSystem.This().Transceive(request, result =>
        {
            if (result.Reply is not { } response)
            {
                RefusalDisplay.Show(result);
                return;
            }
            OnLogin(response);
            callback?.Invoke(response);
        });
    }

    private static void OnLogin(LoginResponse response)
    {
        Log.Info("Login Complete !");
        Log.Info("public_id : " + Redact.Id(response.public_id));
        AssetLoaderSettings.SetLogin(response);
        var user = response.user;
        user.SetShare(response.is_first_share);
        user.SetPublicID(response.public_id);
        user.SetUserID(response.user_id);
        user.SetOpenID(response.openid);
        var deviceId = string.IsNullOrEmpty(response.device_id) ? CustomDeviceId : response.device_id;
        user.SetDeviceID(deviceId);
        NetworkSystem.This().SetDeviceID(deviceId);
        user.SetLoginBonus(response.loginbonus);
        user.SetEventLoginBonus(response.event_loginbonus);
        ZqEvent.Role_login();
        if (response.is_first_login)
            ZqEvent.Account_create(response.openid);
        InitializeStaticVariable();
        HomeArgs.Initialize();
        HomeArgs.NewsTime = ParseDate(response.information_update_time);
        var registry = RegistrySystem.This();
        if (registry.TryGetString(PUBLIC_ID, "") != response.public_id)
        {
            registry.SetValue(PUBLIC_ID, response.public_id);
            registry.Write();
        }
        VornMarketing.Login(response.public_id);
        m_isLoggedIn = true;
        m_isAPISuccess = true;
    }

    /// <summary>A server date text; the default date when it does not read.</summary>
    public static DateTime ParseDate(string? text) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date : default;

    /// <summary>Resets, for a new login, the state screens keep across scene changes.</summary>
    public static void InitializeStaticVariable()
    {
        QuestBehavior.difficulty = PlayData.Difficulty.Normal;
        QuestBehavior.episodeID = 0;
        QuestBehavior.extraMode = 0;
        QuestBehavior.retryMode = false;
        QuestBehavior.tabID = 0;
        QuestScrollView.episodeScrollPosition = 1.0f;
        TutorialGuide.playedList = null;
        TutorialGuide.keep_episodeId = 0;
        TutorialGuide.keep_preState = PlayData.State.NotReleased;
        UnitList.openRecycleMode = false;
        PictureList.openRecycleMode = false;
    }

    /// <summary>Sends set_age without waiting; input comes back on when it has answered.</summary>
    public static void AgeForceOK()
    {
        NetworkSystem.This().CallQuietly(new SetAgeRequest { age_type = AGE_TYPE }, static _ => { });
    }

    /// <summary>Asks the store for the prices of every product, then restores the owned purchases.</summary>
    public static void QueryAppleProducts()
    {
        var ids = MasterDB.This().Price?.ToList().Select(r => r.product_id_usd ?? "").ToList() ?? [];
        var sdk = ZqSDKMgr.This();
        sdk.QueryProducts(ids, (ok, result) =>
        {
            if (ok && result is List<ZqHalvexProduct> products)
                PriceRecord.SelectCurrency(products.Select(p => p.currencyCode));
            var userId = User.IsValid() ? User.This()!.user_id : "";
            ZqOverseasPlatform.ownedPurchases(userId, "", ZqSDKMgr.GetRegionKey());
        });
    }

    /// <summary>Shows the terms dialog; the callback gets true when they were accepted, false when closed.</summary>
    public static void TermsOfService(Action<bool>? callback)
    {
        PentopSystem.This().DisableEvent();
        PopupSystem.This().CreateDialog(TermOfServiceDialogController.TEMPLATE_PATH, dialog =>
        {
            void Close(bool accepted)
            {
                PentopSystem.This().EnableEvent();
                callback?.Invoke(accepted);
            }
            var controller = dialog?.GetComponent<TermOfServiceDialogController>();
            if (controller == null)
            {
                // No dialog: nothing accepted, and the title stays usable.
                Close(false);
                return;
            }
            // The dialog's own buttons need input once it has popped in.
            PentopSystem.This().EnableEvent();
            controller.InitUIContent(Close);
        }, delay: true);
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
