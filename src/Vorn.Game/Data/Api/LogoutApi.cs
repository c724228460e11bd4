using Applet;

/// <summary>logout: sent without reply record or callback; its reply is not read.</summary>
[Serializable]
public class LogoutRequest : RequestPacket<ResponsePacket>
{
    /// <summary>The publisher user id of the user model.</summary>
    public string user_id = "";

    public LogoutRequest() : base("logout")
    {
        if (User.IsValid())
            user_id = User.This()!.user_id;
    }
}
