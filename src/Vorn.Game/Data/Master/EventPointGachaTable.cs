/// <summary>One step (box) of an event point gacha.</summary>
public class EventPointGachaRecord : MasterRecord<long>
{
    public int id;
    public int event_id;
    public int step_number;
    public int consume_point;
    public int target_reward_drop_group;
    public int drop_group;
    public int total_drop_value;

    /// <summary>
    /// A box is identified by its event and step, so step 1 of two different events gives two
    /// separate keys.
    /// </summary>
    public override long GetPrimaryKey() => MasterTupleKey.Two(event_id, step_number);
}

public class EventPointGachaTable : MasterTable<long, EventPointGachaRecord>
{
    /// <summary>
    /// Builds the key just as the record does, event first and step second, and leaves the search
    /// to the inherited look-up.
    /// </summary>
    public EventPointGachaRecord? Find(int event_id, int step_number) => Find(MasterTupleKey.Two(event_id, step_number));
}

public partial class MasterDB
{
    public EventPointGachaTable? EventPointGacha => Get<EventPointGachaTable>();
}
