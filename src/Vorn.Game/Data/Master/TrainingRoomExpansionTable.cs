/// <summary>A slot step of the training room.</summary>
public class TrainingRoomExpansionRecord : MasterRecord<int>
{
    public int id;
    public int expansion_rank;
    public int slot_count;
    public int consume_orb;

    public override int GetPrimaryKey() => expansion_rank;
}

public class TrainingRoomExpansionTable : MasterTable<int, TrainingRoomExpansionRecord>
{
    /// <summary>The highest expansion rank (the later in file order among equals), or null.</summary>
    public TrainingRoomExpansionRecord? Last() => LastBy(ToList(), r => r.expansion_rank);
}

public partial class MasterDB
{
    public TrainingRoomExpansionTable? TrainingRoomExpansion => Get<TrainingRoomExpansionTable>();
}
