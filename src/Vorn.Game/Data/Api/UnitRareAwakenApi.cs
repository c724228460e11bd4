/*
 * Names only the unit: no consumed units or items are listed, unlike UnitLevelLimitbreakRequest,
 * and the reply adds no fields.
 */
using Applet;

/// <summary>unit_rare_awaken: raises a unit's rarity.</summary>
[Serializable]
public class UnitRareAwakenRequest : RequestPacket<UnitRareAwakenResponse>, IAppliedOnce
{
    public long user_unit_id;

    public UnitRareAwakenRequest() : base("unit_rare_awaken")
    {
    }
}

[Serializable]
public class UnitRareAwakenResponse : ResponsePacket
{
}
