using Applet;

/// <summary>user_apple_info_update: links the platform sign-in to this account.</summary>
[Serializable]
public class UserAppleInfoUpdateRequest : RequestPacket<UserAppleInfoUpdateResponse>
{
    public string apple_id_token = "";

    public UserAppleInfoUpdateRequest() : base("user_apple_info_update")
    {
    }
}

[Serializable]
public class UserAppleInfoUpdateResponse : ResponsePacket
{
}
