using Applet;

/// <summary>unit_equip_picture: sets picture cards into a unit's spell-card slots.</summary>
[Serializable]
public class UnitEquipPictureRequest : RequestPacket<UnitEquipPictureResponse>, IAppliedOnce
{
    public long user_unit_id;
    /// <summary>One entry per slot being set.</summary>
    public Picture[] picture_list = [];

    public UnitEquipPictureRequest() : base("unit_equip_picture")
    {
    }

    [Serializable]
    public class Picture
    {
        /// <summary>The spell-card slot, from 1 to 5.</summary>
        public int spellcard_number;
        public long user_picture_id;
    }
}

[Serializable]
public class UnitEquipPictureResponse : ResponsePacket
{
}
