using System.Text.Json.Nodes;
using Probe;
using StandIn;

namespace Tools.Tests.Probe;

/// <summary>Whole fixture battles played on full auto by the probe against the stand-in.</summary>
[Collection("Engine")]
public sealed class ProbeBattleRunTests
{
    private static async Task<(int Code, string[] Lines, JsonNode? Report)> Run(int battle, int seed)
    {
        await using var server = await StandInServer.StartAsync(new StandInOptions());
        var output = new StringWriter();
        int code = BattleCommands.Run(ProbeArgs.Parse(["run", "--battle", battle.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--server", server.BaseUrl, "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture)]), output);
        var report = server.Received.Where(c => c.Api == "battle_end").Select(c => JsonNode.Parse(c.BodyJson!)).SingleOrDefault();
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries), report);
    }

    [Theory]
    [InlineData(211021)] // an episode's battle of two waves
    [InlineData(211031)] // three waves with a boss
    [InlineData(200901)] // a daily stage
    [InlineData(1011022)] // an event episode without a story script
    [InlineData(100005)] // a tutorial battle, whose auto toggles are locked: the first shots are tapped
    [InlineData(100000000)] // the prologue's battle, whose guide's lines wait for a tap while the battle plays itself
    public async Task A_battle_plays_to_a_result_line_that_agrees_with_the_battle_end_the_stand_in_received(int battle)
    {
        var (code, lines, report) = await Run(battle, seed: 3);

        Assert.True(code == 0, string.Join("\n", lines));
        Assert.NotNull(report);
        var result = lines[^1].Split(' ');
        Assert.Equal("result", result[0]);
        Assert.Equal((int)report!["battle_end"]!["result"]! == 1 ? "won" : "lost", result[1]);
        Assert.Equal(battle, (int)report["battle_id"]!);
        // Every other line is one action of a turn and wave up to the last ones.
        var actions = lines[..^1];
        Assert.NotEmpty(actions);
        Assert.All(actions, a => Assert.Matches(@"^turn \d+ wave \d (player|enemy) \d unit \d+ barrage \d boost \d target (none|(player|enemy) \d unit \d+) hits \d+ damage \d+ hp \d+$", a));
        Assert.Equal($"waves {actions[^1].Split(' ')[3]} turns {actions[^1].Split(' ')[1]}", string.Join(' ', result[2..]));
    }

    [Fact]
    public async Task The_same_seed_plays_the_same_battle_and_another_seed_another()
    {
        var first = await Run(211021, seed: 5);
        var again = await Run(211021, seed: 5);
        var other = await Run(211021, seed: 6);

        Assert.Equal(first.Lines, again.Lines);
        Assert.NotEqual(first.Lines, other.Lines);
    }

    [Fact]
    public void A_battle_without_an_id_is_refused_with_the_usage()
    {
        var ex = Assert.Throws<ProbeUsageException>(() => BattleCommands.Run(ProbeArgs.Parse(["run", "--server", "http://127.0.0.1:1/"]), new StringWriter()));
        Assert.Contains("battle run --battle ID", ex.Message);
    }
}
