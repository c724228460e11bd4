using Applet;

/// <summary>apple_switch_user_info_get: the account linked to a platform sign-in, if any.</summary>
[Serializable]
public class AppleSwitchUserInfoRequest : RequestPacket<AppleSwitchUserInfoResponse>
{
    public string authorization_code = "";
    public string nonce = "";
    public int platform_type;

    public AppleSwitchUserInfoRequest() : base("apple_switch_user_info_get")
    {
        platform_type = Platform.getType();
    }
}

[Serializable]
public class AppleSwitchUserInfoResponse : ResponsePacket
{
    /// <summary>No account is linked to the sign-in.</summary>
    public const int STATUS_EXITS_LINK = 1004;

    public string player_name = "";
    public int level;
    public string apple_id_token = "";
}
