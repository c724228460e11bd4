/*
 * Reads the draw state without arguments; both lists hold the same record types as
 * GachaDoResponse, so changing GachaButton or GachaPoint affects both replies.
 */
using Applet;

/// <summary>gacha_top: the draw counts and gacha points.</summary>
[Serializable]
public class GachaTopRequest : RequestPacket<GachaTopResponse>
{
    public GachaTopRequest() : base("gacha_top")
    {
    }
}

[Serializable]
public class GachaTopResponse : ResponsePacket
{
    public List<GachaButton> gacha_list = new();
    public List<GachaPoint> gacha_point_list = new();
}
