/// <summary>Goods of the event point exchange.</summary>
public class EventPointExchangeRecord : MasterRecord<int>
{
    public int id;
    public int event_id;
    public int consume_point;
    public int exchangeable_count;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    /// <summary>
    /// Keyed by the goods' own id. An event's offers share event_id, so listing them means
    /// filtering the rows, and display_order has no effect on the key.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class EventPointExchangeTable : MasterTable<int, EventPointExchangeRecord>
{
}

public partial class MasterDB
{
    public EventPointExchangeTable? EventPointExchange => Get<EventPointExchangeTable>();
}
