using System.Text;
using System.Text.Json.Nodes;
using StandIn.Content;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The calls of the login sequence: <c>game_init</c>, <c>version_get</c> and <c>login</c>. They come before a
/// session exists, under the initial key. Their answers come from the content folder's "standin.json"
/// (sections "game_init" and "version_get", with "{self}" for the stand-in's address) and the player's state.
/// </summary>
public sealed class StartUpApis : IApiModule
{
    public const string ConfigFile = "standin.json";

    /// <summary>The status of a login whose device id names no account of this server.</summary>
    public const int StatusNoAccount = 1004;

    public void Register(ApiRegistry apis)
    {
        apis.Register("game_init", GameInit, needsSession: false);
        apis.Register("version_get", VersionGet, needsSession: false);
        apis.Register("login", Login, needsSession: false);
    }

    private static ApiReply GameInit(ApiContext context)
    {
        context.Decode<PlatformRequest>();
        var config = Section(context, "game_init");
        var api = Text(config, "api_server", context.BaseUrl + "app/");
        // The client appends the slash to the resource server's address itself.
        var resource = Text(config, "resource_server", context.BaseUrl).TrimEnd('/');
        return ApiReply.Ok(new JsonObject
        {
            ["api_server"] = Base64(api),
            ["resource_server"] = Base64(resource),
        });
    }

    /// <summary>
    /// Where the content lies and in which version. The content version is the configured "resource_version"
    /// unless a test switched the content folder to another; "{content}" in a path stands for it.
    /// </summary>
    private static ApiReply VersionGet(ApiContext context)
    {
        context.Decode<PlatformRequest>();
        var config = Section(context, "version_get");
        var version = context.Content.Version ?? Int(config, "resource_version", 1);
        string Path(string name, string fallback) =>
            Text(config, name, fallback).Replace(ContentFolder.VersionPlaceholder, version.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
        return ApiReply.Ok(new JsonObject
        {
            ["version"] = Int(config, "version", 1),
            ["resource_path"] = Path("resource_path", context.BaseUrl + "resource/res"),
            ["master_path"] = Path("master_path", context.BaseUrl + "resource/master"),
            ["assetbundle_path"] = Path("assetbundle_path", context.BaseUrl + "resource/assetbundle"),
            ["resource_version"] = version,
        });
    }

    /// <summary>
    /// Logs the player in. The device id is the account's credential: the player's own id logs in; an empty one
    /// is a new install, which the stand-in hands the player of its publisher token (the held one, one set aside
    /// for that account, or a new one); any other id names no account here.
    /// </summary>
    private static ApiReply Login(ApiContext context)
    {
        var player = context.Player;
        var request = context.Decode<LoginRequest>();
        var deviceId = request.DeviceId;
        if (deviceId.Length > 0 && deviceId != player.DeviceId)
        {
            return ApiReply.Error(StatusNoAccount);
        }
        // A new install names its publisher account by the SDK's token: the held player is bound to the first one
        // it meets; another one (a new guest after a logout) has a player of its own.
        var publisher = deviceId.Length == 0 ? PublisherToken.AccountId(request.DeviceToken) : "";
        if (publisher.Length > 0)
        {
            var bound = player.Text(PublisherAccountField);
            if (bound.Length == 0)
            {
                player.Root[PublisherAccountField] = publisher;
            }
            else if (bound != publisher)
            {
                player = context.SwitchAccount(publisher);
            }
        }
        var loginCount = player.Int("login_count");
        player.Root["login_count"] = loginCount + 1;
        LoginBonuses.Grant(context.Book);
        FigureCampaign.CountLogin(context.Book);
        ShopApis.CountPassDays(context.Book);
        context.OpenSession(player.DeviceId);
        return ApiReply.Ok(new JsonObject
        {
            ["user"] = player.User.DeepClone(),
            ["device_id"] = player.DeviceId,
            ["is_first_login"] = loginCount == 0,
            ["is_first_share"] = player.Root["is_first_share"]?.DeepClone() ?? false,
            ["public_id"] = player.Text("public_id"),
            ["openid"] = player.Text("openid"),
            ["user_id"] = player.Text("user_id"),
            ["loading_info"] = player.Root["loading_info"]?.DeepClone() ?? new JsonArray(),
            ["loginbonus"] = player.Root["loginbonus"]?.DeepClone() ?? new JsonObject { ["day_count"] = 0, ["reward_list"] = new JsonArray() },
            ["event_loginbonus"] = player.Root["event_loginbonus"]?.DeepClone() ?? new JsonArray(),
            ["information_update_time"] = player.Text("information_update_time"),
        });
    }

    /// <summary>The member of the player's file that names the publisher account it is bound to.</summary>
    public const string PublisherAccountField = "publisher_account_id";

    private sealed record PlatformRequest(int PlatformType);

    private sealed record LoginRequest(string UserUuid, string DeviceId, string DeviceToken, string CountryCode, int IsAgree,
        int PlatformType, string DeviceInfo, string OsInfo, string UserUniqueId, DeviceRecord ZqsdkLoginInfo);

    /// <summary>The device and app record the publisher's layer gathers, all texts.</summary>
    private sealed record DeviceRecord(string GameId, string AppId, string PackName, string ChannelId, string Idfa, string Idfv,
        string AndroidId, string GoogleAid, string Adid, string Oaid, string Language, string ClientTime, string Carrier,
        string OsType, string OsVersion, string AppVersion, string SdkVersion, string OriginalAppVersion, string DeviceType,
        string DeviceBrand, string DeviceModel);

    private static JsonObject Section(ApiContext context, string name) =>
        context.Content.ReadConfig(ConfigFile)?[name] as JsonObject ?? new JsonObject();

    private static string Text(JsonObject config, string name, string fallback) =>
        config[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : fallback;

    private static int Int(JsonObject config, string name, int fallback) =>
        config[name] is JsonValue v && v.TryGetValue<int>(out var i) ? i : fallback;

    private static string Base64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));
}
