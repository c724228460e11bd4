using Vorn.Engine;

/// <summary>
/// The start-up files of the resource file server: their addresses below "resource/file/" and the
/// reading of their JSON. The server's address is a setting of the build; the app's "--server"
/// option replaces it.
/// </summary>
public static class BootFiles
{
    public const string FOLDER = "resource/file/";

    private static string s_server = "";

    static BootFiles() => EngineTestReset.Register(static () => s_server = "");

    /// <summary>The resource file server (the host in front of "resource/file/"), ending with "/"; empty when none is set.</summary>
    public static string ResourceFileServer
    {
        get => s_server;
        set => s_server = string.IsNullOrEmpty(value) || value.EndsWith('/') ? value ?? "" : value + "/";
    }

    public static string Url(string fileName) => ResourceFileServer + FOLDER + fileName;

    /// <summary>The JSON record of a start-up file or resource; none, with a log line, when it does not read.</summary>
    public static T? Parse<T>(string what, string text) where T : class
    {
        try
        {
            return RecordJson.FromJson<T>(text);
        }
        catch (Exception ex) when (ex is JsonFormatException or System.Text.Json.JsonException or InvalidCastException)
        {
            Log.Error(what + " does not read: " + ex.Message);
            return null;
        }
    }
}
