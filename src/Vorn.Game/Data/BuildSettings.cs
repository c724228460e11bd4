using System.Text.Json;

namespace Applet;

/// <summary>
/// Settings fixed when the app is built, read from the built-in resource "BuildSettings" (a JSON
/// file in the built-in resources folder). Every value has its built-in default here, so a build
/// without the file, or a file that leaves a member out, behaves exactly as the defaults say.
/// </summary>
public sealed class BuildSettings
{
    public const string RESOURCE_NAME = "BuildSettings";
    public const string DEFAULT_INITIAL_ENCRYPTION_KEY = "vR7mK2pQ9xL4nT6w";

    /// <summary>
    /// The built-in key: the key of the settings file and the API body key until the first reply
    /// hands out a session key. 16 ASCII characters (AES-128).
    /// </summary>
    public string InitialEncryptionKey { get; private init; } = DEFAULT_INITIAL_ENCRYPTION_KEY;

    /// <summary>The app's page in the platform store (an http or https address), or empty for none.</summary>
    public string StoreUrl { get; private init; } = "";

    /// <summary>The operator's customer-support page (an http or https address), or empty for none.</summary>
    public string SupportUrl { get; private init; } = "";

    /// <summary>The app token of the marketing-analytics package; empty (as shipped) leaves it inert. A key: never logged.</summary>
    public string MarketingToken { get; private init; } = "";

    /// <summary>The game's web site, the address a link share from a web page names (an http or https address).</summary>
    public string WebSiteUrl { get; private init; } = DEFAULT_WEB_SITE_URL;

    public const string DEFAULT_WEB_SITE_URL = "https://www.vorn.example/";

    /// <summary>The API names a news page may have the game send (each a plain API name).</summary>
    public IReadOnlyList<string> NewsEndpoints { get; private init; } = DEFAULT_NEWS_ENDPOINTS;

    /// <summary>The file server's host of the version-check file (an http or https address without the trailing slash), or empty.</summary>
    public string VersionCheckHost { get; private init; } = "";

    /// <summary>The name the home shows for a player whose name is blank.</summary>
    public string DefaultPlayerName { get; private init; } = DEFAULT_PLAYER_NAME;

    public const string DEFAULT_PLAYER_NAME = "旅人";

    public static readonly IReadOnlyList<string> DEFAULT_NEWS_ENDPOINTS = ["get_news_reward"];

    /// <summary>The base text of the master file key: 16 characters, each 0-255 (must match the data files).</summary>
    public string MasterSecretKey { get; private init; } = MasterMessagePack.SECRET_KEY;

    /// <summary>The one-byte mask of the master file key (must match the data files).</summary>
    public int MasterKeyMask { get; private init; } = MasterMessagePack.XOR;

    private static BuildSettings? s_current;
    private static Func<BuildSettings> s_loader = LoadBuiltIn;

    /// <summary>The settings of this build, loaded on first use.</summary>
    public static BuildSettings Current => s_current ??= s_loader();

    /// <summary>Chooses how <see cref="Current"/> is loaded and forgets the loaded value.</summary>
    public static void SetLoader(Func<BuildSettings> loader)
    {
        s_loader = loader;
        s_current = null;
    }

    /// <summary>
    /// Reads the settings from JSON text. Members that are missing or invalid keep their defaults;
    /// each problem is added to <paramref name="problems"/> so the caller can log it.
    /// </summary>
    public static BuildSettings Parse(string json, List<string> problems)
    {
        var settings = new BuildSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            problems.Add("BuildSettings is not JSON: " + ex.Message);
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("BuildSettings is not a JSON object");
                return settings;
            }
            var initialKey = settings.InitialEncryptionKey;
            var masterKey = settings.MasterSecretKey;
            var masterMask = settings.MasterKeyMask;
            var storeUrl = settings.StoreUrl;
            var supportUrl = settings.SupportUrl;
            var newsEndpoints = settings.NewsEndpoints;
            var versionCheckHost = settings.VersionCheckHost;
            var defaultPlayerName = settings.DefaultPlayerName;
            var marketingToken = settings.MarketingToken;
            var webSiteUrl = settings.WebSiteUrl;
            if (doc.RootElement.TryGetProperty(nameof(MarketingToken), out var token))
            {
                if (token.ValueKind == JsonValueKind.String)
                    marketingToken = token.GetString()!;
                else
                    problems.Add("BuildSettings." + nameof(MarketingToken) + " is not a text; none is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(WebSiteUrl), out var site))
            {
                var text = site.ValueKind == JsonValueKind.String ? site.GetString() : null;
                if (Vorn.Engine.WebUrl.IsWeb(text))
                    webSiteUrl = text!;
                else
                    problems.Add("BuildSettings." + nameof(WebSiteUrl) + " is not an http or https address; the built-in one is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(DefaultPlayerName), out var playerName))
            {
                var text = playerName.ValueKind == JsonValueKind.String ? playerName.GetString() : null;
                if (!string.IsNullOrWhiteSpace(text))
                    defaultPlayerName = text;
                else
                    problems.Add("BuildSettings." + nameof(DefaultPlayerName) + " is not a text; the built-in name is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(NewsEndpoints), out var news))
            {
                var names = news.ValueKind == JsonValueKind.Array
                    ? news.EnumerateArray().Select(n => n.ValueKind == JsonValueKind.String ? n.GetString() : null).ToList()
                    : null;
                // A page names the request it wants; only plain API names can be allowed.
                if (names != null && names.All(IsApiName))
                    newsEndpoints = names!;
                else
                    problems.Add("BuildSettings." + nameof(NewsEndpoints) + " is not a list of API names; the built-in list is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(VersionCheckHost), out var host))
            {
                var text = host.ValueKind == JsonValueKind.String ? host.GetString() : null;
                if (text == "" || Vorn.Engine.WebUrl.IsWeb(text))
                    versionCheckHost = text!.TrimEnd('/');
                else
                    problems.Add("BuildSettings." + nameof(VersionCheckHost) + " is not an http or https address; none is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(StoreUrl), out var store))
            {
                var text = store.ValueKind == JsonValueKind.String ? store.GetString() : null;
                if (text == "" || Vorn.Engine.WebUrl.IsWeb(text))
                    storeUrl = text!;
                else
                    problems.Add("BuildSettings." + nameof(StoreUrl) + " is not an http or https address; none is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(SupportUrl), out var support))
            {
                var text = support.ValueKind == JsonValueKind.String ? support.GetString() : null;
                if (text == "" || Vorn.Engine.WebUrl.IsWeb(text))
                    supportUrl = text!;
                else
                    problems.Add("BuildSettings." + nameof(SupportUrl) + " is not an http or https address; none is used");
            }
            // The keys themselves stay out of the messages: they are secrets.
            if (doc.RootElement.TryGetProperty(nameof(InitialEncryptionKey), out var key))
            {
                var text = key.ValueKind == JsonValueKind.String ? key.GetString() : null;
                if (IsValidKey(text))
                    initialKey = text!;
                else
                    problems.Add("BuildSettings." + nameof(InitialEncryptionKey) + " is not 16 ASCII characters; the built-in default is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(MasterSecretKey), out var master))
            {
                var text = master.ValueKind == JsonValueKind.String ? master.GetString() : null;
                if (text is { Length: 16 } && text.All(c => c <= '\u00FF'))
                    masterKey = text;
                else
                    problems.Add("BuildSettings." + nameof(MasterSecretKey) + " is not 16 characters of 0-255; the built-in default is used");
            }
            if (doc.RootElement.TryGetProperty(nameof(MasterKeyMask), out var mask))
            {
                if (mask.ValueKind == JsonValueKind.Number && mask.TryGetInt32(out var value) && value is >= 0 and <= 255)
                    masterMask = value;
                else
                    problems.Add("BuildSettings." + nameof(MasterKeyMask) + " is not a number 0-255; the built-in default is used");
            }
            settings = new BuildSettings { InitialEncryptionKey = initialKey, MasterSecretKey = masterKey, MasterKeyMask = masterMask, StoreUrl = storeUrl, SupportUrl = supportUrl,
                NewsEndpoints = newsEndpoints, VersionCheckHost = versionCheckHost, DefaultPlayerName = defaultPlayerName,
                MarketingToken = marketingToken, WebSiteUrl = webSiteUrl };
        }
        return settings;
    }

    /// <summary>The settings of the built-in resource; the defaults when it is absent.</summary>
    public static BuildSettings LoadBuiltIn()
    {
        var text = Vorn.Engine.BuiltInResources.Load<string>(RESOURCE_NAME);
        if (text == null)
            return new BuildSettings();
        var problems = new List<string>();
        var settings = Parse(text, problems);
        foreach (var problem in problems)
            Vorn.Engine.Log.Error(problem);
        return settings;
    }

    private static bool IsApiName(string? name) =>
        !string.IsNullOrEmpty(name) && name.All(c => char.IsAsciiLetterOrDigit(c) || c == '_');

    private static bool IsValidKey(string? key) =>
        key is { Length: 16 } && key.All(c => c is > ' ' and <= '~');
}
