using Vorn.Engine;
using EngineSdk = Vorn.Engine.IPublisherSdk;

/// <summary>The game's calls into the publisher SDK; each forwards unchanged to <see cref="ZqOverseasAndroid"/>.</summary>
public static class ZqOverseasPlatform
{
    public static void setDebug(bool debug) => ZqOverseasAndroid.setDebug(debug);
    public static void init(Action<int> callback) => ZqOverseasAndroid.init(callback);
    public static void login(LoginPlatform platform, Action<int, string> callback) => ZqOverseasAndroid.login(platform, callback);
    public static string currentUser() => ZqOverseasAndroid.currentUser();
    public static void logout(Action<int> callback) => ZqOverseasAndroid.logout(callback);
    public static void accountSetting(List<LoginPlatform> platforms, Action<int, LoginPlatform, string> callback) => ZqOverseasAndroid.accountSetting(platforms, callback);
    public static IReadOnlyList<SdkOwnedPurchase> ownedPurchases(string uid, string accessToken, string regionKey) => ZqOverseasAndroid.ownedPurchases(uid, accessToken);
    public static void restorePurchases(string uid, Action<IReadOnlyList<SdkOwnedPurchase>> callback) => ZqOverseasAndroid.restorePurchases(uid, callback);

    public static void puchase(ZqOrderInfo order, Action<string> onSuccess, Action<string> onCreate, Action<ZqPurchaseFailure> onFailure) =>
        ZqOverseasAndroid.purchase(order, onSuccess, onCreate, onFailure);

    public static void queryAppleProducts(List<string> productIds, Action<List<ZqHalvexProduct>> onSuccess, Action<int, string> onFailure) =>
        ZqOverseasAndroid.queryProducts(productIds, onSuccess, onFailure);

    public static void setLanguage(string code) => ZqOverseasAndroid.setLanguage(code);
}

/// <summary>
/// The platform side of the SDK: one callback slot per kind of answer, filled before the call.
/// Every answer reaches the game on the main thread. An answer that belongs to a call older than the
/// one now in its slot is dropped with a log line rather than handed to the newer call's callback;
/// a purchase asked for while another is pending is refused with a failure instead of taking its slot.
/// </summary>
public static class ZqOverseasAndroid
{
    public const int REPEAT_PAY = SdkCode.RepeatPay;
    public const string REPEAT_PAY_MESSAGE = "a purchase is already in progress";

    private static EngineSdk Sdk => PlatformServices.PublisherSdk;

    internal static readonly CallbackSlot<Action<int>> initDelegate = new("init");
    internal static readonly CallbackSlot<Action<int, string>> loginDelegate = new("login");
    internal static readonly CallbackSlot<Action<int>> logoutDelegate = new("logout");
    internal static readonly CallbackSlot<Action<int, LoginPlatform, string>> accountSettingResult = new("accountSetting");
    internal static readonly CallbackSlot<PurchaseCallbacks> purchaseDelegates = new("purchase");
    internal static readonly CallbackSlot<(Action<List<ZqHalvexProduct>> Found, Action<int, string> Failed)> queryProductDelegates = new("queryProducts");
    internal static readonly CallbackSlot<Action<IReadOnlyList<SdkOwnedPurchase>>> restoreDelegate = new("restorePurchases");

    internal sealed record PurchaseCallbacks(Action<string> Success, Action<string> Create, Action<ZqPurchaseFailure> Failure);

    static ZqOverseasAndroid() => EngineTestReset.Register(static () =>
    {
        initDelegate.Clear();
        loginDelegate.Clear();
        logoutDelegate.Clear();
        accountSettingResult.Clear();
        purchaseDelegates.Clear();
        queryProductDelegates.Clear();
        restoreDelegate.Clear();
    });

    /// <summary>Whether a purchase waits for its final answer.</summary>
    public static bool IsPurchasePending => purchaseDelegates.IsFilled;

    public static void setDebug(bool debug) => Sdk.SetDebug(debug);

    public static void setLanguage(string code) => Sdk.SetLanguage(code);

    public static void init(Action<int> callback)
    {
        var ticket = initDelegate.Fill(callback);
        Sdk.Init((code, _) => initDelegate.Answer(ticket, cb => cb(code)));
    }

    public static void login(LoginPlatform platform, Action<int, string> callback)
    {
        var ticket = loginDelegate.Fill(callback);
        Sdk.Login(platform, (code, text) => loginDelegate.Answer(ticket, cb => cb(code, text)));
    }

    public static string currentUser() => Sdk.CurrentUser();

    public static void logout(Action<int> callback)
    {
        var ticket = logoutDelegate.Fill(callback);
        Sdk.Logout((code, _) => logoutDelegate.Answer(ticket, cb => cb(code)));
    }

    public static void accountSetting(List<LoginPlatform> platforms, Action<int, LoginPlatform, string> callback)
    {
        var ticket = accountSettingResult.Fill(callback);
        Sdk.AccountSetting(platforms, (code, platform, text) => accountSettingResult.Answer(ticket, cb => cb(code, platform, text)));
    }

    public static IReadOnlyList<SdkOwnedPurchase> ownedPurchases(string uid, string accessToken) => Sdk.OwnedPurchases(uid, accessToken);

    public static void restorePurchases(string uid, Action<IReadOnlyList<SdkOwnedPurchase>> callback)
    {
        var ticket = restoreDelegate.Fill(callback);
        Sdk.RestorePurchases(uid, owned => restoreDelegate.Answer(ticket, cb => cb(owned)));
    }

    public static void purchase(ZqOrderInfo order, Action<string> onSuccess, Action<string> onCreate, Action<ZqPurchaseFailure> onFailure)
    {
        if (purchaseDelegates.IsFilled)
        {
            Log.Warning("purchase refused: " + REPEAT_PAY_MESSAGE);
            OnMainThread(() => onFailure(new ZqPurchaseFailure { errorMsg = REPEAT_PAY_MESSAGE, errorCode = REPEAT_PAY }));
            return;
        }
        var ticket = purchaseDelegates.Fill(new PurchaseCallbacks(onSuccess, onCreate, onFailure));
        var sdkOrder = new SdkOrder(order.productId, order.productName, order.productDesc, order.price, order.uid,
            order.accessToken, order.regionKey, order.clientBindMsg, order.count);
        Sdk.Purchase(sdkOrder,
            created: id => purchaseDelegates.Peek(ticket, cb => cb.Create(id)),
            paid: id => purchaseDelegates.Answer(ticket, cb => cb.Success(id)),
            failed: (code, msg) => purchaseDelegates.Answer(ticket, cb => cb.Failure(new ZqPurchaseFailure { errorMsg = msg, errorCode = code })),
            cancelled: () => purchaseDelegates.Answer(ticket, cb => cb.Failure(new ZqPurchaseFailure { errorMsg = "cancel", errorCode = SdkCode.Cancel })));
    }

    public static void queryProducts(List<string> productIds, Action<List<ZqHalvexProduct>> onSuccess, Action<int, string> onFailure)
    {
        var ticket = queryProductDelegates.Fill((onSuccess, onFailure));
        Sdk.QueryProducts(productIds,
            found: products => queryProductDelegates.Answer(ticket, cb => cb.Found(products.Select(static p => new ZqHalvexProduct
            {
                productIdentifier = p.ProductIdentifier,
                localizedDescription = p.LocalizedDescription,
                localizedTitle = p.LocalizedTitle,
                price = p.Price,
                currencyCode = p.CurrencyCode,
            }).ToList())),
            failed: (code, msg) => queryProductDelegates.Answer(ticket, cb => cb.Failed(code, msg)));
    }

    /// <summary>
    /// Each request keeps its own callback: the data log asks once per event, often several in one frame,
    /// and one shared slot would lose every event but the last.
    /// </summary>
    public static void getGoogleAId(Action<string> callback) =>
        Sdk.GetAdvertisingId(id => OnMainThread(() => callback(id ?? "")));

    /// <summary>Runs the work on the main thread at the next frame, whichever thread asks.</summary>
    internal static void OnMainThread(Action work) => GameLoop.Post(work);
}

/// <summary>
/// One callback slot of the SDK bridge. Each call takes a ticket; its answer is delivered only while
/// its ticket is still the slot's, always on the main thread.
/// </summary>
internal sealed class CallbackSlot<T>(string kind) where T : notnull
{
    private readonly object m_lock = new();
    private T? m_callback;
    private bool m_filled;
    private long m_ticket;

    public bool IsFilled
    {
        get
        {
            lock (m_lock)
                return m_filled;
        }
    }

    public long Fill(T callback)
    {
        lock (m_lock)
        {
            m_callback = callback;
            m_filled = true;
            return ++m_ticket;
        }
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_callback = default;
            m_filled = false;
        }
    }

    /// <summary>The final answer of the call: the slot empties and the callback runs.</summary>
    public void Answer(long ticket, Action<T> deliver) => Deliver(ticket, deliver, final: true);

    /// <summary>An answer after which more are due (an order created before it is paid).</summary>
    public void Peek(long ticket, Action<T> deliver) => Deliver(ticket, deliver, final: false);

    private void Deliver(long ticket, Action<T> deliver, bool final) => ZqOverseasAndroid.OnMainThread(() =>
    {
        T callback;
        lock (m_lock)
        {
            if (!m_filled || ticket != m_ticket)
            {
                Log.Warning("SDK answer of an older " + kind + " call dropped");
                return;
            }
            callback = m_callback!;
            if (final)
            {
                m_callback = default;
                m_filled = false;
            }
        }
        deliver(callback);
    });
}

/// <summary>Analytics forwarding through the SDK; null dictionaries go as empty ones.</summary>
public static class ZqOverseasEvent
{
    private static EngineSdk Sdk => PlatformServices.PublisherSdk;

    public static void addAttributionEvent(string token, Dictionary<string, string>? callbackParams, Dictionary<string, string>? partnerParams) =>
        Sdk.AddAttributionEvent(token, Copy(callbackParams), Copy(partnerParams));

    public static void addAttributionPurchaseEvent(string token, double price, string currency, string transactionId,
        Dictionary<string, string>? callbackParams, Dictionary<string, string>? partnerParams) =>
        Sdk.AddAttributionPurchaseEvent(token, price, currency, transactionId, Copy(callbackParams), Copy(partnerParams));

    public static void addAppAnalyticsEvent(string name, Dictionary<string, string>? parameters) => Sdk.AddAppAnalyticsEvent(name, Copy(parameters));

    public static void addFBEvent(string name, Dictionary<string, string>? parameters) => Sdk.AddSocialAppEvent(name, Copy(parameters));

    private static Dictionary<string, string> Copy(Dictionary<string, string>? source) => source == null ? [] : new(source);
}
