using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Tools.Tests.StandIn;

/// <summary>
/// A client of the wire format written apart from the server's code: its own envelope text (members in the
/// order the game sends them) and its own AES-128-CBC with a zero IV, so a slip on one side cannot hide
/// behind shared code.
/// </summary>
internal sealed class WireClient(string baseUrl) : IDisposable
{
    public const string InitialKey = "vR7mK2pQ9xL4nT6w";

    private readonly HttpClient _http = new() { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(20) };

    public string DeviceId { get; set; } = "";
    public string SessionId { get; set; } = "";
    public int ResourceVersion { get; set; } = 3;
    public int AppVersion { get; set; } = 7;

    public HttpClient Http => _http;

    public static string Envelope(string deviceId, string sessionId, int resourceVersion, int appVersion, string body) =>
        $"{{\"device_id\":{Quote(deviceId)},\"session_id\":{Quote(sessionId)},\"resource_version\":{resourceVersion}," +
        $"\"app_version\":{appVersion},\"body\":{Quote(body)}}}";

    public static string Encrypt(string plain, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = new byte[16];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        using var encryptor = aes.CreateEncryptor();
        var bytes = Encoding.UTF8.GetBytes(plain);
        return Convert.ToBase64String(encryptor.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    public static string Decrypt(string base64, string key)
    {
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        aes.IV = new byte[16];
        using var decryptor = aes.CreateDecryptor();
        var bytes = Convert.FromBase64String(base64);
        return Encoding.UTF8.GetString(decryptor.TransformFinalBlock(bytes, 0, bytes.Length));
    }

    /// <summary>Posts one call with the body encrypted under <paramref name="key"/>; the reply body is decrypted under the same key.</summary>
    public async Task<Reply> CallAsync(string api, string requestJson, string key)
    {
        var envelope = Envelope(DeviceId, SessionId, ResourceVersion, AppVersion, Encrypt(requestJson, key));
        return await PostRawAsync(api, envelope, key);
    }

    /// <summary>The repeat id header of the calls that follow; null for none.</summary>
    public string? RepeatId { get; set; }

    public async Task<Reply> PostRawAsync(string api, string envelopeText, string key)
    {
        using var content = new StringContent(envelopeText, Encoding.UTF8, "application/json");
        using var message = new HttpRequestMessage(HttpMethod.Post, "app/" + api) { Content = content };
        if (RepeatId is { } id)
        {
            message.Headers.TryAddWithoutValidation("Idempotency-Key", id);
        }
        using var response = await _http.SendAsync(message);
        var text = await response.Content.ReadAsStringAsync();
        if (response.StatusCode != HttpStatusCode.OK)
        {
            return new Reply(response.StatusCode, -1, "", "", "", null, text);
        }
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        var body = root.GetProperty("body").GetString()!;
        return new Reply(response.StatusCode, root.GetProperty("status").GetInt32(), root.GetProperty("now").GetString()!,
            root.GetProperty("error_message").GetString()!, body, body.Length > 0 ? Decrypt(body, key) : null, text);
    }

    /// <summary>game_init, version_get and login as the client's login sequence sends them; takes the session and key.</summary>
    public async Task<(Reply Login, string Key)> LoginAsync(string deviceId = "", string deviceToken = "token")
    {
        Assert.Equal(0, (await CallAsync("game_init", "{\"platform_type\":1}", InitialKey)).Status);
        Assert.Equal(0, (await CallAsync("version_get", "{\"platform_type\":1}", InitialKey)).Status);
        var login = await CallAsync("login", LoginJson(deviceId, deviceToken), InitialKey);
        Assert.Equal(0, login.Status);
        var body = login.Json();
        SessionId = body.GetProperty("session_id").GetString()!;
        DeviceId = body.GetProperty("device_id").GetString()!;
        return (login, body.GetProperty("encryption_key").GetString()!);
    }

    public static string LoginJson(string deviceId, string deviceToken = "token") =>
        $"{{\"user_uuid\":\"\",\"device_id\":{Quote(deviceId)},\"device_token\":{Quote(deviceToken)},\"country_code\":\"\",\"is_agree\":1," +
        "\"platform_type\":1,\"device_info\":\"desktop\",\"os_info\":\"linux\",\"user_unique_id\":\"\",\"zqsdk_login_info\":" + DeviceRecordJson + "}";

    /// <summary>The device and app record of a login, every text present.</summary>
    public static readonly string DeviceRecordJson = "{" + string.Join(",", new[]
    {
        "game_id", "app_id", "pack_name", "channel_id", "idfa", "idfv", "android_id", "google_aid", "adid", "oaid", "language",
        "client_time", "carrier", "os_type", "os_version", "app_version", "sdk_version", "original_app_version", "device_type",
        "device_brand", "device_model",
    }.Select(f => $"\"{f}\":\"\"")) + "}";

    /// <summary>The server holds no session and has counted no login.</summary>
    public static void AssertNoLogin(global::StandIn.StandInServer server)
    {
        Assert.Empty(server.Sessions);
        Assert.Equal(0, server.Player.Int("login_count"));
    }

    private static string Quote(string text) => JsonSerializer.Serialize(text);

    public void Dispose() => _http.Dispose();
}

internal sealed record Reply(HttpStatusCode Http, int Status, string Now, string ErrorMessage, string Body, string? BodyJson, string RawText)
{
    public JsonElement Json() => JsonDocument.Parse(BodyJson ?? throw new InvalidOperationException("no body")).RootElement;
}
