/// <summary>Goods of the orb shop.</summary>
public class OrbExchangeRecord : MasterRecord<int>
{
    public int id;
    public int consume_orb;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;
    /// <summary>
    /// The period stays as nullable text and no lookup here tests it, so Find and FindAll also
    /// return goods outside their period.
    /// </summary>
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class OrbExchangeTable : MasterTable<int, OrbExchangeRecord>
{
}

public partial class MasterDB
{
    public OrbExchangeTable? OrbExchange => Get<OrbExchangeTable>();
}
