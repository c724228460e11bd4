/// <summary>A costume for sale.</summary>
public class CostumeShopRecord : MasterRecord<int>
{
    public int id;
    public int pop_type;
    public int consume_orb;
    public int costume_id;
    public string? banner_image;
    public int display_order;
    public string? start_at;
    public string? end_at;

    /// <summary>
    /// Keyed by the sale row and not by costume_id, so one costume can have several rows, for
    /// instance one for each sale period.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class CostumeShopTable : MasterTable<int, CostumeShopRecord>
{
}

public partial class MasterDB
{
    public CostumeShopTable? CostumeShop => Get<CostumeShopTable>();
}
