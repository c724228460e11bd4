/*
 * Spends gacha points over the wire and reads the balance from the server's own player state, so
 * an exchange applied twice shows up as another 50 points gone. WireClient.RepeatId stays in force
 * until it is changed, so each test logs in first and sets the id just before the calls it is
 * meant for.
 */
using StandIn;

namespace Tools.Tests.StandIn;

/// <summary>The repeat id header: a call applied once, its repeat answered with the first reply.</summary>
public class StandInRepeatTests
{
    // A card for 50 of the 150 points of kind 1.
    private const string Exchange = "{\"exchange_id\":2}";

    private static long Points(StandInServer server) => server.Player.Root["server"]!["gacha_points"]!["1"]!.GetValue<long>();

    [Fact]
    public async Task A_repeated_id_gets_the_first_reply_and_changes_nothing_and_a_new_id_applies_again()
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();
        var before = Points(server);

        client.RepeatId = "call-1";
        var first = await client.CallAsync("gacha_point_exchange", Exchange, key);
        var repeat = await client.CallAsync("gacha_point_exchange", Exchange, key);
        Assert.Equal((0, 0), (first.Status, repeat.Status));
        // Equal bodies alone would not prove that nothing was applied; the balance below does.
        Assert.Equal(first.BodyJson, repeat.BodyJson);
        Assert.Equal(before - 50, Points(server));

        client.RepeatId = "call-2";
        Assert.Equal(0, (await client.CallAsync("gacha_point_exchange", Exchange, key)).Status);
        // Three calls were sent but two were applied: 150 falls to 100, then to 50.
        Assert.Equal(before - 100, Points(server));
    }

    /// <summary>
    /// The first case reuses a well-formed id on a different API; the others fail on form, one for
    /// its characters and one for being empty.
    /// </summary>
    [Theory]
    [InlineData("call-1", "unit_protection")]
    [InlineData("not valid!", "gacha_point_exchange")]
    [InlineData("", "gacha_point_exchange")]
    public async Task An_id_of_another_call_or_a_malformed_one_is_refused_as_a_bad_request(string id, string api)
    {
        await using var server = await StandInServer.StartAsync();
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();
        client.RepeatId = "call-1";
        Assert.Equal(0, (await client.CallAsync("gacha_point_exchange", Exchange, key)).Status);
        // Taken after the first exchange, so the final check measures the refused call alone.
        var points = Points(server);

        client.RepeatId = id;
        var json = api == "unit_protection" ? "{\"user_unit_id\":1001,\"is_protection\":1}" : Exchange;
        Assert.Equal(990, (await client.CallAsync(api, json, key)).Status);
        Assert.Equal(points, Points(server));
    }
}
