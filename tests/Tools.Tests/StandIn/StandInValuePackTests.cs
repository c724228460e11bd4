using System.Text;
using System.Text.Json;
using StandIn;

namespace Tools.Tests.StandIn;

/// <summary>The stand-in's value packs: each limit counts the purchases of its own period, orbs or real money alike.</summary>
public class StandInValuePackTests
{
    /// <summary>A clock that stands still until the test moves it (local time is UTC).</summary>
    private sealed class Clock(DateTime start) : TimeProvider
    {
        public DateTime Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => new(Now, TimeSpan.Zero);

        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
    }

    private static readonly DateTime Start = new(2026, 12, 28, 12, 0, 0);

    private sealed class Shopper(StandInServer server, WireClient client, string key)
    {
        private int _calls;

        /// <summary>Logs the fixture player in with orbs enough for every pack.</summary>
        public static async Task<Shopper> LogInAsync(StandInServer server, WireClient client)
        {
            var (_, key) = await client.LoginAsync();
            server.Player.User["orb"] = new System.Text.Json.Nodes.JsonObject { ["free"] = 1000, ["purchased"] = 0 };
            return new Shopper(server, client, key);
        }

        public async Task<Reply> CallAsync(string api, string json)
        {
            client.RepeatId = "call-" + ++_calls;
            return await client.CallAsync(api, json, key);
        }

        /// <summary>An orb pack by exchange, or a paid pack as the payment goes: an order, the provider's report, the goods.</summary>
        public async Task<int> BuyAsync(int pack, string product)
        {
            if (product.Length == 0)
                return (await CallAsync("exchange", $"{{\"type\":1,\"shop_item_id\":{pack},\"count\":1}}")).Status;
            var order = (await CallAsync("order_gene", "{\"user_id\":\"\",\"adid\":\"\"}")).Json().GetProperty("order_no").GetString()!;
            var bind = JsonSerializer.Serialize(new { order_no = order });
            using var paid = new StringContent(JsonSerializer.Serialize(new { client_bind_msg = bind, product_id = product, order_id = "SDK" + order }),
                Encoding.UTF8, "application/json");
            Assert.True((await client.Http.PostAsync("sdk/paid", paid)).IsSuccessStatusCode);
            return (await CallAsync("get_goods", $"{{\"order_id\":\"{order}\"}}")).Status;
        }

        public async Task<int> StockAsync(int pack)
        {
            var shops = (await CallAsync("get_shop_list", "{}")).Json().GetProperty("shop_list").EnumerateArray();
            var goods = shops.Single(s => s.GetProperty("type").GetInt32() == 1).GetProperty("goods_list").EnumerateArray();
            return goods.Single(g => g.GetProperty("master_id").GetInt32() == pack).GetProperty("stock").GetInt32();
        }

        public int Item(int id) => server.Player.User["item"]!["item_list"]!.AsArray()
            .Where(i => i!["item_id"]!.GetValue<int>() == id).Select(i => (int)global::StandIn.State.PlayerBook.Num(i!["num"])).SingleOrDefault();
    }

    public static TheoryData<int, string, int, int, DateTime, DateTime> Limits() => new()
    {
        // The daily orb pack, 3 a game day: the day switches at 04:00.
        { 2, "", 3, 601, new(2026, 12, 29, 3, 59, 0), new(2026, 12, 29, 4, 0, 0) },
        // The monthly paid pack, 2 a month: the month switches with the game day of its 1st.
        { 3, "usd.orb.8", 2, 701, new(2027, 1, 1, 3, 59, 0), new(2027, 1, 1, 4, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task A_pack_sells_its_limit_in_a_period_and_again_in_the_next(int pack, string product, int limit, int item, DateTime sameLimit, DateTime next)
    {
        var clock = new Clock(Start);
        await using var server = await StandInServer.StartAsync(new StandInOptions { Time = clock });
        using var client = new WireClient(server.BaseUrl);
        var shopper = await Shopper.LogInAsync(server, client);
        int items = shopper.Item(item);

        Assert.Equal(limit, await shopper.StockAsync(pack));
        for (int i = 0; i < limit; i++)
            Assert.Equal(0, await shopper.BuyAsync(pack, product));
        Assert.Equal(0, await shopper.StockAsync(pack));
        // One more in the same period is refused and gives nothing.
        Assert.NotEqual(0, await shopper.BuyAsync(pack, product));
        clock.Now = sameLimit;
        Assert.Equal(0, await shopper.StockAsync(pack));
        Assert.Equal(items + limit * (pack == 2 ? 10 : 1), shopper.Item(item));

        clock.Now = next;
        Assert.Equal(limit, await shopper.StockAsync(pack));
        Assert.Equal(0, await shopper.BuyAsync(pack, product));
        Assert.Equal(limit - 1, await shopper.StockAsync(pack));
    }

    /// <summary>A pack's orbs land in the wallet its goods name: object id 0 free, any other id paid.</summary>
    [Theory]
    [InlineData(1, "usd.orb.6", 500, 0)]
    [InlineData(3, "usd.orb.8", 0, 200)]
    public async Task A_packs_orbs_land_as_free_or_paid_as_its_goods_say(int pack, string product, int free, int paid)
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { Time = new Clock(Start) });
        using var client = new WireClient(server.BaseUrl);
        var shopper = await Shopper.LogInAsync(server, client);
        Assert.Equal(0, await shopper.BuyAsync(pack, product));
        var orb = server.Player.User["orb"]!;
        Assert.Equal((1000 + free, paid), (global::StandIn.State.PlayerBook.Num(orb["free"]), global::StandIn.State.PlayerBook.Num(orb["purchased"])));
    }

    [Fact]
    public async Task A_pack_limited_in_all_never_sells_again_and_an_unlimited_one_always_sells()
    {
        var clock = new Clock(Start);
        await using var server = await StandInServer.StartAsync(new StandInOptions { Time = clock });
        using var client = new WireClient(server.BaseUrl);
        var shopper = await Shopper.LogInAsync(server, client);

        // The fixture player has bought its one beginner pack already.
        Assert.Equal((1, 0, -1), (await shopper.StockAsync(1), await shopper.StockAsync(5), await shopper.StockAsync(4)));
        Assert.Equal(0, await shopper.BuyAsync(1, "usd.orb.6"));
        Assert.Equal(0, await shopper.BuyAsync(4, ""));
        clock.Now = Start.AddDays(40);
        Assert.Equal((0, 0, -1), (await shopper.StockAsync(1), await shopper.StockAsync(5), await shopper.StockAsync(4)));
        Assert.Equal(1001, await shopper.BuyAsync(1, "usd.orb.6"));
        Assert.NotEqual(0, await shopper.BuyAsync(5, ""));
    }
}
