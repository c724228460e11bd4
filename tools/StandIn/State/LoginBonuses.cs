using System.Globalization;
using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The login bonuses the stand-in grants at login, one day's reward a game day, from the master rows. The player's
/// count of days is kept in the server state: "loginbonus_calendar" ({ "last_date", "day_count" } of the monthly
/// bonus, which starts again at day 1 in a new month) and "event_loginbonus_calendar" (one { "event_id", "last_date",
/// "day_count" } per event bonus, granted while its event runs and days are left). A player without them is
/// answered with the bonus records as its file holds them.
/// </summary>
public static class LoginBonuses
{
    public const string DateFormat = "yyyy-MM-dd";

    public static void Grant(PlayerBook book)
    {
        if (book.Server["loginbonus_calendar"] is JsonObject monthly)
        {
            book.Player.Root["loginbonus"] = Monthly(book, monthly);
        }
        if (book.Server["event_loginbonus_calendar"] is JsonArray events)
        {
            var list = book.Player.Root["event_loginbonus"] as JsonArray ?? [];
            foreach (var entry in events.OfType<JsonObject>())
            {
                var granted = Event(book, entry);
                var id = PlayerBook.Num(entry["event_id"]);
                var old = list.OfType<JsonObject>().FirstOrDefault(e => PlayerBook.Num(e["event_id"]) == id);
                if (old != null)
                {
                    list.Remove(old);
                }
                list.Add(granted);
            }
            book.Player.Root["event_loginbonus"] = list;
        }
    }

    private static JsonObject Monthly(PlayerBook book, JsonObject calendar)
    {
        var today = book.Now.Date;
        var last = ParseDate(PlayerBook.Text(calendar["last_date"]));
        var days = PlayerBook.Int(calendar["day_count"]);
        if (last == today)
        {
            return Record(days, null);
        }
        days = last is { } l && l.Year == today.Year && l.Month == today.Month ? days + 1 : 1;
        calendar["last_date"] = today.ToString(DateFormat, CultureInfo.InvariantCulture);
        calendar["day_count"] = days;
        var row = book.Master.Records("Loginbonus").FirstOrDefault(r => MasterFixtures.Int(r, "year") == today.Year && MasterFixtures.Int(r, "month") == today.Month);
        var reward = row is not null && days <= MasterFixtures.Int(row, "day_count") ? Reward(book, MasterFixtures.Int(row, "reward_group_id"), days) : null;
        return Record(days, reward);
    }

    private static JsonObject Event(PlayerBook book, JsonObject entry)
    {
        var id = PlayerBook.Int(entry["event_id"]);
        var days = PlayerBook.Int(entry["day_count"]);
        var today = book.Now.Date;
        var ev = book.Master.Find("Event", "id", id);
        var bonus = book.Master.Find("EventLoginbonus", "event_id", id);
        var running = ev is not null && PlayerBook.Parse(MasterFixtures.Text(ev, "start_at")) <= book.Now && book.Now <= PlayerBook.Parse(MasterFixtures.Text(ev, "end_at"));
        JsonObject? reward = null;
        if (running && bonus is not null && ParseDate(PlayerBook.Text(entry["last_date"])) != today && days < MasterFixtures.Int(bonus, "day_count"))
        {
            days++;
            entry["day_count"] = days;
            entry["last_date"] = today.ToString(DateFormat, CultureInfo.InvariantCulture);
            reward = Reward(book, MasterFixtures.Int(bonus, "reward_group_id"), days);
        }
        var record = Record(days, reward);
        record.Insert(0, "event_id", id);
        return record;
    }

    /// <summary>The reward of a day, granted; none when the master has no row for it.</summary>
    private static JsonObject? Reward(PlayerBook book, int group, int day)
    {
        var row = book.Master.Records("LoginbonusReward").FirstOrDefault(r => MasterFixtures.Int(r, "reward_group_id") == group && MasterFixtures.Int(r, "login_day_count") == day);
        if (row is null)
        {
            return null;
        }
        var triple = new ObjectTriple(MasterFixtures.Int(row, "object_type"), MasterFixtures.Int(row, "object_id"), MasterFixtures.Int(row, "object_value"));
        book.Grant(triple);
        return new JsonObject { ["object_type"] = triple.ObjectType, ["object_id"] = triple.ObjectId, ["object_value"] = triple.ObjectValue };
    }

    private static JsonObject Record(int days, JsonObject? reward) =>
        new() { ["day_count"] = days, ["reward_list"] = reward is null ? new JsonArray() : new JsonArray(reward) };

    private static DateTime? ParseDate(string text) =>
        DateTime.TryParseExact(text, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var d) ? d : null;
}
