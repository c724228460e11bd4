public partial class ValuePackShopMaster
{
    /// <summary>
    /// A constant on the same int scale as the record's shop_type, which is a plain number with no
    /// enum to check it.
    /// </summary>
    public const int ShopType_StepUp = 4;
}

/// <summary>A value pack.</summary>
public class ValuePackShopRecord : MasterRecord<int>
{
    public int id;
    public int pop_type;
    public int shop_type;
    public string? name;
    public string? description;
    public int consume_orb;
    public int price_id;
    public int available_count;
    public int monthly_available_count;
    public int daily_available_count;
    public string? banner_image;
    public int display_order;
    /// <summary>
    /// Start and end are kept as nullable text and not parsed here, so code comparing them with a
    /// clock must parse them and handle null first.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class ValuePackShopTable : MasterTable<int, ValuePackShopRecord>
{
}

public partial class MasterDB
{
    public ValuePackShopTable? ValuePackShop => Get<ValuePackShopTable>();
}
