using System.Collections;
using System.Globalization;
using Applet;
using Vorn.Engine;

namespace VornEvent;

/// <summary>What every page of the event scene is: shown and filled from its record, and hidden.</summary>
public interface IEventPage
{
    void OpenUI(EventDataClassBase data);

    void CloseUI();
}

/// <summary>A page or dialog whose buttons are wired once: when it starts, or when it is first opened, if that comes sooner.</summary>
public abstract class WiredPage : Behaviour
{
    [NotCopied] private bool m_wired;

    protected override void Start() => Wire();

    protected void Wire()
    {
        if (m_wired)
            return;
        m_wired = true;
        WireButtons();
    }

    protected abstract void WireButtons();
}

/// <summary>One page of the event scene: its kind, its event, its menu label and picture, and its share of <c>event_top</c>.</summary>
public sealed class EventDataClassBase
{
    public EventType eventType { get; set; }
    /// <summary>The event's id; -1 for the monthly login bonus.</summary>
    public int eventId { get; set; }
    /// <summary>The server time lies inside the event's start and its period end.</summary>
    public bool isRecruitmentPeriod { get; set; }
    /// <summary>The server time no longer lies inside the event's start and end.</summary>
    public bool isEndEventTime { get; set; }
    /// <summary>The sort key.</summary>
    public int provity { get; set; }
    public int pointImageId { get; set; }
    public string name { get; set; } = "";
    public string bgImageName { get; set; } = "";
    public Texture? bgImage { get; set; }
    public Dictionary<string, Texture?> specialImage { get; set; } = new(StringComparer.Ordinal);
    /// <summary>The kind's part of the reply: a list of <see cref="EventPointGacha"/> for a gacha page, the reward entry for a point page.</summary>
    public object? responseData { get; set; }

    public void Init(EventType type, int id, int sortKey, string? label, string? picture)
    {
        eventType = type;
        eventId = id;
        provity = sortKey;
        name = label ?? "";
        bgImageName = picture ?? "";
        specialImage = new Dictionary<string, Texture?>(StringComparer.Ordinal);
    }

    /// <summary>After a draw: the histories of this event from the draw's reply, in reply order.</summary>
    public void UpdateAPIData(EventPointGachaDoAPIResponse reply) =>
        responseData = GachaRows(reply.event_point_gacha_list, eventId);

    public static List<EventPointGacha> GachaRows(EventPointGacha[]? rows, int eventId) =>
        (rows ?? []).Where(r => r != null && r.event_id == (uint)eventId).ToList();
}

/// <summary>The pages of one visit of the event scene, built once from the master event menu and one <c>event_top</c> reply.</summary>
public sealed class EventDataPresent
{
    public const string BANNER_PATH_FORMAT = "Assets/Vorn/Graphics/Event/Banner/{0}.png";
    public const string FRONT_IMAGE = "Front";

    public bool isValid { get; private set; }
    public List<EventDataClassBase> eventList { get; } = new();

    /// <summary>The pages, once built; none before.</summary>
    public List<EventDataClassBase>? EventList => isValid ? eventList : null;

    /// <summary>
    /// One page per active menu row, in display order. A reply without a body (a refusal) still gives the pages
    /// of the master rows; gacha pages then have no history and point pages no reward entry.
    /// </summary>
    public void Init(EventTopResponse? reply)
    {
        isValid = true;
        eventList.Clear();
        var db = MasterDB.This();
        var time = GameSystem.This().Time;
        var now = time.Now;
        var hideDays = db.Setting?.EVENT_LOGINBONUS_COMPLETE_HIDE_DAYS_PERIOD ?? 0;
        foreach (var row in db.EventMenu?.ToList() ?? [])
        {
            if (row.event_type == (int)EventType.None)
            {
                if (db.Loginbonus?.Find(r => r.year == now.Year && r.month == now.Month) == null)
                    continue;
                var monthly = new EventDataClassBase();
                monthly.Init(EventType.LoginBonus, -1, row.display_order, row.button_name, row.banner_image);
                eventList.Add(monthly);
                continue;
            }
            var ev = db.Event?.Find(e => e.id == row.event_id);
            if (ev == null)
                continue;
            var kind = (EventType)row.event_type;
            var data = new EventDataClassBase();
            data.Init(kind, row.event_id, row.display_order, row.button_name, row.banner_image);
            data.pointImageId = ev.point_image_id;
            var periodEnd = kind is EventType.Gacha or EventType.Point or EventType.CountdownApplication ? ev.point_exchange_end_at : ev.end_at;
            switch (kind)
            {
                case EventType.Gacha:
                    data.responseData = EventDataClassBase.GachaRows(reply?.event_point_gacha_list, row.event_id);
                    break;
                case EventType.Point:
                    data.responseData = reply?.event_total_point_reward?.FirstOrDefault(r => r != null && r.event_id == (uint)row.event_id);
                    break;
                case EventType.EventLoginBonus:
                    if (IsFinishedLongLoginBonus(ev, hideDays))
                        continue;
                    break;
            }
            data.isEndEventTime = !time.IsActiveDate(ev.start_at, ev.end_at);
            data.isRecruitmentPeriod = time.IsActiveDate(ev.start_at, periodEnd);
            if (data.isRecruitmentPeriod)
                eventList.Add(data);
        }
        // Equal keys keep no particular order among themselves.
        eventList.Sort((a, b) => a.provity.CompareTo(b.provity));
    }

    /// <summary>An event login bonus whose days are all taken, on an event lasting the hiding period or longer (days counted fractionally).</summary>
    public static bool IsFinishedLongLoginBonus(EventRecord ev, int hideDays)
    {
        var length = MasterDB.This().EventLoginbonus?.Find(r => r.event_id == ev.id)?.day_count ?? 0;
        var bonuses = User.This()?.event_loginbonus ?? [];
        var day = bonuses.LastOrDefault(b => b != null && b.event_id == ev.id)?.day_count ?? 0;
        if (day < length)
            return false;
        if (!GameTime.TryParseDate(ev.start_at, out var start) || !GameTime.TryParseDate(ev.end_at, out var end))
            return false;
        return (end - start).TotalDays >= hideDays;
    }

    /// <summary>The pictures of the pages, one after another; a failed load leaves none.</summary>
    public IEnumerator DownloadBG()
    {
        foreach (var data in eventList.ToList())
        {
            if (string.IsNullOrEmpty(data.bgImageName))
                continue;
            if (data.eventType == EventType.EventLoginBonus)
            {
                var bonus = MasterDB.This().EventLoginbonus?.Find(r => r.event_id == data.eventId);
                if (bonus == null)
                    continue;
                yield return FileSystem.Load<Texture>(BannerPath(bonus.front_image), t => data.specialImage[FRONT_IMAGE] = t);
                yield return FileSystem.Load<Texture>(BannerPath(bonus.background_image), t => data.bgImage = t);
                continue;
            }
            yield return FileSystem.Load<Texture>(BannerPath(data.bgImageName), t => data.bgImage = t);
        }
    }

    public static string BannerPath(string? name) => string.Format(CultureInfo.InvariantCulture, BANNER_PATH_FORMAT, name);

    /// <summary>
    /// The menu badge of a gacha page: a step still holds prizes and the player can pay one draw of it. Only the steps
    /// the history lists count; entry n of the history is taken as step n + 1's.
    /// </summary>
    public static bool IsGachaBadge(int eventId, IReadOnlyList<EventPointGacha>? history)
    {
        var info = User.This()?.FindEventInfo(eventId);
        if (info == null || history == null)
            return false;
        foreach (var step in MasterDB.This().EventPointGacha?.FindAll(r => r.event_id == eventId) ?? [])
        {
            if (step.step_number > history.Count || step.step_number < 1)
                continue;
            long drawn = history[step.step_number - 1].drop_count_list?.Sum(d => (long)(d?.drop_count ?? 0)) ?? 0;
            if (drawn < step.total_drop_value && info.event_point >= step.consume_point)
                return true;
        }
        return false;
    }

    /// <summary>The menu badge of a total-point page: the player's total has reached a reward step not yet taken.</summary>
    public static bool IsPointBadge(int eventId, EventTopResponse.EventTotalpointReward? reward)
    {
        var info = User.This()?.FindEventInfo(eventId);
        if (info == null || reward == null || reward.next_reward_group_id == 0)
            return false;
        var reached = (MasterDB.This().EventTotalPointGroup?.FindAll(r => r.event_id == eventId && info.event_total_point >= r.total_point) ?? [])
            .OrderBy(r => r.step_number).LastOrDefault();
        return reached != null && reached.step_number >= reward.step_number;
    }
}
