using Applet;

/// <summary>unit_voice_update: the voice set of a unit.</summary>
[Serializable]
public class UnitVoiceUpdateRequest : RequestPacket<UnitVoiceUpdateResponse>
{
    public int unit_id;
    /// <summary>The voice set chosen in the album.</summary>
    public int voice_set_id;

    public UnitVoiceUpdateRequest() : base("unit_voice_update")
    {
    }
}

[Serializable]
public class UnitVoiceUpdateResponse : ResponsePacket
{
}
