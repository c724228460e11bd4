/// <summary>A unit slot step of the lecture room.</summary>
public class LectureRoomUnitExpansionRecord : MasterRecord<int>
{
    public int id;
    public int expansion_rank;
    public int slot_count;
    public int consume_orb;

    public override int GetPrimaryKey() => expansion_rank;
}

public class LectureRoomUnitExpansionTable : MasterTable<int, LectureRoomUnitExpansionRecord>
{
}

public partial class MasterDB
{
    /// <summary>
    /// Get casts the stored table to this type, so a table of another type published under this
    /// name throws InvalidCastException here instead of giving null.
    /// </summary>
    public LectureRoomUnitExpansionTable? LectureRoomUnitExpansion => Get<LectureRoomUnitExpansionTable>();
}
