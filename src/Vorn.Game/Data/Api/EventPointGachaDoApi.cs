using Applet;

/// <summary>event_point_gacha_do: draws on an event point gacha.</summary>
[Serializable]
public class EventPointGachaDoAPIRequest : RequestPacket<EventPointGachaDoAPIResponse>, IAppliedOnce
{
    public int gacha_id;
    public int count;

    public EventPointGachaDoAPIRequest() : base("event_point_gacha_do")
    {
    }
}

[Serializable]
public class EventPointGachaDoAPIResponse : ResponsePacket
{
    public EventPointGacha[] event_point_gacha_list = [];
    /// <summary>The reply's user-data delta as a record of its own.</summary>
    public User? user_update;
    public EventDropItem[] drop_list = [];
    public EventDropItem[] target_drop_list = [];

    [Serializable]
    public class EventDropItem
    {
        public uint object_type;
        public uint object_id;
        public uint object_value;
        public uint unique_id;
        public int is_new;
    }
}
