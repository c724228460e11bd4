/*
 * Sends an item id and an amount, both 0 until the caller sets them; the reply adds no fields of
 * its own.
 */
using Applet;

/// <summary>lecture_room_food_addition: puts food items into the lecture room.</summary>
[Serializable]
public class LectureRoomFoodAdditionRequest : RequestPacket<LectureRoomFoodAdditionResponse>, IAppliedOnce
{
    public int item_id;
    public int num;

    public LectureRoomFoodAdditionRequest() : base("lecture_room_food_addition")
    {
    }
}

[Serializable]
public class LectureRoomFoodAdditionResponse : ResponsePacket
{
}
