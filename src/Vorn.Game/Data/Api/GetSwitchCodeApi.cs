using Applet;

/// <summary>get_switch_code: issues a transfer id and a one-time password for this account.</summary>
[Serializable]
public class GetSwitchCodeRequest : RequestPacket<GetSwitchCodeResponse>
{
    public GetSwitchCodeRequest() : base("get_switch_code")
    {
    }
}

[Serializable]
public class GetSwitchCodeResponse : ResponsePacket
{
    public string switch_id = "";
    public string password = "";
}
