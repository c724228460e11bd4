/// <summary>A reward of a mission reward group.</summary>
public class MissionRewardRecord : MasterRecord<int>
{
    public int id;
    public int mission_reward_group_id;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    /// <summary>
    /// The key is the reward's own id, so collecting a group's rewards takes a scan such as FindAll
    /// on mission_reward_group_id; Find(int) cannot do it.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class MissionRewardTable : MasterTable<int, MissionRewardRecord>
{
}

public partial class MasterDB
{
    public MissionRewardTable? MissionReward => Get<MissionRewardTable>();
}
