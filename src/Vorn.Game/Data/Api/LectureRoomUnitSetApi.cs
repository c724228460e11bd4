using Applet;

/// <summary>lecture_room_unit_set: seats a unit in the lecture room.</summary>
[Serializable]
public class LectureRoomUnitSetRequest : RequestPacket<LectureRoomUnitSetResponse>, IAppliedOnce
{
    public long user_unit_id;

    public LectureRoomUnitSetRequest() : base("lecture_room_unit_set")
    {
    }
}

[Serializable]
public class LectureRoomUnitSetResponse : ResponsePacket
{
}
