/// <summary>Lecture-room rates for a number of units.</summary>
public class LectureRoomRecord : MasterRecord<int>
{
    public int id;
    public int unit_count;
    public int exp_rate;
    public int consume_time;
    public int consume_food;

    /// <summary>
    /// The key is one exact unit count, not the start of a range, so a count without its own row
    /// has no entry.
    /// </summary>
    public override int GetPrimaryKey() => unit_count;
}

public class LectureRoomTable : MasterTable<int, LectureRoomRecord>
{
}

public partial class MasterDB
{
    public LectureRoomTable? LectureRoom => Get<LectureRoomTable>();
}
