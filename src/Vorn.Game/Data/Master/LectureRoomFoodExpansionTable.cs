/// <summary>A food capacity step of the lecture room.</summary>
public class LectureRoomFoodExpansionRecord : MasterRecord<int>
{
    public int id;
    public int expansion_rank;
    public int food_limit;
    public int consume_orb;

    /// <summary>
    /// The key is the rank, not id: a lookup given a row id would return the row whose rank happens
    /// to equal that number.
    /// </summary>
    public override int GetPrimaryKey() => expansion_rank;
}

public class LectureRoomFoodExpansionTable : MasterTable<int, LectureRoomFoodExpansionRecord>
{
}

public partial class MasterDB
{
    public LectureRoomFoodExpansionTable? LectureRoomFoodExpansion => Get<LectureRoomFoodExpansionTable>();
}
