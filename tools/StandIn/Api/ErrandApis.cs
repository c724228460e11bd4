using System.Globalization;
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// Errands: the offered errands of the daily and emergency groups (an emergency offer is withdrawn at its
/// deadline, the end of its group's open hours), starting one with a party that meets its conditions, the end by the stand-in's clock, cancelling,
/// and the claim with its rewards, the units' experience and a performance per unit. The rules beyond the master
/// tables (what a player is first offered, what a reward gives, how well a unit does) are in the fixture
/// "errands.json".
/// </summary>
public sealed class ErrandApis : IApiModule
{
    /// <summary>The errand's offer has run out.</summary>
    public const int StatusOutOfTerm = 1003;

    public const int PartyMax = 6;

    /// <summary>The type of the emergency groups (the daily ones are 0).</summary>
    private const int EmergencyGroup = 1;

    private static readonly Lazy<JsonObject> Rules = new(() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(StandInOptions.BundledFixtures, "errands.json"))) as JsonObject ?? new JsonObject());

    public void Register(ApiRegistry apis)
    {
        apis.Register("get_dispatch_list", GetDispatchList);
        apis.Register("dispatch_start", DispatchStart);
        apis.Register("dispatch_end", DispatchEnd);
        apis.Register("dispatch_cancel", DispatchCancel);
    }

    /// <summary>The player's offers; a player that never had any is given the fixture's, numbered from its next errand id.</summary>
    private static JsonArray Offers(PlayerBook book)
    {
        if (book.Server["dispatch_offers"] is JsonArray known)
        {
            return known;
        }
        var offers = new JsonArray();
        foreach (var offer in PlayerBook.List(Rules.Value, "offers").OfType<JsonObject>())
        {
            var id = PlayerBook.Int(offer["dispatch_id"]);
            offers.Add(new JsonObject
            {
                ["user_dispatch_id"] = book.NextId("dispatch"),
                ["dispatch_id"] = id,
                ["appearance_finish_time"] = Closing(book, id) is { } close ? PlayerBook.Format(close) : "",
            });
        }
        book.Server["dispatch_offers"] = offers;
        return offers;
    }

    /// <summary>
    /// When an offer of the errand is withdrawn: an emergency group's offer at the next end of the group's open hours
    /// (that hour of today, or of tomorrow once it has passed); a daily one never (null).
    /// </summary>
    private static DateTime? Closing(PlayerBook book, int dispatchId)
    {
        var group = book.Master.Find("DispatchGroup", "id", MasterFixtures.Int(book.Master.Find("Dispatch", "id", dispatchId) ?? new JsonObject(), "group_id"));
        if (group is null || MasterFixtures.Int(group, "type") != EmergencyGroup)
        {
            return null;
        }
        var close = book.Now.Date.AddHours(MasterFixtures.Int(group, "open_end_hour"));
        return close > book.Now ? close : close.AddDays(1);
    }

    private static JsonArray Running(PlayerBook book) => PlayerBook.List(book.Container("dispatch"), "dispatch_list");

    private static bool Withdrawn(PlayerBook book, JsonObject offer) =>
        PlayerBook.Parse(PlayerBook.Text(offer["appearance_finish_time"])) is { } until && until < book.Now;

    /// <summary>The offers still open, then the started errands; a withdrawn offer is no longer listed.</summary>
    private static ApiReply GetDispatchList(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var list = new List<DispatchInfo>();
        foreach (var offer in Offers(book).OfType<JsonObject>().Where(o => !Withdrawn(book, o)))
        {
            list.Add(new DispatchInfo(PlayerBook.Num(offer["user_dispatch_id"]), PlayerBook.Int(offer["dispatch_id"]), "",
                PlayerBook.Text(offer["appearance_finish_time"]), []));
        }
        foreach (var running in Running(book).OfType<JsonObject>())
        {
            list.Add(new DispatchInfo(PlayerBook.Num(running["user_dispatch_id"]), PlayerBook.Int(running["dispatch_id"]),
                PlayerBook.Text(running["end_time"]), PlayerBook.Text(running["appearance_finish_time"]),
                PlayerBook.List(running, "user_unit_id_list").Select(PlayerBook.Num).ToArray()));
        }
        return c.Reply(new GetDispatchListResponse(list.ToArray()));
    }

    /// <summary>Why a party may not go on the errand, or null when it may.</summary>
    private static string? PartyFault(PlayerBook book, JsonObject master, long[] party)
    {
        if (party.Length == 0 || party.Length > PartyMax || party.Distinct().Count() != party.Length)
        {
            return "the party is empty, too large or names a unit twice";
        }
        var units = party.Select(book.Unit).ToList();
        if (units.Any(u => u is null))
        {
            return "the party names a unit the player does not have";
        }
        var busy = Running(book).OfType<JsonObject>().SelectMany(d => PlayerBook.List(d, "user_unit_id_list").Select(PlayerBook.Num))
            .Select(id => PlayerBook.Int(book.Unit(id)?["unit_id"])).ToHashSet();
        var characters = units.Select(u => PlayerBook.Int(u!["unit_id"])).ToList();
        if (characters.Distinct().Count() != characters.Count || characters.Any(busy.Contains))
        {
            return "a character is in the party twice or already out on an errand";
        }
        var roles = book.Master.Find("RoleCombination", "id", MasterFixtures.Int(master, "need_role_combination_id"));
        if (roles is not null && characters.Any(id =>
                MasterFixtures.Int(roles, "role" + MasterFixtures.Int(book.Master.Find("Unit", "id", id) ?? new JsonObject(), "role").ToString(CultureInfo.InvariantCulture)) <= 0))
        {
            return "a unit's role is not among the errand's";
        }
        int needLevel = MasterFixtures.Int(master, "need_unit_level");
        if (units.Count(u => PlayerBook.Int(u!["level"]) >= needLevel) < MasterFixtures.Int(master, "need_unit_level_count") ||
            party.Length < MasterFixtures.Int(master, "need_unit_count"))
        {
            return "the party does not meet the errand's conditions";
        }
        return null;
    }

    private static ApiReply DispatchStart(ApiContext c)
    {
        var r = c.Decode<DispatchStartRequest>();
        var book = c.Book;
        if (PlayerBook.FindIn(Offers(book), "user_dispatch_id", r.UserDispatchId) is not { } offer)
        {
            return ApiContext.Refuse("no such errand on offer");
        }
        if (Withdrawn(book, offer))
        {
            return ApiReply.Error(StatusOutOfTerm);
        }
        if (book.Master.Find("Dispatch", "id", PlayerBook.Int(offer["dispatch_id"])) is not { } master)
        {
            return ApiContext.Refuse("the errand is not in the master data");
        }
        if (PartyFault(book, master, r.UserUnitIdList) is { } fault)
        {
            return ApiContext.Refuse(fault);
        }
        var most = book.Master.Find("DispatchDeperture", "deperture_rank", PlayerBook.Int(book.Container("dispatch")["deperture_rank"]));
        if (Running(book).Count >= (most is null ? 0 : MasterFixtures.Int(most, "deperture_max")))
        {
            return ApiContext.Refuse("as many errands are under way as the player's rank allows");
        }
        if (!book.TrySpend(PlayerBook.TypePhantasmPoint, 0, MasterFixtures.Num(master, "consume_phantasm_point")))
        {
            return ApiContext.Refuse("not enough phantasm points");
        }
        Offers(book).Remove(offer);
        var dispatch = new JsonObject
        {
            ["user_dispatch_id"] = r.UserDispatchId, ["dispatch_id"] = MasterFixtures.Int(master, "id"),
            ["end_time"] = PlayerBook.Format(book.Now.AddSeconds(MasterFixtures.Num(master, "need_time"))),
            ["user_unit_id_list"] = new JsonArray(r.UserUnitIdList.Select(id => (JsonNode)id).ToArray()),
            ["appearance_finish_time"] = offer["appearance_finish_time"]?.DeepClone(),
        };
        Running(book).Add(dispatch);
        book.TouchElement("dispatch", "dispatch_list", "user_dispatch_id", dispatch);
        return c.Reply();
    }

    /// <summary>What one errand reward of a kind gives (errand rewards name only the object).</summary>
    private static int RewardAmount(int objectType) =>
        Rules.Value["reward_amounts"]?[objectType.ToString(CultureInfo.InvariantCulture)] is { } amount
            ? PlayerBook.Int(amount)
            : PlayerBook.Int(Rules.Value["reward_amount_other"]);

    /// <summary>How well a unit did: best well above the errand's unit level, well at it, worst below it.</summary>
    private static int Performance(JsonObject? unit, int needLevel)
    {
        int level = PlayerBook.Int(unit?["level"]);
        int bestOver = PlayerBook.Int(Rules.Value["performance"]?["best_over"]);
        return level >= needLevel + bestOver ? 0 : level >= needLevel ? 1 : 2;
    }

    private static ApiReply DispatchEnd(ApiContext c)
    {
        var r = c.Decode<UserDispatchRequest>();
        var book = c.Book;
        if (book.Dispatch(r.UserDispatchId) is not { } dispatch ||
            PlayerBook.Parse(PlayerBook.Text(dispatch["end_time"])) is not { } end || end > book.Now)
        {
            return ApiContext.Refuse("no such errand has finished");
        }
        var dispatchId = PlayerBook.Int(dispatch["dispatch_id"]);
        var master = book.Master.Find("Dispatch", "id", dispatchId);
        var unitIds = PlayerBook.List(dispatch, "user_unit_id_list").Select(PlayerBook.Num).ToList();
        int needLevel = master is null ? 0 : MasterFixtures.Int(master, "need_unit_level");
        // How well each unit did is settled before the experience lifts its level.
        var memo = book.Master.Find("DispatchMemo", "dispatch_id", dispatchId);
        var results = unitIds.Select(id => new Result(id, memo is null ? 0 : MasterFixtures.Int(memo, "id"), Performance(book.Unit(id), needLevel))).ToArray();
        var rewards = new List<Reward>();
        var groups = Enumerable.Range(1, 5).Select(i => master is null ? 0 : MasterFixtures.Int(master, $"reward_group{i}_id")).Where(g => g > 0);
        var triples = groups.SelectMany(g => book.Master.FindAll("DispatchReward", "dispatch_reward_group_id", g))
            .Select(x => new ObjectTriple(MasterFixtures.Int(x, "object_type"), MasterFixtures.Int(x, "object_id"), RewardAmount(MasterFixtures.Int(x, "object_type"))))
            .Concat(PlayerBook.Triples(book.Server["dispatch_bonus"]));
        foreach (var t in triples)
        {
            var isNew = HomeApis.IsNew(book, t);
            long unique = 0;
            if (t.ObjectType == PlayerBook.TypeUnitExp)
            {
                foreach (var id in unitIds)
                {
                    if (book.Unit(id) is { } unit)
                    {
                        book.AddUnitExp(unit, t.ObjectValue);
                    }
                }
            }
            else
            {
                unique = book.Grant(t);
            }
            rewards.Add(new Reward(t.ObjectType, t.ObjectId, t.ObjectValue, isNew ? 1 : 0, (int)unique));
        }
        var expEvent = book.Master.Records("Event").FirstOrDefault(e => MasterFixtures.Int(e, "event_type") == 3 && HomeApis.Running(book, e));
        book.RemoveDispatch(r.UserDispatchId);
        // The errand is on offer again, as a daily errand is after it has been done.
        Offers(book).Add(new JsonObject
        {
            ["user_dispatch_id"] = book.NextId("dispatch"), ["dispatch_id"] = dispatchId,
            ["appearance_finish_time"] = dispatch["appearance_finish_time"]?.DeepClone() ?? "",
        });
        var history = PlayerBook.Child(book.Server, "history");
        history["dispatch_complete_count"] = PlayerBook.Num(history["dispatch_complete_count"]) + 1;
        return c.Reply(new DispatchEndResponse(rewards.ToArray(), results, results.Length,
            expEvent is null ? 0 : MasterFixtures.Int(expEvent, "id")));
    }

    /// <summary>Calls a running errand off: its units come back and the errand is on offer again; the points stay spent.</summary>
    private static ApiReply DispatchCancel(ApiContext c)
    {
        var r = c.Decode<UserDispatchRequest>();
        var book = c.Book;
        if (book.Dispatch(r.UserDispatchId) is not { } dispatch)
        {
            return ApiContext.Refuse("no such errand under way");
        }
        Offers(book).Add(new JsonObject
        {
            ["user_dispatch_id"] = r.UserDispatchId, ["dispatch_id"] = dispatch["dispatch_id"]?.DeepClone(),
            ["appearance_finish_time"] = dispatch["appearance_finish_time"]?.DeepClone() ?? "",
        });
        book.RemoveDispatch(r.UserDispatchId);
        return c.Reply();
    }

    private sealed record DispatchInfo(long UserDispatchId, int DispatchId, string EndTime, string AppearanceFinishTime, long[] UserUnitIdList);
    private sealed record GetDispatchListResponse(DispatchInfo[] DispatchList);
    private sealed record DispatchStartRequest(long UserDispatchId, long[] UserUnitIdList);
    private sealed record UserDispatchRequest(long UserDispatchId);
    private sealed record Reward(int ObjectType, int ObjectId, int Amount, int IsNew, int UniqueId);
    private sealed record Result(long UserUnitId, int DispatchMemoId, int Performance);
    private sealed record DispatchEndResponse(Reward[] Reward, Result[] Result, int TotalPoint, int ExpEventId);
}
