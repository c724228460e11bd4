using Applet;
using UserData;

/// <summary>unit_spec_actualize: raises a unit's stats with items.</summary>
[Serializable]
public class UnitSpecActualizeRequest : RequestPacket<UnitSpecActualizeResponse>, IAppliedOnce
{
    public long user_unit_id;
    /// <summary>The stat items and their counts.</summary>
    public UserItem[] material_item_list = [];

    public UnitSpecActualizeRequest() : base("unit_spec_actualize")
    {
    }
}

[Serializable]
public class UnitSpecActualizeResponse : ResponsePacket
{
}
