using System.Globalization;
using Vorn.Engine;

public partial class EventMaster
{
    public const int EVENT_TYPE_LOTTERY_COUNT = 1;
    public const int EVENT_TYPE_LECTURE_ROOM_EXP = 2;
    public const int EVENT_TYPE_DISPATCH_EXP = 3;
    public const int EVENT_TYPE_EXTRA_QUEST_COUNT = 4;
    public const int EVENT_TYPE_DISPATCH_DROP_COUNT = 6;

    public const string CHAPTER_LIST_KEY = "chapter_list";
    public const string SECTION_LIST_KEY = "section_list";
    public const string BATTLE_LIST_KEY = "battle_list";
    public const string EXP_RATE_KEY = "exp_rate";
    public const string DROP_COUNT_RATE_KEY = "drop_count_rate";
    public const string EXTRA_QUEST_COUNT_KEY = "extra_quest_count";
    public const string EVENT_EXTRA_START_TIME_KEY = "ex_start_at";
    public const string EVENT_EXTRA_END_TIME_KEY = "ex_end_at";
    public const string EVENT_EXTRA_COUNT_KEY = "ex_count";
}

/// <summary>A time-limited event with its period, priority and effect parameters.</summary>
public class EventRecord : MasterRecord<int>
{
    public int id;
    public string? summary;
    public int event_type;
    public string? param;
    public string? start_at;
    public string? end_at;
    public string? point_exchange_end_at;
    public int event_effect_group;
    public string? event_button_image;
    public string? exchange_button_image;
    public int point_image_id;
    public string? point_description;
    public int priority;

    // Parsed from param on first use; the file does not carry them.
    private JsonMap? m_param;
    private int m_exp_rate;
    private int m_drop_count_rate;
    private JsonMap? m_chapter_list;
    private JsonMap? m_section_list;
    private JsonMap? m_battle_list;
    private Dictionary<int, int>? m_chapter_rates;
    private Dictionary<int, int>? m_section_rates;
    private Dictionary<int, int>? m_battle_rates;
    private int m_extra_quest_count = -1;
    private int m_event_extra_count = -1;
    private DateTime m_event_extra_start_at = DateTime.MinValue;
    private DateTime m_event_extra_end_at = DateTime.MinValue;
    // The period is checked on every reply that merges quest progress; each bound's text is read once.
    private Applet.GameTime.ParsedDate m_start_read;
    private Applet.GameTime.ParsedDate m_end_read;

    public override int GetPrimaryKey() => id;

    /// <summary>True while the server time lies in the event's period.</summary>
    public bool IsBeginHeld() => Applet.GameSystem.This().Time.IsActiveDate(start_at, end_at, ref m_start_read, ref m_end_read);

    /// <summary>The parameter object, or null when param is empty or not a JSON object.</summary>
    public JsonMap? GetParam()
    {
        // An empty param leaves the cache empty, so the next call tries again.
        m_param ??= MasterParam.Parse(param);
        return m_param;
    }

    /// <summary>The experience multiplier; 1 unless the parameters name one.</summary>
    public int GetExpRate() => ReadRate(ref m_exp_rate, EventMaster.EXP_RATE_KEY);

    /// <summary>The drop multiplier; 1 unless the parameters name one.</summary>
    public int GetDropCountRate() => ReadRate(ref m_drop_count_rate, EventMaster.DROP_COUNT_RATE_KEY);

    public JsonMap GetChapterList() => ReadList(ref m_chapter_list, EventMaster.CHAPTER_LIST_KEY);

    public JsonMap GetSectionList() => ReadList(ref m_section_list, EventMaster.SECTION_LIST_KEY);

    public JsonMap GetBattleList() => ReadList(ref m_battle_list, EventMaster.BATTLE_LIST_KEY);

    public int GetChapterLotteryCountRate(int chapter_id) => RateOf(ref m_chapter_rates, GetChapterList(), chapter_id);

    public int GetSectionLotteryCountRate(int section_id) => RateOf(ref m_section_rates, GetSectionList(), section_id);

    public int GetBattleLotteryCountRate(int battle_id) => RateOf(ref m_battle_rates, GetBattleList(), battle_id);

    public int GetExtraQuestCount() => ReadCount(ref m_extra_quest_count, EventMaster.EXTRA_QUEST_COUNT_KEY);

    public int GetEventExtraCount() => ReadCount(ref m_event_extra_count, EventMaster.EVENT_EXTRA_COUNT_KEY);

    /// <summary>Start of the extra-quest window; the maximum date-time when absent or malformed.</summary>
    public DateTime GetEventExtraStartAt() => ReadBound(ref m_event_extra_start_at, EventMaster.EVENT_EXTRA_START_TIME_KEY);

    /// <summary>End of the extra-quest window; the maximum date-time when absent or malformed.</summary>
    public DateTime GetEventExtraEndAt() => ReadBound(ref m_event_extra_end_at, EventMaster.EVENT_EXTRA_END_TIME_KEY);

    /// <summary>
    /// True when the time lies in the extra-quest window, both bounds included. An absent or malformed
    /// bound stands at the maximum date-time and means no window, so an open end never holds either.
    /// </summary>
    public bool IsInEventExtraTime(DateTime time)
    {
        DateTime start = GetEventExtraStartAt();
        DateTime end = GetEventExtraEndAt();
        return start < DateTime.MaxValue && end < DateTime.MaxValue && start <= time && time <= end;
    }

    public bool HasEventExtraParam()
        => GetEventExtraCount() > 0 && GetEventExtraStartAt() < DateTime.MaxValue && GetEventExtraEndAt() < DateTime.MaxValue;

    private object? ParamValue(string key)
    {
        JsonMap? map = GetParam();
        return map is not null && map.TryGetValue(key, out object? value) ? value : null;
    }

    // A rate of 0 or less is returned as it is and parsed again on the next call.
    private int ReadRate(ref int cache, string key)
    {
        if (cache <= 0)
        {
            cache = 1;
            if (MasterParam.TryInt(ParamValue(key), out int value))
            {
                cache = value;
            }
        }
        return cache;
    }

    private int ReadCount(ref int cache, string key)
    {
        if (cache < 0)
        {
            cache = 0;
            if (MasterParam.TryInt(ParamValue(key), out int value))
            {
                cache = value;
            }
        }
        return cache;
    }

    private JsonMap ReadList(ref JsonMap? cache, string key)
    {
        if (cache is null)
        {
            cache = ParamValue(key) as JsonMap ?? new JsonMap();
        }
        return cache;
    }

    // The quest graph asks these rates for every episode after each reply that touches progress, so a list is
    // read into numbers once. An id answers only to the member named by its own text, as a lookup by text would:
    // "07" or " 7" name no id.
    private static int RateOf(ref Dictionary<int, int>? rates, JsonMap list, int id)
    {
        rates ??= Rates(list);
        return rates.TryGetValue(id, out int rate) ? rate : 0;
    }

    private static Dictionary<int, int> Rates(JsonMap list)
    {
        var rates = new Dictionary<int, int>(list.Count);
        foreach (var (key, value) in list)
        {
            if (int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                && id.ToString(CultureInfo.InvariantCulture) == key)
                rates[id] = MasterParam.TryInt(value, out int rate) ? rate : 0;
        }
        return rates;
    }

    private DateTime ReadBound(ref DateTime cache, string key)
    {
        if (cache == DateTime.MinValue)
        {
            cache = DateTime.MaxValue;
            if (DateTime.TryParseExact(MasterParam.Text(ParamValue(key)), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
                    DateTimeStyles.None, out DateTime bound))
            {
                cache = bound;
            }
        }
        return cache;
    }
}

public class EventTable : MasterTable<int, EventRecord>
{
    /// <summary>True when the event exists and is being held now; a missing id follows the store's miss rule.</summary>
    public bool IsBeginHeld(int event_id) => Find(event_id)?.IsBeginHeld() ?? false;

    /// <summary>
    /// The event of the effect type being held now with the highest priority; among equal priorities
    /// the one later in the file. Null when none is held.
    /// </summary>
    public EventRecord? FindEventType(int event_type)
    {
        EventRecord? best = null;
        foreach (var record in m_order)
        {
            if (record.event_type == event_type && (best is null || record.priority >= best.priority) && record.IsBeginHeld())
                best = record;
        }
        return best;
    }
}

public partial class MasterDB
{
    public EventTable? Event => Get<EventTable>();
}
