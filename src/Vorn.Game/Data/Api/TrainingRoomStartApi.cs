using Applet;

/// <summary>training_room_start: trains one skill of a unit in a slot.</summary>
[Serializable]
public class TrainingRoomStartRequest : RequestPacket<TrainingRoomStartResponse>, IAppliedOnce
{
    public long user_unit_id;
    public int skill_number;
    /// <summary>The textbook item.</summary>
    public int material_item_id;
    public int slot_number;

    public TrainingRoomStartRequest() : base("training_room_start")
    {
    }
}

[Serializable]
public class TrainingRoomStartResponse : ResponsePacket
{
}
