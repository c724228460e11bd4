/// <summary>A reward kind of an errand reward group.</summary>
public class DispatchRewardRecord : MasterRecord<int>
{
    public int id;
    public int dispatch_reward_group_id;
    public int object_type;
    public int object_id;

    public override int GetPrimaryKey() => id;
}

public class DispatchRewardTable : MasterTable<int, DispatchRewardRecord>
{
    /// <summary>The row of the group with the lowest id, or null.</summary>
    public DispatchRewardRecord? FindGroup(int group_id)
        => FirstBy(FindAll(r => r.dispatch_reward_group_id == group_id), r => r.id);
}

public partial class MasterDB
{
    public DispatchRewardTable? DispatchReward => Get<DispatchRewardTable>();
}
