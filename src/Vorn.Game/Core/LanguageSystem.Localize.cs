namespace Applet;

// The dictionary lookups. Until the dictionary resource is loaded, the keys the client itself uses
// have their texts here.
public sealed partial class LanguageSystem
{
    private readonly Dictionary<string, string> m_lxsdict = new(256, StringComparer.Ordinal)
    {
        ["@UIConfirm"] = "確認",
        ["@UIYes"] = "是",
        ["@UINo"] = "否",
    };

    /// <summary>The text for the key, or "error" when the key is absent.</summary>
    public static string Localize(string key) => Localize(key, out var text) ? text : "error";

    /// <summary>True and the text when the key is present.</summary>
    public static bool Localize(string key, out string text)
    {
        if (This().m_lxsdict.TryGetValue(key, out var found))
        {
            text = found;
            return true;
        }
        text = "";
        return false;
    }
}
