/// <summary>A time-limited event with its period, priority and effect parameters.</summary>
public class EventRecord : MasterRecord<int>
{
    public int id;
    public string? summary;
    public int event_type;
    public string? param;
    public string? start_at;
    public string? end_at;
    public string? point_exchange_end_at;
    public int event_effect_group;
    public string? event_button_image;
    public string? exchange_button_image;
    public int point_image_id;
    public string? point_description;
    public int priority;

    public override int GetPrimaryKey() => id;
}

public class EventTable : MasterTable<int, EventRecord>
{
}

public partial class MasterDB
{
    public EventTable? Event => Get<EventTable>();
}
