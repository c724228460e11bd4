using Applet;
using Vorn.Engine;

namespace Battle;

/// <summary>
/// The battle's particle effects are content: the built-in table "Graphics/Battle/Effects" (written by the content
/// pack from its fixture) gives each effect's template path its kind and colour (<see cref="ParticleEffectTable"/>).
/// A path of the table gets its template the first time the bank asks for it; a path the table does not name stays
/// missing, as any missing template does. The table is read once a session; a broken one is logged and gives none.
/// </summary>
public static class BattleEffectTemplates
{
    public const string TABLE = "Graphics/Battle/Effects";

    private static Dictionary<string, ParticleEffectTable.Entry>? s_table;

    static BattleEffectTemplates() => EngineTestReset.Register(static () => s_table = null);

    /// <summary>Registers the template of an effect path the table names, when nothing else provides it.</summary>
    public static void Ensure(string path)
    {
        if (Templates.Has(path) || !Table().TryGetValue(path, out var entry))
            return;
        var name = Path.GetFileNameWithoutExtension(path);
        Templates.Register(path, () => Build(name, entry));
    }

    /// <summary>Whether the table names that effect path.</summary>
    public static bool Names(string path) => Table().ContainsKey(path);

    /// <summary>Every effect path of the table.</summary>
    public static IReadOnlyCollection<string> Paths => Table().Keys;

    private static Dictionary<string, ParticleEffectTable.Entry> Table()
    {
        if (s_table != null)
            return s_table;
        s_table = new Dictionary<string, ParticleEffectTable.Entry>(StringComparer.Ordinal);
        if (BuiltInResources.LoadIfPresent<string>(TABLE) is not { } text)
        {
            Log.Warning("the battle effect table " + TABLE + " is missing");
            return s_table;
        }
        try
        {
            s_table = ParticleEffectTable.Parse(text);
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException)
        {
            Log.Error("the battle effect table " + TABLE + ": " + e.Message);
        }
        return s_table;
    }

    private static SceneObject Build(string name, ParticleEffectTable.Entry entry)
    {
        var root = new SceneObject(name);
        var fx = root.AddComponent<ParticleEmitter>();
        ParticleEffectTable.Apply(fx, entry);
        fx.PlayOnEnable = false;
        // Effects are placed after they start and follow the unit they are put on.
        fx.LocalSpace = true;
        fx.SortingLayer = BattleScene.LAYER_EFFECT;
        return root;
    }
}
