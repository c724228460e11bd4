/*
 * Sends one card's id with an integer flag; both stay 0 until the caller sets them after
 * construction.
 */
using Applet;

/// <summary>picture_protection: locks or unlocks a picture card.</summary>
[Serializable]
public class PictureProtectionRequest : RequestPacket<PictureProtectionResponse>
{
    public long user_picture_id;
    public int is_protection;

    public PictureProtectionRequest() : base("picture_protection")
    {
    }
}

[Serializable]
public class PictureProtectionResponse : ResponsePacket
{
}
