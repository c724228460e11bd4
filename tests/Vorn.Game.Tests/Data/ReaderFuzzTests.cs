using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;
using Applet;
using Battle;
using CsCheck;
using Vorn.Engine;
using Vorn.Game.Tests.Master;

namespace Vorn.Game.Tests.Data;

/// <summary>
/// Seeded damage to what the readers of replies and content files take in: battle, gacha and quest replies (read into
/// their records and merged into the user model as the transport does), story scripts, tutorial guides and battle
/// timelines. Each case either reads or takes its reader's documented refusal; no other exception escapes.
/// <para>The cases per reader come from VORN_FUZZ_CASES (the full run is 20000); a failure prints the CsCheck seed that
/// replays it (CsCheck_Seed).</para>
/// </summary>
[Collection("Engine")]
public sealed class ReaderFuzzTests : HostedTest
{
    private const int DefaultCases = 2000;

    private static int Cases =>
        int.TryParse(Environment.GetEnvironmentVariable("VORN_FUZZ_CASES"), out var n) && n > 0 ? n : DefaultCases;

    // Fragments readers tend to trip over: nulls where records or texts stand, lone surrogates, numbers past every
    // bound, structure cut open, and the words of the formats themselves.
    private static readonly string[] Splices =
    [
        "null", "[null]", "{}", "[]", "\"\\ud800\"", "\\udc00", "1e30", "-1e30", "1e309", "NaN", "\"NaN\"", "\"Infinity\"",
        "-0", "9223372036854775808", "-2147483649", "\"", "{", "}", "[", "]", ",", ":", "true", "\"kind\":\"EndOrder\"",
        "\"m_time\":", "\"m_boot\":", "@message ", "@touch_wait", "@target_hand ", ",,", "\n@", "\"../..\"",
    ];

    private static string Fixtures => Path.GetDirectoryName(MasterTestFiles.FixtureFolder)!;

    public static TheoryData<string> Readers => ["battle", "gacha", "quest", "story", "guides", "timelines"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void Damaged_input_is_read_or_takes_its_readers_refusal(string reader)
    {
        User.Create();
        var (seeds, read) = Reader(reader);
        int accepted = 0, refused = 0;
        Gen.Select(Gen.Int[0, seeds.Count - 1], Gen.Int).Sample((pick, seed) =>
        {
            var text = new Vorn.Tests.Mutator(seed, Splices).Mutate(seeds[pick]);
            if (read(pick, text))
                accepted++;
            else
                refused++;
        }, iter: Cases, threads: 1);
        Assert.True(accepted > 0, $"{reader}: nothing read in {Cases} cases");
        Assert.True(refused > 0 || reader == "guides", $"{reader}: nothing refused in {Cases} cases");
    }

    /// <summary>The undamaged inputs of a reader, and the reader of a damaged copy of one: true when it read, false when it refused.</summary>
    private static (List<string> Seeds, Func<int, string, bool> Read) Reader(string name)
    {
        switch (name)
        {
            case "battle":
                return Replies(typeof(BattleStartResponse), typeof(BattleEndResponse));
            case "gacha":
                return Replies(typeof(GachaTopResponse), typeof(GachaDoResponse), typeof(GachaPointExchangeResponse));
            case "quest":
                var (seeds, read) = Replies(typeof(EpisodeEndResponse));
                seeds.Add(Login());
                return (seeds, (i, text) => i < seeds.Count - 1 ? read(i, text) : Reply(typeof(LoginResponse), text));
            case "story":
                return (Files("comics", "*.json").Concat(Files("talks", "*")).ToList(), (_, text) => Story(text));
            case "guides":
                return (Files("guides", "*.txt"), (_, text) => Guide(text));
            case "timelines":
                return (Files("timelines", "*.json"), (_, text) => Timeline(text));
            default:
                throw new ArgumentOutOfRangeException(nameof(name));
        }
    }

    private static List<string> Files(string folder, string pattern) =>
        Directory.EnumerateFiles(Path.Combine(Fixtures, folder), pattern, SearchOption.AllDirectories).Order().Select(File.ReadAllText).ToList();

    private static bool Story(string text) => ComicScriptFile.Parse(text, out _) != null;

    private static bool Timeline(string text)
    {
        try
        {
            TimelineFile.Read(text);
            return true;
        }
        catch (TimelineFormatException)
        {
            return false;
        }
    }

    private static bool Guide(string text)
    {
        foreach (var line in TutorialGuideBehaviour.SplitLines(text))
            TutorialGuideBehaviour.Parse(line);
        return true;
    }

    private static bool Reply(Type type, string json)
    {
        var reply = (ResponsePacket)Activator.CreateInstance(type)!;
        try
        {
            RecordJson.FromJsonOverwrite(json, reply);
        }
        catch (JsonFormatException)
        {
            return false;
        }
        // What the transport does with a reply it has read: the user model takes its members, then the reply's own step.
        User.This()!.FromJsonOverwrite(json);
        reply.PostProcess();
        return true;
    }

    private static string Login()
    {
        var login = JsonNode.Parse(File.ReadAllText(Path.Combine(Fixtures, "standin", "player.json")))!.AsObject();
        login["session_id"] = "s-1";
        return login.ToJsonString();
    }

    /// <summary>Replies with every member set and two elements in every list, and the fixture user as their user delta.</summary>
    private static (List<string> Seeds, Func<int, string, bool> Read) Replies(params Type[] types)
    {
        var user = JsonNode.Parse(File.ReadAllText(Path.Combine(Fixtures, "standin", "player.json")))!["user"]!;
        var seeds = types.Select(t =>
        {
            var body = JsonNode.Parse(RecordJson.ToJson(Filled(t, 0)))!.AsObject();
            body["user_update"] = user.DeepClone();
            return body.ToJsonString();
        }).ToList();
        return (seeds, (i, text) => Reply(types[i], text));
    }

    private static object Filled(Type type, int depth)
    {
        var record = Activator.CreateInstance(type)!;
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (field.IsInitOnly)
                continue;
            if (Value(field.FieldType, depth) is { } value)
                field.SetValue(record, value);
        }
        return record;
    }

    private static object? Value(Type type, int depth)
    {
        if (type == typeof(string))
            return "x1";
        if (type == typeof(bool))
            return true;
        if (type.IsEnum)
            return Enum.GetValues(type).GetValue(0);
        if (type.IsPrimitive || type == typeof(decimal))
            return Convert.ChangeType(1, type, System.Globalization.CultureInfo.InvariantCulture);
        if (depth >= 4)
            return null;
        var element = type.IsArray ? type.GetElementType() : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
        if (element != null)
        {
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element))!;
            for (int i = 0; i < 2; i++)
            {
                if (Value(element, depth + 1) is { } item)
                    list.Add(item);
            }
            if (!type.IsArray)
                return list;
            var array = Array.CreateInstance(element, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            return Filled(type, depth + 1);
        return null;
    }
}
