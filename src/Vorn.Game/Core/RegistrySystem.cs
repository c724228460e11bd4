using System.Globalization;
using System.Text;
using Vorn.Engine;

/// <summary>
/// The stored settings: text values by text key, kept in memory and written on request to the
/// encrypted settings file "vornreg.ini" in the app's private files folder.
/// </summary>
public sealed class RegistrySystem
{
    public const string c_fname = RegistryFile.FILE_NAME;

    private static RegistrySystem? m_this;

    private readonly Dictionary<string, string> m_dict = new(StringComparer.Ordinal);
    private List<string> m_keys = [];
    private List<string> m_values = [];

    // The write handed to a worker by WriteInBackground, while it runs. Every other write and read waits for it
    // first, so the file goes through the same writes in the same order as if each had been made on the spot.
    private Task m_writing = Task.CompletedTask;

    static RegistrySystem() => EngineTestReset.Register(static () =>
    {
        m_this?.Flush();
        m_this = null;
    });

    public static RegistrySystem This()
    {
        if (m_this == null)
        {
            m_this = new RegistrySystem();
            m_this.Read();
        }
        return m_this;
    }

    /// <summary>The keys in the order the file will list them.</summary>
    public IEnumerable<string> Keys => m_dict.Keys;

    public string TryGetString(string key, string defaultValue) =>
        m_dict.TryGetValue(key, out var value) ? value : defaultValue;

    public bool TryGetBool(string key, bool defaultValue) =>
        m_dict.TryGetValue(key, out var text) && bool.TryParse(text, out var value) ? value : defaultValue;

    public int TryGetInt(string key, int defaultValue) =>
        m_dict.TryGetValue(key, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
            ? value : defaultValue;

    public float TryGetFloat(string key, float defaultValue) =>
        m_dict.TryGetValue(key, out var text) && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
            ? value : defaultValue;

    /// <summary>Stores the value's text form ("True"/"False", invariant numbers); nothing reaches the file until <see cref="Write"/>.</summary>
    public void SetValue<T>(string key, T value) => m_dict[key] = TextOf(value);

    /// <summary>
    /// Stores the whole dictionary in the settings file, replacing it only once the new file is
    /// complete. A write that fails is logged and leaves the previous file as it was.
    /// </summary>
    public void Write()
    {
        Flush();
        try
        {
            Applet.FileSystem.WriteJson(c_fname, CurrentJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NotWritten(ex);
        }
    }

    // The previous file stays whole; the values stay in memory for the next write.
    private static void NotWritten(Exception ex) => Log.Error($"RegistrySystem.Write: {c_fname} not written ({ex.Message})");

    /// <summary>
    /// The same write with the values as they are now, the file itself written by a worker, so that the frame
    /// does not wait for the disk. A failed write is logged as <see cref="Write"/> logs it.
    /// </summary>
    public void WriteInBackground()
    {
        Flush();
        string path;
        byte[] bytes;
        try
        {
            (path, bytes) = Applet.FileSystem.EncodeJson(c_fname, CurrentJson());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            NotWritten(ex);
            return;
        }
        m_writing = Task.Run(() =>
        {
            try
            {
                AtomicFile.WriteAllBytes(path, bytes);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                NotWritten(ex);
            }
            catch (Exception ex)
            {
                // Nothing may escape the worker: the next write or read waits on it.
                Log.Error($"RegistrySystem.Write: {c_fname} not written: {ex}");
            }
        });
    }

    /// <summary>Waits until a write made by <see cref="WriteInBackground"/> is in the file.</summary>
    public void Flush() => m_writing.Wait();

    private string CurrentJson()
    {
        m_keys.Clear();
        m_values.Clear();
        foreach (var (key, value) in m_dict)
        {
            m_keys.Add(key);
            m_values.Add(value);
        }
        return RegistryFile.ToJson(m_keys, m_values);
    }

    /// <summary>
    /// Loads the settings file. A file that cannot be read is logged once and set aside under a
    /// new name beside it, so that nothing is lost; the store then starts empty.
    /// </summary>
    public void Read()
    {
        Flush();
        try
        {
            if (!Applet.FileSystem.ReadJson(c_fname, out var json))
                return;
            (m_keys, m_values) = RegistryFile.FromJson(json);
            m_dict.Clear();
            if (m_keys.Count != m_values.Count)
                throw new InvalidDataException($"{m_keys.Count} keys but {m_values.Count} values");
            foreach (var (key, value) in RegistryFile.Pair(m_keys, m_values))
                m_dict[key] = value;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            m_dict.Clear();
            SetAside(ex.Message);
        }
        finally
        {
            m_keys.Clear();
            m_values.Clear();
        }
    }

    private static void SetAside(string reason)
    {
        var path = Path.Combine(Applet.FileSystem.GetSecureDataPath(), c_fname);
        var kept = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var n = 1; File.Exists(kept); n++)
            kept = path + ".unreadable-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, kept);
            Log.Error($"RegistrySystem.Read: {c_fname} cannot be read ({reason}); kept as {Path.GetFileName(kept)}, starting with empty settings");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"RegistrySystem.Read: {c_fname} cannot be read ({reason}) nor set aside ({ex.Message}); starting with empty settings");
        }
    }

    private static string TextOf<T>(T value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "True" : "False",
        StringBuilder sb => sb.ToString(),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
