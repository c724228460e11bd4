/// <summary>One shop with its goods and refresh state.</summary>
[Serializable]
public class Shop
{
    /// <summary>The shop kind.</summary>
    public int type;
    public int event_id;
    public List<ShopGoods> goods_list = new();
    public string next_update_time = "";
    public int manual_update_count;
}

/// <summary>One line of a shop; the tab that shows it looks its master row up and keeps it here (client-side only, never in the JSON).</summary>
[Serializable]
public class ShopGoods
{
    public int master_id;
    public int shop_item_id;
    public int stock;

    public OrbExchangeRecord? orbExchangeRecord { get; set; }
    public ValuePackShopRecord? valuePackShopRecord { get; set; }
    public CostumeShopRecord? costumeShopRecord { get; set; }
    public PayShopRecord? payShopRecord { get; set; }
    public DeliveryRecord? deliveryRecord { get; set; }
    public GoldExchangeRecord? goldExchangeRecord { get; set; }
    public PieceExchangeGoodsRecord? pieceExchangeRecord { get; set; }
    public EventPointExchangeRecord? eventExchangeRecord { get; set; }

    /// <summary>Takes over the server's fields of another row.</summary>
    public void Copy(ShopGoods other)
    {
        master_id = other.master_id;
        shop_item_id = other.shop_item_id;
        stock = other.stock;
    }
}
