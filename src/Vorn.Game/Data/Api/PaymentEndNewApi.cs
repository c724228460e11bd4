using Applet;

/// <summary>get_goods: finishes a purchase made through the publisher's payment, by its order number.</summary>
[Serializable]
public class PaymentEndNewRequest : RequestPacket
{
    public string order_id = "";

    public PaymentEndNewRequest(string orderId) : base("get_goods") => order_id = orderId ?? "";
}
