/// <summary>A stage of a daily quest.</summary>
public class DailyQuestStageRecord : MasterRecord<int>
{
    public int id;
    public int daily_quest_id;
    public string? title;
    public int open_level;
    public int battle_id;

    /// <summary>
    /// The stage's own id is the key; daily_quest_id is a plain column, so the stages of one quest
    /// are gathered by searching the rows.
    /// </summary>
    public override int GetPrimaryKey() => id;
}

public class DailyQuestStageTable : MasterTable<int, DailyQuestStageRecord>
{
}

public partial class MasterDB
{
    public DailyQuestStageTable? DailyQuestStage => Get<DailyQuestStageTable>();
}
