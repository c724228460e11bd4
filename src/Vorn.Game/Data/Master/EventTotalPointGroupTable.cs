/// <summary>A rung of the total-point reward ladder.</summary>
public class EventTotalPointGroupRecord : MasterRecord<long>
{
    public int id;
    public int event_id;
    public int step_number;
    public int total_point;
    public int icon_type;

    /// <summary>
    /// The rung's place on the ladder makes the key, not the points it asks for: total_point can
    /// change without affecting look-ups.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(event_id, step_number);
}

public class EventTotalPointGroupTable : MasterTable<long, EventTotalPointGroupRecord>
{
    /// <summary>
    /// Takes an exact step number; to find the rung reached with some number of points, compare
    /// total_point across the rows instead.
    /// </summary>
    public EventTotalPointGroupRecord? Find(int event_id, int step_number) => Find(MasterTupleKey.Two(event_id, step_number));
}

public partial class MasterDB
{
    public EventTotalPointGroupTable? EventTotalPointGroup => Get<EventTotalPointGroupTable>();
}
