/*
 * Starts a new account at a chosen progress, plants cleared episodes straight into its
 * quest_playdata, sends a named series of calls and compares the last status and the stored
 * progress. Cases refers to those series by their key in Calls, so a renamed key must change in
 * both places. The release cases skip HTTP and put the same kind of planted state to
 * EpisodeRelease. One further test checks what a fresh account's login reply contains.
 */
using System.Text.Json.Nodes;
using StandIn;
using StandIn.Api;

namespace Tools.Tests.StandIn;

/// <summary>
/// How a new guest account's tutorial progress moves on the stand-in: the steps the client reports, the ones
/// the server marks itself when a tutorial episode is read or won and at the second draw, and the order in
/// which the episodes open.
/// </summary>
public class StandInTutorialTests
{
    private const int Refused = StandInStatus.Refused;

    // The calls a case makes, by name.
    private static readonly Dictionary<string, (string Api, string Json)[]> Calls = new()
    {
        ["step 1"] = [("tutorial_update", """{"progress_value":1}""")],
        ["step 3"] = [("tutorial_update", """{"progress_value":3}""")],
        ["step 4"] = [("tutorial_update", """{"progress_value":4}""")],
        ["step 19"] = [("tutorial_update", """{"progress_value":19}""")],
        ["step 23"] = [("tutorial_update", """{"progress_value":23}""")],
        ["step -1"] = [("tutorial_update", """{"progress_value":-1}""")],
        ["read 1-1-1"] = [("episode_end", """{"episode_id":100100101}""")],
        ["read 1-1-2"] = [("episode_end", """{"episode_id":100100102}""")],
        ["read 1-1-3"] = [("episode_end", """{"episode_id":100100103}""")],
        ["read 1-5-1"] = [("episode_end", """{"episode_id":100100501}""")],
        ["gold draw"] = [("gacha_do", """{"gacha_id":1,"gacha_button_id":5,"count":0}""")],
        ["win 1-2-1"] = Battle(100100201, 100001, won: true),
        ["lose 1-2-1"] = Battle(100100201, 100001, won: false),
        ["start 1-2-2"] = Battle(100100202, 100002, won: true)[..1],
        ["win 1-4-3"] = Battle(100100403, 100009, won: true),
        ["win 1-5-2"] = Battle(100100502, 1001005021, won: true),
    };

    /// <summary>
    /// Gives the start and the end of one battle in the order they must be sent; a caller can cut
    /// it to the start with [..1]. The second string needs three dollar signs because its JSON
    /// closes with two braces in a row, which two signs would take for an interpolation's end. For
    /// battle 100001 won, it ends in "result":1}}.
    /// </summary>
    private static (string, string)[] Battle(int episode, int battle, bool won) =>
    [
        ("battle_start", $$"""{"episode_id":{{episode}},"daily_quest_stage_id":0,"team_number":1,"difficulty":0}"""),
        ("battle_end", $$$"""{"battle_id":{{{battle}}},"battle_end":{"defeated_unit_id_list":[],"result":{{{(won ? 1 : 0)}}}}}"""),
    ];

    /// <summary>
    /// Progress and cleared episodes are set separately and must agree within a row. Reading the
    /// three story episodes and the second draw lead from 4 to 8: 5, 6, 7 for the draw, then 8. The
    /// nine battles 100100201 to 100100403 fill 8 to 17, so the first win gives 9 and the last
    /// gives 17.
    /// </summary>
    public static TheoryData<string, int, int[], string, int, int> Cases => new()
    {
        // name, progress at start, episodes cleared before, calls, status of the last call, progress after
        { "the first draw is reported", 0, [], "step 1", 0, 1 },
        { "the end of the prologue's battle is reported", 3, [], "step 4", 0, 4 },
        { "a step below the held one changes nothing", 8, [], "step 3", 0, 8 },
        { "a facility step is taken as reported", 18, [], "step 19", 0, 19 },
        { "a step past the last is refused", 8, [], "step 23", Refused, 8 },
        { "a negative step is refused", 8, [], "step -1", Refused, 8 },
        { "reading the first story episode", 4, [], "read 1-1-1", 0, 5 },
        { "reading the second", 5, [100100101], "read 1-1-2", 0, 6 },
        { "the second before the first is not open", 4, [], "read 1-1-2", Refused, 4 },
        { "the draw after the first two episodes is the second draw", 6, [100100101, 100100102], "gold draw", 0, 7 },
        { "a later draw moves nothing", 8, [100100101, 100100102], "gold draw", 0, 8 },
        { "reading the third episode", 7, [100100101, 100100102], "read 1-1-3", 0, 8 },
        { "winning the first tutorial battle", 8, [100100101, 100100102, 100100103], "win 1-2-1", 0, 9 },
        { "losing it moves nothing", 8, [100100101, 100100102, 100100103], "lose 1-2-1", 0, 8 },
        { "the second battle before the first is won is not open", 8, [100100101, 100100102, 100100103], "start 1-2-2", Refused, 8 },
        { "winning the last tutorial battle", 16, [100100101, 100100102, 100100103, 100100201, 100100202, 100100203, 100100301, 100100302, 100100303, 100100401, 100100402], "win 1-4-3", 0, 17 },
        { "reading the episode after the tutorial battles", 17, [100100101, 100100102, 100100103, 100100201, 100100202, 100100203, 100100301, 100100302, 100100303, 100100401, 100100402, 100100403], "read 1-5-1", 0, 18 },
        { "an ordinary battle after it moves nothing", 18, [100100101, 100100102, 100100103, 100100201, 100100202, 100100203, 100100301, 100100302, 100100303, 100100401, 100100402, 100100403, 100100501], "win 1-5-2", 0, 18 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_new_players_progress_moves_as_the_tutorial_goes(string name, int progress, int[] cleared, string calls, int status, int after)
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions { PlayerFile = StandInOptions.NewcomerFile, TutorialProgress = progress });
        // The server's live state, not a copy: what is added here counts as cleared for the calls
        // below, with no call made to clear it.
        var playdata = server.Player.User["quest_playdata"]!.AsArray();
        foreach (var episode in cleared)
        {
            playdata.Add(Cleared(episode));
        }
        using var client = new WireClient(server.BaseUrl);
        var (_, key) = await client.LoginAsync();

        var replies = new List<Reply>();
        foreach (var (api, json) in Calls[calls])
        {
            replies.Add(await client.CallAsync(api, json, key));
        }

        // In a battle case the start must have been accepted, or the end's status would say
        // little. With a single call the list is empty and All is true.
        Assert.True(replies.SkipLast(1).All(r => r.Status == 0), name + ": the calls before the last were answered");
        // Assert.True with a message is used instead of Assert.Equal so that a failure names the
        // case.
        Assert.True(status == replies[^1].Status, $"{name}: status {replies[^1].Status}");
        Assert.True(after == (int)server.Player.User["progress_value"]!, $"{name}: progress {server.Player.User["progress_value"]}");
        // Refused calls and calls that move nothing are left out, as they have no new step to send
        // back.
        if (status == 0 && after != progress)
        {
            // The new step goes back to the client in the reply's user data.
            Assert.Equal(after, replies[^1].Json().GetProperty("user_update").GetProperty("progress_value").GetInt32());
        }
    }

    /// <summary>The quest progress of an episode read and won at Normal.</summary>
    private static JsonNode Cleared(int episode)
    {
        // Parsed anew on each call because a JsonNode can have only one parent; adding one shared
        // node to the array a second time would throw.
        var play = JsonNode.Parse("""
            {"scenario_status":1,"normal":{"status":2,"battle_challenge":[]},
             "hard":{"status":-2,"battle_challenge":[]},"lunatic":{"status":-2,"battle_challenge":[]}}
            """)!.AsObject();
        play["episode_id"] = episode;
        return play;
    }

    [Fact]
    public async Task A_new_guest_account_starts_before_the_prologue_with_its_units_in_team_1_and_no_quest_progress()
    {
        // No TutorialProgress is given, so the values below are those of the newcomer file itself.
        await using var server = await StandInServer.StartAsync(new StandInOptions { PlayerFile = StandInOptions.NewcomerFile });
        using var client = new WireClient(server.BaseUrl);

        // Read from the login reply, so this checks what the client is told rather than what the
        // server holds.
        var user = (await client.LoginAsync()).Login.Json().GetProperty("user");

        Assert.Equal(0, user.GetProperty("progress_value").GetInt32());
        Assert.Equal(1, user.GetProperty("level").GetInt32());
        Assert.Equal("", user.GetProperty("player_name").GetString());
        Assert.Equal(0, user.GetProperty("quest_playdata").GetArrayLength());
        var units = user.GetProperty("unit").GetProperty("unit_list").EnumerateArray().Select(u => u.GetProperty("user_unit_id").GetInt64()).ToList();
        // Team 1 is the player's first team (0 is a battle's support team).
        var team = user.GetProperty("team").GetProperty("team_list").EnumerateArray().Single(t => t.GetProperty("number").GetInt32() == 1).GetProperty("user_unit_id_list").EnumerateArray().Select(u => u.GetInt64()).Where(id => id != 0).ToList();
        Assert.Equal(3, units.Count);
        // The order counts as well: team 1 must list the units in the same order as the unit list,
        // once its zero ids are dropped.
        Assert.Equal(units, team);
        Assert.Equal(3, user.GetProperty("picture").GetProperty("picture_list").GetArrayLength());
    }

    /// <summary>
    /// Pairs of rows with the same episode show which clear decides. Episode 100100103 stays closed
    /// with 100100101 alone and opens once 100100102 is cleared too; 1101 needs 100100502, and
    /// 100100501 is not enough.
    /// </summary>
    public static TheoryData<int, int[], bool> ReleaseCases => new()
    {
        // episode, cleared before, open
        { 100100101, [], true },
        { 100100103, [100100101], false },
        { 100100103, [100100101, 100100102], true },
        // A section's first episode follows the last of the section before it.
        { 100100201, [100100101, 100100102, 100100103], true },
        // A chapter's first episode follows the last normal episode of the chapter before it.
        { 1101, [100100502], true },
        { 1101, [100100501], false },
        // Extra sections follow their chapter's last normal episode.
        { 1301, [1203], true },
        { 1301, [1202], false },
        // Every event line opens on its own.
        { 101101, [], true },
        // The prologue's battle lies outside every chapter.
        { 100000000, [], true },
    };

    [Theory]
    [MemberData(nameof(ReleaseCases))]
    public async Task An_episode_opens_when_the_one_before_it_is_cleared(int episode, int[] cleared, bool open)
    {
        // Started only for its loaded player; no request is sent to it.
        await using var server = await StandInServer.StartAsync(new StandInOptions { PlayerFile = StandInOptions.NewcomerFile });
        var playdata = server.Player.User["quest_playdata"]!.AsArray();
        foreach (var e in cleared)
        {
            playdata.Add(Cleared(e));
        }
        // Built after the episodes are planted, so the book is made from the finished state. The
        // global:: prefix is needed because inside this namespace StandIn would mean
        // Tools.Tests.StandIn.
        var book = new global::StandIn.State.PlayerBook(server.Player, new global::StandIn.State.MasterFixtures(Path.Combine(StandInOptions.BundledFixtures, "master")), DateTime.Now);

        Assert.Equal(open, global::StandIn.State.EpisodeRelease.IsReleased(book, episode));
    }
}
