/// <summary>A music title.</summary>
public class BgmRecord : MasterRecord<int>
{
    public int id;
    public string? name;
    public string? original_name;
    public string? artist_name;

    /// <summary>
    /// Rows are keyed by id alone; the three texts may be null and take no part in the key.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class BgmTable : MasterTable<int, BgmRecord>
{
}

public partial class MasterDB
{
    public BgmTable? Bgm => Get<BgmTable>();
}
