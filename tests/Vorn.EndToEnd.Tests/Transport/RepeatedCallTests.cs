using System.Text.Json.Nodes;
using Applet;
using StandIn.Faults;
using StandIn.State;

namespace Vorn.EndToEnd.Tests.Transport;

/// <summary>
/// Calls that change what the player owns, whose reply is lost after the stand-in applied them: the retry goes out
/// under the call's id and is answered with the first reply, so the stand-in's wallet and box change once. A new call
/// has an id of its own and is applied again.
/// </summary>
[Collection("Engine")]
public sealed class RepeatedCallTests
{
    private static long Num(JsonNode? node) => PlayerBook.Num(node);

    private static long Item(PlayerState player, int id) =>
        Num(player.User["item"]!["item_list"]!.AsArray().FirstOrDefault(i => Num(i!["item_id"]) == id)?["num"]);

    private static long GachaPoints(PlayerState player, int id) => Num(player.Root["server"]!["gacha_points"]![id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);

    /// <summary>Each call, what it costs and what it grants, and the two as the stand-in's player holds them.</summary>
    public static TheoryData<string> Calls => new() { "purchase", "exchange" };

    private static (RequestPacket Request, long Price, long Goods, Func<PlayerState, (long Wallet, long Box)> Held) Case(string name) => name switch
    {
        // One of item 410 for 50 orbs in the orb shop.
        "purchase" => (new ExchangeRequest(0, 2, 1), 50, 1, p => (Num(p.User["orb"]!["free"]) + Num(p.User["orb"]!["purchased"]), Item(p, 410))),
        // Two of item 202 for 200 points of gacha point 2.
        _ => (new GachaPointExchangeRequest(4), 200, 2, p => (GachaPoints(p, 2), Item(p, 202))),
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public async Task A_retry_after_a_lost_reply_is_applied_once_and_a_new_call_again(string name)
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var (request, price, goods, held) = Case(name);
        var api = request.GetAPIName();
        // Points for two exchanges.
        rig.Server.Player.Root["server"]!["gacha_points"]!["2"] = 1000;
        var before = held(rig.Server.Player);
        var answered = rig.Callbacks.Count;
        rig.Server.Faults.ForApi(api, Fault.ApplyThenLoseReply().FirstOnly(1));

        rig.SendAndWait(request);
        Assert.Equal("連線失敗。\n是否要再次嘗試？", rig.RetryDialog!.bodyText!.Text);
        Assert.Equal((before.Wallet - price, before.Box + goods), held(rig.Server.Player));
        Assert.True(rig.RetryDialog!.Press(0));
        Assert.True(rig.Host.RunUntilReal(() => rig.Callbacks.Count == answered + 1), "the retry was not answered");

        Assert.Equal(0, rig.Callbacks[^1].Status);
        Assert.Equal((before.Wallet - price, before.Box + goods), held(rig.Server.Player));
        var calls = rig.Server.Received.Where(c => c.Api == api).ToList();
        Assert.Equal(2, calls.Count);
        Assert.NotEqual("", calls[0].RepeatId);
        Assert.Equal(calls[0].RepeatId, calls[1].RepeatId);

        // A second tap is a new call: its own id, applied again.
        rig.SendAndWait(request);
        Assert.Equal(answered + 2, rig.Callbacks.Count);
        Assert.Equal((before.Wallet - 2 * price, before.Box + 2 * goods), held(rig.Server.Player));
        var third = rig.Server.Received.Last(c => c.Api == api);
        Assert.NotEqual("", third.RepeatId);
        Assert.NotEqual(calls[0].RepeatId, third.RepeatId);
    }

    [Fact]
    public async Task Only_calls_that_change_what_the_player_owns_carry_an_id()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        rig.SendAndWait(new HomeRequest());
        rig.SendAndWait(new GachaPointExchangeRequest(4));

        Assert.All(rig.Server.Received.Where(c => c.Api is "game_init" or "version_get" or "login" or "home"), c => Assert.Equal("", c.RepeatId));
        Assert.Matches("^[0-9a-f]{32}$", rig.Server.Received.Single(c => c.Api == "gacha_point_exchange").RepeatId);
    }
}
