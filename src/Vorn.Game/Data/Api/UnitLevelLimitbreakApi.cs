using Applet;

/// <summary>unit_level_limitbreak: raises a unit's level cap.</summary>
[Serializable]
public class UnitLevelLimitbreakRequest : RequestPacket<UnitLevelLimitbreakResponse>, IAppliedOnce
{
    public long user_unit_id;
    /// <summary>Units consumed.</summary>
    public long[] material_user_unit_id_list = [];
    /// <summary>Items used instead of units.</summary>
    public int material_item_num;

    public UnitLevelLimitbreakRequest() : base("unit_level_limitbreak")
    {
    }
}

[Serializable]
public class UnitLevelLimitbreakResponse : ResponsePacket
{
}
