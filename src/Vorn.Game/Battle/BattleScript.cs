using System.Collections.Concurrent;
using System.Reflection;

namespace Battle;

/// <summary>
/// The timeline of one action: its orders in start order, each with its start time, and the index of the
/// first order played after a skip (0 when the timeline cannot be skipped).
/// </summary>
public class BattleScript
{
    public const string TIMELINE_PATH = "Assets/Vorn/Units/{0:0000}/Timeline/Barrage{1}{2}.asset";

    public List<Order> m_ordrlist = new();
    public int m_ordrskip;

    // Every action asks for its path; a unit has only a few barrages and boosts, so each path is written once.
    private static readonly Dictionary<(int, int, int), string> s_paths = new();

    /// <summary>The timeline path of a unit, a barrage resource and a boost level.</summary>
    public static string GetPath(int unitId, int resource, int boost)
    {
        if (!s_paths.TryGetValue((unitId, resource, boost), out var path))
            s_paths[(unitId, resource, boost)] = path =
                string.Format(System.Globalization.CultureInfo.InvariantCulture, TIMELINE_PATH, unitId, resource, boost);
        return path;
    }

    /// <summary>
    /// A private copy whose orders can keep state without touching the loaded timeline. An order of a kind that
    /// keeps no working state (it has no field but its public timeline data) is not copied: playing it changes
    /// nothing in it, so the one order serves the loaded timeline and every copy.
    /// </summary>
    public BattleScript Clone()
    {
        var copy = new BattleScript { m_ordrskip = m_ordrskip, m_ordrlist = new List<Order>(m_ordrlist.Count) };
        foreach (var order in m_ordrlist)
            copy.m_ordrlist.Add(KeepsState(order.GetType()) ? order.Clone() : order);
        return copy;
    }

    private static readonly ConcurrentDictionary<Type, bool> s_keepsState = new();

    /// <summary>
    /// Whether orders of the kind keep working state, so that each copy of a timeline needs its own: any field
    /// that is not public, down to the base, is working state.
    /// </summary>
    public static bool KeepsState(Type kind) => s_keepsState.GetOrAdd(kind, static kind =>
    {
        const BindingFlags Own = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? type = kind; type != null; type = type.BaseType)
            if (type.GetFields(Own).Length > 0)
                return true;
        return false;
    });

    /// <summary>
    /// The timeline of an action that cannot be shown: the closing order alone, so the action still ends its
    /// bookkeeping and the battle can go on.
    /// </summary>
    public static BattleScript EndOnly() => new() { m_ordrlist = { new EndOrder() } };
}
