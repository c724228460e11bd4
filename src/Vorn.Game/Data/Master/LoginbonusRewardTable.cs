/// <summary>The reward of one day of a login bonus.</summary>
public class LoginbonusRewardRecord : MasterRecord<long>
{
    public int id;
    public int reward_group_id;
    public int login_day_count;
    public int object_type;
    public int object_id;
    public int object_value;

    public override long GetPrimaryKey() => MasterTupleKey.Two(reward_group_id, login_day_count);
}

public class LoginbonusRewardTable : MasterTable<long, LoginbonusRewardRecord>
{
    public LoginbonusRewardRecord? Find(int reward_group_id, int login_day_count) => Find(MasterTupleKey.Two(reward_group_id, login_day_count));

    /// <summary>The same lookup for a caller that expects misses (a board probing past its last day): a miss is not reported.</summary>
    public LoginbonusRewardRecord? FindQuiet(int reward_group_id, int login_day_count) =>
        Has(MasterTupleKey.Two(reward_group_id, login_day_count)) ? Find(MasterTupleKey.Two(reward_group_id, login_day_count)) : null;
}

public partial class MasterDB
{
    public LoginbonusRewardTable? LoginbonusReward => Get<LoginbonusRewardTable>();
}
