using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Vorn.Engine;

/// <summary>
/// The preference store: typed values by key, kept in memory and saved to "prefs.json" in the data folder.
/// An unreadable file is logged and kept beside under a new name; the store then starts empty.
/// </summary>
public static class Preferences
{
    private static Dictionary<string, string>? _values;
    private static string? _loadedFrom;

    public static string FilePath => Path.Combine(AppPaths.DataFolder, "prefs.json");

    private static Dictionary<string, string> Values
    {
        get
        {
            if (_values != null && _loadedFrom == FilePath) return _values;
            _loadedFrom = FilePath;
            _values = Load(FilePath);
            return _values;
        }
    }

    private static Dictionary<string, string> Load(string path)
    {
        if (!File.Exists(path)) return new Dictionary<string, string>();
        try
        {
            var read = JsonSerializer.Deserialize(File.ReadAllText(path), PreferencesJson.Default.DictionaryStringString);
            var values = new Dictionary<string, string>();
            foreach (var (key, value) in read ?? [])
                if (value != null) values[key] = value;
            return values;
        }
        // A lone surrogate escape surfaces as InvalidOperationException, not as a JSON error.
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException or ArgumentException
                                      or IOException or UnauthorizedAccessException)
        {
            SetAside(path, e);
            return new Dictionary<string, string>();
        }
    }

    // The damaged file is kept under a dated name that no earlier one holds, so the next save cannot
    // overwrite what it held.
    private static void SetAside(string path, Exception reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var keep = path + ".unreadable-" + stamp;
        for (int n = 1; File.Exists(keep); n++)
            keep = path + ".unreadable-" + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, keep);
            Log.Error($"preferences unreadable ({reason.GetType().Name}); kept as {Path.GetFileName(keep)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"preferences unreadable ({reason.GetType().Name}) and not set aside ({e.Message})");
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);
    public static void DeleteKey(string key) => Values.Remove(key);
    public static void DeleteAll() => Values.Clear();

    public static void SetString(string key, string value) => Values[key] = value ?? "";
    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) ? v : defaultValue ?? "";

    public static void SetInt(string key, int value) => Values[key] = value.ToString(CultureInfo.InvariantCulture);
    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static void SetFloat(string key, float value) => Values[key] = value.ToString("R", CultureInfo.InvariantCulture);
    public static float GetFloat(string key, float defaultValue = 0) =>
        Values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static void Save()
    {
        var json = JsonSerializer.Serialize(new SortedDictionary<string, string>(Values, StringComparer.Ordinal), PreferencesJson.Default.SortedDictionaryStringString);
        AtomicFile.WriteAllText(FilePath, json);
    }

    internal static void Reset()
    {
        _values = null;
        _loadedFrom = null;
    }
}

/// <summary>The settings file's form, written ahead by the compiler: the game reads it before its first frame.</summary>
[JsonSerializable(typeof(Dictionary<string, string?>))]
[JsonSerializable(typeof(SortedDictionary<string, string>))]
internal sealed partial class PreferencesJson : JsonSerializerContext;
