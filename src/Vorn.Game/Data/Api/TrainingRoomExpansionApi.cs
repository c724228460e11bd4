/*
 * Asks for the extra slot without a slot number or payment field, and the reply adds no fields
 * either.
 */
using Applet;

/// <summary>training_room_expansion: one more training slot.</summary>
[Serializable]
public class TrainingRoomExpansionRequest : RequestPacket<TrainingRoomExpansionResponse>, IAppliedOnce
{
    public TrainingRoomExpansionRequest() : base("training_room_expansion")
    {
    }
}

[Serializable]
public class TrainingRoomExpansionResponse : ResponsePacket
{
}
