/*
 * Plays a JSON script of API calls against an in-process server and collects what went wrong, for
 * a caller to judge. RunAsync starts the rig on a stepped clock, lets Prepare change the player,
 * then hands each call to Run, which stops the script by returning false. Run reads the user model
 * before the call and Check reads it again afterwards, so the expectations can speak of
 * differences. Replies are kept by API name, so the script's order matters: a later request can
 * take values from an earlier reply. Walk notes by reflection which reply fields came filled,
 * adding up over the whole scenario.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Applet;
using Probe;
using StandIn;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Api;

/// <summary>A clock that stands still until a test moves it on (local time is UTC).</summary>
public sealed class SteppedClock(DateTime start) : TimeProvider
{
    /// <summary>
    /// With a zero offset the start must not be a local time of another zone; the time parsed from
    /// the script has no kind, so it is taken as UTC.
    /// </summary>
    private DateTimeOffset _now = new(start, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    public void Advance(TimeSpan by) => _now += by;
}

/// <summary>
/// The scenario of "Data/api-scenario.json": a player prepared on the stand-in, then one call after another
/// through the client's transport, each with the user-model changes it must make. Every reply record is
/// walked after it arrives, noting which of its fields (and of the records it nests) came filled.
/// </summary>
public sealed class ApiScenario
{
    private const string DateFormat = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Run adds to this and mostly goes on, so one scenario can report several failures.
    /// </summary>
    public List<string> Problems { get; } = [];

    /// <summary>Every field of a reply record met on the way ("Type.field"), and whether it was ever filled.</summary>
    public Dictionary<string, bool> Fields { get; } = new(StringComparer.Ordinal);

    /// <summary>The API names that answered with status 0.</summary>
    public HashSet<string> Answered { get; } = new(StringComparer.Ordinal);

    public static async Task<ApiScenario> RunAsync()
    {
        var scenario = new ApiScenario();
        var script = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "api-scenario.json")))!.AsObject();
        var clock = new SteppedClock(DateTime.ParseExact((string)script["clock"]!, DateFormat, CultureInfo.InvariantCulture));
        // The server shares this clock, so its time moves only by the "advance" seconds of the
        // calls. The rig is disposed on return; the scenario keeps only plain results.
        await using var rig = await TransportRig.StartAsync(new StandInOptions { Time = clock });
        Prepare(rig.Server, script);
        var replies = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var call in script["calls"]!.AsArray().Select(c => c!.AsObject()))
        {
            if (!scenario.Run(rig, clock, call, replies))
                break;
        }
        return scenario;
    }

    /// <summary>Replaces members of the fixture player: account members, user members and the server's own state.</summary>
    private static void Prepare(StandInServer server, JsonObject script)
    {
        foreach (var (section, target) in new[] { ("player", server.Player.Root), ("user", server.Player.User), ("server", (JsonObject)server.Player.Root["server"]!) })
        {
            // A member is replaced whole, not merged, and those the script does not name keep
            // their fixture value. The clone is needed because a JsonNode can have only one
            // parent, and this value still belongs to the script. A missing section changes
            // nothing.
            foreach (var (name, value) in script[section]?.AsObject() ?? [])
                target[name] = value?.DeepClone();
        }
    }

    /// <summary>
    /// Returns whether the script may go on to the next call; a failed expectation is noted and
    /// does not stop it.
    /// </summary>
    private bool Run(TransportRig rig, SteppedClock clock, JsonObject call, Dictionary<string, JsonObject> replies)
    {
        var formName = (string)call["form"]!;
        // The clock moves before the request is built and sent, so the server answers this call at
        // the later time.
        if (call["advance"] is JsonValue seconds)
            clock.Advance(TimeSpan.FromSeconds(seconds.GetValue<int>()));
        if (ApiCatalogue.Find(formName) is not { } form)
        {
            Problems.Add($"{formName}: not in the catalogue");
            return true;
        }
        var request = form.Request();
        RecordJson.FromJsonOverwrite(Substitute(call["request"]!.ToJsonString(), replies), request);
        var expectations = call["expect"]?.AsArray().Select(e => e!.AsObject()).ToList() ?? [];
        // Must be read before the call is sent, since the reply changes the user model. Read
        // builds new JSON nodes, so these values do not follow later changes.
        var before = expectations.Select(e => Read((string)e["path"]!)).ToList();

        ApiResult<ResponsePacket>? result = null;
        rig.Net.Transceive(request, r => result = r);
        // An error or retry dialog also ends the wait, as the callback may then never come. A
        // result that carries no reply record counts as a failure too.
        if (!rig.Host.RunUntilReal(() => result != null || rig.AnyDialog) || result?.Reply is not { } reply)
        {
            var status = result?.Status;
            var dialog = rig.ErrorDialog?.bodyText?.Text ?? rig.RetryDialog?.bodyText?.Text;
            Problems.Add($"{formName} {call["request"]!.ToJsonString()}: status {status?.ToString(CultureInfo.InvariantCulture) ?? "none"}" +
                (dialog is null ? "" : $", dialog \"{dialog}\"") + "; stand-in: " + rig.Server.LogLines.LastOrDefault());
            // An open dialog ends the scenario; a failure without one is noted and the next call
            // is still made.
            return !rig.AnyDialog;
        }
        Answered.Add(form.Api);
        // Kept under the API's name rather than the form's, so a later reply of the same API
        // replaces the earlier one.
        replies[form.Api] = JsonNode.Parse(result.Json)!.AsObject();
        // The servers and the device id from these replies are handed to the transport here,
        // before the next call goes out.
        if (form.Api == "game_init")
        {
            var init = (GameInitResponse)reply;
            rig.Net.SetApiServer(init.api_server);
            rig.Net.SetResourceServer(init.resource_server);
        }
        else if (form.Api == "login")
        {
            rig.Net.SetDeviceID(((LoginResponse)reply).device_id);
        }
        Walk(reply, reply.GetType(), stopAt: typeof(ResponsePacket));

        for (var i = 0; i < expectations.Count; i++)
            Check(formName, expectations[i], before[i]);
        return true;
    }

    /// <summary>
    /// A placeholder such as {{login.device_id}} becomes the member device_id of the latest login
    /// reply, as bare text inside the JSON string that holds it. One whose reply or member is
    /// missing, or is not a plain value, stays as written.
    /// </summary>
    private static string Substitute(string json, Dictionary<string, JsonObject> replies) =>
        Regex.Replace(json, @"\{\{(\w+)\.(\w+)\}\}", m =>
            replies.TryGetValue(m.Groups[1].Value, out var reply) && reply[m.Groups[2].Value] is JsonValue v ? v.ToString() : m.Value);

    // ---- expectations, read through the user model ----

    private void Check(string form, JsonObject expectation, JsonNode? before)
    {
        var path = (string)expectation["path"]!;
        var after = Read(path);
        string? problem = null;
        // TryGetPropertyValue tells an "equals" of null from no "equals" at all: null expects the
        // value to be absent. Only the first kind of expectation found, in the order of these
        // branches, is checked.
        if (expectation.TryGetPropertyValue("equals", out var equals))
        {
            if (!JsonNode.DeepEquals(equals, after))
                problem = $"is {Text(after)}, expected {Text(equals)}";
        }
        else if (expectation["change"] is JsonValue change)
        {
            var delta = Number(after) - Number(before);
            if (delta != change.GetValue<decimal>())
                problem = $"changed by {delta} ({Text(before)} -> {Text(after)}), expected {change}";
        }
        else if (expectation["count_change"] is JsonValue countChange)
        {
            // When either side is not a list the difference is null, which equals no number, so
            // the check fails.
            var delta = (after as JsonArray)?.Count - (before as JsonArray)?.Count;
            if (delta != countChange.GetValue<int>())
                problem = $"count changed by {delta}, expected {countChange}";
        }
        else if (expectation["count"] is JsonValue count)
        {
            if ((after as JsonArray)?.Count != count.GetValue<int>())
                problem = $"holds {(after as JsonArray)?.Count} elements, expected {count}";
        }
        else if (expectation["contains"] is JsonValue contains)
        {
            if (!((after as JsonArray)?.Any(e => JsonNode.DeepEquals(e, contains)) ?? false))
                problem = $"{Text(after)} lacks {contains}";
        }
        if (problem != null)
            Problems.Add($"{form}: {path} {problem}");
    }

    private static string Text(JsonNode? node) => node?.ToJsonString() ?? "(absent)";

    /// <summary>
    /// Absent or non-numeric values count as 0, so a value that goes from absent to 5 has changed
    /// by 5.
    /// </summary>
    private static decimal Number(JsonNode? node) => node is JsonValue v && v.TryGetValue<decimal>(out var d) ? d : 0;

    private static readonly Regex Segment = new(@"^(\w+)(?:\[(\d+)\])?$");

    /// <summary>
    /// A value of the user model by path: fields by name, "list[key]" for the element of a keyed list whose key
    /// is that number. Absent (null) when any step is missing.
    /// </summary>
    private static JsonNode? Read(string path)
    {
        object? current = User.This();
        foreach (var part in path.Split('.'))
        {
            var m = Segment.Match(part);
            if (current is null || !m.Success)
                return null;
            current = current.GetType().GetField(m.Groups[1].Value, BindingFlags.Public | BindingFlags.Instance)?.GetValue(current);
            if (m.Groups[2].Success)
            {
                var key = long.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                // The number is compared with PrimaryKey, not with the position: "list[12]" is the
                // element whose key is 12, wherever it stands.
                current = (current as IEnumerable)?.Cast<object>().FirstOrDefault(e =>
                    Convert.ToInt64(e.GetType().GetProperty("PrimaryKey")!.GetValue(e), CultureInfo.InvariantCulture) == key);
            }
        }
        // The string case must come before IEnumerable, which a string also is. An empty list
        // gives an empty array, not null, so a count of 0 can be checked.
        return current switch
        {
            null => null,
            string s => JsonValue.Create(s),
            IEnumerable list => JsonSerializer.SerializeToNode(list.Cast<object>().ToList()),
            _ when current.GetType().IsPrimitive => JsonSerializer.SerializeToNode(current),
            _ => JsonNode.Parse(RecordJson.ToJson(current)),
        };
    }

    // ---- the walk of a reply record ----

    private void Walk(object record, Type type, Type? stopAt = null)
    {
        // Climbs the base classes one at a time, so an inherited field is noted under the class
        // that declares it. For the reply itself the climb ends below ResponsePacket, leaving out
        // the members common to replies.
        for (var t = type; t != null && t != stopAt && t != typeof(object); t = t.BaseType)
        {
            foreach (var field in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                var key = t.FullName + "." + field.Name;
                var value = field.GetValue(record);
                var filled = IsFilled(value);
                // Once filled stays filled, whatever later replies hold. A field that never was is
                // still listed, as false.
                Fields[key] = Fields.GetValueOrDefault(key) || filled;
                // The user model's own records are the user model's business; they are only required to be there.
                if (value is null || typeof(User).IsAssignableFrom(field.FieldType) || field.FieldType == typeof(string) || field.FieldType.IsPrimitive)
                    continue;
                if (value is IEnumerable items)
                {
                    foreach (var item in items)
                    {
                        // Elements are walked by their runtime type, while a single nested record
                        // is walked by the declared type of its field.
                        if (item != null && !item.GetType().IsPrimitive)
                            Walk(item, item.GetType());
                    }
                }
                else
                {
                    Walk(value, field.FieldType);
                }
            }
        }
    }

    /// <summary>
    /// Zero, false, an empty string and an empty list count as not filled; a nested record counts
    /// as filled by being there, even if its own fields are empty.
    /// </summary>
    private static bool IsFilled(object? value) => value switch
    {
        null => false,
        string s => s.Length > 0,
        bool b => b,
        IEnumerable e => e.Cast<object>().Any(),
        _ when value.GetType().IsPrimitive => Convert.ToDecimal(value, CultureInfo.InvariantCulture) != 0,
        _ => true,
    };
}
