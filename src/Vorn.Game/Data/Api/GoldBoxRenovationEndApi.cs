/*
 * Carries no fields of its own in either direction; the call name alone says what to finish.
 */
using Applet;

/// <summary>gold_box_renovation_end: finishes the gold box's renovation.</summary>
[Serializable]
public class GoldBoxRenovationEndRequest : RequestPacket<GoldBoxRenovationEndResponse>, IAppliedOnce
{
    public GoldBoxRenovationEndRequest() : base("gold_box_renovation_end")
    {
    }
}

[Serializable]
public class GoldBoxRenovationEndResponse : ResponsePacket
{
}
