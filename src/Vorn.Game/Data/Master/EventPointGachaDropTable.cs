/// <summary>One drop of an event point gacha box.</summary>
public class EventPointGachaDropRecord : MasterRecord<int>
{
    public int id;
    public int drop_group;
    public int drop_value;
    public int object_type;
    public int object_id;
    public int object_value;
    public int display_order;

    /// <summary>
    /// A box holds several drops with the same drop_group, so that column cannot serve as the key
    /// and each drop goes by its own id.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class EventPointGachaDropTable : MasterTable<int, EventPointGachaDropRecord>
{
}

public partial class MasterDB
{
    public EventPointGachaDropTable? EventPointGachaDrop => Get<EventPointGachaDropTable>();
}
