using System.Text;
using Vorn.Engine;

/// <summary>What a purchase callback reports.</summary>
public enum ZqPayType
{
    CREATE = 0,
    SUCESS = 1,
    FAIL = 2,
}

/// <summary>Why a purchase failed.</summary>
[Serializable]
public sealed class ZqPurchaseFailure
{
    public string errorMsg = "";
    public int errorCode;
}

/// <summary>One store product as the SDK reports it.</summary>
[Serializable]
public sealed class ZqHalvexProduct
{
    public string productIdentifier = "";
    public string localizedDescription = "";
    public string localizedTitle = "";
    public string price = "";
    public string currencyCode = "";
}

/// <summary>A purchase order.</summary>
public sealed class ZqOrderInfo
{
    public string productId = "";
    public string productName = "";
    public string productDesc = "";
    public string price = "";
    public string uid = "";
    public string accessToken = "";
    public string regionKey = "";
    public string currency = "";
    public string clientBindMsg = "";
    public int count = 1;
}

/// <summary>The purchase bind message sent inside the order, written in field order.</summary>
[Serializable]
public sealed class ZqPayClientBindMsg
{
    public string order_no = "";
    public int app_version;
    public int platform_type;
    public string device_id = "";
}

[Serializable]
public sealed class ZqShareInfo
{
    public string url = "";
    public string title = "";
    public string content = "";
    public string quote = "";
    public string hashtag = "";
}

/// <summary>The decoded payload of the SDK's id token.</summary>
[Serializable]
public sealed class ZqUserData
{
    public string packName = "";
    public string sdkType = "";
    public string otherId = "";
    public int regTime;
    public string accountId = "";
    public string openid = "";
    public string realName = "";
    public string avatar = "";
    public string email = "";
    public int exp;
    public int iat;
}

/// <summary>The bridge's messages to the player.</summary>
public static class ZqString
{
    public const string LOGIN_GUEST_FAIL = "{0}登錄失敗";
    public const string LOGIN_GUEST_SUCESS = "您將使用設備號登錄";
    public const string LOGIN_THIRD_FAIL = "第三方登錄失敗";
    public const string LOGIN_THIRD_SUCESS = "第三方登錄成功";
    public const string ACCOUNT_BINGD_FAIL = "帳號綁定失敗";
    public const string ACCOUNT_BINGD_SUCESS = "帳號綁定成功";
    public const string ACCOUNT_SWITCH_FAIL = "帳號切換失敗";
    public const string ACCOUNT_SWITCH_SUCESS = "帳號切換成功";
    public const string ACCOUNT_LOGOUT_FAIL = "帳號登出失敗";
    public const string ACCOUNT_LOGOUT_SUCESS = "帳號登出成功";
    public const string ACCOUNT_COPY_SUCESS = "复制成功";
}

/// <summary>The SDK's display language.</summary>
public static class ZqLanguage
{
    public static void SetChinese() => ZqOverseasPlatform.setLanguage("zh_CN");
    public static void SetTw() => ZqOverseasPlatform.setLanguage("zh_TW");
    public static void SetEnglish() => ZqOverseasPlatform.setLanguage("en_US");
    public static void SetJapanese() => ZqOverseasPlatform.setLanguage("ja_JP");
}

/// <summary>Device and app data the SDK's platform side keeps for the game.</summary>
public static class ZqDataSupport
{
    private static Vorn.Engine.IPublisherSdk Sdk => PlatformServices.PublisherSdk;

    public static string getAppId() => Sdk.AppId;
    public static string getPackageName() => Sdk.PackageName;
    public static string getChannelId() => Sdk.ChannelId;
    public static string getLanguage() => Sdk.Language;
    public static string getOsType() => Sdk.OsType;
    public static string getOsVersion() => Sdk.OsVersion;
    public static string getSdkVersion() => Sdk.SdkVersion;
    public static string getDeviceType() => Sdk.DeviceType;
    public static string getDeviceBrand() => Sdk.DeviceBrand;
    public static string getDeviceModel() => Sdk.DeviceModel;
    public static string getAndroidId() => Sdk.AndroidId;
    public static string getOaid() => Sdk.Oaid;
    public static string getAdid() => Sdk.Adid;

    /// <summary>Not kept on this platform.</summary>
    public static string? getIdfa() => null;

    public static string? getIdfv() => null;

    /// <summary>Asks for the advertising id; the callback runs on the main thread.</summary>
    public static void getGoogleAId(Action<string> callback) => ZqOverseasAndroid.getGoogleAId(callback);
}
