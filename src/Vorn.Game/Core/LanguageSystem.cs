using Vorn.Engine;

namespace Applet;

/// <summary>
/// The text dictionary: texts by key from the built-in data asset "Languages/Dictionary", loaded
/// once when the dictionary is first used. Scenes and templates carry keys (<see cref="Lexis"/>)
/// instead of texts.
/// </summary>
public sealed partial class LanguageSystem
{
    /// <summary>The built-in resource that holds the dictionary.</summary>
    public const string RESOURCE_PATH = "Languages/Dictionary";

    /// <summary>What <see cref="Localize(string)"/> gives for a key the dictionary does not hold.</summary>
    public const string MISSING_TEXT = "error";

    private static LanguageSystem? m_this;

    private readonly Dictionary<string, string> m_lxsdict = new(256, StringComparer.Ordinal);

    static LanguageSystem() => EngineTestReset.Register(static () => m_this = null);

    /// <summary>True once the dictionary exists (a blank label key never creates it).</summary>
    public static bool IsCreated => m_this != null;

    public static LanguageSystem This()
    {
        if (m_this == null)
        {
            m_this = new LanguageSystem();
            m_this.Load(BuiltInResources.Load<string>(RESOURCE_PATH));
        }
        return m_this;
    }

    /// <summary>The text for the key, or "error" when the key is absent.</summary>
    public static string Localize(string key) => Localize(key, out var text) ? text : MISSING_TEXT;

    /// <summary>True and the text when the key is present; false and the empty text otherwise.</summary>
    public static bool Localize(string key, out string text)
    {
        if (key != null && This().m_lxsdict.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }

    /// <summary>Adds pair i of the asset for every key, in order. A broken asset leaves the dictionary empty.</summary>
    private void Load(string? json)
    {
        if (json == null)
        {
            Log.Error("LanguageSystem: the dictionary " + RESOURCE_PATH + " is missing");
            return;
        }
        LanguageScript script;
        try
        {
            script = RecordJson.FromJson<LanguageScript>(json);
        }
        catch (JsonFormatException ex)
        {
            Log.Error("LanguageSystem: the dictionary cannot be read: " + ex.Message);
            return;
        }
        var keys = script.m_keylist ?? [];
        var values = script.m_valuelist ?? [];
        if (keys.Count != values.Count)
            Log.Warning($"LanguageSystem: {keys.Count} keys but {values.Count} texts; keys without a text are left out");
        for (int i = 0; i < keys.Count && i < values.Count; i++)
        {
            // A key given twice keeps its first text rather than stopping the load.
            if (!m_lxsdict.TryAdd(keys[i], values[i] ?? ""))
                Log.Warning("LanguageSystem: the key " + keys[i] + " is given twice");
        }
    }
}

/// <summary>The dictionary data asset: entry i of the key list belongs to entry i of the text list.</summary>
public sealed class LanguageScript
{
    public List<string> m_keylist = [];
    public List<string> m_valuelist = [];
}
