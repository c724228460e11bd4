using Applet;

/// <summary>switch_do: takes the account over onto this device.</summary>
[Serializable]
public class SwitchDoRequest : RequestPacket<SwitchDoResponse>
{
    public string switch_id = "";
    public string password = "";
    public int platform_type;

    public SwitchDoRequest() : base("switch_do")
    {
        platform_type = Platform.getType();
    }
}

/// <summary>The taken-over account's ids (also the reply of the social and sign-in transfers); its key is never taken.</summary>
[Serializable]
public class SwitchDoResponse : ResponsePacket
{
    public string device_id = "";
    public string public_id = "";

    public override bool IsEncryptionKeyUpdate() => false;
}
