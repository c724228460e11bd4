public partial class SectionMaster
{
    public const int MODE_NORMAL = 0;
    public const int MODE_EXTRA = 1;
}

/// <summary>A section of a chapter.</summary>
public class SectionRecord : MasterRecord<int>
{
    public int id;
    public int chapter_id;
    public int mode;
    public string? title;
    public string? sub_title;
    public int number;
    public int costume_id;
    public int unit_speech_group_id;
    public int open_type;

    public override int GetPrimaryKey() => id;
}

public class SectionTable : MasterTable<int, SectionRecord>
{
    /// <summary>The first section in file order with the chapter, mode and number, or null.</summary>
    public SectionRecord? FindNumber(int chapter_id, int mode, int number)
        => Find(r => r.chapter_id == chapter_id && r.mode == mode && r.number == number);

    /// <summary>The chapter's section of the mode with the lowest number (the earlier in file order among equals), or null.</summary>
    public SectionRecord? ChapterFirst(int chapter_id, int mode)
        => FirstBy(FindAll(r => r.chapter_id == chapter_id && r.mode == mode), r => r.number);

    /// <summary>The chapter's section of the mode with the highest number (the later in file order among equals), or null.</summary>
    public SectionRecord? ChapterLast(int chapter_id, int mode)
        => LastBy(FindAll(r => r.chapter_id == chapter_id && r.mode == mode), r => r.number);
}

public partial class MasterDB
{
    public SectionTable? Section => Get<SectionTable>();
}
