using System.Globalization;
using System.Text.Json.Nodes;
using StandIn.State;

namespace StandIn.Api;

/// <summary>
/// Gacha, the shops (goods for orbs, value packs, costumes and the real-money orb packs), the exchange shops
/// of the trade screen, events (point gacha, total-point rewards, prize address), missions and the mail box.
/// Prices, goods, drops and rewards come from the fixture master tables.
/// </summary>
public sealed class ShopApis : IApiModule
{
    /// <summary>Outside the shop period (or a good that is not on sale).</summary>
    public const int StatusOutOfShopDate = 1005;

    /// <summary>The purchase's receipt does not hold.</summary>
    public const int StatusPaymentFailed = 1001;

    /// <summary>No purchase matches (unknown product or order).</summary>
    public const int StatusPaymentUnknown = 1002;

    // The shop kinds of "exchange"; the real-money orb packs are listed as one more kind.
    private const int ShopOrb = 0, ShopValuePack = 1, ShopCostume = 2, ShopGold = 3, ShopPiece = 4, ShopEvent = 5, ShopPay = 6;

    public void Register(ApiRegistry apis)
    {
        apis.Register("gacha_top", GachaTop);
        apis.Register("gacha_do", GachaDo);
        apis.Register("gacha_point_exchange", GachaPointExchange);
        apis.Register("get_shop_list", GetShopList);
        apis.Register("exchange", Exchange);
        apis.Register("order_gene", OrderGene);
        apis.Register("payment_start", PaymentStart);
        apis.Register("payment_end", PaymentEnd);
        apis.Register("get_goods", GetGoods);
        apis.Register("payment_resume", PaymentResume);
        apis.Register("get_shrine_office_shop_list", GetShrineOfficeShopList);
        apis.Register("update_gold_exchange_shop_list", UpdateGoldExchangeShopList);
        apis.Register("event_top", EventTop);
        apis.Register("event_point_gacha_do", EventPointGachaDo);
        apis.Register("get_event_total_point_reward", GetEventTotalPointReward);
        apis.Register("personal_info_get", PersonalInfoGet);
        apis.Register("personal_info_update", PersonalInfoUpdate);
        apis.Register("mission_top", MissionTop);
        apis.Register("mission_end", MissionEnd);
        apis.Register("mail_top", MailTop);
        apis.Register("mail_receive", MailReceive);
        apis.Register("mail_delete", MailDelete);
    }

    private static string Key(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static ObjectTriple Triple(JsonObject record, string type = "object_type", string id = "object_id", string value = "object_value") =>
        new(MasterFixtures.Int(record, type), MasterFixtures.Int(record, id), MasterFixtures.Int(record, value));

    // ---- gacha ----

    private static List<GachaButton> Buttons(PlayerBook book)
    {
        var counts = PlayerBook.Child(book.Server, "gacha_counts");
        return book.Master.Records("GachaButton").Select(b => new GachaButton(MasterFixtures.Int(b, "id"), PlayerBook.Int(counts[Key(MasterFixtures.Num(b, "id"))]))).ToList();
    }

    private static List<GachaPoint> Points(PlayerBook book) =>
        book.Master.Records("Gacha").Select(g => MasterFixtures.Int(g, "gacha_point_id")).Where(id => id > 0).Distinct()
            .Select(id => new GachaPoint(id, (int)book.Held(PlayerBook.TypeGachaPoint, id))).ToList();

    private static ApiReply GachaTop(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new GachaTopResponse(Buttons(c.Book), Points(c.Book)));
    }

    /// <summary>
    /// Presses a gacha's button <c>count</c> times: pays its costs, draws its drop count of units each time (in a
    /// fixed rotation over the unit table) and adds the drawn count to the gacha's points.
    /// </summary>
    private static ApiReply GachaDo(ApiContext c)
    {
        var r = c.Decode<GachaDoRequest>();
        var book = c.Book;
        var gacha = book.Master.Find("Gacha", "id", r.GachaId);
        var button = book.Master.Find("GachaButton", "id", r.GachaButtonId);
        if (gacha is null || button is null || r.Count < 1 || !HomeApis.Running(book, gacha) ||
            !Enumerable.Range(1, 3).Any(i => MasterFixtures.Int(gacha, $"gacha_button_id{i}") == r.GachaButtonId))
        {
            return ApiReply.Error(StatusOutOfShopDate);
        }
        var counts = PlayerBook.Child(book.Server, "gacha_counts");
        var done = PlayerBook.Int(counts[Key(r.GachaButtonId)]);
        var stock = MasterFixtures.Int(button, "stock");
        var costs = new[] { Triple(button, "consume_type1", "consume_id1", "consume_value1"), Triple(button, "consume_type2", "consume_id2", "consume_value2") }
            .Where(t => t.ObjectType != 0).Select(t => t with { ObjectValue = t.ObjectValue * r.Count }).ToList();
        if ((stock > 0 && done + r.Count > stock) || costs.Any(t => book.Held(t.ObjectType, t.ObjectId) < t.ObjectValue))
        {
            return ApiContext.Refuse("the button is used up, or its price is not held");
        }
        foreach (var cost in costs)
        {
            book.TrySpend(cost.ObjectType, cost.ObjectId, cost.ObjectValue);
        }
        var units = book.Master.Records("Unit");
        var drops = new List<GachaDrop>();
        var draws = PlayerBook.Int(book.Server["gacha_draws"]);
        for (var i = 0; i < MasterFixtures.Int(button, "drop_count") * r.Count; i++, draws++)
        {
            var unitId = MasterFixtures.Int(units[draws * 7 % units.Count], "id");
            var drawn = new ObjectTriple(PlayerBook.TypeUnit, unitId, 1);
            var isNew = HomeApis.IsNew(book, drawn);
            drops.Add(new GachaDrop(PlayerBook.TypeUnit, unitId, isNew ? 1 : 0, book.Grant(drawn)));
        }
        book.Server["gacha_draws"] = draws;
        counts[Key(r.GachaButtonId)] = done + r.Count;
        var pointId = MasterFixtures.Int(gacha, "gacha_point_id");
        if (pointId > 0)
        {
            book.Grant(PlayerBook.TypeGachaPoint, pointId, drops.Count);
        }
        // The grander presentation plays when something new was drawn.
        var directing = drops.Any(d => d.IsNew == 1) ? 2 : 1;
        return c.Reply(new GachaDoResponse(drops, Buttons(book), Points(book), directing));
    }

    private static ApiReply GachaPointExchange(ApiContext c)
    {
        var r = c.Decode<GachaPointExchangeRequest>();
        var book = c.Book;
        if (book.Master.Find("GachaPointExchange", "id", r.ExchangeId) is not { } exchange)
        {
            return ApiContext.Refuse("no such exchange");
        }
        var pointId = MasterFixtures.Int(exchange, "gacha_point_id");
        if (!book.TrySpend(PlayerBook.TypeGachaPoint, pointId, MasterFixtures.Num(exchange, "need_point")))
        {
            return ApiContext.Refuse("not enough gacha points");
        }
        book.Grant(Triple(exchange));
        return c.Reply(new GachaPointExchangeResponse((int)book.Held(PlayerBook.TypeGachaPoint, pointId)));
    }

    // ---- shops ----

    private static JsonObject Bought(PlayerBook book) => PlayerBook.Child(book.Server, "shop_bought");

    private static int BoughtCount(PlayerBook book, int type, int id) => PlayerBook.Int(Bought(book)[$"{type}:{id}"]);

    /// <summary>The next daily refresh: the game day switches at 04:00.</summary>
    private static string NextDailyUpdate(PlayerBook book)
    {
        var today = book.Now.Date.AddHours(4);
        return PlayerBook.Format(book.Now < today ? today : today.AddDays(1));
    }

    /// <summary>One good of a shop as the client sees it: its record, and how many may still be bought (-1: no limit).</summary>
    private static ShopGoods Goods(PlayerBook book, int type, JsonObject record, int limit)
    {
        var id = MasterFixtures.Int(record, "id");
        return new ShopGoods(id, id, limit < 0 ? -1 : Math.Max(0, limit - BoughtCount(book, type, id)));
    }

    /// <summary>A value pack's limit: its total count, else its daily count (the stand-in does not reset days), else none.</summary>
    private static int ValuePackLimit(JsonObject pack) =>
        MasterFixtures.Int(pack, "available_count") is > 0 and var total ? total
        : MasterFixtures.Int(pack, "daily_available_count") is > 0 and var daily ? daily : -1;

    private static int GoldGroup(PlayerBook book)
    {
        var groups = book.Master.Records("GoldExchange").Select(g => MasterFixtures.Int(g, "gold_exchange_group_id")).Distinct().OrderBy(g => g).ToList();
        var count = PlayerBook.Int(PlayerBook.Child(book.Server, "gold_exchange")["manual_update_count"]);
        return groups.Count == 0 ? 0 : groups[count % groups.Count];
    }

    private static Shop BuildShop(PlayerBook book, int type)
    {
        var m = book.Master;
        var owned = PlayerBook.List(book.Container("costume"), "costume_id_list").Select(PlayerBook.Int).ToHashSet();
        switch (type)
        {
            case ShopOrb:
                return new Shop(type, 0, m.Records("OrbExchange").Where(x => HomeApis.Running(book, x)).Select(x => Goods(book, type, x, -1)).ToList(), NextDailyUpdate(book), 0);
            case ShopValuePack:
                return new Shop(type, 0, m.Records("ValuePackShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => Goods(book, type, x, ValuePackLimit(x))).ToList(), NextDailyUpdate(book), 0);
            case ShopCostume:
                return new Shop(type, 0, m.Records("CostumeShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => new ShopGoods(MasterFixtures.Int(x, "id"), MasterFixtures.Int(x, "id"), owned.Contains(MasterFixtures.Int(x, "costume_id")) ? 0 : 1)).ToList(),
                    NextDailyUpdate(book), 0);
            case ShopGold:
                var gold = PlayerBook.Child(book.Server, "gold_exchange");
                var group = GoldGroup(book);
                return new Shop(type, 0, m.FindAll("GoldExchange", "gold_exchange_group_id", group).Where(x => HomeApis.Running(book, x))
                    .Select(x => Goods(book, type, x, 1)).ToList(), PlayerBook.Text(gold["next_update_time"]), PlayerBook.Int(gold["manual_update_count"]));
            case ShopPiece:
                var groups = m.Records("PieceExchange").Where(x => HomeApis.Running(book, x)).Select(x => MasterFixtures.Int(x, "piece_exchange_group_id")).ToHashSet();
                return new Shop(type, 0, m.Records("PieceExchangeGoods").Where(x => groups.Contains(MasterFixtures.Int(x, "piece_exchange_group_id")))
                    .Select(x => Goods(book, type, x, -1)).ToList(), NextDailyUpdate(book), 0);
            case ShopEvent:
                var ev = m.Records("Event").FirstOrDefault(e => HomeApis.Running(book, e) && m.FindAll("EventPointExchange", "event_id", MasterFixtures.Num(e, "id")).Any());
                var eventId = ev is null ? 0 : MasterFixtures.Int(ev, "id");
                return new Shop(type, eventId, m.FindAll("EventPointExchange", "event_id", eventId)
                    .Select(x => Goods(book, type, x, MasterFixtures.Int(x, "exchangeable_count"))).ToList(), NextDailyUpdate(book), 0);
            default:
                return new Shop(ShopPay, 0, m.Records("PayShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => Goods(book, ShopPay, x, MasterFixtures.Int(x, "available_count") is var n && n > 0 ? n : -1)).ToList(), NextDailyUpdate(book), 0);
        }
    }

    private static ApiReply GetShopList(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new ShopListResponse([BuildShop(c.Book, ShopOrb), BuildShop(c.Book, ShopValuePack), BuildShop(c.Book, ShopCostume), BuildShop(c.Book, ShopPay)]));
    }

    /// <summary>Buys <c>count</c> of a good: the price of its record, the limit of its shop, and its period (1005 outside).</summary>
    private static ApiReply Exchange(ApiContext c)
    {
        var r = c.Decode<ExchangeRequest>();
        var book = c.Book;
        var m = book.Master;
        (string Table, Func<JsonObject, List<ObjectTriple>> Price, Func<JsonObject, List<ObjectTriple>> Goods)? kind = r.Type switch
        {
            ShopOrb => ("OrbExchange", x => [new(PlayerBook.TypeOrb, 0, MasterFixtures.Int(x, "consume_orb"))], x => [Triple(x)]),
            ShopValuePack => ("ValuePackShop", x => [new(PlayerBook.TypeOrb, 0, MasterFixtures.Int(x, "consume_orb"))],
                x => m.FindAll("ValuePackShopGoods", "value_pack_shop_id", MasterFixtures.Num(x, "id")).Select(g => Triple(g)).ToList()),
            ShopCostume => ("CostumeShop", x => [new(PlayerBook.TypeOrb, 0, MasterFixtures.Int(x, "consume_orb"))],
                x => [new(PlayerBook.TypeCostume, MasterFixtures.Int(x, "costume_id"), 1)]),
            ShopGold => ("GoldExchange", x => [new(PlayerBook.TypeGold, 0, MasterFixtures.Int(x, "consume_gold") * (100 - MasterFixtures.Int(x, "discount_rate")) / 100)], x => [Triple(x)]),
            ShopPiece => ("PieceExchangeGoods", x => [new(PlayerBook.TypePiece, 0, MasterFixtures.Int(x, "consume_piece"))], x => [Triple(x)]),
            ShopEvent => ("EventPointExchange", x => [new(PlayerBook.TypeEventPoint, MasterFixtures.Int(x, "event_id"), MasterFixtures.Int(x, "consume_point"))], x => [Triple(x)]),
            _ => null,
        };
        if (kind is not { } k || r.Count < 1)
        {
            return ApiContext.Refuse("no such shop, or no count");
        }
        var shop = BuildShop(book, r.Type);
        var good = shop.GoodsList.FirstOrDefault(g => g.ShopItemId == r.ShopItemId);
        if (good is null || m.Find(k.Table, "id", r.ShopItemId) is not { } record)
        {
            // Not on sale now: out of its period (or of its shop's rotation).
            return ApiReply.Error(StatusOutOfShopDate);
        }
        if (r.Type == ShopValuePack && MasterFixtures.Int(record, "price_id") > 0)
        {
            return ApiContext.Refuse("a value pack with a price is bought through the payment");
        }
        if (good.Stock >= 0 && good.Stock < r.Count)
        {
            return ApiContext.Refuse("sold out");
        }
        var price = k.Price(record).Select(p => p with { ObjectValue = p.ObjectValue * r.Count }).ToList();
        if (price.Any(p => book.Held(p.ObjectType, p.ObjectId) < p.ObjectValue))
        {
            return ApiContext.Refuse("the price is not held");
        }
        foreach (var p in price)
        {
            book.TrySpend(p.ObjectType, p.ObjectId, p.ObjectValue);
        }
        foreach (var g in k.Goods(record))
        {
            book.Grant(g with { ObjectValue = g.ObjectValue * r.Count });
        }
        Bought(book)[$"{r.Type}:{r.ShopItemId}"] = BoughtCount(book, r.Type, r.ShopItemId) + r.Count;
        return c.Reply(new ExchangeResponse(BuildShop(book, r.Type)));
    }

    /// <summary>A payment order for the publisher's payment; its number finishes the purchase through <c>get_goods</c>.</summary>
    private static ApiReply OrderGene(ApiContext c)
    {
        var r = c.Decode<ShopOrderRequest>();
        var orderNo = "SO" + Key(c.Book.NextId("order"));
        PlayerBook.Child(c.Book.Server, "orders")[orderNo] = new JsonObject { ["user_id"] = r.UserId, ["used"] = false };
        return c.Reply(new ShopOrderResponse(1, "standin order " + orderNo, orderNo));
    }

    private static JsonObject? PayGood(PlayerBook book, string productId)
    {
        var price = book.Master.Records("Price").FirstOrDefault(p => MasterFixtures.Text(p, "android_product_id") == productId);
        return price is null ? null : book.Master.Records("PayShop").FirstOrDefault(p =>
            MasterFixtures.Num(p, "price_id") == MasterFixtures.Num(price, "id") && HomeApis.Running(book, p));
    }

    private static ApiReply PaymentStart(ApiContext c)
    {
        var r = c.Decode<PaymentStartRequest>();
        if (PayGood(c.Book, r.ProductId) is null)
        {
            return ApiReply.Error(StatusOutOfShopDate);
        }
        c.Book.Server["pending_product"] = r.ProductId;
        return c.Reply();
    }

    /// <summary>Gives a paid orb pack: its purchased and free orbs, the price counted against the age limit.</summary>
    private static ApiReply Deliver(ApiContext c, string productId)
    {
        var book = c.Book;
        if (PayGood(book, productId) is not { } good)
        {
            return ApiReply.Error(StatusPaymentUnknown);
        }
        var orb = book.Container("orb");
        orb["purchased"] = PlayerBook.Num(orb["purchased"]) + MasterFixtures.Num(good, "purchase_orb_value");
        orb["free"] = PlayerBook.Num(orb["free"]) + MasterFixtures.Num(good, "free_orb_value");
        book.TouchWhole("orb");
        var price = book.Master.Find("Price", "id", MasterFixtures.Num(good, "price_id"));
        var paid = price?["price"] is JsonValue v && v.TryGetValue<double>(out var amount) ? amount : 0;
        book.Set("purchased_price", (book.User["purchased_price"] is JsonValue p && p.TryGetValue<double>(out var before) ? before : 0) + paid);
        var first = PlayerBook.List(book.Server, "first_buy_done");
        var isFirst = !first.Any(x => PlayerBook.Text(x) == productId);
        if (isFirst)
        {
            first.Add(productId);
        }
        var id = MasterFixtures.Int(good, "id");
        Bought(book)[$"{ShopPay}:{id}"] = BoughtCount(book, ShopPay, id) + 1;
        book.Server.Remove("pending_product");
        return c.Reply(new PaymentEndResponse(BuildShop(book, ShopPay), isFirst));
    }

    private static ApiReply PaymentEnd(ApiContext c)
    {
        var r = c.Decode<PaymentEndRequest>();
        if (r.Receipt.Length == 0 || r.Signature.Length == 0)
        {
            return ApiReply.Error(StatusPaymentFailed);
        }
        var receipts = PlayerBook.List(c.Book.Server, "receipts");
        if (receipts.Any(x => PlayerBook.Text(x) == r.Receipt))
        {
            return ApiReply.Error(StatusPaymentUnknown);
        }
        var reply = Deliver(c, r.ProductId);
        if (reply.Status == 0)
        {
            receipts.Add(r.Receipt);
        }
        return reply;
    }

    private static ApiReply GetGoods(ApiContext c)
    {
        var r = c.Decode<PaymentEndNewRequest>();
        var book = c.Book;
        if (PlayerBook.Child(book.Server, "orders")[r.OrderId] is not JsonObject order || order["used"]?.GetValue<bool>() == true ||
            PlayerBook.Text(book.Server["pending_product"]) is not { Length: > 0 } product)
        {
            return ApiReply.Error(StatusPaymentUnknown);
        }
        var reply = Deliver(c, product);
        if (reply.Status == 0)
        {
            order["used"] = true;
        }
        return reply;
    }

    private static ApiReply PaymentResume(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply();
    }

    private static ApiReply GetShrineOfficeShopList(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new ShopListResponse([BuildShop(c.Book, ShopGold), BuildShop(c.Book, ShopPiece), BuildShop(c.Book, ShopEvent)]));
    }

    /// <summary>A manual refresh: the next group of gold goods, for the orbs of the refresh's master record.</summary>
    private static ApiReply UpdateGoldExchangeShopList(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var gold = PlayerBook.Child(book.Server, "gold_exchange");
        var count = PlayerBook.Int(gold["manual_update_count"]) + 1;
        var price = book.Master.Find("GoldExchangeUpdate", "update_count", count) ?? book.Master.Records("GoldExchangeUpdate").LastOrDefault();
        if (price is null || !book.TrySpend(PlayerBook.TypeOrb, 0, MasterFixtures.Num(price, "consume_orb")))
        {
            return ApiContext.Refuse("not enough orbs");
        }
        gold["manual_update_count"] = count;
        foreach (var key in Bought(book).Select(p => p.Key).Where(k => k.StartsWith($"{ShopGold}:", StringComparison.Ordinal)).ToList())
        {
            Bought(book).Remove(key);
        }
        return c.Reply(new UpdateGoldExchangeShopListResponse(BuildShop(book, ShopGold)));
    }

    // ---- events ----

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
            return ApiReply.Error(StatusOutOfShopDate);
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

    // ---- missions ----

    private static MissionLists Missions(PlayerBook book)
    {
        var (cleared, received) = HomeApis.MissionState(book);
        var progress = PlayerBook.Child(PlayerBook.Child(book.Server, "missions"), "progress");
        var unlock = new List<Mission>();
        var clear = new List<Mission>();
        JsonObject? previous = null;
        foreach (var m in book.Master.Records("Mission"))
        {
            var id = MasterFixtures.Int(m, "id");
            var eventId = MasterFixtures.Int(m, "event_id");
            // A mission opens after the one before it of the same kind.
            var opener = previous is not null && MasterFixtures.Int(previous, "type") == MasterFixtures.Int(m, "type") ? MasterFixtures.Int(previous, "id") : 0;
            previous = m;
            if (received.Contains(id) || (eventId > 0 && book.Master.Find("Event", "id", eventId) is { } ev && !HomeApis.Running(book, ev)))
            {
                continue;
            }
            var groups = Enumerable.Range(1, 4).Select(i => MasterFixtures.Int(m, $"reward_group{i}_id")).ToArray();
            var mission = new Mission(id, MasterFixtures.Int(m, "type"), MasterFixtures.Text(m, "name"), MasterFixtures.Int(m, "complete_type"),
                MasterFixtures.Int(m, "complete_id"), MasterFixtures.Int(m, "complete_value"),
                groups[0], groups[0] > 0 ? 1 : 0, groups[1], groups[1] > 0 ? 1 : 0, groups[2], groups[2] > 0 ? 1 : 0, groups[3], groups[3] > 0 ? 1 : 0,
                MasterFixtures.Int(m, "display_order"), opener, eventId, PlayerBook.Int(progress[Key(id)]));
            (cleared.Contains(id) ? clear : unlock).Add(mission);
        }
        return new MissionLists(unlock, clear);
    }

    private static ApiReply MissionTop(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new MissionTopResponse(Missions(c.Book)));
    }

    /// <summary>Receives one cleared mission, or every cleared one of a list (id 0, all 1); the message says when some are left.</summary>
    private static ApiReply MissionEnd(ApiContext c)
    {
        var r = c.Decode<MissionEndRequest>();
        var book = c.Book;
        var clear = Missions(book).ClearList;
        var chosen = r.MissionId == 0
            ? r.IsAll == 1 ? clear.Where(m => r.MissionType == 0 || m.Type == r.MissionType).ToList() : []
            : clear.Where(m => m.Id == r.MissionId).ToList();
        if (chosen.Count == 0)
        {
            return ApiContext.Refuse("no cleared mission to receive");
        }
        var rewards = new List<RewardItem>();
        var received = PlayerBook.List(PlayerBook.Child(book.Server, "missions"), "received");
        foreach (var mission in chosen)
        {
            foreach (var group in new[] { mission.RewardGroup1Id, mission.RewardGroup2Id, mission.RewardGroup3Id, mission.RewardGroup4Id }.Where(g => g > 0))
            {
                foreach (var reward in book.Master.FindAll("MissionReward", "mission_reward_group_id", group))
                {
                    var t = Triple(reward);
                    book.Grant(t);
                    rewards.Add(new RewardItem(t.ObjectType, t.ObjectId, t.ObjectValue, t.ObjectType is PlayerBook.TypeOrb or PlayerBook.TypeUnit or PlayerBook.TypePicture));
                }
            }
            received.Add(mission.Id);
        }
        var after = Missions(book);
        var message = after.ClearList.Count > 0 ? PlayerBook.Text(book.Server["mission_not_receive_message"]) : "";
        return c.Reply(new MissionEndResponse(after, rewards, message));
    }

    // ---- mail ----

    private static Mail[] MailList(PlayerBook book) => book.Mails.OfType<JsonObject>().Select(m => new Mail(
        PlayerBook.Num(m["id"]), PlayerBook.Int(m["mail_id"]), PlayerBook.Text(m["subject"]), PlayerBook.Text(m["message"]), PlayerBook.Text(m["sender"]),
        PlayerBook.Int(m["receive_grace"]), PlayerBook.Int(m["open_type"]), PlayerBook.Text(m["send_at"]),
        PlayerBook.Triples(m["present_list"]).Select(p => new Present(p.ObjectType, p.ObjectId, p.ObjectValue)).ToArray())).ToArray();

    private static ApiReply MailTop(ApiContext c)
    {
        c.Decode<NoFields>();
        return c.Reply(new MailTopResponse(MailList(c.Book)));
    }

    private static ApiReply MailReceive(ApiContext c)
    {
        var r = c.Decode<MailReceiveRequest>();
        var book = c.Book;
        var mails = r.ReceiveIdList.Select(id => PlayerBook.FindIn(book.Mails, "id", id)).ToList();
        if (mails.Count == 0 || mails.Any(m => m is null || PlayerBook.Int(m["open_type"]) > 0))
        {
            return ApiContext.Refuse("the mails are not in the box, or already received");
        }
        foreach (var mail in mails)
        {
            foreach (var present in PlayerBook.Triples(mail!["present_list"]))
            {
                book.Grant(present);
            }
            mail["open_type"] = 1;
        }
        var unread = book.UnreadMailCount;
        return c.Reply(new MailReceiveResponse(MailList(book), unread, unread > 0 ? PlayerBook.Text(book.Server["mail_not_receive_message"]) : ""));
    }

    private static ApiReply MailDelete(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        foreach (var mail in book.Mails.OfType<JsonObject>().Where(m => PlayerBook.Int(m["open_type"]) > 0).ToList())
        {
            book.Mails.Remove(mail);
        }
        return c.Reply(new MailTopResponse(MailList(book)));
    }

    // ---- shapes ----

    private sealed record GachaButton(int GachaButtonId, int Count);
    private sealed record GachaPoint(int GachaPointId, int Value);
    private sealed record GachaDrop(int ObjectType, int ObjectId, int IsNew, long UniqueId);
    private sealed record GachaTopResponse(List<GachaButton> GachaList, List<GachaPoint> GachaPointList);
    private sealed record GachaDoRequest(int GachaId, int GachaButtonId, int Count);
    private sealed record GachaDoResponse(List<GachaDrop> GachaDropList, List<GachaButton> GachaList, List<GachaPoint> GachaPointList, int GachaDirectingNo);
    private sealed record GachaPointExchangeRequest(int ExchangeId);
    private sealed record GachaPointExchangeResponse(int GachaPoint);
    private sealed record ShopGoods(int MasterId, int ShopItemId, int Stock);
    private sealed record Shop(int Type, int EventId, List<ShopGoods> GoodsList, string NextUpdateTime, int ManualUpdateCount);
    private sealed record ShopListResponse(List<Shop> ShopList);
    private sealed record ExchangeRequest(int Type, int ShopItemId, int Count);
    private sealed record ExchangeResponse(Shop UpdateShop);
    private sealed record ShopOrderRequest(string UserId, string Adid);
    private sealed record ShopOrderResponse(int Status, string ServerTraceLog, string OrderNo);
    private sealed record PaymentStartRequest(string ProductId);
    private sealed record PaymentEndRequest(string Receipt, string Data, string Signature, string ProductId, int IsResume);
    private sealed record PaymentEndNewRequest(string OrderId);
    private sealed record PaymentEndResponse(Shop UpdateShop, bool IsFirstBuy);
    private sealed record UpdateGoldExchangeShopListResponse(Shop ExchangeShop);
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
    private sealed record Mission(int Id, int Type, string Name, int CompleteType, int CompleteId, int CompleteValue,
        int RewardGroup1Id, int RewardGroup1Value, int RewardGroup2Id, int RewardGroup2Value, int RewardGroup3Id, int RewardGroup3Value,
        int RewardGroup4Id, int RewardGroup4Value, int DisplayOrder, int OpenMissionId, int EventId, int CurrentValue);
    private sealed record MissionLists(List<Mission> UnlockList, List<Mission> ClearList);
    private sealed record MissionTopResponse(MissionLists Mission);
    private sealed record MissionEndRequest(int MissionId, int IsAll, int MissionType);
    private sealed record RewardItem(int ObjectType, int ObjectId, int ObjectValue, bool IsEff);
    private sealed record MissionEndResponse(MissionLists Mission, List<RewardItem> RewardList, string NotReceiveMessage);
    private sealed record Present(int ObjectType, int ObjectId, int ObjectValue);
    private sealed record Mail(long Id, int MailId, string Subject, string Message, string Sender, int ReceiveGrace, int OpenType, string SendAt, Present[] PresentList);
    private sealed record MailTopResponse(Mail[] Mail);
    private sealed record MailReceiveRequest(long[] ReceiveIdList);
    private sealed record MailReceiveResponse(Mail[] Mail, int UnreadMailNum, string NotReceiveMessage);
}
