/*
 * Names only the unit, so it cannot take out a single card; UnitEquipPictureRequest is the call
 * that addresses slots by number.
 */
using Applet;

/// <summary>unit_equip_picture_reset: removes every card of a unit.</summary>
[Serializable]
public class UnitEquipPictureResetRequest : RequestPacket<UnitEquipPictureResetResponse>, IAppliedOnce
{
    public long user_unit_id;

    public UnitEquipPictureResetRequest() : base("unit_equip_picture_reset")
    {
    }
}

[Serializable]
public class UnitEquipPictureResetResponse : ResponsePacket
{
}
