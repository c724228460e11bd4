using Applet;

/// <summary>lecture_room_food_expansion: more food storage in the lecture room.</summary>
[Serializable]
public class LectureRoomFoodExpansionRequest : RequestPacket<LectureRoomFoodExpansionResponse>, IAppliedOnce
{
    public LectureRoomFoodExpansionRequest() : base("lecture_room_food_expansion")
    {
    }
}

[Serializable]
public class LectureRoomFoodExpansionResponse : ResponsePacket
{
}
