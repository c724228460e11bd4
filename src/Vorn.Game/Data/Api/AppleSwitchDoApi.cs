using Applet;

/// <summary>apple_switch_do: an account transfer by the platform sign-in; the reply is a <see cref="SwitchDoResponse"/>.</summary>
[Serializable]
public class AppleSwitchDoRequest : RequestPacket<SwitchDoResponse>
{
    public string apple_id_token = "";
    public int platform_type;

    public AppleSwitchDoRequest() : base("apple_switch_do")
    {
        platform_type = Platform.getType();
    }
}
