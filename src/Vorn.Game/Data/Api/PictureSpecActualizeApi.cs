/*
 * Names only the card to raise: no material list goes along, unlike UnitSpecActualizeRequest, and
 * the reply adds no fields.
 */
using Applet;

/// <summary>picture_spec_actualize: raises a card's stats.</summary>
[Serializable]
public class PictureSpecActualizeRequest : RequestPacket<PictureSpecActualizeResponse>, IAppliedOnce
{
    public long user_picture_id;

    public PictureSpecActualizeRequest() : base("picture_spec_actualize")
    {
    }
}

[Serializable]
public class PictureSpecActualizeResponse : ResponsePacket
{
}
