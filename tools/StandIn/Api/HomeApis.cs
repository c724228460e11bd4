using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The home screen and its facilities: the home refresh, the gold and phantasm boxes (which fill with time
/// at the rate of their level's master record), renovations and the phantasm point shop (the lecture room,
/// the training room and errands have modules of their own). Times are the stand-in's clock.
/// </summary>
public sealed class HomeApis : IApiModule
{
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
            cleared.Count, MissionApis.OpenDaily(book), errandDone, talks));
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

    private static long Setting(PlayerBook book, string key, long fallback) => book.Master.SettingLong(key) ?? fallback;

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
}
