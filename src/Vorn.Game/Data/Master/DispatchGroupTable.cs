public partial class DispatchGroupMaster
{
    /// <summary>
    /// These are the values of the type column in DispatchGroupRecord, which is a plain int. Since
    /// daily is 0, a record whose type was never set also reads as daily.
    /// </summary>
    public const int TYPE_DAILY = 0;
    public const int TYPE_EMERGENCY = 1;
}

/// <summary>A group of errands.</summary>
public class DispatchGroupRecord : MasterRecord<int>
{
    public int id;
    public int type;
    public int appear_limit;
    public int open_dispatch_group_id;
    public int open_complete_count;
    public int open_start_hour;
    public int open_end_hour;
    public int close_complete_count;
    public int display_order;
    public string? description;

    public override int GetPrimaryKey() => id;
}

public class DispatchGroupTable : MasterTable<int, DispatchGroupRecord>
{
}

public partial class MasterDB
{
    public DispatchGroupTable? DispatchGroup => Get<DispatchGroupTable>();
}
