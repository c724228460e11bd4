using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Pack;

/// <summary>
/// Writes an action timeline for every unit and enemy of the fixture world, from the hand-authored shapes.
/// A unit gets one per barrage it has (shots 1 and 2, spell cards 1, 2 and the last word; spell cards 3 and 4
/// share the timelines of 1 and 2) at every boost level 0 to 3; an enemy plays the timelines of its unit.
/// Each timeline fires the magazines its boost allows (magazine 0 always, magazine N once the boost reaches that
/// magazine's boost count), each with the check its range asks for (one target, or every opponent), and closes with
/// EndOrder; the bullets of a magazine are counted by its check from the master data.
/// Input: a shapes folder (Shot.json, Spread.json, SpellCard.json, EnemyAttack.json) and the master fixtures
/// (Unit.json, Enemy.json, Shot.json, Spellcard.json). Output: Assets/Vorn/Units/NNNN/Timeline/BarrageRB.asset below
/// each output folder.
/// </summary>
public static class TimelineCommand
{
    public const string Usage = "timelines --shapes FOLDER --master FOLDER --out FOLDER [--out FOLDER ...]   write every unit's action timelines";
    public const string PathFormat = "Assets/Vorn/Units/{0:0000}/Timeline/Barrage{1}{2}.asset";
    public const int BOOST_MAX = 3;
    private const int MAGAZINES = 6;
    private const double HIT_STEP = 0.2;
    /// <summary>A magazine's range that hits every opponent; any other hits the one target.</summary>
    private const int ALL = 2;

    // Timeline resource, the unit's column naming its barrage, whether it is a shot, and the shape a unit plays.
    private static readonly (int Resource, string Column, bool Shot, string Shape)[] s_barrages =
    [
        (1, "shot1_id", true, "Shot"),
        (2, "shot2_id", true, "Spread"),
        (3, "spellcard1_id", false, "SpellCard"),
        (4, "spellcard2_id", false, "SpellCard"),
        (7, "spellcard5_id", false, "SpellCard"),
    ];

    public static int Run(string[] args)
    {
        string? shapes = null, master = null;
        var outputs = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--shapes": shapes = Next(); break;
                case "--master": master = Next(); break;
                case "--out" when Next() is { } o: outputs.Add(o); break;
                default:
                    Console.Error.WriteLine($"timelines: unexpected argument {args[i]}\nusage: Pack {Usage}");
                    return 2;
            }
        }
        if (shapes == null || master == null || outputs.Count == 0)
        {
            Console.Error.WriteLine("usage: Pack " + Usage);
            return 2;
        }
        try
        {
            var files = Build(shapes, master);
            foreach (var output in outputs)
            {
                foreach (var (path, text) in files)
                {
                    var target = Path.Combine(output, path);
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    File.WriteAllText(target, text);
                }
            }
            Console.WriteLine($"wrote {files.Count} timelines into {string.Join(", ", outputs)}");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException)
        {
            Console.Error.WriteLine("timelines: " + e.Message);
            return 1;
        }
    }

    /// <summary>Every timeline of the fixture world, by asset path, in path order.</summary>
    public static SortedDictionary<string, string> Build(string shapesFolder, string masterFolder)
    {
        var shapes = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var name in new[] { "Shot", "Spread", "SpellCard", "EnemyAttack" })
            shapes[name] = ReadObject(Path.Combine(shapesFolder, name + ".json"));
        var shots = Records(masterFolder, "Shot");
        var spellcards = Records(masterFolder, "Spellcard");
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);

        void Write(int unitId, JsonObject who, string? enemyShape)
        {
            foreach (var (resource, column, isShot, shape) in s_barrages)
            {
                var barrageId = Int(who, column);
                if (barrageId == 0) continue;
                if (!(isShot ? shots : spellcards).TryGetValue(barrageId, out var barrage))
                    throw new InvalidDataException($"unit {unitId}: {column} {barrageId} names no record");
                for (int boost = 0; boost <= BOOST_MAX; boost++)
                {
                    var path = string.Format(CultureInfo.InvariantCulture, PathFormat, unitId, resource, boost);
                    files.TryAdd(path, Generate(shapes[enemyShape ?? shape], Magazines(barrage, boost), m => Int(barrage, $"magazine{m}_bullet_range") == ALL));
                }
            }
        }

        foreach (var unit in Records(masterFolder, "Unit").Values)
            Write(Int(unit, "id"), unit, null);
        // An enemy acts as its unit, so it plays that unit's timelines; the enemy shape covers an enemy whose
        // unit no player owns.
        foreach (var enemy in Records(masterFolder, "Enemy").Values)
            Write(Int(enemy, "unit_id"), enemy, "EnemyAttack");
        return files;
    }

    /// <summary>The magazines a barrage fires at a boost level.</summary>
    public static List<int> Magazines(JsonObject barrage, int boost)
    {
        var fired = new List<int> { 0 };
        for (int m = 1; m < MAGAZINES; m++)
        {
            if (Int(barrage, $"magazine{m}_bullet_id") != 0 && Int(barrage, $"magazine{m}_boost_count") <= boost)
                fired.Add(m);
        }
        return fired;
    }

    /// <summary>
    /// The shape with its hit checks replaced by one per fired magazine, placed where the shape's first hit
    /// check stood and spaced evenly, each at every opponent when <paramref name="atAll"/> says so of its magazine
    /// and at the one target otherwise; later orders move back by the time added, and EndOrder closes the list.
    /// </summary>
    public static string Generate(JsonObject shape, IReadOnlyList<int> magazines, Func<int, bool> atAll)
    {
        var orders = shape["m_ordrlist"] as JsonArray ?? throw new InvalidDataException("a shape has no m_ordrlist");
        var list = orders.Select(o => o as JsonObject ?? throw new InvalidDataException("an order is not an object")).ToList();
        int first = list.FindIndex(IsHitCheck);
        if (first < 0) throw new InvalidDataException("a shape has no hit check");
        var hits = list.Where(IsHitCheck).ToList();
        var template = hits[0];
        double firstBoot = Boot(template);
        double lastBoot = Boot(hits[^1]);
        double shift = (magazines.Count - 1) * HIT_STEP - (lastBoot - firstBoot);
        var end = list.LastOrDefault(o => Kind(o) == "EndOrder");

        var result = new JsonArray();
        for (int i = 0; i < list.Count; i++)
        {
            var order = list[i];
            if (i == first)
            {
                for (int k = 0; k < magazines.Count; k++)
                {
                    var hit = (JsonObject)template.DeepClone();
                    hit["m_boot"] = Round(firstBoot + k * HIT_STEP);
                    hit["m_mgznid"] = magazines[k];
                    hit["kind"] = atAll(magazines[k]) ? "HitCheckAllOrder" : "HitCheckOrder";
                    result.Add(hit);
                }
            }
            if (IsHitCheck(order) || Kind(order) == "EndOrder") continue;
            var copy = (JsonObject)order.DeepClone();
            // Orders between the hits stay with them (none after the new last hit); later orders follow the last hit.
            if (Boot(order) > lastBoot) copy["m_boot"] = Round(Boot(order) + shift);
            else if (Boot(order) > firstBoot) copy["m_boot"] = Round(Math.Min(Boot(order), lastBoot + shift));
            result.Add(copy);
        }
        // Back into start order; the orders before the first hit keep their places, so the skip index still holds.
        var sorted = result.Select(o => (JsonObject)o!).OrderBy(Boot).ToList();
        result = new JsonArray();
        foreach (var o in sorted)
        {
            o.Parent?.AsArray().Remove(o);
            result.Add(o);
        }
        double close = sorted.Select(Boot).DefaultIfEmpty(0).Max() + 0.3;
        var endOrder = end != null ? (JsonObject)end.DeepClone() : new JsonObject { ["kind"] = "EndOrder", ["m_time"] = 0.3 };
        endOrder["m_boot"] = Round(Math.Max(close, end != null ? Boot(end) + shift : close));
        result.Add(endOrder);

        var timeline = new JsonObject { ["m_ordrskip"] = shape["m_ordrskip"]?.DeepClone() ?? 0, ["m_ordrlist"] = result };
        return timeline.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    private static bool IsHitCheck(JsonObject o) => Kind(o) is "HitCheckOrder" or "HitCheckAllOrder";

    private static string? Kind(JsonObject o) => o["kind"]?.GetValue<string>();

    private static double Boot(JsonObject o) => o["m_boot"]?.GetValue<double>() ?? 0;

    private static double Round(double v) => Math.Round(v, 3);

    private static int Int(JsonObject o, string name) => o[name] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    private static JsonObject ReadObject(string file) =>
        JsonNode.Parse(File.ReadAllText(file)) as JsonObject ?? throw new InvalidDataException($"{file} is not an object");

    private static Dictionary<int, JsonObject> Records(string masterFolder, string table)
    {
        var file = Path.Combine(masterFolder, table + ".json");
        var records = ReadObject(file)["records"] as JsonArray ?? throw new InvalidDataException($"{file} has no records");
        return records.OfType<JsonObject>().ToDictionary(r => Int(r, "id"));
    }
}
