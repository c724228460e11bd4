using Applet;

/// <summary>gold_box_renovation_start: the box's level and finish time arrive in the delta.</summary>
[Serializable]
public class GoldBoxRenovationStartRequest : RequestPacket<GoldBoxRenovationStartResponse>, IAppliedOnce
{
    public GoldBoxRenovationStartRequest() : base("gold_box_renovation_start")
    {
    }
}

[Serializable]
public class GoldBoxRenovationStartResponse : ResponsePacket
{
}
