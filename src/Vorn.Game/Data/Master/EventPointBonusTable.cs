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
    /// <summary>The first bonus in file order of the event and battle whose period holds the server time, or null.</summary>
    public EventPointBonusRecord? Find(int event_id, int battle_id)
        => Find(r => r.event_id == event_id && r.battle_id == battle_id
            && Applet.GameSystem.This().Time.IsActiveDate(r.start_at, r.end_at));
}

public partial class MasterDB
{
    public EventPointBonusTable? EventPointBonus => Get<EventPointBonusTable>();
}
