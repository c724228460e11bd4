public partial class SceneUnitMaster
{
    /// <summary>
    /// These are static readonly rather than const, so other code reads them at run time and cannot
    /// use them as case labels.
    /// </summary>
    public static readonly int QUEST = 1;
    public static readonly int EVENT_QUEST = 2;
    public static readonly int LECTURE_ROOM = 3;
    public static readonly int TRAINING_ROOM = 4;
    public static readonly int SHOP = 5;
    public static readonly int EXCHANGE_SHOP = 6;
    public static readonly int LOGIN_BONUS = 7;
    /// <summary>
    /// This must stay above the weekday fields: static initializers run in textual order, and a
    /// weekday field placed earlier would add its offset to 0. It has the same value as
    /// DAILY_QUEST_WEEK_0, 10.
    /// </summary>
    public static readonly int DAILY_QUEST = 10;

    // One per game day of the week, Sunday first.
    public static readonly int DAILY_QUEST_WEEK_0 = DAILY_QUEST + 0;
    /// <summary>
    /// The offset is the weekday number, so the seven fields cover 10 to 16, Saturday being 10 + 6
    /// = 16.
    /// </summary>
    public static readonly int DAILY_QUEST_WEEK_1 = DAILY_QUEST + 1;
    public static readonly int DAILY_QUEST_WEEK_2 = DAILY_QUEST + 2;
    public static readonly int DAILY_QUEST_WEEK_3 = DAILY_QUEST + 3;
    public static readonly int DAILY_QUEST_WEEK_4 = DAILY_QUEST + 4;
    public static readonly int DAILY_QUEST_WEEK_5 = DAILY_QUEST + 5;
    public static readonly int DAILY_QUEST_WEEK_6 = DAILY_QUEST + 6;
}

/// <summary>Which unit position and speech group a scene uses.</summary>
public class SceneUnitRecord : MasterRecord<int>
{
    public int id;
    public int unit_position_id;
    public int unit_speech_group_id;

    public override int GetPrimaryKey() => id;
}

public class SceneUnitTable : MasterTable<int, SceneUnitRecord>
{
}

public partial class MasterDB
{
    public SceneUnitTable? SceneUnit => Get<SceneUnitTable>();
}
