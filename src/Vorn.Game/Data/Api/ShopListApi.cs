using Applet;

/// <summary>get_shop_list: the shops of the shop screen.</summary>
[Serializable]
public class ShopListRequest : RequestPacket<ShopListResponse>
{
    public ShopListRequest() : base("get_shop_list")
    {
    }
}

[Serializable]
public class ShopListResponse : ResponsePacket
{
    public List<Shop> shop_list = new();
}
