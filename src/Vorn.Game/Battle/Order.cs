namespace Battle;

/// <summary>
/// One step of an action's presentation (a timeline order) or a running unit order. Orders that measure time
/// reset it when they start, so a pooled or replayed order starts afresh.
/// <para>The public fields of an order kind are its timeline data, read and written by name by
/// <see cref="TimelineFile"/> and never changed by playing; working state stays private so that a timeline never
/// carries it, and a kind without it is shared by the copies of a timeline (see <see cref="BattleScript.Clone"/>).</para>
/// </summary>
public class Order
{
    /// <summary>Start time in seconds on the timeline's clock; negative marks a preparation order started before the clock runs.</summary>
    public float m_boot;

    /// <summary>Called once when the order starts: true when it keeps running and wants updates, false when it finished at once.</summary>
    public virtual bool OnStart(BattleBehaviour battle, Unit unit) => true;

    /// <summary>Called once a frame while the order runs: true while running, false when finished.</summary>
    public virtual bool OnUpdate(BattleBehaviour battle, Unit unit) => false;

    /// <summary>A copy with the same data and state, so a played timeline never changes the loaded one.</summary>
    public Order Clone() => (Order)MemberwiseClone();
}
