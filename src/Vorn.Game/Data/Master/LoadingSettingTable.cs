/// <summary>A picture card a loading screen may show, with its period.</summary>
public class LoadingSettingRecord : MasterRecord<int>
{
    public int id;
    public int picture_id;
    public int show_illustrator_name;
    public int show_circle_name;
    public string? start_at;
    public string? end_at;

    public override int GetPrimaryKey() => id;
}

public class LoadingSettingTable : MasterTable<int, LoadingSettingRecord>
{
}

public partial class MasterDB
{
    public LoadingSettingTable? LoadingSetting => Get<LoadingSettingTable>();
}
