using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The home screen and its facilities: the home refresh, the gold and phantasm boxes (which fill with time
/// at the rate of their level's master record), renovations, the phantasm point shop and errands (the lecture
/// room and the training room have modules of their own). Times are the stand-in's clock.
/// </summary>
public sealed class HomeApis : IApiModule
{
    /// <summary>The errand's offer has run out.</summary>
    public const int StatusOutOfTerm = 1003;

    public void Register(ApiRegistry apis)
    {
        apis.Register("home", Home);
        apis.Register("gather_gold", c => Gather(c, Gold));
        apis.Register("gather_phantasm_point", c => Gather(c, Phantasm));
        apis.Register("gold_box_renovation_start", c => RenovationStart(c, Gold));
        apis.Register("gold_box_renovation_end", c => RenovationEnd(c, Gold));
        apis.Register("phantasm_box_renovation_start", c => RenovationStart(c, Phantasm));
        apis.Register("phantasm_box_renovation_end", c => RenovationEnd(c, Phantasm));
        apis.Register("phantasm_point_buy", PhantasmPointBuy);
        apis.Register("get_dispatch_list", GetDispatchList);
        apis.Register("dispatch_start", DispatchStart);
        apis.Register("dispatch_end", DispatchEnd);
        apis.Register("dispatch_cancel", DispatchCancel);
    }

    /// <summary>What tells the two boxes apart: their container, master table, columns and what they fill with.</summary>
    private sealed record Box(string Container, string Table, string Rate, string Limit, string GatheredAt, string LeftOver, int ObjectType);

    private static readonly Box Gold = new("gold_box", "GoldBox", "gathering_gold", "gold_limit_stock", "gold_box_gathered_at", "gold_box_left_over", PlayerBook.TypeGold);
    private static readonly Box Phantasm = new("phantasm_box", "PhantasmBox", "gathering_phantasm_point", "phantasm_point_limit_stock", "phantasm_box_gathered_at", "phantasm_box_left_over", PlayerBook.TypePhantasmPoint);

    /// <summary>What a box holds now: its level's rate per gathering period since the last gathering, up to its limit.</summary>
    private static int Stock(PlayerBook book, Box box)
    {
        var level = PlayerBook.Int(book.Container(box.Container)["level"]);
        if (book.Master.Find(box.Table, "level", level) is not { } record)
        {
            return 0;
        }
        var since = PlayerBook.Parse(PlayerBook.Text(book.Server[box.GatheredAt])) ?? book.Now;
        var period = Math.Max(1, MasterFixtures.Num(record, "gathering_time"));
        var periods = Math.Max(0, (long)(book.Now - since).TotalSeconds / period);
        var left = book.Server[box.LeftOver] is { } l ? PlayerBook.Num(l) : 0;
        return (int)Math.Min(MasterFixtures.Num(record, box.Limit), left + periods * MasterFixtures.Num(record, box.Rate));
    }

    /// <summary>What the wallet of the box's currency holds, and its cap at the player's level.</summary>
    private static (long Held, long Cap) Wallet(PlayerBook book, Box box)
    {
        var held = box == Gold ? PlayerBook.Num(book.User["gold"]) : PlayerBook.Num(book.Container("phantasm_point")["points"]);
        var exp = book.Master.Find("PlayerExp", "level", PlayerBook.Int(book.User["level"]));
        var cap = exp is null ? long.MaxValue : MasterFixtures.Num(exp, box == Gold ? "gold_max" : "phantasm_point_max");
        return (held, cap);
    }

    /// <summary>Moves the box's stock into the wallet up to the wallet's cap; what does not fit stays in the box.</summary>
    private static long Collect(PlayerBook book, Box box)
    {
        var stock = Stock(book, box);
        var (held, cap) = Wallet(book, box);
        var taken = Math.Clamp(cap - held, 0, stock);
        book.Grant(box.ObjectType, 0, taken);
        book.Server[box.GatheredAt] = book.NowText;
        book.Server[box.LeftOver] = stock - taken;
        return stock - taken;
    }

    private static ApiReply Home(ApiContext c)
    {
        c.Decode<HomeRequest>();
        var book = c.Book;
        var missions = MissionState(book);
        var cleared = missions.Cleared.Except(missions.Received).ToList();
        var lecture = PlayerBook.List(PlayerBook.Child(book.Container("lecture_room"), "unit"), "unit_list");
        var trainingDone = PlayerBook.List(book.Container("training_room"), "unit_list").OfType<JsonObject>()
            .Any(s => PlayerBook.Parse(PlayerBook.Text(s["training_finish_time"])) <= book.Now);
        var facilityBadge = trainingDone || lecture.OfType<JsonObject>().Any(u => PlayerBook.Int(u["put_trust_up_icon"]) > 0) ? 1 : 0;
        var errandDone = PlayerBook.List(book.Container("dispatch"), "dispatch_list").OfType<JsonObject>()
            .Any(d => PlayerBook.Parse(PlayerBook.Text(d["end_time"])) <= book.Now) ? 1 : 0;
        var talks = PlayerBook.List(book.Server, "unread_talk_ids").Select(PlayerBook.Int).ToArray();
        return c.Reply(new HomeResponse(Stock(book, Phantasm), Stock(book, Gold), book.UnreadMailCount, facilityBadge,
            cleared.Count, cleared.ToArray(), errandDone, talks));
    }

    private static ApiReply Gather(ApiContext c, Box box)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var left = Collect(book, box);
        var level = PlayerBook.Int(book.Container(box.Container)["level"]);
        if (book.Master.Find(box.Table, "level", level) is { } record)
        {
            var full = MasterFixtures.Num(record, box.Limit) / Math.Max(1, MasterFixtures.Num(record, box.Rate)) * MasterFixtures.Num(record, "gathering_time");
            book.Container(box.Container)["full_stock_time"] = PlayerBook.Format(book.Now.AddSeconds(full));
            book.TouchWhole(box.Container);
        }
        // The reply names what is still waiting in the box: nothing, unless the wallet's cap stopped the gathering.
        return box == Gold ? c.Reply(new GatherGoldResponse((int)left)) : c.Reply(new GatherPhantasmPointResponse((int)left));
    }

    private static ApiReply RenovationStart(ApiContext c, Box box)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var container = book.Container(box.Container);
        if (PlayerBook.Text(container["renovation_finish_time"]).Length > 0)
        {
            return ApiContext.Refuse("a renovation is under way");
        }
        var next = book.Master.Find(box.Table, "level", PlayerBook.Int(container["level"]) + 1);
        if (next is null)
        {
            return ApiContext.Refuse("the box is at its highest level");
        }
        if (PlayerBook.Int(book.User["level"]) < MasterFixtures.Int(next, "need_player_level") ||
            !book.TrySpend(PlayerBook.TypeGold, 0, MasterFixtures.Num(next, "consume_gold")))
        {
            return ApiContext.Refuse("the player's level or gold is too low");
        }
        container["renovation_finish_time"] = PlayerBook.Format(book.Now.AddSeconds(MasterFixtures.Num(next, "need_time")));
        book.TouchWhole(box.Container);
        return c.Reply();
    }

    private static ApiReply RenovationEnd(ApiContext c, Box box)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var container = book.Container(box.Container);
        var finish = PlayerBook.Parse(PlayerBook.Text(container["renovation_finish_time"]));
        if (finish is null || finish > book.Now)
        {
            return ApiContext.Refuse("no renovation has finished");
        }
        // The stock of the old level is gathered first, so the new rate counts from now.
        Collect(book, box);
        container["level"] = PlayerBook.Int(container["level"]) + 1;
        container["renovation_finish_time"] = "";
        book.TouchWhole(box.Container);
        return c.Reply();
    }

    private static long Setting(PlayerBook book, string key, long fallback) =>
        book.Master.Records("Setting").FirstOrDefault(s => MasterFixtures.Text(s, "key") == key) is { } setting &&
        long.TryParse(MasterFixtures.Text(setting, "value"), out var v) ? v : fallback;

    /// <summary>
    /// The n-th purchase of the day costs the orbs of the n-th master record and gives the base amount plus the
    /// player's level times the step; with no record for it the day's purchases are used up.
    /// </summary>
    private static ApiReply PhantasmPointBuy(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var points = book.Container("phantasm_point");
        var count = PlayerBook.Int(points["purchase_count"]) + 1;
        if (book.Master.Find("PhantasmPointShop", "buy_count", count) is not { } price)
        {
            return ApiContext.Refuse("no purchase is left today");
        }
        if (!book.TrySpend(PlayerBook.TypeOrb, 0, MasterFixtures.Num(price, "consume_orb")))
        {
            return ApiContext.Refuse("not enough orbs");
        }
        var amount = Setting(book, "PHANTASM_POINT_BUY_BASE", 500) + PlayerBook.Int(book.User["level"]) * Setting(book, "PHANTASM_POINT_BUY_CALC_VALUE", 0);
        points["points"] = PlayerBook.Num(points["points"]) + amount;
        points["purchase_count"] = count;
        book.TouchWhole("phantasm_point");
        return c.Reply();
    }

    /// <summary>Raises an expansion rank for the orbs of the next rank's master record.</summary>
    internal static ApiReply Expand(ApiContext c, JsonObject container, string table, Action touch)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var next = book.Master.Find(table, "expansion_rank", PlayerBook.Int(container["expansion_rank"]) + 1);
        if (next is null || !book.TrySpend(PlayerBook.TypeOrb, 0, MasterFixtures.Num(next, "consume_orb")))
        {
            return ApiContext.Refuse("at the highest rank, or not enough orbs");
        }
        container["expansion_rank"] = PlayerBook.Int(container["expansion_rank"]) + 1;
        touch();
        return c.Reply();
    }

    // ---- errands ----

    private static JsonArray Offers(PlayerBook book) => PlayerBook.List(book.Server, "dispatch_offers");

    private static ApiReply GetDispatchList(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var list = new List<DispatchInfo>();
        foreach (var offer in Offers(book).OfType<JsonObject>())
        {
            list.Add(new DispatchInfo(PlayerBook.Num(offer["user_dispatch_id"]), PlayerBook.Int(offer["dispatch_id"]), "",
                PlayerBook.Text(offer["appearance_finish_time"]), []));
        }
        foreach (var running in PlayerBook.List(book.Container("dispatch"), "dispatch_list").OfType<JsonObject>())
        {
            list.Add(new DispatchInfo(PlayerBook.Num(running["user_dispatch_id"]), PlayerBook.Int(running["dispatch_id"]),
                PlayerBook.Text(running["end_time"]), PlayerBook.Text(running["appearance_finish_time"]),
                PlayerBook.List(running, "user_unit_id_list").Select(PlayerBook.Num).ToArray()));
        }
        return c.Reply(new GetDispatchListResponse(list.ToArray()));
    }

    private static ApiReply DispatchStart(ApiContext c)
    {
        var r = c.Decode<DispatchStartRequest>();
        var book = c.Book;
        if (PlayerBook.FindIn(Offers(book), "user_dispatch_id", r.UserDispatchId) is not { } offer)
        {
            return ApiContext.Refuse("no such errand on offer");
        }
        if (PlayerBook.Parse(PlayerBook.Text(offer["appearance_finish_time"])) is { } until && until < book.Now)
        {
            return ApiReply.Error(StatusOutOfTerm);
        }
        var master = book.Master.Find("Dispatch", "id", PlayerBook.Int(offer["dispatch_id"]));
        var busy = PlayerBook.List(book.Container("dispatch"), "dispatch_list").OfType<JsonObject>()
            .SelectMany(d => PlayerBook.List(d, "user_unit_id_list").Select(PlayerBook.Num)).ToHashSet();
        if (master is null || r.UserUnitIdList.Length == 0 || r.UserUnitIdList.Any(id => book.Unit(id) is null || busy.Contains(id)) ||
            !book.TrySpend(PlayerBook.TypePhantasmPoint, 0, MasterFixtures.Num(master, "consume_phantasm_point")))
        {
            return ApiContext.Refuse("the units are not free, or not enough phantasm points");
        }
        Offers(book).Remove(offer);
        var dispatch = new JsonObject
        {
            ["user_dispatch_id"] = r.UserDispatchId, ["dispatch_id"] = MasterFixtures.Int(master, "id"),
            ["end_time"] = PlayerBook.Format(book.Now.AddSeconds(MasterFixtures.Num(master, "need_time"))),
            ["user_unit_id_list"] = new JsonArray(r.UserUnitIdList.Select(id => (JsonNode)id).ToArray()),
            ["appearance_finish_time"] = offer["appearance_finish_time"]?.DeepClone(),
        };
        PlayerBook.List(book.Container("dispatch"), "dispatch_list").Add(dispatch);
        book.TouchElement("dispatch", "dispatch_list", "user_dispatch_id", dispatch);
        return c.Reply();
    }

    /// <summary>The amount an errand reward of a kind gives (errand rewards name only the object).</summary>
    private static int RewardAmount(int objectType) => objectType switch
    {
        PlayerBook.TypeGold => 1000,
        PlayerBook.TypePhantasmPoint => 100,
        PlayerBook.TypeUnitExp => 500,
        _ => 2,
    };

    private static ApiReply DispatchEnd(ApiContext c)
    {
        var r = c.Decode<UserDispatchRequest>();
        var book = c.Book;
        if (book.Dispatch(r.UserDispatchId) is not { } dispatch || PlayerBook.Parse(PlayerBook.Text(dispatch["end_time"])) > book.Now)
        {
            return ApiContext.Refuse("no such errand has finished");
        }
        var dispatchId = PlayerBook.Int(dispatch["dispatch_id"]);
        var master = book.Master.Find("Dispatch", "id", dispatchId);
        var unitIds = PlayerBook.List(dispatch, "user_unit_id_list").Select(PlayerBook.Num).ToList();
        var rewards = new List<Reward>();
        var groups = Enumerable.Range(1, 3).Select(i => master is null ? 0 : MasterFixtures.Int(master, $"reward_group{i}_id")).Where(g => g > 0);
        var triples = groups.SelectMany(g => book.Master.FindAll("DispatchReward", "dispatch_reward_group_id", g))
            .Select(x => new ObjectTriple(MasterFixtures.Int(x, "object_type"), MasterFixtures.Int(x, "object_id"), RewardAmount(MasterFixtures.Int(x, "object_type"))))
            .Concat(PlayerBook.Triples(book.Server["dispatch_bonus"]));
        foreach (var t in triples)
        {
            var isNew = IsNew(book, t);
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
        var memo = book.Master.Find("DispatchMemo", "dispatch_id", dispatchId);
        var results = unitIds.Select(id => new Result(id, memo is null ? 0 : MasterFixtures.Int(memo, "id"),
            100 + 2 * PlayerBook.Int(book.Unit(id)?["level"]))).ToArray();
        var expEvent = book.Master.Records("Event").FirstOrDefault(e => MasterFixtures.Int(e, "event_type") == 4 && Running(book, e));
        book.RemoveDispatch(r.UserDispatchId);
        var history = PlayerBook.Child(book.Server, "history");
        history["dispatch_complete_count"] = PlayerBook.Num(history["dispatch_complete_count"]) + 1;
        return c.Reply(new DispatchEndResponse(rewards.ToArray(), results, results.Sum(x => x.Performance),
            expEvent is null ? 0 : MasterFixtures.Int(expEvent, "id")));
    }

    /// <summary>A unit, card or item the player has never had is new.</summary>
    public static bool IsNew(PlayerBook book, ObjectTriple t) => t.ObjectType switch
    {
        PlayerBook.TypeUnit => PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "unit_list"), "unit_id", t.ObjectId) is null,
        PlayerBook.TypePicture => PlayerBook.FindIn(PlayerBook.List(book.Container("album"), "picture_list"), "picture_id", t.ObjectId) is null,
        PlayerBook.TypeItem => PlayerBook.FindIn(book.Items, "item_id", t.ObjectId) is null,
        _ => false,
    };

    public static bool Running(PlayerBook book, JsonObject record)
    {
        var start = PlayerBook.Parse(MasterFixtures.Text(record, "start_at"));
        var end = PlayerBook.Parse(MasterFixtures.Text(record, "end_at"));
        return (start is null || start <= book.Now) && (end is null || book.Now <= end);
    }

    /// <summary>Calls a running errand off: its units come back and the errand is on offer again.</summary>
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

    internal static (List<int> Cleared, List<int> Received) MissionState(PlayerBook book)
    {
        var missions = PlayerBook.Child(book.Server, "missions");
        return (PlayerBook.List(missions, "cleared").Select(PlayerBook.Int).ToList(), PlayerBook.List(missions, "received").Select(PlayerBook.Int).ToList());
    }

    // ---- shapes ----

    private sealed record HomeRequest(int UpdateDispatchCache);
    private sealed record HomeResponse(int GatheringPhantasmPoint, int GatheringGold, int UnreadMailNum, int PutFacilityBadge,
        int PutMissionBadge, int[] PutMissionIdList, int PutDispatchPopup, int[] UnreadTalkIdList);
    private sealed record GatherGoldResponse(int GatheringGold);
    private sealed record GatherPhantasmPointResponse(int GatheringPhantasmPoint);
    private sealed record DispatchInfo(long UserDispatchId, int DispatchId, string EndTime, string AppearanceFinishTime, long[] UserUnitIdList);
    private sealed record GetDispatchListResponse(DispatchInfo[] DispatchList);
    private sealed record DispatchStartRequest(long UserDispatchId, long[] UserUnitIdList);
    private sealed record UserDispatchRequest(long UserDispatchId);
    private sealed record Reward(int ObjectType, int ObjectId, int Amount, int IsNew, int UniqueId);
    private sealed record Result(long UserUnitId, int DispatchMemoId, int Performance);
    private sealed record DispatchEndResponse(Reward[] Reward, Result[] Result, int TotalPoint, int ExpEventId);
}
