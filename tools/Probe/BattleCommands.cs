/*
 * Replays one hit check in isolation, so a case file with fixed random numbers gives a repeatable
 * damage result. Run picks the subcommand, reads the case text and turns failures to read it into
 * usage errors, while Damage does the work: it builds both units and the bullet, swaps the shared
 * outcome stream for a scripted one, runs the check and serialises what the units hold afterwards.
 * The JSON helpers at the end refuse unknown names and wrong types, and supply a default where a
 * field is absent or null. The outcome stream is static state, so it is put back before Damage
 * returns.
 */
using System.Reflection;
using System.Text.Json;
using Battle;
using Vorn.Engine;

namespace Probe;

/// <summary>
/// battle run: a whole battle on full auto (<see cref="BattleRunCommand"/>).
/// battle damage --case FILE: one hit check of one magazine between a bare attacker and target built from a JSON
/// case, with the outcome stream handing out the case's random numbers in order. Prints one JSON line with the
/// outcome. A case file that cannot be read as a case is refused with exit code 2.
/// </summary>
public static class BattleCommands
{
    private const string Usage = "usage: Probe battle damage --case FILE | Probe battle run --battle ID --server URL [--team N] [--seed S]";

    /// <summary>
    /// Order matters here: the name at position i is written to PairOf(i + 1), so "speed" at index
    /// 4 goes to PairOf(5). Inserting or moving a name shifts the later ones onto other pairs.
    /// </summary>
    private static readonly string[] RankNames =
    [
        "yangAttack", "yangDefense", "yinAttack", "yinDefense", "speed", "hit", "evade",
        "critAttack", "critDefense", "critHit", "critEvade", "hate",
    ];

    /// <summary>
    /// The keys a unit object may hold. A key that BuildUnit reads must also stand here, or Known
    /// refuses the case before it is read.
    /// </summary>
    private static readonly string[] UnitFields =
    [
        "side", "level", "maxHP", "nowHP", "yinAttack", "yangAttack", "yinDefense", "yangDefense", "speed", "ranks",
        "barrierAttackRank", "barrierDefenseRank", "barrierSpeedRank", "belchRate", "ignitionRate", "smokeRate",
        "chargeRate", "grazeCount", "fullBreak", "resist", "ability", "barragePowerRate", "pictureBulletPower",
    ];

    /// <summary>
    /// Each name serves twice, as the JSON key and as the field looked up by reflection, so nameof
    /// keeps both in step with the record.
    /// </summary>
    private static readonly string[] AbilityFields =
    [
        nameof(AbilityRecord.good_element_take_damage_ratef), nameof(AbilityRecord.weak_element_take_damage_ratef),
        nameof(AbilityRecord.good_element_give_damage_ratef), nameof(AbilityRecord.weak_element_give_damage_ratef),
    ];

    /// <summary>A unit whose picture-card power comes from the case.</summary>
    private sealed class CaseUnit : Unit
    {
        public float picturePower = 1f;

        /// <summary>
        /// Element and shape are ignored, so one number from the case stands for every picture
        /// card.
        /// </summary>
        public override float CalcPictureBulletPower(int element, int shape) => picturePower;
    }

    /// <summary>
    /// Returns 0 once the outcome line is written; a bad case leaves as a ProbeUsageException
    /// instead of a return value.
    /// </summary>
    public static int Run(ProbeArgs args, TextWriter output)
    {
        switch (args.Word(0, Usage))
        {
            case "run":
                return BattleRunCommand.Run(args, output);
            case "damage":
                break;
            default:
                throw new ProbeUsageException(Usage);
        }
        var path = args.Option("case", Usage);
        string text;
        try
        {
            // Read apart from the evaluation below, so an unreadable file and a malformed case get
            // different messages.
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ProbeUsageException($"Probe battle damage: cannot read the case {path}: {ex.Message}");
        }
        try
        {
            output.WriteLine(Damage(text));
            return 0;
        }
        catch (Exception ex) when (ex is JsonException or CaseException or InvalidOperationException or ArgumentOutOfRangeException)
        {
            throw new ProbeUsageException($"Probe battle damage: bad case {path}: {ex.Message}");
        }
    }

    /// <summary>The outcome line of one case given as JSON text.</summary>
    public static string Damage(string caseJson)
    {
        // The elements taken from this document are valid only until it is disposed, so everything
        // needed is copied into game objects within this method.
        using var doc = JsonDocument.Parse(caseJson);
        var root = Object(doc.RootElement, "the case");
        Known(root, "the case", "attacker", "target", "bullet", "magazine", "random");

        var attacker = BuildUnit(Member(root, "attacker"), "attacker", 0);
        var target = BuildUnit(Member(root, "target"), "target", 1);
        var bullet = BuildBullet(Member(root, "bullet"));
        // Without a magazine object the check runs as magazine 0 with power rate 1 and one bullet;
        // a partial object keeps these same values for what it omits.
        int index = 0, count = 1;
        float powerRate = 1f;
        if (Optional(root, "magazine") is { } magazine)
        {
            Object(magazine, "magazine");
            Known(magazine, "magazine", "index", "powerRate", "bulletCount");
            index = Int(magazine, "index", 0);
            powerRate = Float(magazine, "powerRate", 1f);
            count = Int(magazine, "bulletCount", 1);
            if (index is < 0 or > 5)
                throw new CaseException("magazine.index must lie in 0 to 5");
        }

        var script = new ScriptedRandomSource();
        if (Optional(root, "random") is { } random)
        {
            if (random.ValueKind != JsonValueKind.Array)
                throw new CaseException("random must be an array of numbers in [0, 1)");
            foreach (var u in random.EnumerateArray())
                script.Then(u.ValueKind == JsonValueKind.Number ? u.GetDouble() : throw new CaseException("random must hold numbers only"));
        }

        // Kept so that the finally block can hand the stream back to whatever source was in use
        // before this case.
        var outcome = UniformRandom.Outcome.Source;
        UniformRandom.Outcome.Use(script);
        try
        {
            var battle = new BattleBehaviour();
            var order = new HitCheckOrder();
            order.SetBullet(bullet, index, powerRate, count, 0f);
            int damage;
            try
            {
                damage = order.CheckMagazine(battle, attacker, target, 0f, 0f, 0f);
            }
            catch (InvalidOperationException)
            {
                // An InvalidOperationException from the check is read as the script running dry.
                // The draw that failed is not counted as a number used, so a Draws of 3 is
                // reported as 2.
                throw new CaseException($"random ran out after {UniformRandom.Outcome.Draws - 1} numbers; the check needs more");
            }
            // The aimed field holds bit flags, so hit and graze are masked out separately. Both HP
            // values are read after the check and show what it left.
            return JsonSerializer.Serialize(new
            {
                hit = (target.aimed & Unit.c_aimed_hit) != 0,
                graze = (target.aimed & Unit.c_aimed_graze) != 0,
                critical = order.isCritical,
                damage,
                targetHP = target.nowHP,
                attackerHP = attacker.nowHP,
            });
        }
        finally
        {
            // Runs on failure too; otherwise later draws in this process would still come from the
            // case's script.
            UniformRandom.Outcome.Use(outcome);
        }
    }

    /// <summary>
    /// The side argument is only a default, 0 for the attacker and 1 for the target; the case may
    /// override it.
    /// </summary>
    private static Unit BuildUnit(JsonElement json, string name, int side)
    {
        Object(json, name);
        Known(json, name, UnitFields);
        var unit = new CaseUnit
        {
            side = Int(json, "side", side),
            level = Int(json, "level", 0),
            speed = Int(json, "speed", 0),
            barrierAttackRank = Int(json, "barrierAttackRank", 0),
            barrierDefenseRank = Int(json, "barrierDefenseRank", 0),
            barrierSpeedRank = Int(json, "barrierSpeedRank", 0),
            belchRate = Float(json, "belchRate", 1f),
            ignitionRate = Float(json, "ignitionRate", 1f),
            smokeRate = Float(json, "smokeRate", 1f),
            chargeRate = Float(json, "chargeRate", 1f),
            grazeCount = Int(json, "grazeCount", 0),
            barragePowerRate = Float(json, "barragePowerRate", 1f),
            picturePower = Float(json, "pictureBulletPower", 1f),
        };
        // Must precede nowHP, whose default is read back from it: a case with maxHP 500 and no
        // nowHP starts at 500.
        unit.maxHP = Int(json, "maxHP", 0);
        unit.nowHP = Int(json, "nowHP", unit.maxHP);
        unit.yinAttack = Int(json, "yinAttack", 0);
        unit.yangAttack = Int(json, "yangAttack", 0);
        unit.yinDefense = Int(json, "yinDefense", 0);
        unit.yangDefense = Int(json, "yangDefense", 0);
        if (Bool(json, "fullBreak"))
            unit.barrierCount = -2;

        if (Optional(json, "ranks") is { } ranks)
        {
            Object(ranks, name + ".ranks");
            Known(ranks, name + ".ranks", RankNames);
            // PairOf counts from 1 while the names count from 0. A rank left out of the object is
            // set to 0.
            for (int i = 0; i < RankNames.Length; i++)
                unit.PairOf(i + 1)!.first = Int(ranks, RankNames[i], 0);
        }

        var resist = new ResistRecord();
        var resistFields = Enumerable.Range(1, 8).Select(e => "element" + e + "_resistance").ToArray();
        // Every resistance starts at 1, which stands when the case gives no resist.
        foreach (var field in resistFields)
            typeof(ResistRecord).GetField(field)!.SetValue(resist, 1);
        if (Optional(json, "resist") is { } r)
        {
            // Two forms are accepted. An array must give all eight values by position, the third
            // going to element3_resistance; an object may name only some, and the rest stay 1.
            if (r.ValueKind == JsonValueKind.Array)
            {
                var values = r.EnumerateArray().ToArray();
                // The kind is tested before TryGetInt32 because that call throws on anything but a
                // number; a fraction such as 2.5 makes it return false.
                if (values.Length != 8 || values.Any(v => v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out _)))
                    throw new CaseException(name + ".resist must hold the eight element resistances as integers");
                for (int e = 0; e < 8; e++)
                    typeof(ResistRecord).GetField(resistFields[e])!.SetValue(resist, values[e].GetInt32());
            }
            else
            {
                Object(r, name + ".resist");
                Known(r, name + ".resist", resistFields);
                foreach (var field in resistFields)
                    typeof(ResistRecord).GetField(field)!.SetValue(resist, Int(r, field, 1));
            }
        }
        unit.resistRecord = resist;

        var ability = new AbilityRecord();
        var a = Optional(json, "ability");
        if (a is { } given)
        {
            Object(given, name + ".ability");
            Known(given, name + ".ability", AbilityFields);
        }
        // One loop covers both cases: a rate is 1 when the ability object is absent, and also when
        // the object omits that field.
        foreach (var field in AbilityFields)
            typeof(AbilityRecord).GetField(field)!.SetValue(ability, a is { } present ? Float(present, field, 1f) : 1f);
        unit.abilityRecord = ability;
        return unit;
    }

    /// <summary>
    /// Needs no list of names: a key is accepted when BulletRecord has a public int field spelled
    /// exactly so, and fields not named keep the record's initial values.
    /// </summary>
    private static BulletRecord BuildBullet(JsonElement json)
    {
        Object(json, "bullet");
        var bullet = new BulletRecord();
        foreach (var property in json.EnumerateObject())
        {
            var field = typeof(BulletRecord).GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.FieldType != typeof(int))
                throw new CaseException($"bullet has no number field \"{property.Name}\"");
            field.SetValue(bullet, Int(json, property.Name, 0));
        }
        return bullet;
    }

    // Reading helpers: each names the field it refuses.

    private static JsonElement Object(JsonElement json, string name) =>
        json.ValueKind == JsonValueKind.Object ? json : throw new CaseException(name + " must be an object");

    /// <summary>
    /// Only a missing key is refused here. An explicit null passes through and is then refused by
    /// Object.
    /// </summary>
    private static JsonElement Member(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) ? value : throw new CaseException("missing " + name);

    /// <summary>
    /// Treats an explicit null like a missing key, so callers apply their default to both.
    /// </summary>
    private static JsonElement? Optional(JsonElement json, string name) =>
        json.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;

    /// <summary>
    /// Catches misspelt keys, which would otherwise silently leave the default in force. Call
    /// Object first, since enumerating anything but an object throws.
    /// </summary>
    private static void Known(JsonElement json, string name, params string[] fields)
    {
        foreach (var property in json.EnumerateObject())
            if (!fields.Contains(property.Name))
                throw new CaseException($"{name} has no field \"{property.Name}\"");
    }

    /// <summary>
    /// Fractions and values beyond the int range are refused, not rounded or cut: 2.5 and
    /// 3000000000 both fail.
    /// </summary>
    private static int Int(JsonElement json, string name, int fallback)
    {
        if (Optional(json, name) is not { } value)
            return fallback;
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out int n) ? n : throw new CaseException(name + " must be an integer");
    }

    private static float Float(JsonElement json, string name, float fallback)
    {
        if (Optional(json, name) is not { } value)
            return fallback;
        return value.ValueKind == JsonValueKind.Number ? value.GetSingle() : throw new CaseException(name + " must be a number");
    }

    /// <summary>
    /// Only the JSON literals count, so 1 or "true" in quotes is refused; absent or null means
    /// false.
    /// </summary>
    private static bool Bool(JsonElement json, string name)
    {
        if (Optional(json, name) is not { } value)
            return false;
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new CaseException(name + " must be true or false"),
        };
    }

    /// <summary>
    /// Private to this class, so Run can catch it by type, while other callers of Damage see it
    /// only as an Exception.
    /// </summary>
    private sealed class CaseException(string message) : Exception(message);
}
