/// <summary>Bonus event points a battle earns during a period.</summary>
public class EventPointBonusRecord : MasterRecord<long>
{
    public int id;
    public int event_id;
    public int battle_id;
    public int bonus_rate;
    public int count;
    public string? start_at;
    public string? end_at;

    public override long GetPrimaryKey() => id;
}

public class EventPointBonusTable : MasterTable<long, EventPointBonusRecord>
{
}

public partial class MasterDB
{
    public EventPointBonusTable? EventPointBonus => Get<EventPointBonusTable>();
}
