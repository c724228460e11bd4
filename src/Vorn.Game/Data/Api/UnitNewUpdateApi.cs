using Applet;

/// <summary>unit_new_update: clears the new marks of units.</summary>
[Serializable]
public class UnitNewUpdateRequest : RequestPacket<UnitNewUpdateResponse>
{
    /// <summary>Units whose "new" mark is cleared.</summary>
    public long[] user_unit_id_list = [];

    public UnitNewUpdateRequest() : base("unit_new_update")
    {
    }
}

[Serializable]
public class UnitNewUpdateResponse : ResponsePacket
{
}
