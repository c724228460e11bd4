/// <summary>A chapter of the main story or of an event.</summary>
public class ChapterRecord : MasterRecord<int>
{
    public int id;
    public string? title;
    public int number;
    public int costume_id;
    public int unit_speech_group_id;
    public int extra_costume_id;
    public int extra_unit_speech_group_id;
    public int open_type;
    public int event_id;

    /// <summary>
    /// The key is id and not number, so a chapter is looked up by the value an episode holds in
    /// chapter_id, never by its displayed position.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class ChapterTable : MasterTable<int, ChapterRecord>
{
}

public partial class MasterDB
{
    public ChapterTable? Chapter => Get<ChapterTable>();
}
