/*
 * Runs the probe's damage command on JSON case files written into the headless host's data folder
 * and compares the line it prints. Each case fixes its random draws, so hit, spread and critical
 * are settled in advance and the damage can be worked out on paper. Malformed cases must end in a
 * ProbeUsageException instead of a result.
 */
using Probe;
using Vorn.Engine;

namespace Tools.Tests.Probe;

/// <summary>One hit check run from a case file, with the numbers worked out by hand from the damage rule.</summary>
[Collection("Engine")]
public sealed class ProbeBattleTests : IDisposable
{
    private readonly HeadlessHost m_host = new();

    public void Dispose() => m_host.Dispose();

    // Level 50, yang attack 1000 against yang defence 500, power 100: 2 × 100 × 20 = 4000 before the spread.
    private const string Plain = """
        "attacker": {"level": 50, "maxHP": 1000, "yangAttack": 1000},
        "target": {"maxHP": 10000, "yangDefense": 500, "yinDefense": 500},
        "magazine": {"index": 0, "powerRate": 1, "bulletCount": 1}
        """;

    /// <summary>
    /// The body is the inside of a JSON object without its braces, which lets a test join Plain
    /// with further fields by commas.
    /// </summary>
    private string Case(string body)
    {
        var path = Path.Combine(m_host.DataFolder, "case.json");
        File.WriteAllText(path, "{" + body + "}");
        return path;
    }

    /// <summary>
    /// Asserts exit code 0 itself, so it suits accepted cases; a refused one is run directly to
    /// catch its exception.
    /// </summary>
    private string Probe(string body)
    {
        var output = new StringWriter();
        Assert.Equal(0, BattleCommands.Run(ProbeArgs.Parse(["damage", "--case", Case(body)]), output));
        return output.ToString().Trim();
    }

    /// <summary>
    /// A spread draw of 0 gives R = 0.85, so 4000 becomes 3400 and the target keeps 10000 - 3400 =
    /// 6600. The critical doubles that to 6800. In the third case a roll of 0.6 against hit 50
    /// misses, and one draw is enough because a miss needs no spread or critical roll. In the last,
    /// the addon leaves the attacker 500 of 1000 HP while the damage stays 3400.
    /// </summary>
    [Theory]
    // hit roll, spread R = 0.85 + 0.15 u, critical roll
    [InlineData("""{"id": 1, "type": 1, "power": 100, "hit": 100}""", "[0, 0, 0.5]",
        """{"hit":true,"graze":false,"critical":false,"damage":3400,"targetHP":6600,"attackerHP":1000}""")]
    [InlineData("""{"id": 1, "type": 1, "power": 100, "hit": 100, "critical": 100}""", "[0, 0, 0.5]",
        """{"hit":true,"graze":false,"critical":true,"damage":6800,"targetHP":3200,"attackerHP":1000}""")]
    [InlineData("""{"id": 1, "type": 1, "power": 100, "hit": 50}""", "[0.6]",
        """{"hit":false,"graze":false,"critical":false,"damage":0,"targetHP":10000,"attackerHP":1000}""")]
    [InlineData("""{"id": 1, "type": 1, "power": 100, "hit": 100, "bullet1_addon_id": 10, "bullet1_addon_value": 50}""", "[0, 0, 0.5]",
        """{"hit":true,"graze":false,"critical":false,"damage":3400,"targetHP":6600,"attackerHP":500}""")]
    public void A_case_gives_the_numbers_of_the_rule(string bullet, string random, string expected)
    {
        // The whole line is compared, so the order of the printed fields matters as well as their
        // values.
        Assert.Equal(expected, Probe(Plain + ", \"bullet\": " + bullet + ", \"random\": " + random));
    }

    [Fact]
    public void Ranks_rates_and_a_full_break_are_read_from_the_case()
    {
        // Full break: × 4 and the defence rank is ignored; yang attack rank +1 reads 130 %; the weak element doubles.
        var line = Probe("""
            "attacker": {"level": 50, "maxHP": 1000, "yangAttack": 1000, "ranks": {"yangAttack": 1}},
            "target": {"maxHP": 100000, "yangDefense": 500, "fullBreak": true, "ranks": {"yangDefense": 5},
                       "resist": [0, 1, 1, 1, 1, 1, 1, 1]},
            "bullet": {"id": 1, "type": 1, "element": 1, "power": 100, "hit": 100},
            "random": [0, 0.999999, 0.5]
            """);
        // 1.3 × 1000 / 500 × 100 × 20 × 4 × 2 = 41600 at R just under 1
        Assert.Contains("\"damage\":41599", line);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"attacker": {}, "target": {}}""")] // no bullet
    [InlineData("""{"attacker": {"levle": 50}, "target": {}, "bullet": {}}""")] // a misspelt field
    [InlineData("""{"attacker": {}, "target": {}, "bullet": {"power": "high"}}""")]
    [InlineData("""{"attacker": {}, "target": {}, "bullet": {"hit": 100}, "random": [1.5]}""")]
    [InlineData("""{"attacker": {}, "target": {}, "bullet": {"hit": 100}, "random": []}""")] // the hit roll has nothing to draw
    [InlineData("""{"attacker": {}, "target": {}, "bullet": {}, "magazine": {"index": 6}}""")]
    public void A_bad_case_is_refused_with_a_message(string text)
    {
        var path = Path.Combine(m_host.DataFolder, "bad.json");
        // Written without the Case helper, whose added braces would change the text under test.
        File.WriteAllText(path, text);
        var ex = Assert.Throws<ProbeUsageException>(() => BattleCommands.Run(ProbeArgs.Parse(["damage", "--case", path]), new StringWriter()));
        // Unreadable JSON, unknown fields and values out of range all share this prefix.
        Assert.StartsWith("Probe battle damage: bad case", ex.Message);
    }
}
