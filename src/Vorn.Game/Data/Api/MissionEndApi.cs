using Applet;

/// <summary>mission_end: receives the reward of one cleared mission, or of every cleared one (id 0).</summary>
[Serializable]
public class MissionEndRequest : RequestPacket<MissionEndResponse>, IAppliedOnce
{
    /// <summary>0: every cleared mission of the list.</summary>
    public int mission_id;
    /// <summary>1 when <see cref="mission_id"/> is 0, else 0.</summary>
    public int is_all;
    /// <summary>The mission list shown: 0 all, 1 main, 2 sub, 3 daily, 4 weekly, 5 event.</summary>
    public int mission_type;

    // For the record reader, which makes a record before it fills it.
    private MissionEndRequest() : this(0, 0, 0)
    {
    }

    public MissionEndRequest(int missionId, int isAll, int missionType) : base("mission_end")
    {
        mission_id = missionId;
        is_all = isAll;
        mission_type = missionType;
    }
}

[Serializable]
public class MissionEndResponse : ResponsePacket
{
    public MissionLists mission = new();
    public List<RewardItem> reward_list = new();
    /// <summary>A message about rewards left unreceived, shown when not empty.</summary>
    public string not_receive_message = "";
}
