/*
 * Names the training by its slot number alone, not by unit or skill; the caller sets it after
 * construction, otherwise 0 is sent.
 */
using Applet;

/// <summary>training_room_cancel: stops the training in a slot.</summary>
[Serializable]
public class TrainingRoomCancelRequest : RequestPacket<TrainingRoomCancelResponse>, IAppliedOnce
{
    public int slot_number;

    public TrainingRoomCancelRequest() : base("training_room_cancel")
    {
    }
}

[Serializable]
public class TrainingRoomCancelResponse : ResponsePacket
{
}
