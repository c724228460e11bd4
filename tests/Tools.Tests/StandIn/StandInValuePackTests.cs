using System.Text;
using System.Text.Json;
using StandIn;

namespace Tools.Tests.StandIn;

/// <summary>
/// The stand-in's paid goods over the game days: each value pack's limit counts the purchases of its own period, orbs
/// or real money alike; the delivery pass counts its days down and delivers each day.
/// </summary>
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
        // Repeat ids stay unique across shoppers: a player logged in again keeps the ids it sent before.
        private static int s_calls;

        /// <summary>Logs the fixture player in with orbs enough for every pack.</summary>
        public static async Task<Shopper> LogInAsync(StandInServer server, WireClient client)
        {
            var (_, key) = await client.LoginAsync();
            server.Player.User["orb"] = new System.Text.Json.Nodes.JsonObject { ["free"] = 1000, ["purchased"] = 0 };
            return new Shopper(server, client, key);
        }

        public async Task<Reply> CallAsync(string api, string json)
        {
            client.RepeatId = "call-" + Interlocked.Increment(ref s_calls);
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

    /// <summary>
    /// The fixture player holds the pass with 12 days left. Each game day begun (at 04:00) takes a day off and gives
    /// the pass's daily rewards (100 free orbs, 500 phantasm points), however the day is met: the shop list or a
    /// login; the days run out and the pass is on sale again; bought again, it gives its purchase rewards (300 free
    /// orbs) that day and counts its 30 days from the next.
    /// </summary>
    [Fact]
    public async Task A_held_pass_counts_its_days_down_and_delivers_on_each_game_day()
    {
        var clock = new Clock(Start);
        await using var server = await StandInServer.StartAsync(new StandInOptions { Time = clock });
        using var client = new WireClient(server.BaseUrl);
        using var again = new WireClient(server.BaseUrl);
        var shopper = await Shopper.LogInAsync(server, client);
        var user = server.Player.User;
        long Free() => global::StandIn.State.PlayerBook.Num(user["orb"]!["free"]);
        long Points() => global::StandIn.State.PlayerBook.Num(user["phantasm_point"]!["points"]);
        int? Days() => user["delivery_list"]!.AsArray().Select(d => (int?)d!["rest_days"]!.GetValue<int>()).SingleOrDefault();
        long points = Points();

        (DateTime At, bool Login, int? Days, long Free, long Points)[] steps =
        [
            (Start.AddHours(15).AddMinutes(59), false, 12, 1000, 0),
            (Start.AddHours(16), false, 11, 1100, 500),
            (Start.AddHours(16).AddMinutes(30), false, 11, 1100, 500),
            (Start.AddDays(3).AddHours(16), true, 8, 1400, 2000),
            (Start.AddDays(30), false, null, 2200, 6000),
        ];
        foreach (var step in steps)
        {
            clock.Now = step.At;
            if (step.Login)
                shopper = new Shopper(server, again, (await again.LoginAsync(server.Player.DeviceId)).Key);
            var list = await shopper.CallAsync("get_shop_list", "{}");
            Assert.Equal(0, list.Status);
            Assert.Equal((step.Days, step.Free, points + step.Points), (Days(), Free(), Points()));
            Assert.Equal(step.Days is null ? -1 : 0, DeliveryStock(list));
        }

        // The passing days reach the client with the list they were met on.
        clock.Now = clock.Now.AddDays(1);
        Assert.Equal(0, await shopper.BuyAsync(0, "usd.orb.5"));
        Assert.Equal((30, 2500L), (Days(), Free()));
        clock.Now = clock.Now.AddDays(1);
        var next = await shopper.CallAsync("get_shop_list", "{}");
        Assert.Equal((29, 2600L), (Days(), Free()));
        Assert.Equal(29, next.Json().GetProperty("user_update").GetProperty("delivery_list")[0].GetProperty("rest_days").GetInt32());
    }

    private static int DeliveryStock(Reply list) =>
        list.Json().GetProperty("shop_list").EnumerateArray().Single(s => s.GetProperty("type").GetInt32() == 7)
            .GetProperty("goods_list").EnumerateArray().Single().GetProperty("stock").GetInt32();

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
