/*
 * Redeems a gift code. Unlike LoginRequest, the constructor fills in no ids, so the caller must
 * set user_id and device_id along with the code.
 */
using Applet;

/// <summary>get_exchange_code_reward: redeems a gift code.</summary>
[Serializable]
public class ExchangeCodeRequest : RequestPacket<ExchangeCodeResponse>, IAppliedOnce
{
    public string user_id = "";
    public string device_id = "";
    public string exchange_code = "";

    public ExchangeCodeRequest() : base("get_exchange_code_reward")
    {
    }
}

[Serializable]
public class ExchangeCodeResponse : ResponsePacket
{
    public bool status;
}
