/// <summary>A daily quest and the days of the week it is open.</summary>
public class DailyQuestRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public int is_open_week0;
    public int is_open_week1;
    public int is_open_week2;
    public int is_open_week3;
    public int is_open_week4;
    public int is_open_week5;
    public int is_open_week6;
    public int count;
    public int display_order;

    public override int GetPrimaryKey() => id;
}

public class DailyQuestTable : MasterTable<int, DailyQuestRecord>
{
}

public partial class MasterDB
{
    public DailyQuestTable? DailyQuest => Get<DailyQuestTable>();
}
