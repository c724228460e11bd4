/// <summary>A pass that delivers rewards daily.</summary>
public class DeliveryRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int valid_days;
    public int price_id;
    public string? banner_image;
    public int display_order;
    /// <summary>
    /// Both bounds of the period are nullable text and not dates, so they have to be parsed before
    /// they can be compared with a time.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class DeliveryTable : MasterTable<int, DeliveryRecord>
{
}

public partial class MasterDB
{
    public DeliveryTable? Delivery => Get<DeliveryTable>();
}
