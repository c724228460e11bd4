/// <summary>The login bonus of an event.</summary>
public class EventLoginbonusRecord : MasterRecord<int>
{
    public int id;
    public int event_id;
    public int day_count;
    public int reward_group_id;
    public string? background_image;
    public string? front_image;
    public int unit_position_id;
    public int unit_speech_group_id;

    /// <summary>
    /// The key is event_id and not id, so a look-up takes the event's number. Two rows for the same
    /// event would share one key, whatever their own ids are.
    /// </summary>
    public override int GetPrimaryKey() => event_id;
}

public class EventLoginbonusTable : MasterTable<int, EventLoginbonusRecord>
{
}

public partial class MasterDB
{
    public EventLoginbonusTable? EventLoginbonus => Get<EventLoginbonusTable>();
}
