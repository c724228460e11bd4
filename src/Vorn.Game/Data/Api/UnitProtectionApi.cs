using Applet;

/// <summary>unit_protection: locks or unlocks a unit.</summary>
[Serializable]
public class UnitProtectionRequest : RequestPacket<UnitProtectionResponse>
{
    public long user_unit_id;
    /// <summary>1 lock, 0 unlock.</summary>
    public int is_protection;

    public UnitProtectionRequest() : base("unit_protection")
    {
    }
}

[Serializable]
public class UnitProtectionResponse : ResponsePacket
{
}
