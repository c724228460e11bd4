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

    /// <summary>A private copy whose orders can keep state without touching the loaded timeline.</summary>
    public BattleScript Clone()
    {
        var copy = new BattleScript { m_ordrskip = m_ordrskip, m_ordrlist = new List<Order>(m_ordrlist.Count) };
        foreach (var order in m_ordrlist)
            copy.m_ordrlist.Add(order.Clone());
        return copy;
    }

    /// <summary>
    /// The timeline of an action that cannot be shown: the closing order alone, so the action still ends its
    /// bookkeeping and the battle can go on.
    /// </summary>
    public static BattleScript EndOnly() => new() { m_ordrlist = { new EndOrder() } };
}
