using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The three challenges of a battle (its challenge set in the BattleChallenge table): which of them a won battle
/// met, judged from what its end reports.
/// </summary>
public static class Challenges
{
    public const int ConditionNone = 0, ConditionClear = 1, ConditionDefeatUnitCount = 2;

    /// <summary>The numbers (1 to 3) of the battle's challenges with a condition.</summary>
    public static List<int> Numbers(MasterFixtures master, JsonObject battle) =>
        Conditions(master, battle).Where(c => c.Type != ConditionNone).Select(c => c.Number).ToList();

    /// <summary>The numbers of the challenges a win with that many fallen units met.</summary>
    public static List<int> Met(MasterFixtures master, JsonObject battle, int fallen) =>
        Conditions(master, battle).Where(c => c.Type switch
        {
            ConditionClear => true,
            ConditionDefeatUnitCount => fallen <= c.Value,
            _ => false,
        }).Select(c => c.Number).ToList();

    private static IEnumerable<(int Number, int Type, int Value)> Conditions(MasterFixtures master, JsonObject battle)
    {
        var id = MasterFixtures.Int(battle, "challenge_id");
        if (id <= 0 || master.Find("BattleChallenge", "id", id) is not { } set)
        {
            yield break;
        }
        for (var n = 1; n <= 3; n++)
        {
            yield return (n, MasterFixtures.Int(set, $"challenge{n}_condition_type"), MasterFixtures.Int(set, $"challenge{n}_value"));
        }
    }
}
