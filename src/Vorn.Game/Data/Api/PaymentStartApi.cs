using Applet;

/// <summary>payment_start: announces a real-money purchase; status 1005 is outside the shop period.</summary>
[Serializable]
public class PaymentStartRequest : RequestPacket<PaymentStartResponse>, IAppliedOnce
{
    public string product_id = "";

    public PaymentStartRequest() : base("payment_start")
    {
    }
}

[Serializable]
public class PaymentStartResponse : ResponsePacket
{
}
