/*
 * Sends the ids of the cards to recycle and receives the gains; both arrays start empty rather
 * than null.
 */
using Applet;

/// <summary>picture_recycle: recycles picture cards.</summary>
[Serializable]
public class PictureRecycleRequest : RequestPacket<PictureRecycleResponse>, IAppliedOnce
{
    public long[] user_picture_id_list = [];

    public PictureRecycleRequest() : base("picture_recycle")
    {
    }
}

[Serializable]
public class PictureRecycleResponse : ResponsePacket
{
    public GainObject[] gain_object_list = [];
}
