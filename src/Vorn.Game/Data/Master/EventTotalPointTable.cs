/// <summary>A reward of a total-point rung.</summary>
public class EventTotalPointRecord : MasterRecord<int>
{
    public int id;
    public int total_point_group_id;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    /// <summary>
    /// Several rewards may belong to one rung, so the key is the reward's id and
    /// total_point_group_id serves only to filter the rows.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class EventTotalPointTable : MasterTable<int, EventTotalPointRecord>
{
}

public partial class MasterDB
{
    public EventTotalPointTable? EventTotalPoint => Get<EventTotalPointTable>();
}
