using Applet;

/// <summary>unit_voice_autoset_update: whether NPC units get a voice set chosen automatically.</summary>
[Serializable]
public class UnitVoiceAutosetUpdateRequest : RequestPacket<UnitVoiceAutosetUpdateResponse>
{
    /// <summary>1 on, 0 off.</summary>
    public int autoset_flag;

    public UnitVoiceAutosetUpdateRequest() : base("unit_voice_autoset_update")
    {
    }
}

[Serializable]
public class UnitVoiceAutosetUpdateResponse : ResponsePacket
{
}
