/*
 * Plays the publisher's side of login, account binding, purchases, sharing and analytics without a
 * remote account service. Login, AccountSetting and a confirmed purchase change one Account
 * object, reached through Load and written back by Save, and TokenOf turns it into the token the
 * game gets. A purchase runs from Purchase through an optional catalogue download into
 * StartPurchase, the prompt and an optional report to the provider, with _purchasePending set
 * throughout. Network work runs on pool threads and comes back through Post before it touches
 * shared fields.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>
/// The publisher SDK run locally: a guest identity kept in the app's data folder, id tokens in the
/// three-part dotted form whose middle part is the Base64url JSON payload the game decodes, an account
/// screen and a payment confirmation put to the player through an <see cref="IConfirmationPrompt"/>, a
/// product catalogue with prices, owned purchases kept with the identity, and an analytics sink that
/// tests read. Every answer is delivered on the main thread at a later frame.
/// </summary>
public sealed partial class LocalPublisherSdk : IPublisherSdk
{
    public const string AccountFile = "publisher_account.json";
    public const string PackName = "com.vorn.desktop";

    /// <summary>
    /// The whole persisted state of one guest. Code changes the cached object in place, so each
    /// change must be followed by Save or it is lost at the next start.
    /// </summary>
    private sealed class Account
    {
        public string AccountId { get; set; } = "";
        public string Openid { get; set; } = "";
        public string OtherId { get; set; } = "";
        public long RegTime { get; set; }
        public string SdkType { get; set; } = "guest";
        public string RealName { get; set; } = "";
        public string Email { get; set; } = "";
        public bool SignedIn { get; set; }
        public List<SdkOwnedPurchase> Owned { get; set; } = new();
    }

    /// <summary>The token payload, field names as the game reads them.</summary>
    private sealed class Payload
    {
        [JsonPropertyName("packName")] public string PackName { get; set; } = "";
        [JsonPropertyName("sdkType")] public string SdkType { get; set; } = "";
        [JsonPropertyName("otherId")] public string OtherId { get; set; } = "";
        [JsonPropertyName("regTime")] public long RegTime { get; set; }
        [JsonPropertyName("accountId")] public string AccountId { get; set; } = "";
        [JsonPropertyName("openid")] public string Openid { get; set; } = "";
        [JsonPropertyName("realName")] public string RealName { get; set; } = "";
        [JsonPropertyName("avatar")] public string Avatar { get; set; } = "";
        [JsonPropertyName("email")] public string Email { get; set; } = "";
        /// <summary>
        /// Exp and Iat are Unix times in seconds, as is RegTime.
        /// </summary>
        [JsonPropertyName("exp")] public long Exp { get; set; }
        [JsonPropertyName("iat")] public long Iat { get; set; }
    }

    /// <summary>The account file's form. Written ahead by the compiler: reading it by reflection was most of a start's title set-up.</summary>
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, WriteIndented = true)]
    [JsonSerializable(typeof(Account))]
    private sealed partial class AccountJson : JsonSerializerContext;

    /// <summary>What goes over the wire and into tokens, in the serializer's default form.</summary>
    [JsonSerializable(typeof(Payload))]
    [JsonSerializable(typeof(List<CatalogueEntry>))]
    [JsonSerializable(typeof(Dictionary<string, string>))]
    private sealed partial class WireJson : JsonSerializerContext;

    private readonly IConfirmationPrompt _prompt;
    private readonly IDeviceIdentity _device;
    /// <summary>
    /// Also serves as its own lock: Record and Events both take it, so events may be added from
    /// other threads while a reader copies the list.
    /// </summary>
    private readonly List<AnalyticsEvent> _events = new();
    /// <summary>
    /// The loaded account, or null when none has been read, made or kept. Null is not remembered as
    /// "no account": Load looks at the file again each time.
    /// </summary>
    private Account? _account;
    /// <summary>
    /// Set by Purchase and cleared on each way out: unknown product, cancel, forced failure, paid,
    /// or the provider's reply. A new exit path must clear it too, or later purchases are refused
    /// with RepeatPay.
    /// </summary>
    private bool _purchasePending;
    /// <summary>
    /// One counter for orders and shares, starting at zero in each instance. A purchase followed by
    /// a share gives an order ending in 0001 and then SHARE0002.
    /// </summary>
    private int _orders;

    public LocalPublisherSdk(IConfirmationPrompt prompt, IDeviceIdentity device)
    {
        _prompt = prompt;
        _device = device;
    }

    /// <summary>The clock of token times; tests set it.</summary>
    public Func<DateTimeOffset> UtcNow { get; set; } = () => DateTimeOffset.UtcNow;

    /// <summary>Products the store offers: id to (title, description, price text, currency code).</summary>
    public Dictionary<string, (string Title, string Description, string Price, string Currency)> Catalogue { get; } = new();

    /// <summary>
    /// The payment provider behind the local SDK (ending with a slash): its product catalogue, and where each paid
    /// order is reported for the game server. Empty: the catalogue given here, and nothing reported.
    /// </summary>
    public string ProviderUrl { get; set; } = "";

    /// <summary>What went wrong when the provider last failed to answer; empty when it never did.</summary>
    public string LastProviderError { get; private set; } = "";

    /// <summary>When set, the next purchase fails with this code and message after the confirmation.</summary>
    public (int Code, string Message)? FailNextPurchase { get; set; }

    /// <summary>When set, the next share fails with this message.</summary>
    public string? FailNextShare { get; set; }

    /// <summary>When set, the next guest login fails with this message.</summary>
    public string? FailNextLogin { get; set; }

    /// <summary>When set, the next logout fails with this message and the account stays signed in.</summary>
    public string? FailNextLogout { get; set; }

    public bool Debug { get; private set; }
    public bool Initialized { get; private set; }
    public string Language { get; private set; } = "zh_TW";
    public bool IsPurchasePending => _purchasePending;

    public void SetDebug(bool debug) => Debug = debug;

    public void SetLanguage(string code) => Language = code;

    public void Init(Action<int, string> done)
    {
        Initialized = true;
        Post(() => done(SdkCode.Success, ""));
    }

    /// <summary>
    /// Signs in the stored guest when there is one, so repeated logins keep the same ids and
    /// purchases; otherwise makes a new one. Other platforms are refused first, which leaves
    /// FailNextLogin set for the next guest login.
    /// </summary>
    public void Login(LoginPlatform platform, Action<int, string> done)
    {
        if (platform != LoginPlatform.Guest)
        {
            Post(() => done(SdkCode.PlatformAuthFailed, $"{platform} sign-in is not available here"));
            return;
        }
        if (FailNextLogin is { } message)
        {
            FailNextLogin = null;
            Post(() => done(SdkCode.LoginFailed, message));
            return;
        }
        var account = Load() ?? NewAccount();
        account.SignedIn = true;
        Save(account);
        // The token is made before posting, so the answer carries the account as it was at login,
        // even if it changes before the callback runs.
        string token = TokenOf(account);
        Post(() => done(SdkCode.Success, token));
    }

    /// <summary>
    /// Builds a new token on each call, with fresh issue and expiry times, so two calls may return
    /// different texts for the same account. Empty when no account is stored or it is not signed
    /// in.
    /// </summary>
    public string CurrentUser()
    {
        var account = Load();
        return account is { SignedIn: true } ? TokenOf(account) : "";
    }

    /// <summary>
    /// Signs the account out and forgets it: a guest has no credentials to sign in with again, so the next guest
    /// login is a new guest (a game account it played stays reachable by its transfer code).
    /// </summary>
    public void Logout(Action<int, string> done)
    {
        // Cleared before the answer is posted, so one setting fails one logout. The pattern
        // matches any non-null text, an empty one included.
        if (FailNextLogout is { } message)
        {
            FailNextLogout = null;
            Post(() => done(SdkCode.LoginFailed, message));
            return;
        }
        // The cached copy goes first. If the file then cannot be deleted, the next Load reads the
        // account back, in line with the failure reported to the caller.
        _account = null;
        string path = PathOf();
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException e)
        {
            Log.Error($"publisher account file could not be removed: {e.Message}");
            Post(() => done(SdkCode.LoginFailed, "the account could not be forgotten: " + e.Message));
            return;
        }
        Post(() => done(SdkCode.Success, ""));
    }

    /// <summary>
    /// The prompt's index decides the action, so the order of the choices matters: first the
    /// platforms, then switching, then closing. With two platforms, 0 and 1 bind, 2 switches to a
    /// new guest, and both 3 and a dismissal (-1) report Cancel.
    /// </summary>
    public void AccountSetting(IReadOnlyList<LoginPlatform> platforms, Action<int, LoginPlatform, string> done)
    {
        var choices = platforms.Select(p => "綁定 " + p).Append("切換帳號").Append("關閉").ToList();
        _prompt.Ask(new ConfirmationRequest("account", "帳號設定", "帳號 " + (Load()?.Openid ?? ""), choices), choice =>
        {
            if (choice >= 0 && choice < platforms.Count)
            {
                var platform = platforms[choice];
                // Loaded again when the answer comes, not when the question was put, because the
                // account may have been signed out while the prompt was open.
                var account = Load();
                if (account is not { SignedIn: true })
                {
                    Post(() => done(SdkCode.LoginFailed, platform, "not signed in"));
                    return;
                }
                // The lower-case platform name is what SdkType stores. A new account starts as
                // "guest", so choosing Guest for it ends in AlreadyBind.
                string type = platform.ToString().ToLowerInvariant();
                if (account.SdkType == type)
                {
                    Post(() => done(SdkCode.AlreadyBind, platform, "already bound"));
                    return;
                }
                account.SdkType = type;
                // Binding changes the type, other id and name only. AccountId, Openid and the
                // owned purchases stay, so the game still sees the same player.
                account.OtherId = type + "-" + account.AccountId;
                account.RealName = platform + " 玩家";
                Save(account);
                string token = TokenOf(account);
                Post(() => done(SdkCode.BindAccountSuccess, platform, token));
            }
            else if (choice == platforms.Count)
            {
                // The file holds a single account, so saving the new guest replaces the previous
                // one together with its owned purchases.
                var account = NewAccount();
                account.SignedIn = true;
                Save(account);
                string token = TokenOf(account);
                Post(() => done(SdkCode.SwitchAccountSuccess, LoginPlatform.Guest, token));
            }
            else
            {
                Post(() => done(SdkCode.Cancel, LoginPlatform.Unknown, "cancel"));
            }
        });
    }

    /// <summary>
    /// Answers from Catalogue as it stands, without asking the provider. Unknown ids are dropped
    /// and the rest keep the order asked for; failed is called only when nothing is left, which
    /// includes an empty request.
    /// </summary>
    public void QueryProducts(IReadOnlyList<string> productIds, Action<IReadOnlyList<SdkProduct>> found, Action<int, string> failed)
    {
        var products = productIds
            .Where(Catalogue.ContainsKey)
            .Select(id =>
            {
                var (title, description, price, currency) = Catalogue[id];
                return new SdkProduct(id, description, title, price, currency);
            })
            .ToList();
        if (products.Count == 0) Post(() => failed(SdkCode.QueryProductFailed, "no such products"));
        else Post(() => found(products));
    }

    /// <summary>
    /// Filters by the game's uid, since one account may hold purchases made under several. The
    /// result is a new list, so changing it leaves the account alone; with no account it is empty.
    /// </summary>
    public IReadOnlyList<SdkOwnedPurchase> OwnedPurchases(string uid, string accessToken) =>
        (Load()?.Owned ?? new List<SdkOwnedPurchase>()).Where(p => p.Uid == uid).ToList();

    public void RestorePurchases(string uid, Action<IReadOnlyList<SdkOwnedPurchase>> done)
    {
        // Taken now and delivered later: a purchase completed between the two is not in this
        // answer.
        var owned = OwnedPurchases(uid, "");
        Post(() => done(owned));
    }

    /// <summary>The order of the last purchase asked for, as the game filled it in.</summary>
    public SdkOrder? LastOrder { get; private set; }

    /// <summary>
    /// Calls created once the product is known, then one of paid, failed or cancelled. An unknown
    /// product or a repeated request goes to failed without created. LastOrder is replaced even by
    /// a request that is then refused.
    /// </summary>
    public void Purchase(SdkOrder order, Action<string> created, Action<string> paid, Action<int, string> failed, Action cancelled)
    {
        LastOrder = order;
        if (_purchasePending)
        {
            Post(() => failed(SdkCode.RepeatPay, "a purchase is already in progress"));
            return;
        }
        // Set before the catalogue download, so a second request made while it runs is refused as
        // well.
        _purchasePending = true;
        // The test is on an empty catalogue, not on a "fetched" flag: a download that failed or
        // brought nothing is tried again at the next purchase, and a catalogue filled by hand
        // prevents it.
        if (ProviderUrl.Length > 0 && Catalogue.Count == 0)
        {
            // The provider's products are fetched once, before the first purchase needs them.
            Task.Run(FetchCatalogueAsync).ContinueWith(t => Post(() =>
            {
                if (t.IsCompletedSuccessfully)
                {
                    // TryAdd keeps what is already there: products added by hand during the
                    // download win, and of two entries with the same id the first stays.
                    foreach (var (id, product) in t.Result)
                        Catalogue.TryAdd(id, product);
                }
                else
                {
                    // GetBaseException unwraps the task's AggregateException to the real cause. A
                    // cancelled task carries no exception, hence the empty fallback.
                    LastProviderError = t.Exception?.GetBaseException().Message ?? "";
                    Log.Warning("publisher sdk: the provider's catalogue did not arrive: " + LastProviderError);
                }
                // Goes on after a failed download too: StartPurchase then finds no product,
                // reports PayFailed and clears the pending flag.
                StartPurchase(order, created, paid, failed, cancelled);
            }));
            return;
        }
        StartPurchase(order, created, paid, failed, cancelled);
    }

    private void StartPurchase(SdkOrder order, Action<string> created, Action<string> paid, Action<int, string> failed, Action cancelled)
    {
        if (!Catalogue.TryGetValue(order.ProductId, out var product))
        {
            _purchasePending = false;
            Post(() => failed(SdkCode.PayFailed, "unknown product " + order.ProductId));
            return;
        }
        // Fourteen digits of time, then the counter padded to four, so the seventh order ends in
        // 0007. The time part tells apart orders of different runs, as the counter starts over.
        string orderId = $"LOCAL{UtcNow():yyyyMMddHHmmss}{++_orders:D4}";
        // Posted before the prompt is asked, because a scripted prompt may answer inside Ask; its
        // outcome is then still posted after created.
        Post(() => created(orderId));
        // The order's own price text wins over the catalogue's. Without one, a price of "30" and a
        // currency of "TWD" are shown as "30 TWD".
        string price = string.IsNullOrEmpty(order.Price) ? $"{product.Price} {product.Currency}" : order.Price;
        _prompt.Ask(new ConfirmationRequest("purchase", "購買確認",
            $"{(string.IsNullOrEmpty(order.ProductName) ? product.Title : order.ProductName)}\n{price}",
            new[] { "購買", "取消" }), choice =>
        {
            // Only index 0 buys; the cancel button (1) and a dismissal (-1) end the same way.
            if (choice != 0)
            {
                _purchasePending = false;
                Post(cancelled);
                return;
            }
            // Looked at only after the player confirms, so a cancelled purchase leaves the forced
            // failure in place for the next one.
            if (FailNextPurchase is { } failure)
            {
                _purchasePending = false;
                FailNextPurchase = null;
                Post(() => failed(failure.Code, failure.Message));
                return;
            }
            // Recorded before the provider is told, so OwnedPurchases lists the order whatever the
            // provider answers. With no account nothing is recorded, and the payment still goes
            // on.
            if (Load() is { } account)
            {
                account.Owned.Add(new SdkOwnedPurchase(orderId, order.ProductId, order.Uid));
                Save(account);
            }
            if (ProviderUrl.Length == 0)
            {
                _purchasePending = false;
                Post(() => paid(orderId));
                return;
            }
            // The provider tells the game server of the payment before the game hears of it, as a real one does.
            Task.Run(() => NotifyPaidAsync(orderId, order)).ContinueWith(t => Post(() =>
            {
                _purchasePending = false;
                // Result is read only after success, since on a failed task it would throw here.
                // An exception, a timeout and an error status all reach the game as the same
                // PayFailed.
                if (t.IsCompletedSuccessfully && t.Result)
                    paid(orderId);
                else
                    failed(SdkCode.PayFailed, "the payment could not be confirmed");
            }));
        });
    }

    /// <summary>
    /// Shared by all instances so that connections are reused. The timeout also bounds how long a
    /// silent provider can keep a purchase pending.
    /// </summary>
    private static readonly HttpClient Http = new() { Timeout = TimeSpan.FromSeconds(10) };

    /// <summary>
    /// The strings are declared non-null, but a field missing from the JSON arrives as null;
    /// FetchCatalogueAsync replaces those with empty texts.
    /// </summary>
    private sealed record CatalogueEntry(
        [property: JsonPropertyName("product_id")] string ProductId,
        [property: JsonPropertyName("title")] string Title,
        [property: JsonPropertyName("description")] string Description,
        [property: JsonPropertyName("price")] string Price,
        [property: JsonPropertyName("currency")] string Currency);

    /// <summary>
    /// Runs off the main thread, so it returns a list and leaves Catalogue to the caller. Network
    /// and JSON errors are not caught here; they fail the task, which Purchase examines. Entries
    /// without an id are left out, as the id becomes the key.
    /// </summary>
    private async Task<List<(string, (string, string, string, string))>> FetchCatalogueAsync()
    {
        var text = await Http.GetStringAsync(ProviderUrl + "catalogue").ConfigureAwait(false);
        var entries = JsonSerializer.Deserialize(text, WireJson.Default.ListCatalogueEntry) ?? new();
        return entries.Where(e => !string.IsNullOrEmpty(e.ProductId))
            .Select(e => (e.ProductId, (e.Title ?? "", e.Description ?? "", e.Price ?? "", e.Currency ?? ""))).ToList();
    }

    /// <summary>
    /// Gives true for any 2xx status and false for other replies, while a connection failure throws
    /// into the task. ProviderUrl must end with a slash, because the path is simply appended.
    /// </summary>
    private async Task<bool> NotifyPaidAsync(string orderId, SdkOrder order)
    {
        var body = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["order_id"] = orderId,
            ["product_id"] = order.ProductId,
            ["uid"] = order.Uid,
            ["client_bind_msg"] = order.ClientBindMsg,
        }, WireJson.Default.DictionaryStringString);
        using var content = new StringContent(body, Encoding.UTF8, "application/json");
        using var reply = await Http.PostAsync(ProviderUrl + "paid", content).ConfigureAwait(false);
        return reply.IsSuccessStatusCode;
    }

    /// <summary>
    /// Works like the purchase prompt but has no pending flag, so several shares may be open at
    /// once. FailNextShare is used up only by a confirmed share.
    /// </summary>
    public void Share(SdkShare share, Action<string> success, Action cancel, Action<string> failure)
    {
        _prompt.Ask(new ConfirmationRequest("share", "分享", $"{share.Title}\n{share.Url}", new[] { "分享", "取消" }), choice =>
        {
            if (choice != 0)
            {
                Post(cancel);
                return;
            }
            if (FailNextShare is { } message)
            {
                FailNextShare = null;
                Post(() => failure(message));
                return;
            }
            string id = "SHARE" + (++_orders).ToString("D4", CultureInfo.InvariantCulture);
            Post(() => success(id));
        });
    }

    public string AppId => "10017";
    public string PackageName => PackName;
    public string ChannelId => "desktop";
    public string OsType => "desktop";
    public string OsVersion => _device.OperatingSystem;
    public string SdkVersion => "1.0.0";
    public string DeviceType => "desktop";
    public string DeviceBrand => "generic";
    public string DeviceModel => _device.Model;
    public string AndroidId => _device.DeviceId;
    /// <summary>
    /// Both ids come from the device id through Derived, so they stay the same for as long as it
    /// does.
    /// </summary>
    public string Oaid => Derived("oaid");
    public string Adid => Derived("adid");

    /// <summary>A desktop has no advertising id: the answer is empty, on a later frame.</summary>
    public void GetAdvertisingId(Action<string> done) => Post(() => done(""));

    public NetworkReachability Reachability => NetworkStatus.Reachability;

    public IReadOnlyList<AnalyticsEvent> Events
    {
        // Hands out a copy made under the lock, so a reader can walk it while more events arrive.
        get { lock (_events) return _events.ToArray(); }
    }

    /// <summary>
    /// The maps are copied, so a caller may reuse or change its dictionaries afterwards without
    /// altering the recorded event.
    /// </summary>
    public void AddAttributionEvent(string token, IReadOnlyDictionary<string, string>? callbackParams, IReadOnlyDictionary<string, string>? partnerParams) =>
        Record(new AnalyticsEvent(AnalyticsKind.Attribution, token, Copy(callbackParams), Copy(partnerParams)));

    public void AddAttributionPurchaseEvent(string token, double price, string currency, string transactionId,
        IReadOnlyDictionary<string, string>? callbackParams, IReadOnlyDictionary<string, string>? partnerParams) =>
        Record(new AnalyticsEvent(AnalyticsKind.AttributionPurchase, token, Copy(callbackParams), Copy(partnerParams), price, currency, transactionId));

    public void AddAppAnalyticsEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        Record(new AnalyticsEvent(AnalyticsKind.AppAnalytics, name, Copy(parameters), Copy(null)));

    public void AddSocialAppEvent(string name, IReadOnlyDictionary<string, string>? parameters) =>
        Record(new AnalyticsEvent(AnalyticsKind.SocialAppEvent, name, Copy(parameters), Copy(null)));

    private void Record(AnalyticsEvent e)
    {
        lock (_events) _events.Add(e);
        Log.Info($"analytics {e.Kind}: {e.Name}");
    }

    /// <summary>
    /// Turns null into an empty map, so readers of events need no null check.
    /// </summary>
    private static IReadOnlyDictionary<string, string> Copy(IReadOnlyDictionary<string, string>? source) =>
        source == null ? new Dictionary<string, string>() : new Dictionary<string, string>(source);

    private static void Post(Action answer) => GameLoop.Post(answer);

    /// <summary>
    /// The first 32 hex digits, or 16 bytes, of the hash of "kind:device id". The kind in the input
    /// gives each id its own value from the same device.
    /// </summary>
    private string Derived(string kind) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(kind + ":" + _device.DeviceId)))[..32];

    /// <summary>
    /// Splits one GUID's 32 hex digits: the first 16 become AccountId, the last 16 follow "guest-"
    /// in Openid. The account is neither signed in nor stored yet; the caller does both.
    /// </summary>
    private Account NewAccount()
    {
        var now = UtcNow().ToUnixTimeSeconds();
        string id = Guid.NewGuid().ToString("N");
        return new Account { AccountId = id[..16], Openid = "guest-" + id[16..], RegTime = now, SdkType = "guest" };
    }

    /// <summary>
    /// Joins header, payload and a 16-byte digest of the first two parts with dots. The digest uses
    /// no key, in line with the header's "none". Expiry is 30 days after issue, or 2,592,000
    /// seconds.
    /// </summary>
    private string TokenOf(Account account)
    {
        long now = UtcNow().ToUnixTimeSeconds();
        var payload = new Payload
        {
            PackName = PackName,
            SdkType = account.SdkType,
            OtherId = account.OtherId,
            RegTime = account.RegTime,
            AccountId = account.AccountId,
            Openid = account.Openid,
            RealName = account.RealName,
            Email = account.Email,
            Iat = now,
            Exp = now + 30L * 24 * 3600,
        };
        string header = Base64Url(Encoding.UTF8.GetBytes("{\"alg\":\"none\",\"typ\":\"JWT\"}"));
        string body = Base64Url(JsonSerializer.SerializeToUtf8Bytes(payload, WireJson.Default.Payload));
        return header + "." + body + "." + Base64Url(SHA256.HashData(Encoding.UTF8.GetBytes(header + "." + body))[..16]);
    }

    /// <summary>Reads the middle part of a token made here back into its JSON text.</summary>
    public static string PayloadJson(string token)
    {
        var parts = token.Split('.');
        // Text without a dot has no payload and gives an empty string; a middle part that is not
        // valid Base64 throws FormatException.
        if (parts.Length < 2) return "";
        string b64 = parts[1].Replace('-', '+').Replace('_', '/');
        // Restores the padding that Base64Url cut off, as the decoder needs a multiple of four.
        // Length 10 gets two signs; length 8 gets none, because the outer remainder turns 4 into
        // 0.
        b64 = b64.PadRight(b64.Length + (4 - b64.Length % 4) % 4, '=');
        return Encoding.UTF8.GetString(Convert.FromBase64String(b64));
    }

    /// <summary>
    /// Makes the text fit for tokens and URLs: 16 bytes give 24 characters, of which the two
    /// trailing "=" are dropped, leaving 22.
    /// </summary>
    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    private string PathOf() => Path.Combine(AppPaths.DataFolder, AccountFile);

    /// <summary>
    /// Returns the cached object itself, so a change made by one caller is seen by the others even
    /// before Save. A missing or unreadable file gives null; the unreadable one stays on disk until
    /// a Save or Logout replaces or removes it.
    /// </summary>
    private Account? Load()
    {
        if (_account != null) return _account;
        string path = PathOf();
        if (!File.Exists(path)) return null;
        try
        {
            _account = JsonSerializer.Deserialize(File.ReadAllText(path), AccountJson.Default.Account);
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            Log.Error($"publisher account file is unreadable; starting without one: {e.Message}");
            _account = null;
        }
        return _account;
    }

    private void Save(Account account)
    {
        // Cached before writing, so when the disk fails the account still works until the program
        // ends.
        _account = account;
        try
        {
            AtomicFile.WriteAllText(PathOf(), JsonSerializer.Serialize(account, AccountJson.Default.Account));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"publisher account could not be stored: {e.Message}");
        }
    }
}
