/// <summary>An entry of the event menu.</summary>
public class EventMenuRecord : MasterRecord<long>
{
    public int id;
    public int event_id;
    public int event_type;
    public string? button_name;
    public string? banner_image;
    public int display_order;

    /// <summary>
    /// Event and type together form the key, packed into one long; id is not part of it.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(event_id, event_type);
}

public class EventMenuTable : MasterTable<long, EventMenuRecord>
{
    /// <summary>
    /// Packs the pair in the same argument order as GetPrimaryKey; the two must stay alike or
    /// look-ups miss.
    /// </summary>
    public EventMenuRecord? Find(int event_id, int event_type) => Find(MasterTupleKey.Two(event_id, event_type));
}

public partial class MasterDB
{
    public EventMenuTable? EventMenu => Get<EventMenuTable>();
}
