using System.Text.Json.Nodes;
using StandIn.State;
using static StandIn.Api.RecordFields;

namespace StandIn.Api;

/// <summary>
/// The shops (goods for orbs, value packs, costumes and the real-money orb packs), their payments, and the
/// exchange shops of the trade screen. Prices, goods and limits come from the fixture master tables.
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
    private const int ShopOrb = 0, ShopValuePack = 1, ShopCostume = 2, ShopGold = 3, ShopPiece = 4, ShopEvent = 5, ShopPay = 6, ShopDelivery = 7;

    public void Register(ApiRegistry apis)
    {
        apis.Register("get_shop_list", GetShopList);
        apis.Register("exchange", Exchange);
        apis.Register("order_gene", OrderGene);
        apis.Register("payment_start", PaymentStart);
        apis.Register("payment_end", PaymentEnd);
        apis.Register("get_goods", GetGoods);
        apis.Register("payment_resume", PaymentResume);
        apis.Register("get_shrine_office_shop_list", GetShrineOfficeShopList);
        apis.Register("update_gold_exchange_shop_list", UpdateGoldExchangeShopList);
    }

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

    /// <summary>When the game day starts (the Setting's switching hour, 4 without it): the day and the month of a limit.</summary>
    private static (DateTime Day, DateTime Month) GameDayStarts(PlayerBook book)
    {
        var hour = (int)(book.Master.SettingLong("GAME_DATE_SWITCHING_HOUR") ?? 4);
        var day = book.Now.AddHours(-hour).Date;
        return (day.AddHours(hour), new DateTime(day.Year, day.Month, 1).AddHours(hour));
    }

    /// <summary>When the player bought each of a value pack, oldest first.</summary>
    private static JsonArray PackTimes(PlayerBook book, int id) =>
        PlayerBook.List(PlayerBook.Child(book.Server, "value_pack_bought_at"), id.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>
    /// How many of a value pack may still be bought: its total count less all bought; else its monthly count less
    /// those bought this month; else its daily count less those bought today (months and days switch with the game
    /// day); -1 when it has no limit.
    /// </summary>
    private static int ValuePackStock(PlayerBook book, JsonObject pack)
    {
        var id = MasterFixtures.Int(pack, "id");
        if (MasterFixtures.Int(pack, "available_count") is > 0 and var total)
        {
            return Math.Max(0, total - BoughtCount(book, ShopValuePack, id));
        }
        var (day, month) = GameDayStarts(book);
        var (limit, since) = MasterFixtures.Int(pack, "monthly_available_count") is > 0 and var monthly ? (monthly, month)
            : MasterFixtures.Int(pack, "daily_available_count") is > 0 and var daily ? (daily, day) : (-1, day);
        if (limit < 0)
        {
            return -1;
        }
        var bought = PackTimes(book, id).Count(t => PlayerBook.Parse(PlayerBook.Text(t)) is { } at && at >= since);
        return Math.Max(0, limit - bought);
    }

    /// <summary>One more of a good bought; a value pack also keeps when, for its monthly and daily limits.</summary>
    private static void CountPurchase(PlayerBook book, int type, int id, int count)
    {
        Bought(book)[$"{type}:{id}"] = BoughtCount(book, type, id) + count;
        if (type == ShopValuePack)
        {
            var times = PackTimes(book, id);
            for (var i = 0; i < count; i++)
            {
                times.Add(book.NowText);
            }
        }
    }

    /// <summary>How many of an orb good a player may buy in all: the server's own limit of the good, else none (-1).</summary>
    private static int OrbGoodsLimit(PlayerBook book, JsonObject record) =>
        PlayerBook.Child(book.Server, "orb_exchange_limits")[MasterFixtures.Int(record, "id").ToString(System.Globalization.CultureInfo.InvariantCulture)] is { } limit
            ? PlayerBook.Int(limit) : -1;

    /// <summary>
    /// The gold shop's timed refresh: once its time has come, its goods are on sale afresh, the day's early
    /// refreshes start again from none, and the next refresh is a day later.
    /// </summary>
    private static void RollGoldShop(PlayerBook book)
    {
        var gold = PlayerBook.Child(book.Server, "gold_exchange");
        if (PlayerBook.Parse(PlayerBook.Text(gold["next_update_time"])) is not { } next || next > book.Now)
        {
            return;
        }
        while (next <= book.Now)
        {
            next = next.AddDays(1);
        }
        gold["next_update_time"] = PlayerBook.Format(next);
        gold["manual_update_count"] = 0;
        foreach (var key in Bought(book).Select(p => p.Key).Where(k => k.StartsWith($"{ShopGold}:", StringComparison.Ordinal)).ToList())
        {
            Bought(book).Remove(key);
        }
    }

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
                return new Shop(type, 0, m.Records("OrbExchange").Where(x => HomeApis.Running(book, x)).Select(x => Goods(book, type, x, OrbGoodsLimit(book, x))).ToList(), NextDailyUpdate(book), 0);
            case ShopValuePack:
                return new Shop(type, 0, m.Records("ValuePackShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => new ShopGoods(MasterFixtures.Int(x, "id"), MasterFixtures.Int(x, "id"), ValuePackStock(book, x))).ToList(), NextDailyUpdate(book), 0);
            case ShopCostume:
                return new Shop(type, 0, m.Records("CostumeShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => new ShopGoods(MasterFixtures.Int(x, "id"), MasterFixtures.Int(x, "id"), owned.Contains(MasterFixtures.Int(x, "costume_id")) ? 0 : 1)).ToList(),
                    NextDailyUpdate(book), 0);
            case ShopGold:
                RollGoldShop(book);
                var gold = PlayerBook.Child(book.Server, "gold_exchange");
                var group = GoldGroup(book);
                return new Shop(type, 0, m.FindAll("GoldExchange", "gold_exchange_group_id", group).Where(x => HomeApis.Running(book, x))
                    .Select(x => Goods(book, type, x, 1)).ToList(), PlayerBook.Text(gold["next_update_time"]), PlayerBook.Int(gold["manual_update_count"]));
            case ShopPiece:
                var groups = m.Records("PieceExchange").Where(x => HomeApis.Running(book, x)).Select(x => MasterFixtures.Int(x, "piece_exchange_group_id")).ToHashSet();
                var pieceNext = PlayerBook.Text(PlayerBook.Child(book.Server, "piece_exchange")["next_update_time"]);
                return new Shop(type, 0, m.Records("PieceExchangeGoods").Where(x => groups.Contains(MasterFixtures.Int(x, "piece_exchange_group_id")))
                    .Select(x => Goods(book, type, x, -1)).ToList(), pieceNext.Length > 0 ? pieceNext : NextDailyUpdate(book), 0);
            case ShopEvent:
                var ev = m.Records("Event").FirstOrDefault(e => HomeApis.Running(book, e) && m.FindAll("EventPointExchange", "event_id", MasterFixtures.Num(e, "id")).Any());
                var eventId = ev is null ? 0 : MasterFixtures.Int(ev, "id");
                // The event shop's time is the end of its exchange.
                var end = ev is null ? "" : MasterFixtures.Text(ev, "point_exchange_end_at") is { Length: > 0 } exchangeEnd ? exchangeEnd : MasterFixtures.Text(ev, "end_at");
                return new Shop(type, eventId, m.FindAll("EventPointExchange", "event_id", eventId)
                    .Select(x => Goods(book, type, x, MasterFixtures.Int(x, "exchangeable_count") is > 0 and var n ? n : -1)).ToList(), end, 0);
            case ShopDelivery:
                // A pass is on sale until bought; a held pass is on sale again once its days are down to the warning days.
                return new Shop(type, 0, m.Records("Delivery").Where(x => HomeApis.Running(book, x))
                    .Select(x => new ShopGoods(MasterFixtures.Int(x, "id"), MasterFixtures.Int(x, "id"), PassDays(book, MasterFixtures.Int(x, "id")) > 0 ? 0 : -1)).ToList(),
                    NextDailyUpdate(book), 0);
            default:
                return new Shop(ShopPay, 0, m.Records("PayShop").Where(x => HomeApis.Running(book, x))
                    .Select(x => Goods(book, ShopPay, x, MasterFixtures.Int(x, "available_count") is var n && n > 0 ? n : -1)).ToList(), NextDailyUpdate(book), 0);
        }
    }

    private static ApiReply GetShopList(ApiContext c)
    {
        c.Decode<NoFields>();
        CountPassDays(c.Book);
        return c.Reply(new ShopListResponse([BuildShop(c.Book, ShopOrb), BuildShop(c.Book, ShopValuePack), BuildShop(c.Book, ShopCostume), BuildShop(c.Book, ShopPay), BuildShop(c.Book, ShopDelivery)]));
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
            // The price is the row's own, its discount already in it: the rate is only the mark the goods carry.
            ShopGold => ("GoldExchange", x => [new(PlayerBook.TypeGold, 0, MasterFixtures.Int(x, "consume_gold"))], x => [Triple(x)]),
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
        CountPurchase(book, r.Type, r.ShopItemId, r.Count);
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

    /// <summary>The pass's entry of the player's delivery list, if any.</summary>
    private static JsonObject? PassEntry(PlayerBook book, int deliveryId) =>
        PlayerBook.List(book.User, "delivery_list").OfType<JsonObject>().FirstOrDefault(d => PlayerBook.Int(d["delivery_id"]) == deliveryId);

    private static int PassDays(PlayerBook book, int deliveryId) => PassEntry(book, deliveryId) is { } e ? PlayerBook.Int(e["rest_days"]) : 0;

    /// <summary>The goods a store product pays for: an orb pack, else a delivery pass, else a value pack with a price (table and record).</summary>
    private static (string Table, JsonObject Record)? PayGood(PlayerBook book, string productId)
    {
        var price = book.Master.Records("Price").FirstOrDefault(p => MasterFixtures.Text(p, "android_product_id") == productId);
        if (price is null)
        {
            return null;
        }
        foreach (var table in new[] { "PayShop", "Delivery", "ValuePackShop" })
        {
            if (book.Master.Records(table).FirstOrDefault(p => MasterFixtures.Num(p, "price_id") == MasterFixtures.Num(price, "id") && HomeApis.Running(book, p)) is { } good)
            {
                return (table, good);
            }
        }
        return null;
    }

    /// <summary>
    /// The held passes' days, counted on the game day: each game day begun since the last count takes one day off
    /// every pass with days left and gives that pass's daily rewards; a pass whose days are gone leaves the list. The
    /// first count only notes the day.
    /// </summary>
    internal static void CountPassDays(PlayerBook book)
    {
        var list = PlayerBook.List(book.User, "delivery_list");
        if (list.Count == 0)
        {
            return;
        }
        var today = GameDayStarts(book).Day;
        var counted = PlayerBook.Parse(PlayerBook.Text(book.Server["delivery_counted_day"]));
        book.Server["delivery_counted_day"] = PlayerBook.Format(today);
        if (counted is not { } last || last >= today)
        {
            return;
        }
        var days = (int)Math.Round((today - last).TotalDays);
        foreach (var entry in list.OfType<JsonObject>().ToList())
        {
            var id = PlayerBook.Int(entry["delivery_id"]);
            var left = PlayerBook.Int(entry["rest_days"]);
            var delivered = Math.Min(days, left);
            var daily = book.Master.FindAll("DeliveryReward", "delivery_id", id).Where(r => MasterFixtures.Int(r, "add_type") != 0).ToList();
            for (var day = 0; day < delivered; day++)
            {
                foreach (var reward in daily)
                {
                    book.Grant(Triple(reward));
                }
            }
            entry["rest_days"] = left - delivered;
            if (left - delivered <= 0)
            {
                list.Remove(entry);
            }
        }
        book.Set("delivery_list", list);
    }

    /// <summary>A paid pass: its days added to what is left, and the rewards of its day of purchase.</summary>
    private static void DeliverPass(PlayerBook book, JsonObject pass)
    {
        // The days of a pass already held are settled first; the new days count from today.
        CountPassDays(book);
        book.Server["delivery_counted_day"] = PlayerBook.Format(GameDayStarts(book).Day);
        var id = MasterFixtures.Int(pass, "id");
        var list = PlayerBook.List(book.User, "delivery_list");
        if (PassEntry(book, id) is not { } entry)
        {
            entry = new JsonObject { ["delivery_id"] = id, ["rest_days"] = 0 };
            list.Add(entry);
        }
        entry["rest_days"] = PlayerBook.Int(entry["rest_days"]) + MasterFixtures.Int(pass, "valid_days");
        book.Set("delivery_list", list);
        foreach (var reward in book.Master.FindAll("DeliveryReward", "delivery_id", id).Where(r => MasterFixtures.Int(r, "add_type") == 0))
        {
            book.Grant(Triple(reward));
        }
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

    /// <summary>
    /// Gives what a payment bought: an orb pack's purchased and free orbs, a pass's days, or a value pack's contents
    /// while any is left to buy; the price is counted against the age limit.
    /// </summary>
    private static ApiReply Deliver(ApiContext c, string productId)
    {
        var book = c.Book;
        if (PayGood(book, productId) is not var (table, good))
        {
            return ApiReply.Error(StatusPaymentUnknown);
        }
        var shopType = table switch { "Delivery" => ShopDelivery, "ValuePackShop" => ShopValuePack, _ => ShopPay };
        if (shopType == ShopDelivery)
        {
            DeliverPass(book, good);
        }
        else if (shopType == ShopValuePack)
        {
            // A pack past its limit is not sold: the purchase fails and nothing is given.
            if (ValuePackStock(book, good) == 0)
            {
                return ApiReply.Error(StatusPaymentFailed);
            }
            foreach (var content in book.Master.FindAll("ValuePackShopGoods", "value_pack_shop_id", MasterFixtures.Num(good, "id")))
            {
                book.Grant(Triple(content));
            }
        }
        else
        {
            var orb = book.Container("orb");
            orb["purchased"] = PlayerBook.Num(orb["purchased"]) + MasterFixtures.Num(good, "purchase_orb_value");
            orb["free"] = PlayerBook.Num(orb["free"]) + MasterFixtures.Num(good, "free_orb_value");
            book.TouchWhole("orb");
        }
        var price = book.Master.Find("Price", "id", MasterFixtures.Num(good, "price_id"));
        var paid = price?["price"] is JsonValue v && v.TryGetValue<double>(out var amount) ? amount : 0;
        book.Set("purchased_price", (book.User["purchased_price"] is JsonValue p && p.TryGetValue<double>(out var before) ? before : 0) + paid);
        var first = PlayerBook.List(book.Server, "first_buy_done");
        var isFirst = !first.Any(x => PlayerBook.Text(x) == productId);
        if (isFirst)
        {
            first.Add(productId);
        }
        CountPurchase(book, shopType, MasterFixtures.Int(good, "id"), 1);
        book.Server.Remove("pending_product");
        return c.Reply(new PaymentEndResponse(BuildShop(book, shopType), isFirst));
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

    /// <summary>
    /// Grants an order the provider reported paid, once: its goods are the orb pack of the paid product. An order
    /// never made, never reported paid or already granted gets 1002 and nothing.
    /// </summary>
    private static ApiReply GetGoods(ApiContext c)
    {
        var r = c.Decode<PaymentEndNewRequest>();
        var book = c.Book;
        if (PlayerBook.Child(book.Server, "orders")[r.OrderId] is not JsonObject order || order["used"]?.GetValue<bool>() == true ||
            PlayerBook.Text(order["paid_product"]) is not { Length: > 0 } paid)
        {
            return ApiReply.Error(StatusPaymentUnknown);
        }
        var price = book.Master.Records("Price").FirstOrDefault(p => MasterFixtures.Text(p, "product_id_usd") == paid);
        var product = price is null ? "" : MasterFixtures.Text(price, "android_product_id");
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
        // The event shop is listed only while an event exchanges its points.
        var shops = new List<Shop> { BuildShop(c.Book, ShopGold), BuildShop(c.Book, ShopPiece), BuildShop(c.Book, ShopEvent) };
        return c.Reply(new ShopListResponse(shops.Where(s => s.Type != ShopEvent || s.EventId > 0).ToList()));
    }

    /// <summary>A manual refresh: the next group of gold goods, for the orbs of the refresh's master record.</summary>
    private static ApiReply UpdateGoldExchangeShopList(ApiContext c)
    {
        c.Decode<NoFields>();
        var book = c.Book;
        var gold = PlayerBook.Child(book.Server, "gold_exchange");
        var count = PlayerBook.Int(gold["manual_update_count"]) + 1;
        // The rows are the day's refreshes: none is sold past the last.
        if (book.Master.Find("GoldExchangeUpdate", "update_count", count) is not { } price)
        {
            return ApiContext.Refuse("no more refreshes today");
        }
        if (!book.TrySpend(PlayerBook.TypeOrb, 0, MasterFixtures.Num(price, "consume_orb")))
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

    // ---- shapes ----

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
}
