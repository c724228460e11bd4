using Applet;

/// <summary>get_goods: finishes a purchase made through the publisher's payment, by its order number.</summary>
[Serializable]
public class PaymentEndNewRequest : RequestPacket<PaymentEndResponse>, IAppliedOnce
{
    public string order_id = "";

    // For the record reader, which makes a record before it fills it.
    private PaymentEndNewRequest() : this("")
    {
    }

    public PaymentEndNewRequest(string orderId) : base("get_goods") => order_id = orderId ?? "";
}
