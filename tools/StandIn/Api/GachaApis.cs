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
            return ApiReply.Error(ShopApis.StatusOutOfShopDate);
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
