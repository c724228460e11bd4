using Applet;

/// <summary>lecture_room_unit_remove: takes a unit out of the lecture room.</summary>
[Serializable]
public class LectureRoomUnitRemoveRequest : RequestPacket<LectureRoomUnitRemoveResponse>, IAppliedOnce
{
    public long user_unit_id;

    public LectureRoomUnitRemoveRequest() : base("lecture_room_unit_remove")
    {
    }
}

[Serializable]
public class LectureRoomUnitRemoveResponse : ResponsePacket
{
}
