using Applet;

/// <summary>payment_end: finishes a store purchase with its receipt; statuses 1001 and 1002 mean it failed.</summary>
[Serializable]
public class PaymentEndRequest : RequestPacket<PaymentEndResponse>, IAppliedOnce
{
    public string receipt = "";
    public string data = "";
    public string signature = "";
    public string product_id = "";
    /// <summary>1 when finishing an earlier interrupted purchase.</summary>
    public int is_resume;

    // For the record reader, which makes a record before it fills it.
    private PaymentEndRequest() : this("")
    {
    }

    public PaymentEndRequest(string productId) : base("payment_end") => product_id = productId ?? "";
}

/// <summary>The reply of both purchase endings.</summary>
[Serializable]
public class PaymentEndResponse : ResponsePacket
{
    public Shop update_shop = new();
    public bool is_first_buy;
}
