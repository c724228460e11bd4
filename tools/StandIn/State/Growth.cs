using System.Text.Json.Nodes;

namespace StandIn.State;

/// <summary>
/// The level rules of the master tables, as the server keeps them: experience decides the level along its
/// table (the player's levels, or the unit's curve), a unit's level stops at the cap of its limit-break stage
/// and a level never goes past the last row of its table. Experience that would carry past a cap is not kept,
/// so a stored level and experience always agree with the tables.
/// </summary>
public static class Growth
{
    /// <summary>The player's level and total experience after a gain; a level is never lost.</summary>
    public static (int Level, long Exp) Player(MasterFixtures master, int level, long exp, long gain)
    {
        var rows = master.Records("PlayerExp").OrderBy(r => MasterFixtures.Int(r, "level")).ToList();
        if (rows.Count == 0)
        {
            return (level, Math.Max(0, exp + gain));
        }
        // At the top level the experience stays at that level's threshold.
        return Settle(rows, MasterFixtures.Int(rows[^1], "level"), MasterFixtures.Num(rows[^1], "exp"), level, exp, gain);
    }

    /// <summary>A unit's level and experience after a gain, held within its curve and its limit-break cap.</summary>
    public static (int Level, long Exp) Unit(MasterFixtures master, JsonObject unit, long gain)
    {
        var record = master.Find("Unit", "id", PlayerBook.Num(unit["unit_id"]));
        var curve = record is null ? [] : master.FindAll("UnitExp", "exp_id", MasterFixtures.Num(record, "exp_id"))
            .OrderBy(r => MasterFixtures.Int(r, "level")).ToList();
        var level = PlayerBook.Int(unit["level"]);
        var exp = PlayerBook.Num(unit["exp"]);
        if (curve.Count == 0)
        {
            return (level, Math.Max(0, exp + gain));
        }
        var last = MasterFixtures.Int(curve[^1], "level");
        var cap = last;
        if (master.Find("UnitLevelLimitbreakGrowth", "level_limitbreak", PlayerBook.Num(unit["level_limitbreak"])) is { } stage)
        {
            // A unit that stands above its stage's cap keeps its level and grows no further.
            cap = Math.Max(Math.Min(last, MasterFixtures.Int(stage, "level_max")), Math.Min(level, last));
        }
        // At the cap the experience may fill the level's gauge, but never reaches the next level.
        var next = curve.FirstOrDefault(r => MasterFixtures.Int(r, "level") > cap);
        var ceiling = next is null ? MasterFixtures.Num(curve.Last(r => MasterFixtures.Int(r, "level") <= cap), "exp") : MasterFixtures.Num(next, "exp") - 1;
        return Settle(curve, cap, ceiling, level, exp, gain);
    }

    /// <summary>A skill's level and experience after a gain along its curve; at the last level the experience stays at its threshold.</summary>
    public static (int Level, long Exp) Skill(MasterFixtures master, int expId, int level, long exp, long gain)
    {
        var curve = master.FindAll("SkillExp", "exp_id", expId).OrderBy(r => MasterFixtures.Int(r, "level")).ToList();
        if (curve.Count == 0)
        {
            return (level, Math.Max(0, exp + gain));
        }
        return Settle(curve, MasterFixtures.Int(curve[^1], "level"), MasterFixtures.Num(curve[^1], "exp"), level, exp, gain);
    }

    /// <summary>
    /// The level that the experience reaches along the rows (sorted by level) after the gain, at most the cap, and the
    /// experience kept, at most the ceiling. A level held already stands: experience behind its threshold is raised to
    /// it before the gain is added.
    /// </summary>
    private static (int Level, long Exp) Settle(List<JsonObject> rows, int cap, long ceiling, int held, long exp, long gain)
    {
        held = Math.Clamp(held, MasterFixtures.Int(rows[0], "level"), cap);
        var floor = rows.LastOrDefault(r => MasterFixtures.Int(r, "level") <= held) is { } row ? MasterFixtures.Num(row, "exp") : 0;
        exp = Math.Clamp(Math.Max(exp, floor) + gain, 0, ceiling);
        var reached = MasterFixtures.Int(rows.LastOrDefault(r => MasterFixtures.Num(r, "exp") <= exp) ?? rows[0], "level");
        return (Math.Clamp(reached, held, cap), exp);
    }

    /// <summary>What a team costs to take into battle: the phantasm cost of each of its units at its rarity and limit-break stage.</summary>
    public static long TeamCost(PlayerBook book, JsonObject team) =>
        PlayerBook.List(team, "user_unit_id_list").Select(PlayerBook.Num).Where(id => id > 0)
            .Select(book.Unit).OfType<JsonObject>()
            .Sum(unit => book.Master.Records("UnitPhantasmCost").FirstOrDefault(r =>
                MasterFixtures.Num(r, "rare") == PlayerBook.Num(unit["rare"]) &&
                MasterFixtures.Num(r, "level_limitbreak") == PlayerBook.Num(unit["level_limitbreak"])) is { } cost
                ? MasterFixtures.Num(cost, "phantasm_cost") : 0);
}
