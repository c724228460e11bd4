using Applet;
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

    /// <summary>The GETs sent ahead by <see cref="SendAhead"/> and not read yet, by address.</summary>
    private static readonly Dictionary<string, HttpRequest> s_ahead = new(StringComparer.Ordinal);

    static BootFiles() => EngineTestReset.Register(static () =>
    {
        s_server = "";
        ForgetSentAhead();
    });

    /// <summary>The resource file server (the host in front of "resource/file/"), ending with "/"; empty when none is set.</summary>
    public static string ResourceFileServer
    {
        get => s_server;
        set => s_server = string.IsNullOrEmpty(value) || value.EndsWith('/') ? value ?? "" : value + "/";
    }

    public static string Url(string fileName) => ResourceFileServer + FOLDER + fileName;

    /// <summary>
    /// Sends the GET of a start-up file now, before the screen that reads it is up, so that its answer comes in
    /// meanwhile; the next <see cref="Fetch"/> of the file reads that answer instead of asking again. One sent
    /// earlier and never read is dropped.
    /// </summary>
    public static void SendAhead(string fileName)
    {
        var url = Url(fileName);
        if (s_ahead.Remove(url, out var stale))
            stale.Abort();
        s_ahead[url] = NetworkSystem.SendPlainGet(url);
    }

    /// <summary>
    /// The plain GET of a start-up file (<see cref="NetworkSystem.Transceive(string, Action{string}?)"/>): the one
    /// sent ahead when there is one, else a new one.
    /// </summary>
    public static Routine Fetch(string fileName, Action<string> callback)
    {
        var url = Url(fileName);
        return s_ahead.Remove(url, out var sent)
            ? NetworkSystem.This().Transceive(sent, callback)
            : NetworkSystem.This().Transceive(url, callback);
    }

    /// <summary>Stops every GET sent ahead and not read.</summary>
    public static void ForgetSentAhead()
    {
        foreach (var sent in s_ahead.Values)
            sent.Abort();
        s_ahead.Clear();
    }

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
