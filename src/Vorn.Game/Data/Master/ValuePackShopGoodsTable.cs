/// <summary>Content of a value pack.</summary>
public class ValuePackShopGoodsRecord : MasterRecord<int>
{
    public int id;
    /// <summary>
    /// Not part of the key, so several rows can name the same pack; collecting a pack's contents
    /// means filtering rows on this field, not a key lookup.
    /// </summary>
    public int value_pack_shop_id;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    public override int GetPrimaryKey() => id;
}

public class ValuePackShopGoodsTable : MasterTable<int, ValuePackShopGoodsRecord>
{
}

public partial class MasterDB
{
    public ValuePackShopGoodsTable? ValuePackShopGoods => Get<ValuePackShopGoodsTable>();
}
