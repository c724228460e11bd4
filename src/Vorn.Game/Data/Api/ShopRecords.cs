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

/// <summary>One line of a shop; the shop screens look its master records up.</summary>
[Serializable]
public class ShopGoods
{
    public int master_id;
    public int shop_item_id;
    public int stock;
}
