/*
 * Has the same two fields as LectureRoomFoodAdditionRequest, so only the call name tells handing
 * food out from putting it in.
 */
using Applet;

/// <summary>lecture_room_food_distribution: hands out food to the seated units.</summary>
[Serializable]
public class LectureRoomFoodDistributionRequest : RequestPacket<LectureRoomFoodDistributionResponse>, IAppliedOnce
{
    public int item_id;
    public int num;

    public LectureRoomFoodDistributionRequest() : base("lecture_room_food_distribution")
    {
    }
}

[Serializable]
public class LectureRoomFoodDistributionResponse : ResponsePacket
{
}
