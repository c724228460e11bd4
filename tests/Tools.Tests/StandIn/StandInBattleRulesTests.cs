/*
 * Plays battles through the wire calls battle_start and battle_end and checks the result twice: in
 * the player kept by the server and in the user_update sent to the client. Open edits the player's
 * JSON before the login, so a case can begin at a chosen level, experience or point balance. Start
 * must be accepted before End, because End settles the battle that Start opened. The expected
 * numbers in the case tables follow from the gains of this one battle, so they change if its
 * master data does.
 */
using System.Text.Json.Nodes;
using StandIn;
using StandIn.Api;
using StandIn.State;

namespace Tools.Tests.StandIn;

/// <summary>
/// What a battle does to the fixture player on the stand-in, by the master tables: the start spends the team's
/// phantasm cost; a win raises the player's and the standing units' levels along their tables up to their caps, and
/// stores the numbers of the challenges it met.
/// </summary>
public class StandInBattleRulesTests
{
    // The shrine's second episode (battle 211021: 150 player experience, 300 unit experience, challenge set 2: win,
    // at most two fall, nobody falls). Team 1 holds units 1004 (curve 2), 1005 and 1007.
    private const int Episode = 1102, BattleId = 211021, PlayerExpGain = 150, UnitExpGain = 300;

    /// <summary>
    /// The edit runs before the login, so the session begins with the changed player. Server and
    /// client pass to the caller, which has to dispose them; the tests do so with using
    /// declarations, the client first and then the server.
    /// </summary>
    private static async Task<(StandInServer Server, WireClient Client, string Key)> Open(Action<JsonObject>? player = null)
    {
        var server = await StandInServer.StartAsync();
        player?.Invoke(server.Player.User);
        var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();
        return (server, client, key);
    }

    /// <summary>
    /// With $$ an inserted value takes double braces and the JSON's single ones stay literal.
    /// </summary>
    private static Task<Reply> Start(WireClient client, string key, int team = 1) =>
        client.CallAsync("battle_start", $$"""{"episode_id":{{Episode}},"daily_quest_stage_id":0,"team_number":{{team}},"difficulty":0}""", key);

    /// <summary>
    /// Three braces mark an inserted value here, because the JSON itself ends in two closing ones.
    /// With no fallen ids the list becomes [].
    /// </summary>
    private static Task<Reply> End(WireClient client, string key, bool won, params long[] fallen) =>
        client.CallAsync("battle_end", $$$"""{"battle_id":{{{BattleId}}},"battle_end":{"defeated_unit_id_list":[{{{string.Join(",", fallen)}}}],"result":{{{(won ? 1 : 0)}}}}}""", key);

    /// <summary>
    /// Single makes a missing or doubled unit fail at once instead of letting a wrong one be
    /// compared.
    /// </summary>
    private static JsonObject Unit(StandInServer server, long id) =>
        server.Player.User["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => PlayerBook.Num(u["user_unit_id"]) == id);

    /// <summary>
    /// The gain is 150 throughout. Experience behind the level is first lifted to that level's
    /// threshold: level 5 with 0 becomes 1000, then 1150. At the top it is cut to the last
    /// threshold: 43400 + 150 = 43550 becomes 43500.
    /// </summary>
    public static TheoryData<string, int, long, int, long> PlayerCases => new()
    {
        // name, level and experience before, level and experience after the win
        { "a win within the level", 1, 0, 2, 150 },
        { "a win that passes three thresholds", 1, 570, 4, 720 },
        { "a level stands though the experience was behind it", 5, 0, 5, 1000 + PlayerExpGain },
        { "the top level keeps its threshold", 30, 43500, 30, 43500 },
        { "the last step to the top level stops at it", 29, 43400, 30, 43500 },
    };

    [Theory]
    [MemberData(nameof(PlayerCases))]
    public async Task A_win_raises_the_players_level_along_the_player_level_table(string name, int level, long exp, int levelAfter, long expAfter)
    {
        var (server, client, key) = await Open(user => (user["level"], user["exp"]) = (level, exp));
        await using var _ = server;
        using var __ = client;

        Assert.Equal(0, (await Start(client, key)).Status);
        var reply = await End(client, key, won: true);

        Assert.Equal(0, reply.Status);
        // Compared inside Assert.True so that a failure prints the case name and the values found.
        Assert.True((levelAfter, expAfter) == (PlayerBook.Int(server.Player.User["level"]), PlayerBook.Num(server.Player.User["exp"])),
            $"{name}: level {server.Player.User["level"]}, exp {server.Player.User["exp"]}");
        // The client hears of both in the reply's user data.
        var update = reply.Json().GetProperty("user_update");
        Assert.Equal(expAfter, update.GetProperty("exp").GetInt64());
        // The reply may leave out the level. The level from before then stands in, so an omission
        // passes only when the win did not change it.
        Assert.Equal(levelAfter, update.TryGetProperty("level", out var l) ? l.GetInt32() : level);
    }

    /// <summary>
    /// The gain is 300 for a unit that stands. Level 11 begins at 8250, so at stage 0 the sum 8000
    /// + 300 = 8300 is cut to 8249, one short of it, while stage 1 lets the same 8300 reach level
    /// 11. Level 5 with 0 experience is lifted to its threshold of 1500 before the gain, giving
    /// 1800.
    /// </summary>
    public static TheoryData<string, int, int, long, bool, int, long> UnitCases => new()
    {
        // name, unit 1004's level, limit-break stage and experience before, whether it fell, level and experience after
        { "a win that passes a threshold", 1, 0, 0, false, 2, 300 },
        { "a win within the level", 3, 0, 450, false, 3, 750 },
        { "a fallen unit gains nothing", 1, 0, 0, true, 1, 0 },
        { "the cap of stage 0 is level 10: the gauge fills but the level stays", 10, 0, 6750, false, 10, 7050 },
        { "at the cap the experience stops short of the next level", 10, 0, 8000, false, 10, 8249 },
        { "stage 1 lets the same experience pass level 10", 10, 1, 8000, false, 11, 8300 },
        { "the curve's last level keeps its threshold", 50, 4, 183750, false, 50, 183750 },
        { "a level stands though the experience was behind it", 5, 0, 0, false, 5, 1500 + UnitExpGain },
    };

    [Theory]
    [MemberData(nameof(UnitCases))]
    public async Task A_win_raises_the_standing_units_levels_along_their_curve_up_to_their_cap(string name, int level, int stage, long exp, bool fell, int levelAfter, long expAfter)
    {
        var (server, client, key) = await Open(user =>
        {
            // Changes only unit 1004; its team mates keep the fixture's values, which the last
            // check relies on.
            var unit = user["unit"]!["unit_list"]!.AsArray().OfType<JsonObject>().Single(u => PlayerBook.Num(u["user_unit_id"]) == 1004);
            (unit["level"], unit["level_limitbreak"], unit["exp"]) = (level, stage, exp);
        });
        await using var _ = server;
        using var __ = client;

        Assert.Equal(0, (await Start(client, key)).Status);
        var reply = await End(client, key, won: true, fell ? [1004] : []);

        Assert.Equal(0, reply.Status);
        var unit = Unit(server, 1004);
        Assert.True((levelAfter, expAfter) == (PlayerBook.Int(unit["level"]), PlayerBook.Num(unit["exp"])), $"{name}: level {unit["level"]}, exp {unit["exp"]}");
        // The reply is searched only for a unit that gained something; for a fallen one the stored
        // values are the whole check.
        if (!fell)
        {
            var sent = reply.Json().GetProperty("user_update").GetProperty("unit").GetProperty("unit_list").EnumerateArray()
                .Single(u => u.GetProperty("user_unit_id").GetInt64() == 1004);
            Assert.Equal((levelAfter, expAfter), (sent.GetProperty("level").GetInt32(), sent.GetProperty("exp").GetInt64()));
        }
        // Unit 1005 (curve 1, level 15 at stage 1) stood too.
        Assert.Equal((15, 12600L + UnitExpGain), (PlayerBook.Int(Unit(server, 1005)["level"]), PlayerBook.Num(Unit(server, 1005)["exp"])));
    }

    [Theory]
    [InlineData(28, 0, 0)]
    [InlineData(120, 0, 92)]
    [InlineData(27, Refused, 27)]
    public async Task The_start_spends_the_teams_phantasm_cost_and_refuses_a_team_it_cannot_pay(int points, int status, int pointsAfter)
    {
        // Team 1: two rarity-1 units at stage 0 (8 each) and a rarity-2 unit at stage 1 (12).
        var (server, client, key) = await Open(user => user["phantasm_point"]!["points"] = points);
        await using var _ = server;
        using var __ = client;

        var reply = await Start(client, key);

        Assert.Equal(status, reply.Status);
        // The cost is 8 + 8 + 12 = 28: exactly 28 points are enough and leave 0, 120 leave 92, and
        // 27 are refused and stay untouched.
        Assert.Equal(pointsAfter, PlayerBook.Int(server.Player.User["phantasm_point"]!["points"]));
        // A refused start opens no battle, so ending it has to be refused as well.
        if (status == 0)
            Assert.Equal(pointsAfter, reply.Json().GetProperty("user_update").GetProperty("phantasm_point").GetProperty("points").GetInt32());
        else
            Assert.Equal(Refused, (await End(client, key, won: true)).Status);
    }

    /// <summary>
    /// A constant, because the attribute rows above can take nothing else.
    /// </summary>
    private const int Refused = StandInStatus.Refused;

    /// <summary>
    /// The stored numbers gather over all the wins, but the stars count only what the last win met:
    /// after a perfect win and then a poor one, 1, 2 and 3 stay stored while the stars are 1. The
    /// status is 3 once all three numbers are stored and 2 before that.
    /// </summary>
    public static TheoryData<string, long[][], int[], int, int> ChallengeCases => new()
    {
        // name, the units fallen in each won battle, challenge numbers stored after the last, its stars, the quest's status
        { "nobody falls: all three", [[]], [1, 2, 3], 3, 3 },
        { "one falls: the win and at most two", [[1004]], [1, 2], 2, 2 },
        { "three fall: the win alone", [[1004, 1005, 1007]], [1], 1, 2 },
        { "a later win adds what it met to what was met before", [[1004, 1005, 1007], [1004]], [1, 2], 2, 2 },
        { "a later win that meets the last one completes the quest", [[1004], []], [1, 2, 3], 3, 3 },
        { "a worse win later takes nothing away", [[], [1004, 1005, 1007]], [1, 2, 3], 1, 3 },
    };

    [Theory]
    [MemberData(nameof(ChallengeCases))]
    public async Task A_win_stores_the_numbers_of_the_challenges_it_met(string name, long[][] wins, int[] stored, int stars, int status)
    {
        var (server, client, key) = await Open(user =>
        {
            // Enough for repeated starts at 28 points each, so that no case fails on the cost.
            user["phantasm_point"]!["points"] = 999;
            // The fixture player has met every challenge of the episode already: start it afresh.
            var play = user["quest_playdata"]!.AsArray();
            // With the old record left in place, all three numbers would be stored from the outset
            // and the cases could not differ.
            play.Remove(play.OfType<JsonObject>().Single(p => PlayerBook.Int(p["episode_id"]) == Episode));
        });
        await using var _ = server;
        using var __ = client;

        Reply? reply = null;
        foreach (var fallen in wins)
        {
            Assert.Equal(0, (await Start(client, key)).Status);
            // Overwritten in each round, so the stars checked below come from the last win. Each
            // case has at least one win, so the reply is not null there.
            reply = await End(client, key, won: true, fallen);
            Assert.Equal(0, reply.Status);
        }

        // The battle was started with difficulty 0, and its record is kept under normal.
        var normal = server.Player.User["quest_playdata"]!.AsArray().OfType<JsonObject>().Single(p => PlayerBook.Int(p["episode_id"]) == Episode)["normal"]!;
        Assert.True(stored.SequenceEqual(normal["battle_challenge"]!.AsArray().Select(PlayerBook.Int)), $"{name}: {normal["battle_challenge"]!.ToJsonString()}");
        Assert.Equal(stars, reply!.Json().GetProperty("battle_challenge_result").GetInt32());
        Assert.Equal(status, PlayerBook.Int(normal["status"]));
    }

    [Fact]
    public async Task A_lost_battle_gives_no_experience_and_no_stars()
    {
        var (server, client, key) = await Open();
        await using var _ = server;
        using var __ = client;
        // A deep copy, because the server changes this same object while the battle runs.
        var before = server.Player.User.DeepClone();

        Assert.Equal(0, (await Start(client, key)).Status);
        var reply = await End(client, key, won: false, 1004, 1005, 1007);

        Assert.Equal(0, reply.Status);
        Assert.Equal(0, reply.Json().GetProperty("battle_challenge_result").GetInt32());
        // Only the experience and the units are compared, not the whole player, since the start
        // has already spent phantasm points.
        Assert.Equal(before["exp"]!.ToJsonString(), server.Player.User["exp"]!.ToJsonString());
        Assert.Equal(before["unit"]!.ToJsonString(), server.Player.User["unit"]!.ToJsonString());
    }
}
