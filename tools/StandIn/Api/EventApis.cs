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

    private static IEnumerable<JsonObject> RunningEvents(PlayerBook book) => book.Master.Records("Event").Where(e => HomeApis.Running(book, e));

    private static JsonObject GachaState(PlayerBook book, long eventId)
    {
        var all = PlayerBook.Child(book.Server, "event_gacha");
        if (all[Key(eventId)] is not JsonObject state)
        {
            all[Key(eventId)] = state = new JsonObject { ["step_number"] = 1, ["drop_counts"] = new JsonObject() };
        }
        return state;
    }

    private static EventPointGacha? PointGacha(PlayerBook book, long eventId)
    {
        var state = GachaState(book, eventId);
        var step = PlayerBook.Int(state["step_number"]);
        var record = book.Master.Records("EventPointGacha").FirstOrDefault(g => MasterFixtures.Num(g, "event_id") == eventId && MasterFixtures.Int(g, "step_number") == step);
        if (record is null)
        {
            return null;
        }
        var counts = PlayerBook.Child(state, "drop_counts");
        return new EventPointGacha((uint)eventId, (uint)MasterFixtures.Int(record, "id"), (uint)step,
            counts.Select(p => new DropCountEntry(uint.Parse(p.Key, CultureInfo.InvariantCulture), (uint)PlayerBook.Int(p.Value))).ToArray());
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
        return c.Reply(new EventTopResponse(book.Delta.DeepClone(), events.Select(e => PointGacha(book, e)).OfType<EventPointGacha>().ToArray(),
            missions, events.Select(e => TotalPointReward(book, e)).OfType<EventTotalpointReward>().ToArray()));
    }

    /// <summary>
    /// Draws <c>count</c> times on the step's point gacha: the first draw of a step takes a jackpot (target) drop
    /// while any is left, the others come from the step's drop group in turn. Drawing every jackpot opens the next step.
    /// </summary>
    private static ApiReply EventPointGachaDo(ApiContext c)
    {
        var r = c.Decode<EventPointGachaDoRequest>();
        var book = c.Book;
        var record = book.Master.Find("EventPointGacha", "id", r.GachaId);
        if (record is null || r.Count < 1 || book.Master.Find("Event", "id", MasterFixtures.Num(record, "event_id")) is not { } ev || !HomeApis.Running(book, ev))
        {
            return ApiReply.Error(ShopApis.StatusOutOfShopDate);
        }
        var eventId = MasterFixtures.Int(record, "event_id");
        var state = GachaState(book, eventId);
        if (PlayerBook.Int(state["step_number"]) != MasterFixtures.Int(record, "step_number"))
        {
            return ApiContext.Refuse("that step is not the current one");
        }
        if (!book.TrySpend(PlayerBook.TypeEventPoint, eventId, MasterFixtures.Num(record, "consume_point") * r.Count))
        {
            return ApiContext.Refuse("not enough event points");
        }
        var counts = PlayerBook.Child(state, "drop_counts");
        var targets = book.Master.FindAll("EventPointGachaDrop", "drop_group", MasterFixtures.Num(record, "target_reward_drop_group")).ToList();
        var normal = book.Master.FindAll("EventPointGachaDrop", "drop_group", MasterFixtures.Num(record, "drop_group")).ToList();
        var drops = new List<EventDropItem>();
        var targetDrops = new List<EventDropItem>();
        var turn = PlayerBook.Int(state["turn"]);
        for (var i = 0; i < r.Count; i++)
        {
            var left = targets.Where(t => PlayerBook.Int(counts[Key(MasterFixtures.Num(t, "id"))]) < MasterFixtures.Int(t, "drop_value")).ToList();
            var isTarget = i == 0 && left.Count > 0;
            var pool = isTarget ? left : normal;
            if (pool.Count == 0)
            {
                continue;
            }
            var drop = pool[turn++ % pool.Count];
            var key = Key(MasterFixtures.Num(drop, "id"));
            counts[key] = PlayerBook.Int(counts[key]) + 1;
            var t = Triple(drop);
            var isNew = HomeApis.IsNew(book, t);
            var item = new EventDropItem((uint)t.ObjectType, (uint)t.ObjectId, (uint)t.ObjectValue, (uint)book.Grant(t), isNew ? 1 : 0);
            drops.Add(item);
            if (isTarget)
            {
                targetDrops.Add(item);
            }
        }
        state["turn"] = turn;
        if (targets.Count > 0 && targets.All(t => PlayerBook.Int(counts[Key(MasterFixtures.Num(t, "id"))]) >= MasterFixtures.Int(t, "drop_value")) &&
            book.Master.Records("EventPointGacha").Any(g => MasterFixtures.Int(g, "event_id") == eventId && MasterFixtures.Int(g, "step_number") == MasterFixtures.Int(record, "step_number") + 1))
        {
            // The counts run on: drop ids are distinct across the steps' groups.
            state["step_number"] = MasterFixtures.Int(record, "step_number") + 1;
        }
        var gachas = PointGacha(book, eventId) is { } g ? new[] { g } : [];
        return c.Reply(new EventPointGachaDoResponse(gachas, book.Delta.DeepClone(), drops.ToArray(), targetDrops.ToArray()));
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
