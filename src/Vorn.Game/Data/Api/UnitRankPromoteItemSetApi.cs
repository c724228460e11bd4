using Applet;

/// <summary>unit_rank_promote_item_set: sets the item of one promotion slot.</summary>
[Serializable]
public class UnitRankPromoteItemSetRequest : RequestPacket<UnitRankPromoteItemSetResponse>, IAppliedOnce
{
    public long user_unit_id;
    /// <summary>The promotion slot that receives its item.</summary>
    public int slot_number;

    public UnitRankPromoteItemSetRequest() : base("unit_rank_promote_item_set")
    {
    }
}

[Serializable]
public class UnitRankPromoteItemSetResponse : ResponsePacket
{
}
