/// <summary>A reward group of errands.</summary>
public class DispatchRewardGroupRecord : MasterRecord<int>
{
    public int id;
    public int icon_type;

    /// <summary>
    /// This id is what DispatchRewardTable.FindGroup takes as its group_id to reach the group's
    /// first reward.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class DispatchRewardGroupTable : MasterTable<int, DispatchRewardGroupRecord>
{
}

public partial class MasterDB
{
    public DispatchRewardGroupTable? DispatchRewardGroup => Get<DispatchRewardGroupTable>();
}
