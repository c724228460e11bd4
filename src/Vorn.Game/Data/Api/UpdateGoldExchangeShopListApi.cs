using Applet;

/// <summary>update_gold_exchange_shop_list: a manual refresh of the gold exchange shop.</summary>
[Serializable]
public class UpdateGoldExchangeShopListRequest : RequestPacket<UpdateGoldExchangeShopListResponse>, IAppliedOnce
{
    public UpdateGoldExchangeShopListRequest() : base("update_gold_exchange_shop_list")
    {
    }
}

[Serializable]
public class UpdateGoldExchangeShopListResponse : ResponsePacket
{
    public Shop exchange_shop = new();
}
