using StandIn.State;
using static StandIn.Api.RecordFields;

namespace StandIn.Api;

/// <summary>
/// The gacha screen: its buttons and their counts, a draw (its costs, drops and points) and the exchange of
/// gacha points. Prices and drops come from the fixture master tables.
/// </summary>
public sealed class GachaApis : IApiModule
{
    public void Register(ApiRegistry apis)
    {
        apis.Register("gacha_top", GachaTop);
        apis.Register("gacha_do", GachaDo);
        apis.Register("gacha_point_exchange", GachaPointExchange);
    }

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

    /// <summary>The number of directing kinds; each draw plays the next one in turn, so a run of draws shows them all.</summary>
    public const int DirectingKinds = 13;

    /// <summary>
    /// Presses a gacha's button once: pays its price and draws from the gacha's drop category, each drop the next of
    /// the category's pool in turn (<c>gacha_pools</c>: object type and id), and adds the drops to the gacha's points.
    /// A ticket button that draws as many as the tickets pay for takes the number of draws as <c>count</c> (1 to 10)
    /// and costs its price per draw; every other button ignores <c>count</c>.
    /// </summary>
    private static ApiReply GachaDo(ApiContext c)
    {
        var r = c.Decode<GachaDoRequest>();
        var book = c.Book;
        var gacha = book.Master.Find("Gacha", "id", r.GachaId);
        var button = book.Master.Find("GachaButton", "id", r.GachaButtonId);
        if (gacha is null || button is null || !HomeApis.Running(book, gacha) ||
            !Enumerable.Range(1, 3).Any(i => MasterFixtures.Int(gacha, $"gacha_button_id{i}") == r.GachaButtonId))
        {
            return ApiReply.Error(ShopApis.StatusOutOfShopDate);
        }
        var dropCount = MasterFixtures.Int(button, "drop_count");
        var perTicket = MasterFixtures.Int(button, "consume_type1") == PlayerBook.TypeItem && dropCount == 0;
        if (perTicket && r.Count is < 1 or > 10)
        {
            return ApiContext.Refuse("a ticket draw is of 1 to 10 draws");
        }
        var draws = perTicket ? r.Count : dropCount;
        var times = perTicket ? r.Count : 1;
        var counts = PlayerBook.Child(book.Server, "gacha_counts");
        var done = PlayerBook.Int(counts[Key(r.GachaButtonId)]);
        var stock = MasterFixtures.Int(button, "stock");
        var costs = new[] { Triple(button, "consume_type1", "consume_id1", "consume_value1"), Triple(button, "consume_type2", "consume_id2", "consume_value2") }
            .Where(t => t.ObjectType != 0).Select(t => t with { ObjectValue = t.ObjectValue * times }).ToList();
        if ((stock > 0 && done >= stock) || costs.Any(t => book.Held(t.ObjectType, t.ObjectId) < t.ObjectValue))
        {
            return ApiContext.Refuse("the button is used up, or its price is not held");
        }
        foreach (var cost in costs)
        {
            book.TrySpend(cost.ObjectType, cost.ObjectId, cost.ObjectValue);
        }
        var pool = Pool(book, MasterFixtures.Int(gacha, "drop_category_group_id"));
        var drops = new List<GachaDrop>();
        var drawn = PlayerBook.Int(book.Server["gacha_draws"]);
        for (var i = 0; i < draws; i++, drawn++)
        {
            var triple = pool[drawn % pool.Count];
            var isNew = HomeApis.IsNew(book, triple);
            drops.Add(new GachaDrop(triple.ObjectType, triple.ObjectId, isNew ? 1 : 0, book.Grant(triple)));
        }
        book.Server["gacha_draws"] = drawn;
        counts[Key(r.GachaButtonId)] = done + 1;
        var pointId = MasterFixtures.Int(gacha, "gacha_point_id");
        if (pointId > 0)
        {
            book.Grant(PlayerBook.TypeGachaPoint, pointId, drops.Count);
        }
        var shown = PlayerBook.Int(book.Server["gacha_directings"]);
        book.Server["gacha_directings"] = shown + 1;
        TutorialSteps.Drawn(book);
        return c.Reply(new GachaDoResponse(drops, Buttons(book), Points(book), shown % DirectingKinds + 1));
    }

    /// <summary>A drop category's pool; without one, every unit of the master in turn.</summary>
    private static List<ObjectTriple> Pool(PlayerBook book, int category)
    {
        if (PlayerBook.Child(book.Server, "gacha_pools")[Key(category)] is System.Text.Json.Nodes.JsonArray pool && pool.Count > 0)
        {
            return pool.Select(e => new ObjectTriple(PlayerBook.Int(e![0]), PlayerBook.Int(e[1]), 1)).ToList();
        }
        return book.Master.Records("Unit").Select(u => new ObjectTriple(PlayerBook.TypeUnit, MasterFixtures.Int(u, "id"), 1)).ToList();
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

    // ---- shapes ----

    private sealed record GachaButton(int GachaButtonId, int Count);
    private sealed record GachaPoint(int GachaPointId, int Value);
    private sealed record GachaDrop(int ObjectType, int ObjectId, int IsNew, long UniqueId);
    private sealed record GachaTopResponse(List<GachaButton> GachaList, List<GachaPoint> GachaPointList);
    private sealed record GachaDoRequest(int GachaId, int GachaButtonId, int Count);
    private sealed record GachaDoResponse(List<GachaDrop> GachaDropList, List<GachaButton> GachaList, List<GachaPoint> GachaPointList, int GachaDirectingNo);
    private sealed record GachaPointExchangeRequest(int ExchangeId);
    private sealed record GachaPointExchangeResponse(int GachaPoint);
}
