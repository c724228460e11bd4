using Applet;

/// <summary>order_gene: a payment order of the publisher's payment, made before the SDK purchase.</summary>
[Serializable]
public class ShopOrderRequest : RequestPacket<ShopOrderResponse>, IAppliedOnce
{
    public string user_id = "";
    /// <summary>The advertising id the publisher SDK keeps.</summary>
    public string adid = "";

    public ShopOrderRequest() : base("order_gene") => adid = ZqDataSupport.getAdid() ?? "";
}

[Serializable]
public class ShopOrderResponse : ResponsePacket
{
    public int status;
    public string server_trace_log = "";
    public string order_no = "";
}
