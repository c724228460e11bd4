/*
 * Holds the player's state as public fields and merges reply deltas into them by member name.
 * Update hands each delta to UserApplet, which tries the action table first and then the fields
 * declared here, so a field added in a subclass is not reached. Container fields stay null until a
 * delta first names them, and are then updated in place. The Find methods search the merged lists
 * by key.
 */
namespace UserData;

/// <summary>The root container of the user model: every member a reply's "user_update" can name.</summary>
public class UserImpl : UserObject
{
    public string player_name = "";
    public string hero_name = "";
    public string comment = "";
    public int level;
    public long exp;
    public Favorite? favorite;
    public PhantasmPoint? phantasm_point;
    public PhantasmBox? phantasm_box;
    /// <summary>
    /// An int field takes only 32-bit values: a delta of 3000000000 here is reported and the old
    /// amount stays, while the long exp would accept it.
    /// </summary>
    public int gold;
    public GoldBox? gold_box;
    public Orb? orb;
    public int piece;
    public int crystal;
    public Team? team;
    public Unit? unit;
    public Picture? picture;
    public Item? item;
    public Costume? costume;
    public Dispatch? dispatch;
    public LectureRoom? lecture_room;
    public TrainingRoom? training_room;
    public List<QuestPlayData> quest_playdata = new();
    public int extra_quest_count;
    public int event_extra_quest_count;
    public Album? album;
    public int point;
    public string loginbonus_gain_time = "";
    public List<EventInfo> event_info = new();
    public List<DailyQuest> daily_quest_count_list = new();
    public List<EventQuest> event_quest_count_list = new();
    public int unit_voice_autoset;
    public int age_limit_type;
    public double purchased_price;
    public TwitterInfo? twitter_info;
    /// <summary>
    /// A delta value of 8 calls OnTutorialComplete while this field still holds the previous step.
    /// </summary>
    public int progress_value;
    public FigurePresent? figure_present;
    public List<Delivery> delivery_list = new();
    public int do_cache_delete;

    private UserActions? m_actions;

    /// <summary>
    /// Lists of keyed elements need an entry here, because the field path only logs a warning for
    /// them and drops the value. The table is built once per instance, since its lambdas capture
    /// this object.
    /// </summary>
    public override void Update(object? value) => UserApplet<UserImpl>.Update(this, value, m_actions ??= new UserActions
    {
        ["quest_playdata"] = v =>
        {
            UserApplet<QuestPlayData, int>.UpdateList(quest_playdata ??= new(), v);
            // Runs even if the value was no array and nothing merged, and before later members of
            // the same delta are applied.
            OnQuestPlayDataMerged();
        },
        ["event_info"] = v => UserApplet<EventInfo, int>.UpdateList(event_info ??= new(), v),
        ["daily_quest_count_list"] = v => UserApplet<DailyQuest, int>.UpdateList(daily_quest_count_list ??= new(), v),
        ["event_quest_count_list"] = v => UserApplet<EventQuest, int>.UpdateList(event_quest_count_list ??= new(), v),
        ["delivery_list"] = v => UserApplet<Delivery, int>.UpdateList(delivery_list ??= new(), v),
    });

    /// <summary>Runs after every merge of the quest progress list.</summary>
    protected virtual void OnQuestPlayDataMerged()
    {
    }

    /// <summary>Runs when a delta sets the tutorial step to its last value, before the field is set.</summary>
    protected internal virtual void OnTutorialComplete(string valueText)
    {
    }

    /// <summary>
    /// Linear search giving the first element with that key, or null.
    /// </summary>
    public QuestPlayData? FindQuestPlayData(int episode_id) => quest_playdata is null ? null : UserApplet<QuestPlayData, int>.Find(quest_playdata, episode_id);

    public EventInfo? FindEventInfo(int event_id) => event_info is null ? null : UserApplet<EventInfo, int>.Find(event_info, event_id);

    public DailyQuest? FindDailyQuest(int daily_quest_id) => daily_quest_count_list is null ? null : UserApplet<DailyQuest, int>.Find(daily_quest_count_list, daily_quest_id);

    public EventQuest? FindEventQuest(int battle_id) => event_quest_count_list is null ? null : UserApplet<EventQuest, int>.Find(event_quest_count_list, battle_id);
}
