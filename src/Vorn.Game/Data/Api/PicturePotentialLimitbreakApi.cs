/*
 * Carries one target card and the cards used up on it, by their user picture ids; the constructor
 * sets neither, so the caller fills both before sending.
 */
using Applet;

/// <summary>picture_potential_limitbreak: breaks a card's potential limit.</summary>
[Serializable]
public class PicturePotentialLimitbreakRequest : RequestPacket<PicturePotentialLimitbreakResponse>, IAppliedOnce
{
    public long user_picture_id;
    /// <summary>Cards consumed.</summary>
    public long[] material_user_picture_id_list = [];

    public PicturePotentialLimitbreakRequest() : base("picture_potential_limitbreak")
    {
    }
}

[Serializable]
public class PicturePotentialLimitbreakResponse : ResponsePacket
{
}
