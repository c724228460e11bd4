using Applet;

/// <summary>lecture_room_unit_expansion: one more unit seat in the lecture room.</summary>
[Serializable]
public class LectureRoomUnitExpansionRequest : RequestPacket<LectureRoomUnitExpansionResponse>, IAppliedOnce
{
    public LectureRoomUnitExpansionRequest() : base("lecture_room_unit_expansion")
    {
    }
}

[Serializable]
public class LectureRoomUnitExpansionResponse : ResponsePacket
{
}
