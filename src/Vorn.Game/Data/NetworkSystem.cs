using System.Text;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The API transport: a plain object created on first use; its routines run on the game root. It
/// keeps the one send envelope, the one reply envelope, the current body key and the server addresses.
/// </summary>
public sealed partial class NetworkSystem
{
    public const int ERROR_NEW_APP_VERSION = 900;
    public const int ERROR_BUSY = 902;
    public const int ERROR_CODE_DATE_UPDATE = 2000;
    public const int ERROR_MAINTENANCE = 2001;

    /// <summary>The game server's base address (ending with a slash); empty until <see cref="SetServerIP"/>.</summary>
    public static string SERVER_IP = "";

    /// <summary>The built-in body key, a setting of the build shared with <see cref="Cryptor"/>.</summary>
    public static string INITIAL_ENCRIPTION_KEY => BuildSettings.Current.InitialEncryptionKey;

    /// <summary>The app's page in the platform store, opened after a "new app version" reply; a setting of the build.</summary>
    public static string STORE_URL => BuildSettings.Current.StoreUrl;

    private static NetworkSystem? m_this;

    /// <summary>The embedded web view the web view dialog shows, which the transport hides behind its error dialogs.</summary>
    public static IWebView? webviewObject;

    /// <summary>The user model that every successful reply updates; filled in by the user model itself.</summary>
    public static IUserModelUpdate UserModel { get; set; } = new NoUserModel();

    /// <summary>Time-out of one API call in seconds. Only tests change it.</summary>
    public static int ApiTimeoutSeconds { get; set; } = 10;

    /// <summary>Time-out of the plain GET and POST in seconds.</summary>
    public static int PlainTimeoutSeconds { get; set; } = 15;

    /// <summary>How long a "server busy" reply waits before its dialog, in game seconds.</summary>
    public const float BUSY_WAIT_SECONDS = 3f;

    static NetworkSystem() => EngineTestReset.Register(static () =>
    {
        m_this = null;
        webviewObject = null;
        SERVER_IP = "";
        UserModel = new NoUserModel();
        ApiTimeoutSeconds = 10;
        PlainTimeoutSeconds = 15;
        ReplySeam = null;
    });

    public string m_api_server = "";
    public string m_resource_server = "";
    private string m_enckey = "";
    private RecvPacket m_recv = new();
    private SendPacket m_send = new();
    private string m_advertisingId = "";
    private readonly string m_uuid = "";

    /// <summary>The instance, created (and reset) on first use.</summary>
    public static NetworkSystem This()
    {
        if (m_this == null)
        {
            m_this = new NetworkSystem();
            m_this.Reset();
        }
        return m_this;
    }

    private NetworkSystem()
    {
    }

    /// <summary>The send envelope every call shares (device id, session id, versions, body).</summary>
    public SendPacket Send => m_send;

    /// <summary>The reply envelope of the last call whose reply was read.</summary>
    public RecvPacket Recv => m_recv;

    /// <summary>Whether the body key is still the built-in one (no session key taken since the last reset).</summary>
    public bool IsInitialKey => m_enckey == INITIAL_ENCRIPTION_KEY;

    /// <summary>A fresh session: no device or session id, the build's versions, the built-in key, the API base of the current server.</summary>
    public void Reset()
    {
        // The stored server address is read here, so the settings file is read while the game
        // root is being built, before the input gate and the popups exist.
        var version = CMDVersionInfo.Load();
        m_send = new SendPacket { resource_version = version.resVersion, app_version = version.appVersion };
        m_recv = new RecvPacket();
        m_api_server = GetServerIP() + "app/";
        m_enckey = INITIAL_ENCRIPTION_KEY;
    }

    public static void SetServerIP(string address)
    {
        SERVER_IP = address;
        var registry = RegistrySystem.This();
        registry.SetValue("SERVER_IP", address);
        registry.Write();
        Log.Warning("SET IP:  " + address);
        This().Reset();
    }

    public static string GetServerIP()
    {
        var stored = RegistrySystem.This().TryGetString("SERVER_IP", "");
        if (!string.IsNullOrEmpty(stored))
        {
            Log.Warning("GET IP:  " + stored);
            return stored;
        }
        return SERVER_IP;
    }

    /// <summary>The last dot-separated piece of the server address, slashes removed (the host's last number for an IPv4 address).</summary>
    public static string GetServerID() => GetServerIP().Replace("/", "").Split('.')[^1];

    /// <summary>Sets the API base from the Base64 of its UTF-8 address (the start-up reply's form).</summary>
    public void SetApiServer(string base64)
    {
        if (!TryDecodeAddress(base64, "api_server", out var address))
            return;
        m_api_server = address;
        Log.Warning("api_server : " + address);
    }

    /// <summary>Sets the resource server from the Base64 of its UTF-8 address.</summary>
    public void SetResourceServer(string base64)
    {
        if (!TryDecodeAddress(base64, "resource_server", out var address))
            return;
        m_resource_server = address;
        Log.Warning("resource_server : " + address);
    }

    // A server that sends something other than Base64 leaves the address as it was, so the
    // next call still goes somewhere sensible and fails there with a dialog.
    private static bool TryDecodeAddress(string base64, string what, out string address)
    {
        try
        {
            address = Encoding.UTF8.GetString(Convert.FromBase64String(base64 ?? ""));
            return true;
        }
        catch (FormatException)
        {
            Log.Error(what + " is not Base64; the address is kept");
            address = "";
            return false;
        }
    }

    public void SetResourceVersion(int version) => m_send.resource_version = version;

    /// <summary>Sets the envelope's device id and stores it for the current server.</summary>
    public void SetDeviceID(string? deviceId)
    {
        m_send.device_id = deviceId ?? "";
        // The device id is the account's credential: the log shows only its short form.
        Log.Warning("储存DevID: " + Redact.Id(m_send.device_id));
        var registry = RegistrySystem.This();
        registry.SetValue("device_id" + GetServerIP(), m_send.device_id);
        registry.Write();
    }

    public void SetAdvertisingId(string? id) => m_advertisingId = id ?? "";

    public string GetAdvertisingId() => m_advertisingId;

    public string GetUUID() => m_uuid;

    public string GetWebViewURL() => m_api_server.Replace("/app/", "/webview/");

    public string GetInformationURL() => GetWebViewURL() + "information";

    public string GetResourceURL() => m_resource_server + "/";

    public string GetWebURL() => GetResourceURL() + "web/";

    /// <summary>Logs the account out and puts the built-in body key back, before a repeated login.</summary>
    public void ReLogin()
    {
        AppLogin.Logout();
        m_enckey = INITIAL_ENCRIPTION_KEY;
    }

    /// <summary>The send envelope: serialised in this member order.</summary>
    [Serializable]
    public sealed class SendPacket
    {
        public string device_id = "";
        public string session_id = "";
        public int resource_version;
        public int app_version;
        public string body = "";
    }

    /// <summary>The reply envelope; each reply is read into a fresh one, so a member a reply leaves out is empty.</summary>
    [Serializable]
    public sealed class RecvPacket
    {
        public int status;
        public string now = "";
        public string error_message = "";
        public string body = "";
    }
}
