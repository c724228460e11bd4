/// <summary>Goods of the gold exchange.</summary>
public class GoldExchangeRecord : MasterRecord<int>
{
    public int id;
    public int gold_exchange_group_id;
    public int discount_rate;
    public int consume_gold;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;
    public string? start_at;
    public string? end_at;

    /// <summary>
    /// The key is the row's own id, so the rows that share a gold_exchange_group_id cannot be
    /// fetched by key; a caller has to filter the table for them.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class GoldExchangeTable : MasterTable<int, GoldExchangeRecord>
{
}

public partial class MasterDB
{
    public GoldExchangeTable? GoldExchange => Get<GoldExchangeTable>();
}
