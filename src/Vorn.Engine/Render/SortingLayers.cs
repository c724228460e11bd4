namespace Vorn.Engine;

/// <summary>
/// Named sorting layers for world objects (sprites, models, particle effects, camera canvases). Each layer has an
/// order; an item draws above every item of a lower layer whatever their sorting orders, and within one layer by
/// its sorting order. "Default" (order 0) always exists; an item naming a layer that was never defined draws in
/// it, with one warning per name.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly Dictionary<string, int> Orders = new(StringComparer.Ordinal) { [Default] = 0 };
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    static SortingLayers() => EngineTestReset.Register(Reset);

    /// <summary>Defines a layer, or moves an existing one to a new order.</summary>
    public static void Define(string name, int order)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Orders[name] = order;
        Warned.Remove(name);
        Version++;
        SceneChanges.Bump();
    }

    /// <summary>Moves on at each definition: what was sorted by the layers' orders before is sorted otherwise.</summary>
    internal static long Version { get; private set; }

    public static bool IsDefined(string name) => Orders.ContainsKey(name);

    /// <summary>The order of a layer; 0 (the default layer's) for a name never defined.</summary>
    public static int OrderOf(string? name)
    {
        if (string.IsNullOrEmpty(name)) return 0;
        if (Orders.TryGetValue(name, out var order)) return order;
        if (Warned.Add(name)) Log.Warning($"sorting layer \"{name}\" is not defined; drawn in {Default}");
        return 0;
    }

    /// <summary>The defined layers, bottom first.</summary>
    public static IReadOnlyList<string> Names => Orders.OrderBy(p => p.Value).ThenBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key).ToList();

    internal static void Reset()
    {
        Orders.Clear();
        Orders[Default] = 0;
        Warned.Clear();
        Version++;
    }
}
