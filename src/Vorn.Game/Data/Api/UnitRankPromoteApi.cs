using Applet;

/// <summary>unit_rank_promote: promotes a unit whose slots are all set.</summary>
[Serializable]
public class UnitRankPromoteRequest : RequestPacket<UnitRankPromoteResponse>, IAppliedOnce
{
    public long user_unit_id;

    public UnitRankPromoteRequest() : base("unit_rank_promote")
    {
    }
}

[Serializable]
public class UnitRankPromoteResponse : ResponsePacket
{
}
