/// <summary>A unit talk: a short story unlocked by trust.</summary>
public class UnitTalkRecord : MasterRecord<int>
{
    public int id;
    public int unit_id;
    public int talk_rank;
    public int trust;
    public string? title;
    public string? comic_filepath;

    public override int GetPrimaryKey() => id;
}

public class UnitTalkTable : MasterTable<int, UnitTalkRecord>
{
}

public partial class MasterDB
{
    public UnitTalkTable? UnitTalk => Get<UnitTalkTable>();
}
