/*
 * Sends an array of unit and costume pairs, so one call can dress several units.
 */
using Applet;

/// <summary>unit_equip_costume: dresses units in costumes.</summary>
[Serializable]
public class UnitEquipCostumeRequest : RequestPacket<UnitEquipCostumeResponse>, IAppliedOnce
{
    public Costume[] costume_list = [];

    public UnitEquipCostumeRequest() : base("unit_equip_costume")
    {
    }

    /// <summary>
    /// One pair; both ids are 0 until set.
    /// </summary>
    [Serializable]
    public class Costume
    {
        public long user_unit_id;
        public int costume_id;
    }
}

[Serializable]
public class UnitEquipCostumeResponse : ResponsePacket
{
}
