using Applet;

/// <summary>share_send_reward_mail: after a successful share; the reward arrives by mail.</summary>
[Serializable]
public class ShareRequest : RequestPacket<ShareResponse>, IAppliedOnce
{
    public string user_id_share = "";
    public string device_id_share = "";

    public ShareRequest() : base("share_send_reward_mail")
    {
    }
}

[Serializable]
public class ShareResponse : ResponsePacket
{
}
