using Applet;

/// <summary>get_event_total_point_reward: takes the reward of the next total-point step.</summary>
[Serializable]
public class GetEventTotalPointRewardRequest : RequestPacket<GetEventTotalPointRewardResponse>, IAppliedOnce
{
    public int event_id;

    public GetEventTotalPointRewardRequest() : base("get_event_total_point_reward")
    {
    }
}

[Serializable]
public class GetEventTotalPointRewardResponse : ResponsePacket
{
    /// <summary>The reply's user-data delta as a record of its own.</summary>
    public User? user_update;
    public uint total_point;
    public uint event_id;
    public uint step_number;
    public uint next_reward_group_id;
    public GetEventTotalPointReward reward = new();
}
