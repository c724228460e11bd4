namespace Vorn.Engine;

/// <summary>Where a player signs in through the publisher SDK (values as the SDK numbers them).</summary>
public enum LoginPlatform { Unknown = -1, Guest = 1, Google = 2, Facebook = 4 }

/// <summary>Result codes of the publisher SDK.</summary>
public static class SdkCode
{
    public const int Success = 0;
    public const int NetworkError = 1;
    public const int Cancel = 2;
    public const int LoginFailed = 1000;
    public const int PlatformAuthFailed = 1001;
    public const int SwitchAccountSuccess = 2000;
    public const int BindAccountSuccess = 2001;
    public const int AlreadyBind = 2005;
    public const int PayFailed = 3000;
    public const int QueryProductFailed = 3002;
    public const int RepeatPay = 3005;
}

public sealed record SdkProduct(string ProductIdentifier, string LocalizedDescription, string LocalizedTitle, string Price, string CurrencyCode);

/// <summary>A purchase order as the SDK takes it.</summary>
public sealed record SdkOrder(string ProductId, string ProductName, string ProductDesc, string Price, string Uid,
    string AccessToken, string RegionKey, string ClientBindMsg, int Count);

public sealed record SdkOwnedPurchase(string OrderId, string ProductId, string Uid);

public sealed record SdkShare(string Url, string Title, string Content, string Quote, string Hashtag);

public enum AnalyticsKind { Attribution, AttributionPurchase, AppAnalytics, SocialAppEvent }

/// <summary>One analytics event forwarded through the SDK.</summary>
public sealed record AnalyticsEvent(AnalyticsKind Kind, string Name, IReadOnlyDictionary<string, string> Parameters,
    IReadOnlyDictionary<string, string> PartnerParameters, double Price = 0, string Currency = "", string TransactionId = "");

/// <summary>
/// The publisher SDK as the game uses it: sign-in, account screen, products and purchases, sharing,
/// device data and analytics forwarding. Every answer arrives through its callback on the main thread
/// at a later frame.
/// </summary>
public interface IPublisherSdk
{
    void SetDebug(bool debug);
    void SetLanguage(string code);
    void Init(Action<int, string> done);
    void Login(LoginPlatform platform, Action<int, string> done);

    /// <summary>The signed-in player's id token; empty when nobody is signed in.</summary>
    string CurrentUser();

    void Logout(Action<int, string> done);

    /// <summary>Shows the account screen; answers once with (code, platform, text).</summary>
    void AccountSetting(IReadOnlyList<LoginPlatform> platforms, Action<int, LoginPlatform, string> done);

    void QueryProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<SdkProduct>> found, Action<int, string> failed);

    /// <summary>The purchases owned by a player (asked at login).</summary>
    IReadOnlyList<SdkOwnedPurchase> OwnedPurchases(string uid, string accessToken);

    void RestorePurchases(string uid, Action<IReadOnlyList<SdkOwnedPurchase>> done);

    /// <summary>One purchase at a time: a purchase asked for while another waits fails with <see cref="SdkCode.RepeatPay"/>.</summary>
    void Purchase(SdkOrder order, Action<string> created, Action<string> paid, Action<int, string> failed, Action cancelled);

    void Share(SdkShare share, Action<string> success, Action cancel, Action<string> failure);

    string AppId { get; }
    string PackageName { get; }
    string ChannelId { get; }
    string Language { get; }
    string OsType { get; }
    string OsVersion { get; }
    string SdkVersion { get; }
    string DeviceType { get; }
    string DeviceBrand { get; }
    string DeviceModel { get; }
    string AndroidId { get; }
    string Oaid { get; }
    string Adid { get; }

    void GetAdvertisingId(Action<string> done);

    NetworkReachability Reachability { get; }

    void AddAttributionEvent(string token, IReadOnlyDictionary<string, string>? callbackParams, IReadOnlyDictionary<string, string>? partnerParams);
    void AddAttributionPurchaseEvent(string token, double price, string currency, string transactionId,
        IReadOnlyDictionary<string, string>? callbackParams, IReadOnlyDictionary<string, string>? partnerParams);
    void AddAppAnalyticsEvent(string name, IReadOnlyDictionary<string, string>? parameters);
    void AddSocialAppEvent(string name, IReadOnlyDictionary<string, string>? parameters);

    /// <summary>Every analytics event forwarded so far, oldest first.</summary>
    IReadOnlyList<AnalyticsEvent> Events { get; }
}
