public partial class EpisodeMaster
{
    public const int TYPE_BATTLE = 0;
    public const int TYPE_SCENARIO = 1;
}

/// <summary>An episode of a section, with its battle at each difficulty.</summary>
public class EpisodeRecord : MasterRecord<int>
{
    public int id;
    public int chapter_id;
    public int section_id;
    public string? title;
    public string? sub_title;
    public int number;
    public int type;
    public int normal_battle_id;
    public int hard_battle_id;
    public int lunatic_battle_id;
    public string? comic_filepath;
    public int open_type;

    public override int GetPrimaryKey() => id;
}

public class EpisodeTable : MasterTable<int, EpisodeRecord>
{
    /// <summary>The first episode in file order with the section and number, or null.</summary>
    public EpisodeRecord? FindNumber(int section_id, int number)
        => Find(r => r.section_id == section_id && r.number == number);
}

public partial class MasterDB
{
    public EpisodeTable? Episode => Get<EpisodeTable>();
}
