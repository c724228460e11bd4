/*
 * Sends no slot or unit, and is not marked IAppliedOnce, unlike the start, cancel and expansion
 * requests.
 */
using Applet;

/// <summary>training_room_update: settles the training room.</summary>
[Serializable]
public class TrainingRoomUpdateRequest : RequestPacket<TrainingRoomUpdateResponse>
{
    public TrainingRoomUpdateRequest() : base("training_room_update")
    {
    }
}

[Serializable]
public class TrainingRoomUpdateResponse : ResponsePacket
{
}
