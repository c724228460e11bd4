using Applet;

/// <summary>user_apple_info_delete: removes the link of the platform sign-in.</summary>
[Serializable]
public class UserAppleInfoDeleteRequest : RequestPacket<UserAppleInfoDeleteResponse>
{
    public string apple_id_token = "";

    public UserAppleInfoDeleteRequest() : base("user_apple_info_delete")
    {
    }
}

[Serializable]
public class UserAppleInfoDeleteResponse : ResponsePacket
{
}
