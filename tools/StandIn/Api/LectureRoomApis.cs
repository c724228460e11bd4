using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// The lecture room: seated units learn once per eating cycle of the LectureRoom record for their number, faster
/// while food is left; the food gauge empties by that record's amount per cycle; foods are bought for phantasm
/// points or orbs, put into the gauge up to its limit, and each starts a timed bonus. Every call that depends on the
/// gauge or the seats settles the cycles that have passed first, so a change never rewrites what was earned before it.
/// </summary>
public sealed class LectureRoomApis : IApiModule
{
    /// <summary>Experience per cycle is (a × player level + b) × the record's rate; row 0 while food is left, row 1 without.</summary>
    private static readonly double[,] ExpParamDefaults = { { 0.05, 1.0 }, { 0.01, 0.2 } };

    private static readonly string[] ExpParamKeys = ["LECTURE_EXP_PARAM_{0}", "LECTURE_NO_FOOD_EXP_PARAM_{0}"];

    /// <summary>Cycles a unit sits through in one settlement before its trust is ready to be raised.</summary>
    public const int TrustCycles = 6;

    public void Register(ApiRegistry apis)
    {
        apis.Register("lecture_room_update", Update);
        apis.Register("lecture_room_unit_set", UnitSet);
        apis.Register("lecture_room_unit_remove", UnitRemove);
        apis.Register("lecture_room_unit_trust_up", TrustUp);
        apis.Register("lecture_room_unit_expansion", c => HomeApis.Expand(c, Units(c.Book), "LectureRoomUnitExpansion",
            () => c.Book.TouchWhole("lecture_room", "unit")));
        apis.Register("lecture_room_food_expansion", c => HomeApis.Expand(c, Food(c.Book), "LectureRoomFoodExpansion",
            () => c.Book.TouchWhole("lecture_room", "food")));
        apis.Register("lecture_room_food_addition", FoodAddition);
        apis.Register("lecture_room_food_distribution", FoodDistribution);
    }

    private static JsonObject Units(PlayerBook book) => PlayerBook.Child(book.Container("lecture_room"), "unit");

    private static JsonObject Food(PlayerBook book) => PlayerBook.Child(book.Container("lecture_room"), "food");

    private static List<JsonObject> Seats(PlayerBook book) => PlayerBook.List(Units(book), "unit_list").OfType<JsonObject>().ToList();

    private static double ExpParam(PlayerBook book, int row, int entry)
    {
        var key = string.Format(System.Globalization.CultureInfo.InvariantCulture, ExpParamKeys[row], entry + 1);
        return book.Master.Records("Setting").FirstOrDefault(s => MasterFixtures.Text(s, "key") == key) is { } s &&
            double.TryParse(MasterFixtures.Text(s, "value"), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v)
            ? v : ExpParamDefaults[row, entry];
    }

    /// <summary>The running lecture-room event's multiplier (the highest priority one), 1 when none runs.</summary>
    private static double EventRate(PlayerBook book)
    {
        var running = book.Master.Records("Event").Where(e => MasterFixtures.Int(e, "event_type") == 2 && HomeApis.Running(book, e))
            .OrderByDescending(e => MasterFixtures.Int(e, "priority")).FirstOrDefault();
        if (running is null)
        {
            return 1;
        }
        try
        {
            var param = JsonNode.Parse(MasterFixtures.Text(running, "param")) as JsonObject;
            return param?["exp_rate"] is { } rate && double.TryParse(rate.ToString(), System.Globalization.NumberStyles.Float,
                System.Globalization.CultureInfo.InvariantCulture, out var r) && r > 0 ? r : 1;
        }
        catch (System.Text.Json.JsonException)
        {
            return 1;
        }
    }

    /// <summary>The percent the food bonuses running at a time add.</summary>
    private static int BonusAt(PlayerBook book, DateTime at) =>
        PlayerBook.List(Food(book), "food_list").OfType<JsonObject>()
            .Where(f => PlayerBook.Parse(PlayerBook.Text(f["add_effect_finish_time"])) is { } finish && finish > at)
            .Sum(f => book.Master.Find("Food", "id", PlayerBook.Int(f["food_id"])) is { } m ? MasterFixtures.Int(m, "add_effect_up_rate") : 0);

    private sealed record Settlement(int Cycles, int Eaten, long Exp);

    /// <summary>
    /// Settles the whole cycles since the gauge's last time: food is eaten, every seated unit learns, and the gauge's
    /// time moves on by those cycles (the part of a cycle under way keeps counting). An empty room only restarts its clock.
    /// </summary>
    private static Settlement Settle(PlayerBook book)
    {
        var food = Food(book);
        var seats = Seats(book);
        var record = book.Master.Find("LectureRoom", "unit_count", seats.Count);
        var since = PlayerBook.Parse(PlayerBook.Text(food["last_food_at"]));
        if (seats.Count == 0 || record is null || since is null || MasterFixtures.Num(record, "consume_time") <= 0)
        {
            food["last_food_at"] = book.NowText;
            book.TouchWhole("lecture_room", "food");
            return new Settlement(0, 0, 0);
        }
        var cycleSeconds = MasterFixtures.Num(record, "consume_time");
        var perCycle = MasterFixtures.Num(record, "consume_food");
        var cycles = (int)Math.Max(0, (long)(book.Now - since.Value).TotalSeconds / cycleSeconds);
        var rest = PlayerBook.Num(food["food_rest_value"]);
        var level = PlayerBook.Int(book.User["level"]);
        var rate = MasterFixtures.Num(record, "exp_rate");
        var eventRate = EventRate(book);
        double exp = 0;
        long eaten = 0;
        for (var i = 0; i < cycles; i++)
        {
            var row = rest > 0 ? 0 : 1;
            var end = since.Value.AddSeconds(cycleSeconds * (i + 1));
            exp += (ExpParam(book, row, 0) * level + ExpParam(book, row, 1)) * rate / 100.0 * eventRate * (100 + BonusAt(book, end)) / 100.0;
            var bite = Math.Min(rest, perCycle);
            rest -= bite;
            eaten += bite;
        }
        var gained = (long)Math.Floor(exp);
        foreach (var seat in seats)
        {
            if (gained > 0 && book.Unit(PlayerBook.Num(seat["user_unit_id"])) is { } unit)
            {
                book.AddUnitExp(unit, gained);
            }
            if (cycles >= TrustCycles)
            {
                seat["put_trust_up_icon"] = 1;
            }
        }
        food["food_rest_value"] = rest;
        food["last_food_at"] = PlayerBook.Format(since.Value.AddSeconds(cycleSeconds * cycles));
        book.TouchWhole("lecture_room", "food");
        book.TouchWhole("lecture_room", "unit");
        return new Settlement(cycles, (int)eaten, gained);
    }

    /// <summary>Settles and reports the time since the last report, the food eaten and what each unit learned.</summary>
    private static ApiReply Update(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var reported = PlayerBook.Parse(PlayerBook.Text(book.Server["lecture_reported_at"]))
            ?? PlayerBook.Parse(PlayerBook.Text(Food(book)["last_food_at"])) ?? book.Now;
        var settled = Settle(book);
        book.Server["lecture_reported_at"] = book.NowText;
        var passage = (int)Math.Max(0, (book.Now - reported).TotalSeconds);
        return c.Reply(new LectureRoomUpdateResponse(new SpendInfo(passage, settled.Eaten, (int)settled.Exp)));
    }

    private static ApiReply UnitSet(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        var room = Units(book);
        var seats = PlayerBook.List(room, "unit_list");
        var slots = book.Master.Find("LectureRoomUnitExpansion", "expansion_rank", PlayerBook.Int(room["expansion_rank"])) is { } rank
            ? MasterFixtures.Int(rank, "slot_count") : 1;
        if (book.Unit(r.UserUnitId) is not { } unit || PlayerBook.FindIn(seats, "user_unit_id", r.UserUnitId) is not null || seats.Count >= slots)
        {
            return ApiContext.Refuse("the unit is not held, already seated, or every seat is taken");
        }
        Settle(book);
        seats.Add(new JsonObject { ["user_unit_id"] = r.UserUnitId, ["put_trust_up_icon"] = 0 });
        unit["is_lecture"] = 1;
        book.TouchUnit(unit);
        book.TouchWhole("lecture_room", "unit");
        return c.Reply();
    }

    private static ApiReply UnitRemove(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        var seats = PlayerBook.List(Units(book), "unit_list");
        if (PlayerBook.FindIn(seats, "user_unit_id", r.UserUnitId) is null)
        {
            return ApiContext.Refuse("the unit is not seated");
        }
        Settle(book);
        seats.Remove(PlayerBook.FindIn(seats, "user_unit_id", r.UserUnitId));
        if (book.Unit(r.UserUnitId) is { } unit)
        {
            unit["is_lecture"] = 0;
            book.TouchUnit(unit);
        }
        book.TouchWhole("lecture_room", "unit");
        return c.Reply();
    }

    /// <summary>A seated unit showing the trust icon gains 100 trust.</summary>
    private static ApiReply TrustUp(ApiContext c)
    {
        var r = c.Decode<UserUnitRequest>();
        var book = c.Book;
        var seats = PlayerBook.List(Units(book), "unit_list");
        if (PlayerBook.FindIn(seats, "user_unit_id", r.UserUnitId) is not { } seat || PlayerBook.Int(seat["put_trust_up_icon"]) <= 0 ||
            book.Unit(r.UserUnitId) is not { } unit)
        {
            return ApiContext.Refuse("the unit has no trust to collect");
        }
        seat["put_trust_up_icon"] = 0;
        unit["trust"] = PlayerBook.Num(unit["trust"]) + 100;
        unit["last_trust_at"] = book.NowText;
        book.TouchUnit(unit);
        book.TouchWhole("lecture_room", "unit");
        return c.Reply();
    }

    /// <summary>
    /// Buys food items. A food sold for phantasm points is paid in them, one sold only for orbs in orbs: the one
    /// currency the player is shown first, so a food priced in both never takes both.
    /// </summary>
    private static ApiReply FoodAddition(ApiContext c)
    {
        var r = c.Decode<FoodRequest>();
        var book = c.Book;
        if (r.Num <= 0 || book.Master.Find("Food", "item_id", r.ItemId) is not { } master)
        {
            return ApiContext.Refuse("not a food item");
        }
        var points = MasterFixtures.Num(master, "consume_phantasm_point");
        var (type, price) = points > 0 ? (PlayerBook.TypePhantasmPoint, points) : (PlayerBook.TypeOrb, MasterFixtures.Num(master, "consume_orb"));
        if (price <= 0 || !book.TrySpend(type, 0, price * r.Num))
        {
            return ApiContext.Refuse("the food is not sold, or not enough phantasm points or orbs");
        }
        book.Grant(PlayerBook.TypeItem, r.ItemId, r.Num);
        return c.Reply();
    }

    /// <summary>Puts food items into the gauge, up to its limit, and runs each food's bonus on for its time per item.</summary>
    private static ApiReply FoodDistribution(ApiContext c)
    {
        var r = c.Decode<FoodRequest>();
        var book = c.Book;
        if (r.Num <= 0 || book.Master.Find("Food", "item_id", r.ItemId) is not { } master || book.Held(PlayerBook.TypeItem, r.ItemId) < r.Num)
        {
            return ApiContext.Refuse("not a food item, or not enough of it");
        }
        Settle(book);
        book.TrySpend(PlayerBook.TypeItem, r.ItemId, r.Num);
        var food = Food(book);
        var limit = book.Master.Find("LectureRoomFoodExpansion", "expansion_rank", PlayerBook.Int(food["expansion_rank"])) is { } rank
            ? MasterFixtures.Num(rank, "food_limit") : long.MaxValue;
        var before = PlayerBook.Num(food["food_rest_value"]);
        food["food_rest_value"] = Math.Max(before, Math.Min(limit, before + MasterFixtures.Num(master, "value") * r.Num));
        if (before <= 0 && Seats(book).Count > 0)
        {
            // An empty gauge starts its eating cycle with the food that fills it.
            food["last_food_at"] = book.NowText;
        }
        var minutes = MasterFixtures.Num(master, "add_effect_time");
        if (minutes > 0)
        {
            var effects = PlayerBook.List(food, "food_list");
            var foodId = MasterFixtures.Int(master, "id");
            var effect = PlayerBook.FindIn(effects, "food_id", foodId);
            if (effect is null)
            {
                effect = new JsonObject { ["food_id"] = foodId };
                effects.Add(effect);
            }
            var from = PlayerBook.Parse(PlayerBook.Text(effect["add_effect_finish_time"])) is { } running && running > book.Now ? running : book.Now;
            effect["add_effect_finish_time"] = PlayerBook.Format(from.AddMinutes(minutes * r.Num));
        }
        book.TouchWhole("lecture_room", "food");
        return c.Reply();
    }

    private sealed record SpendInfo(int PassageTime, int Food, int Exp);
    private sealed record LectureRoomUpdateResponse(SpendInfo SpendInfo);
    private sealed record UserUnitRequest(long UserUnitId);
    private sealed record FoodRequest(int ItemId, int Num);
}
