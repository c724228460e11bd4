using System.Collections;
using System.Globalization;
using System.Text;
using Applet;
using Vorn.Engine;

/// <summary>
/// The game side of the publisher SDK, on the persistent object "ZqSDKMgr": start-up with the
/// storage-permission step, guest login, the id token, the account screen, logout, purchase, product
/// query and restore, the link share, and the device and app data for the login request and the data log.
/// Every handler runs on the main thread.
/// </summary>
public sealed class ZqSDKMgr : Behaviour
{
    public const string GAME_ID = "10017";
    public const string PERMISSION_HEAD = "權限申請";
    public const string PERMISSION_BODY = "爲了保護您的帳號資訊安全，我們將申請存儲權限。";
    public const string PERMISSION_CANCELLED = "您已取消申請，後設置裏續可在設備重新開啓";
    private const int SDK_INFO_ATTEMPTS = 10;
    private static readonly WaitSecondsRealtime SDK_INFO_WAIT = new(0.3f);

    private static ZqSDKMgr? _instance;

    /// <summary>True while the storage-permission step waits for the player.</summary>
    public bool clickPermission = true;

    /// <summary>The current device-data record, replaced by every <see cref="InitZqInfo"/>.</summary>
    public ZqSDKLoginInfo zqsdk_login_info = new();

    /// <summary>The clock of <see cref="GetEventTime"/>; tests set it.</summary>
    public static Func<DateTimeOffset> UtcNow { get; set; } = static () => DateTimeOffset.UtcNow;

    /// <summary>Whether the app holds the storage permissions; a desktop always does.</summary>
    public static Func<bool> HasStoragePermission { get; set; } = static () => true;

    /// <summary>The device id of the logged-in account, for the bind message and the analytics flags; empty before the first login.</summary>
    public static string DeviceId() => User.IsValid() ? User.This()!.device_id : "";

    static ZqSDKMgr() => EngineTestReset.Register(static () =>
    {
        _instance = null;
        UtcNow = static () => DateTimeOffset.UtcNow;
        HasStoragePermission = static () => true;
    });

    public static ZqSDKMgr This() => PersistentObjects.Get(ref _instance, null, "ZqSDKMgr");

    public static string getGameId() => GAME_ID;

    /// <summary>Now as whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static long GetEventTime() => UtcNow().ToUnixTimeSeconds();

    /// <summary>The permission step, then the SDK's start; its answer is not waited for.</summary>
    public IEnumerator InitZqSDK()
    {
        yield return StoragePermission();
        ZqOverseasPlatform.setDebug(false);
        ZqOverseasPlatform.init(OnInit);
        yield return null;
    }

    private IEnumerator StoragePermission()
    {
        if (HasStoragePermission())
        {
            clickPermission = false;
            yield return null;
            yield break;
        }
        PopupSystem.This().CreateYesNoDialog(PERMISSION_HEAD, PERMISSION_BODY,
            dialog =>
            {
                clickPermission = false;
                PopupSystem.This().DestroyDialog(dialog);
            },
            dialog =>
            {
                ZvEvent.app_error(PERMISSION_CANCELLED, ZvEvent.errorCode.DEF);
                PopupSystem.This().CreateMessage(PERMISSION_CANCELLED, false);
                clickPermission = false;
                PopupSystem.This().DestroyDialog(dialog);
            });
        while (clickPermission)
            yield return null;
    }

    private static void OnInit(int code)
    {
        if (code != SdkCode.Success)
        {
            ZvEvent.app_error("ZqSDK INIT FAIL", ZvEvent.errorCode.DEF);
            return;
        }
        ZqLanguage.SetTw();
        ZqEvent.Activation();
        ZvEvent.user_quit();
        ZvEvent.open_game();
    }

    /// <summary>Signs in as a guest; the token goes to the login sequence.</summary>
    public void GuestLogin() => ZqOverseasPlatform.login(LoginPlatform.Guest, static (code, text) =>
    {
        if (code == SdkCode.Success)
        {
            AppLogin.ZqSDKSetToken(text);
            return;
        }
        Fail(string.Format(CultureInfo.InvariantCulture, ZqString.LOGIN_GUEST_FAIL, nameof(LoginPlatform.Guest)), toast: true);
        AppLogin.ZqSDKLoginFailed();
    });

    /// <summary>The SDK's account screen: an account switch reloads the title, a bind reports the bind.</summary>
    public void AccountSetting() => ZqOverseasPlatform.accountSetting([LoginPlatform.Facebook, LoginPlatform.Google], static (code, _, text) =>
    {
        switch (code)
        {
            case SdkCode.SwitchAccountSuccess:
                ZqEvent.Role_logout();
                PopupSystem.This().CreateMessage(ZqString.ACCOUNT_SWITCH_SUCESS, false);
                PopupSystem.This().DestroyDialogs();
                SceneSystem.This().LoadScene(NetworkSystem.TITLE_SCENE_INDEX, () => AppLogin.ZqSDKSetToken(text));
                break;
            case SdkCode.BindAccountSuccess:
                PopupSystem.This().CreateMessage(ZqString.ACCOUNT_BINGD_SUCESS, false);
                ZqEvent.Bind_complete(CheckUser(text));
                break;
            default:
                ZvEvent.app_error(ZqString.ACCOUNT_SWITCH_FAIL, ZvEvent.errorCode.DEF);
                break;
        }
    });

    public void Logout(Action<bool>? callback) => ZqOverseasPlatform.logout(code =>
    {
        if (code == SdkCode.Success)
        {
            // The signed-out account's token must not log in again: the next login waits for the new guest's.
            AppLogin.ForgetIdentity();
            PopupSystem.This().CreateMessage(ZqString.ACCOUNT_LOGOUT_SUCESS, false);
            callback?.Invoke(true);
            return;
        }
        Fail(ZqString.ACCOUNT_LOGOUT_FAIL, toast: true);
        callback?.Invoke(false);
    });

    /// <summary>The current user's id token; empty when nobody is signed in.</summary>
    public static string CurrentUser() => ZqOverseasPlatform.currentUser();

    /// <summary>The payload of an id token, or none for a token without a payload part or an unreadable one.</summary>
    public static ZqUserData? CheckUser(string? idToken)
    {
        var parts = (idToken ?? "").Split('.');
        if (parts.Length < 2)
            return null;
        var json = DecodeBase64("utf-8", parts[1]);
        try
        {
            return RecordJson.FromJson<ZqUserData>(json);
        }
        catch (Exception ex) when (ex is JsonFormatException or System.Text.Json.JsonException or InvalidCastException)
        {
            // The title expects a record for every non-empty token.
            Log.Error("ZqSDKMgr.CheckUser: the token's payload does not read: " + ex.Message);
            return new ZqUserData();
        }
    }

    /// <summary>Base64url text to text: "_" and "-" read as "/" and "+", padding added; undecodable text comes back as it is.</summary>
    public static string DecodeBase64(string encodingName, string code)
    {
        var text = (code ?? "").Replace('_', '/').Replace('-', '+');
        if (text.Length % 4 != 0)
            text = text.PadRight(text.Length + 4 - text.Length % 4, '=');
        try
        {
            return Encoding.GetEncoding(encodingName).GetString(Convert.FromBase64String(text));
        }
        catch (FormatException)
        {
            return text;
        }
    }

    /// <summary>A real-money purchase: created, then paid or failed, reported to the callback.</summary>
    public void Purchase(ZqOrderInfo order, Action<ZqPayType, object> callback) => ZqOverseasPlatform.puchase(order,
        onSuccess: id => callback(ZqPayType.SUCESS, id),
        onCreate: id => callback(ZqPayType.CREATE, id),
        onFailure: failure => callback(ZqPayType.FAIL, failure));

    /// <summary>The store products of the ids: (true, the list) or (false, the code).</summary>
    public void QueryProducts(List<string> productIds, Action<bool, object> callback) => ZqOverseasPlatform.queryAppleProducts(productIds,
        products => callback(true, products),
        (code, msg) =>
        {
            Log.Warning("ZqSDKMgr.QueryProducts failed: " + code.ToString(CultureInfo.InvariantCulture) + " " + msg);
            callback(false, code);
        });

    /// <summary>The purchases the store holds for the player, for the game server to settle.</summary>
    public void Restore(string uid, Action<IReadOnlyList<SdkOwnedPurchase>> callback) => ZqOverseasPlatform.restorePurchases(uid, callback);

    public static string GetClientBindMsg(string order_no) => RecordJson.ToJson(new ZqPayClientBindMsg
    {
        order_no = order_no ?? "",
        app_version = CMDVersionInfo.Load().appVersion,
        platform_type = Platform.getType(),
        device_id = DeviceId(),
    });

    public const string DEFAULT_REGION_KEY = "zr000";

    /// <summary>The store region of the game server; a server outside the known regions gets the default one, with a warning.</summary>
    public static string GetRegionKey()
    {
        switch (NetworkSystem.GetServerID())
        {
            case "227":
                return "zr001";
            case "66":
                return "zr002";
            default:
                Log.Warning("ZqSDKMgr.GetRegionKey: " + DEFAULT_REGION_KEY);
                return DEFAULT_REGION_KEY;
        }
    }

    /// <summary>A link share; the first success also asks for the share reward, cancel and failure are data-logged.</summary>
    public void ZqShare(ZqShareInfo info) => PlatformServices.PublisherSdk.Share(
        new SdkShare(info.url, info.title, info.content, info.quote, info.hashtag),
        success: _ => ZqOverseasAndroid.OnMainThread(static () =>
        {
            if (User.IsValid() && User.This()!.is_first_share)
                Share.This.FacebookShare();
            ZqEvent.Share("Facebook", "link");
            PopupSystem.This().CreateMessage("分享成功", false);
        }),
        cancel: () => ZqOverseasAndroid.OnMainThread(static () => Fail("取消分享", toast: true)),
        failure: message => ZqOverseasAndroid.OnMainThread(() =>
        {
            PopupSystem.This().CreateMessage("分享失败", false);
            ZvEvent.app_error("ZqShare errorMsg: " + message, ZvEvent.errorCode.DEF);
        }));

    /// <summary>A fresh device record: the advertising id first, then the rest filled until the attribution id is known.</summary>
    public void InitZqInfo(Action<ZqSDKLoginInfo> callback)
    {
        var record = new ZqSDKLoginInfo();
        zqsdk_login_info = record;
        ZqDataSupport.getGoogleAId(id =>
        {
            record.google_aid = id ?? "";
            if (!IsDestroyed)
                StartRoutine(LoadSdkInfo(callback));
        });
    }

    /// <summary>Fills the current record up to ten times, 0.3 s apart, until the attribution id is known; then calls back once.</summary>
    public IEnumerator LoadSdkInfo(Action<ZqSDKLoginInfo> callback)
    {
        var attempts = 0;
        var adid = "";
        while (adid.Length == 0 && attempts < SDK_INFO_ATTEMPTS)
        {
            var record = zqsdk_login_info;
            Fill(record);
            adid = record.adid;
            attempts++;
            if (adid.Length == 0)
                yield return SDK_INFO_WAIT;
        }
        callback(zqsdk_login_info);
    }

    private static void Fill(ZqSDKLoginInfo record)
    {
        var version = CMDVersionInfo.Load();
        record.game_id = GAME_ID;
        record.app_id = ZqDataSupport.getAppId();
        record.pack_name = ZqDataSupport.getPackageName();
        record.channel_id = ZqDataSupport.getChannelId();
        record.idfa = ZqDataSupport.getIdfa() ?? "";
        record.idfv = ZqDataSupport.getIdfv() ?? "";
        record.android_id = ZqDataSupport.getAndroidId();
        record.adid = ZqDataSupport.getAdid();
        record.oaid = ZqDataSupport.getOaid();
        record.language = ZqDataSupport.getLanguage();
        record.client_time = GetEventTime().ToString(CultureInfo.InvariantCulture);
        record.carrier = GetCarrier();
        record.os_type = ZqDataSupport.getOsType();
        record.os_version = ZqDataSupport.getOsVersion();
        record.app_version = version.bundleVersion ?? "";
        record.sdk_version = ZqDataSupport.getSdkVersion();
        record.original_app_version = version.bundleVersionCode.ToString(CultureInfo.InvariantCulture);
        record.device_type = ZqDataSupport.getDeviceType();
        record.device_brand = ZqDataSupport.getDeviceBrand();
        record.device_model = ZqDataSupport.getDeviceModel();
    }

    public static string GetCarrier() => PlatformServices.PublisherSdk.Reachability switch
    {
        NetworkReachability.ReachableViaCarrierDataNetwork => "3g/4g/5g",
        NetworkReachability.ReachableViaLocalAreaNetwork => "wifi",
        _ => "无网络",
    };

    private static void Fail(string message, bool toast)
    {
        ZvEvent.app_error(message, ZvEvent.errorCode.DEF);
        if (toast)
            PopupSystem.This().CreateMessage(message, false);
    }
}
