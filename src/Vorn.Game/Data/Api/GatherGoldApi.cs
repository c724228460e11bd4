using Applet;

/// <summary>gather_gold: empties the gold box.</summary>
[Serializable]
public class GatherGoldRequest : RequestPacket<GatherGoldResponse>, IAppliedOnce
{
    public GatherGoldRequest() : base("gather_gold")
    {
    }
}

[Serializable]
public class GatherGoldResponse : ResponsePacket
{
    /// <summary>The gold still waiting in the box after the gathering.</summary>
    public int gathering_gold;
}
