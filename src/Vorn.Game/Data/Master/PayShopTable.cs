/// <summary>An orb pack sold for real money.</summary>
public class PayShopRecord : MasterRecord<int>
{
    public int id;
    public int pop_type;
    public int type;
    public string? name;
    public string? description;
    public int purchase_orb_value;
    public int free_orb_value;
    public int available_count;
    public int monthly_available_count;
    public int daily_available_count;
    public int price_id;
    public int open_shop_id;
    public string? banner_image;
    public int display_order;
    /// <summary>
    /// Lookups do not compare start_at and end_at with the clock; a caller that wants only current
    /// packs must test them itself.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

/// <summary>
/// Find by id reports a miss on any id but 0, while Has and the predicate Find stay silent.
/// </summary>
public class PayShopTable : MasterTable<int, PayShopRecord>
{
}

public partial class MasterDB
{
    public PayShopTable? PayShop => Get<PayShopTable>();
}
