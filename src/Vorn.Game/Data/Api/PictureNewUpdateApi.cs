using Applet;

/// <summary>picture_new_update: clears the new marks of picture cards.</summary>
[Serializable]
public class PictureNewUpdateRequest : RequestPacket<PictureNewUpdateResponse>
{
    public long[] user_picture_id_list = [];

    public PictureNewUpdateRequest() : base("picture_new_update")
    {
    }
}

[Serializable]
public class PictureNewUpdateResponse : ResponsePacket
{
}
