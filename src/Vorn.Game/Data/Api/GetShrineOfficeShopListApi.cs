using Applet;

/// <summary>get_shrine_office_shop_list: the exchange shops of the trade screen.</summary>
[Serializable]
public class GetShrineOfficeShopListRequest : RequestPacket<GetShrineOfficeShopListResponse>
{
    public GetShrineOfficeShopListRequest() : base("get_shrine_office_shop_list")
    {
    }
}

[Serializable]
public class GetShrineOfficeShopListResponse : ResponsePacket
{
    public List<Shop> shop_list = new();
}
