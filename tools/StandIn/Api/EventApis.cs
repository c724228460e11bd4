using System.Globalization;
using System.Text.Json.Nodes;
using StandIn.State;
using static StandIn.Api.RecordFields;

namespace StandIn.Api;

/// <summary>
/// Events: the running events' state, the point gacha, the total-point rewards and the prize address.
/// Drops and rewards come from the fixture master tables.
/// </summary>
public sealed class EventApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("event_top", EventTop);
        apis.Register("event_point_gacha_do", EventPointGachaDo);
        apis.Register("get_event_total_point_reward", GetEventTotalPointReward);
        apis.Register("personal_info_get", PersonalInfoGet);
        apis.Register("personal_info_update", PersonalInfoUpdate);
    }

    private static IEnumerable<JsonObject> RunningEvents(PlayerBook book) => book.Master.Records("Event").Where(e => ExchangeOpen(book, e));

    private static JsonObject GachaState(PlayerBook book, long eventId)
    {
        var all = PlayerBook.Child(book.Server, "event_gacha");
        if (all[Key(eventId)] is not JsonObject state)
        {
            all[Key(eventId)] = state = new JsonObject { ["step_number"] = 1, ["drop_counts"] = new JsonObject() };
        }
        return state;
    }

    /// <summary>The event's steps in order, step 1 first.</summary>
    private static List<JsonObject> Steps(PlayerBook book, long eventId) => book.Master.Records("EventPointGacha")
        .Where(g => MasterFixtures.Num(g, "event_id") == eventId).OrderBy(g => MasterFixtures.Int(g, "step_number")).ToList();

    /// <summary>The prize rows of a step's box: its jackpots and its other prizes, each row once.</summary>
    private static List<JsonObject> BoxRows(PlayerBook book, JsonObject step, out List<JsonObject> jackpots)
    {
        jackpots = book.Master.FindAll("EventPointGachaDrop", "drop_group", MasterFixtures.Num(step, "target_reward_drop_group")).ToList();
        var ids = jackpots.Select(j => MasterFixtures.Num(j, "id")).ToHashSet();
        return jackpots.Concat(book.Master.FindAll("EventPointGachaDrop", "drop_group", MasterFixtures.Num(step, "drop_group"))
            .Where(d => !ids.Contains(MasterFixtures.Num(d, "id")))).ToList();
    }

    private static int Drawn(JsonObject counts, JsonObject drop) => PlayerBook.Int(counts[Key(MasterFixtures.Num(drop, "id"))]);

    /// <summary>
    /// The draw histories of the steps opened so far, step 1 first; each lists what has been drawn of its own prizes.
    /// (Drop ids are distinct across the steps' groups, so one count per drop id serves every step.)
    /// </summary>
    private static EventPointGacha[] PointGachas(PlayerBook book, long eventId)
    {
        var state = GachaState(book, eventId);
        var opened = PlayerBook.Int(state["step_number"]);
        var counts = PlayerBook.Child(state, "drop_counts");
        return Steps(book, eventId).Where(g => MasterFixtures.Int(g, "step_number") <= opened).Select(g =>
            new EventPointGacha((uint)eventId, (uint)MasterFixtures.Int(g, "id"), (uint)MasterFixtures.Int(g, "step_number"),
                BoxRows(book, g, out _).Where(d => Drawn(counts, d) > 0)
                    .Select(d => new DropCountEntry((uint)MasterFixtures.Num(d, "id"), (uint)Drawn(counts, d))).ToArray())).ToArray();
    }

    /// <summary>An event's gacha and exchanges stay open until its exchange end (its end when it names none).</summary>
    private static bool ExchangeOpen(PlayerBook book, JsonObject ev)
    {
        var start = PlayerBook.Parse(MasterFixtures.Text(ev, "start_at"));
        var end = PlayerBook.Parse(MasterFixtures.Text(ev, "point_exchange_end_at")) ?? PlayerBook.Parse(MasterFixtures.Text(ev, "end_at"));
        return (start is null || start <= book.Now) && (end is null || book.Now <= end);
    }

    private static EventTotalpointReward? TotalPointReward(PlayerBook book, long eventId)
    {
        var step = PlayerBook.Int(PlayerBook.Child(PlayerBook.Child(book.Server, "event_total_point"), Key(eventId))["step_number"] ?? 1);
        var groups = book.Master.FindAll("EventTotalPointGroup", "event_id", eventId).ToList();
        if (groups.Count == 0)
        {
            return null;
        }
        var next = groups.FirstOrDefault(g => MasterFixtures.Int(g, "step_number") == step);
        return new EventTotalpointReward((uint)eventId, next is null ? 0 : (uint)MasterFixtures.Int(next, "id"),
            (uint)Math.Max(0, PlayerBook.Num(book.EventInfo((int)eventId)?["event_total_point"])), (uint)step);
    }

    /// <summary>The running events' state; the player's points of each running event come back in the delta.</summary>
    private static ApiReply EventTop(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var events = RunningEvents(book).Select(e => MasterFixtures.Num(e, "id")).ToList();
        foreach (var id in events)
        {
            if (book.EventInfo((int)id) is { } info)
            {
                book.TouchTopElement("event_info", "event_id", info);
            }
        }
        var missions = (JsonArray?)(book.Server["event_special_mission"] as JsonArray)?.DeepClone() ?? new JsonArray();
        return c.Reply(new EventTopResponse(book.Delta.DeepClone(), events.SelectMany(e => PointGachas(book, e)).ToArray(),
            missions, events.Select(e => TotalPointReward(book, e)).OfType<EventTotalpointReward>().ToArray()));
    }

    /// <summary>
    /// Draws <c>count</c> prizes out of an opened step's box while the event's exchanges are open: each draw takes one
    /// of the prizes still in the box, at random (the same player state draws the same prizes). A step is cleared once
    /// its jackpots are all drawn, and the next one opens. A draw beyond the box's stock or the player's points is refused.
    /// </summary>
    private static ApiReply EventPointGachaDo(ApiContext c)
    {
        var r = c.Decode<EventPointGachaDoRequest>();
        var book = c.Book;
        var record = book.Master.Find("EventPointGacha", "id", r.GachaId);
        if (record is null || r.Count < 1 || book.Master.Find("Event", "id", MasterFixtures.Num(record, "event_id")) is not { } ev || !ExchangeOpen(book, ev))
        {
            return ApiReply.Error(ShopApis.StatusOutOfShopDate);
        }
        var eventId = MasterFixtures.Int(record, "event_id");
        var stepNumber = MasterFixtures.Int(record, "step_number");
        var state = GachaState(book, eventId);
        if (stepNumber > PlayerBook.Int(state["step_number"]))
        {
            return ApiContext.Refuse("that step is not open yet");
        }
        var counts = PlayerBook.Child(state, "drop_counts");
        var rows = BoxRows(book, record, out var targets);
        var stock = MasterFixtures.Int(record, "total_drop_value") - rows.Sum(d => Drawn(counts, d));
        var left = rows.Sum(d => Math.Max(0, MasterFixtures.Int(d, "drop_value") - Drawn(counts, d)));
        if (r.Count > Math.Min(stock, left))
        {
            return ApiContext.Refuse("the box holds fewer prizes");
        }
        if (!book.TrySpend(PlayerBook.TypeEventPoint, eventId, MasterFixtures.Num(record, "consume_point") * r.Count))
        {
            return ApiContext.Refuse("not enough event points");
        }
        var targetIds = targets.Select(t => MasterFixtures.Num(t, "id")).ToHashSet();
        var drops = new List<EventDropItem>();
        var targetDrops = new List<EventDropItem>();
        var turn = PlayerBook.Int(state["turn"]);
        // The same player's draws come out the same in every run: HashCode is salted per process, so the seed is mixed by hand.
        var random = new Random(unchecked((eventId * 1_000_003 + stepNumber) * 1_000_033 + turn));
        for (var i = 0; i < r.Count; i++)
        {
            var pick = random.Next(rows.Sum(d => Math.Max(0, MasterFixtures.Int(d, "drop_value") - Drawn(counts, d))));
            var drop = rows.First(d =>
            {
                pick -= Math.Max(0, MasterFixtures.Int(d, "drop_value") - Drawn(counts, d));
                return pick < 0;
            });
            counts[Key(MasterFixtures.Num(drop, "id"))] = Drawn(counts, drop) + 1;
            var t = Triple(drop);
            var isNew = HomeApis.IsNew(book, t);
            var item = new EventDropItem((uint)t.ObjectType, (uint)t.ObjectId, (uint)t.ObjectValue, (uint)book.Grant(t), isNew ? 1 : 0);
            (targetIds.Contains(MasterFixtures.Num(drop, "id")) ? targetDrops : drops).Add(item);
        }
        state["turn"] = turn + 1;
        // The opened step moves on past every cleared step that has a next one.
        var steps = Steps(book, eventId);
        var opened = PlayerBook.Int(state["step_number"]);
        while (steps.FirstOrDefault(g => MasterFixtures.Int(g, "step_number") == opened) is { } current && opened < steps.Count &&
               BoxRows(book, current, out var jackpots) is not null && jackpots.All(j => Drawn(counts, j) >= MasterFixtures.Int(j, "drop_value")))
        {
            opened++;
        }
        state["step_number"] = opened;
        return c.Reply(new EventPointGachaDoResponse(PointGachas(book, eventId), book.Delta.DeepClone(), drops.ToArray(), targetDrops.ToArray()));
    }

    /// <summary>Takes the rewards of the current total-point step once the player's total reaches it; the next step follows.</summary>
    private static ApiReply GetEventTotalPointReward(ApiContext c)
    {
        var r = c.Decode<GetEventTotalPointRewardRequest>();
        var book = c.Book;
        var state = PlayerBook.Child(PlayerBook.Child(book.Server, "event_total_point"), Key(r.EventId));
        var step = PlayerBook.Int(state["step_number"] ?? 1);
        var group = book.Master.Records("EventTotalPointGroup").FirstOrDefault(g => MasterFixtures.Int(g, "event_id") == r.EventId && MasterFixtures.Int(g, "step_number") == step);
        var total = PlayerBook.Num(book.EventInfo(r.EventId)?["event_total_point"]);
        if (group is null || total < MasterFixtures.Num(group, "total_point"))
        {
            return ApiContext.Refuse("the total points do not reach the next reward");
        }
        RewardRecord? first = null;
        foreach (var reward in book.Master.FindAll("EventTotalPoint", "total_point_group_id", MasterFixtures.Num(group, "id")))
        {
            var t = Triple(reward);
            var isNew = HomeApis.IsNew(book, t);
            var unique = book.Grant(t);
            first ??= new RewardRecord((uint)t.ObjectType, (uint)t.ObjectId, (uint)t.ObjectValue, isNew ? 1u : 0u, (uint)unique);
        }
        state["step_number"] = step + 1;
        var next = TotalPointReward(book, r.EventId)!;
        return c.Reply(new GetEventTotalPointRewardResponse(book.Delta.DeepClone(), next.TotalPoint, (uint)r.EventId, next.StepNumber,
            next.NextRewardGroupId, first ?? new RewardRecord(0, 0, 0, 0, 0)));
    }

    private static ApiReply PersonalInfoGet(ApiContext c)
    {
        c.Decode<NoFields>();
        var info = PlayerBook.Child(c.Book.Server, "personal_info");
        return c.Reply(new EventPersonalInfoGetResponse(PlayerBook.Text(info["user_name"]), PlayerBook.Text(info["zip_code"]),
            PlayerBook.Text(info["address"]), PlayerBook.Text(info["phone_number"])));
    }

    /// <summary>Stores the prize address; the figure campaign counts the player as applied.</summary>
    private static ApiReply PersonalInfoUpdate(ApiContext c)
    {
        var r = c.Decode<EventPersonalInfoUpdateRequest>();
        var book = c.Book;
        if (new[] { r.UserName, r.ZipCode, r.Address, r.PhoneNumber }.Any(t => t.Trim().Length == 0))
        {
            return ApiContext.Refuse("every part of the address is needed");
        }
        book.Server["personal_info"] = new JsonObject { ["user_name"] = r.UserName, ["zip_code"] = r.ZipCode, ["address"] = r.Address, ["phone_number"] = r.PhoneNumber };
        book.Container("figure_present")["applied"] = 1;
        book.TouchWhole("figure_present");
        return c.Reply(new EventPersonalInfoUpdateResponse(book.Delta.DeepClone()));
    }

    // ---- shapes ----

    private sealed record DropCountEntry(uint DropMasterId, uint DropCount);
    private sealed record EventPointGacha(uint EventId, uint GachaId, uint StepNumber, DropCountEntry[] DropCountList);
    private sealed record EventTotalpointReward(uint EventId, uint NextRewardGroupId, uint TotalPoint, uint StepNumber);
    private sealed record EventTopResponse(JsonNode UserUpdate, EventPointGacha[] EventPointGachaList, JsonArray EventSpecialMission,
        EventTotalpointReward[] EventTotalPointReward);
    private sealed record EventPointGachaDoRequest(int GachaId, int Count);
    private sealed record EventDropItem(uint ObjectType, uint ObjectId, uint ObjectValue, uint UniqueId, int IsNew);
    private sealed record EventPointGachaDoResponse(EventPointGacha[] EventPointGachaList, JsonNode UserUpdate, EventDropItem[] DropList, EventDropItem[] TargetDropList);
    private sealed record GetEventTotalPointRewardRequest(int EventId);
    private sealed record RewardRecord(uint ObjectType, uint ObjectId, uint ObjectValue, uint IsNew, uint UniqueId);
    private sealed record GetEventTotalPointRewardResponse(JsonNode UserUpdate, uint TotalPoint, uint EventId, uint StepNumber, uint NextRewardGroupId, RewardRecord Reward);
    private sealed record EventPersonalInfoGetResponse(string UserName, string ZipCode, string Address, string PhoneNumber);
    private sealed record EventPersonalInfoUpdateRequest(string UserName, string ZipCode, string Address, string PhoneNumber);
    private sealed record EventPersonalInfoUpdateResponse(JsonNode UserUpdate);
}
