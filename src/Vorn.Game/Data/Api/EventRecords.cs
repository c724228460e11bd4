/// <summary>The state of one event point gacha.</summary>
[Serializable]
public class EventPointGacha
{
    public uint event_id;
    public uint gacha_id;
    public uint step_number;
    public DropCount[] drop_count_list = [];

    [Serializable]
    public class DropCount
    {
        public uint drop_master_id;
        public uint drop_count;
    }
}

/// <summary>The reward of a total-point step.</summary>
[Serializable]
public class GetEventTotalPointReward
{
    public uint object_type;
    public uint object_id;
    public uint object_value;
    public uint is_new;
    public uint unique_id;
}
