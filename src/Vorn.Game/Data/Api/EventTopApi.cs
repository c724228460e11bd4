using Applet;

/// <summary>event_top: the running events' gachas, special missions and total-point rewards.</summary>
[Serializable]
public class EventTopRequest : RequestPacket<EventTopResponse>
{
    public EventTopRequest() : base("event_top")
    {
    }
}

[Serializable]
public class EventTopResponse : ResponsePacket
{
    /// <summary>The reply's user-data delta as a record of its own; the transport applies it to the user model.</summary>
    public User? user_update;
    public EventPointGacha[] event_point_gacha_list = [];
    public EventSpecialMissionList[] event_special_mission = [];
    public EventTotalpointReward[] event_total_point_reward = [];

    [Serializable]
    public class EventSpecialMissionList
    {
        public uint event_id;
        public uint step_number;
        public EventSpecialMission[] unlock_list = [];
        public EventSpecialMission[] clear_list = [];
        public EventSpecialMission[] recieved_list = [];
    }

    [Serializable]
    public class EventSpecialMission
    {
        public uint mission_id;
        public uint current_value;
    }

    [Serializable]
    public class EventTotalpointReward
    {
        public uint event_id;
        public uint next_reward_group_id;
        public uint total_point;
        public uint step_number;

        /// <summary>Keeps a copy current after a total-point reward was taken.</summary>
        public void Apply(uint eventId, uint nextRewardGroupId, uint totalPoint, uint stepNumber)
        {
            event_id = eventId;
            next_reward_group_id = nextRewardGroupId;
            total_point = totalPoint;
            step_number = stepNumber;
        }
    }
}
