using Applet;

/// <summary>switch_user_info_get: the account a transfer id and password name, for confirmation.</summary>
[Serializable]
public class SwitchUserInfoGetRequest : RequestPacket<SwitchUserInfoGetResponse>
{
    public string switch_id = "";
    /// <summary>As the player typed it.</summary>
    public string password = "";
    public int platform_type;

    public SwitchUserInfoGetRequest() : base("switch_user_info_get")
    {
        platform_type = Platform.getType();
    }
}

/// <summary>Part of the transfer flow, which starts a new session afterwards: the reply's key is never taken.</summary>
[Serializable]
public class SwitchUserInfoGetResponse : ResponsePacket
{
    public string player_name = "";
    public int level;

    public override bool IsEncryptionKeyUpdate() => false;
}
