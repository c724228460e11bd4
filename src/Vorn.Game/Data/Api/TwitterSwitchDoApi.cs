using Applet;

/// <summary>twitter_switch_do: an account transfer by the linked social account; the reply is a <see cref="SwitchDoResponse"/>.</summary>
[Serializable]
public class TwitterSwitchDoRequest : RequestPacket<SwitchDoResponse>
{
    public string twitter_user_id = "";
    public string oauth_token = "";
    public int platform_type;

    public TwitterSwitchDoRequest() : base("twitter_switch_do")
    {
        platform_type = Platform.getType();
    }
}
