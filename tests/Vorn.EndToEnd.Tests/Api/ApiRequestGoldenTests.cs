using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Applet;
using Probe;
using Vorn.EndToEnd.Tests.Transport;
using Vorn.Engine;

namespace Vorn.EndToEnd.Tests.Api;

/// <summary>
/// Every request record against a golden typed from the API's definition: the request is filled with the
/// golden's values and sent through the transport, and the JSON the server decrypts must be the golden
/// itself: the same members, in the same order, with the same types (64-bit fields carry values above 2^32).
/// </summary>
[Collection("Engine")]
public sealed class ApiRequestGoldenTests
{
    private static readonly JsonSerializerOptions Compact = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    public sealed record Golden(string Form, string Api, JsonObject Request);

    public static IReadOnlyList<Golden> Goldens { get; } =
        JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", "api-requests.json")))!.AsArray()
            .Select(n => new Golden((string)n!["form"]!, (string)n["api"]!, n["request"]!.AsObject()))
            .ToList();

    /// <summary>The text of a JSON value in its own member order, without insignificant white space.</summary>
    private static string Canonical(JsonNode? node) => node?.ToJsonString(Compact) ?? "null";

    [Fact]
    public async Task Every_request_reaches_the_server_as_its_golden()
    {
        await using var rig = await TransportRig.StartAsync();
        rig.Login();
        var problems = new List<string>();
        foreach (var golden in Goldens)
        {
            var form = ApiCatalogue.Find(golden.Form);
            if (form is null)
            {
                problems.Add($"{golden.Form}: no request record");
                continue;
            }
            var request = form.Request();
            RecordJson.FromJsonOverwrite(golden.Request.ToJsonString(), request);
            if (request.GetAPIName() != golden.Api || form.Api != golden.Api)
                problems.Add($"{golden.Form}: API name {request.GetAPIName()} (catalogue {form.Api}), expected {golden.Api}");

            var before = rig.Server.Received.Count;
            var answered = false;
            // Each reply is awaited before the next call, as the screens do (a login reply changes the key).
            rig.Net.Transceive(request, _ => answered = true);
            if (!rig.Host.RunUntilReal(() => answered || rig.AnyDialog) || rig.Server.Received.Count != before + 1)
            {
                problems.Add($"{golden.Form}: {rig.Server.Received.Count - before} calls reached the server; answered {answered}");
                break;
            }
            var received = rig.Server.Received[before];
            var sent = Canonical(JsonNode.Parse(received.BodyJson ?? "null"));
            if (received.Api != golden.Api || sent != Canonical(golden.Request))
                problems.Add($"{golden.Form}: the server received app/{received.Api} {sent}\n   expected app/{golden.Api} {Canonical(golden.Request)}");
            if (rig.AnyDialog)
            {
                problems.Add($"{golden.Form}: the reply ended in the transport's error dialog");
                break;
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
        Assert.Equal(90, Goldens.Select(g => g.Api).Distinct().Count());
    }

    [Fact]
    public void Every_request_form_of_the_catalogue_has_a_golden()
    {
        var missing = ApiCatalogue.Forms.Select(f => f.Form).Except(Goldens.Select(g => g.Form)).ToList();
        Assert.Empty(missing);
    }

    [Fact]
    public async Task Constructors_fill_what_the_definition_says()
    {
        await using var rig = await TransportRig.StartAsync();
        Assert.Equal(1, new ExchangeRequest(3, 12).count);
        var missions = new MissionEndRequest(0, 1, 3);
        Assert.Equal((0, 1, 3), (missions.mission_id, missions.is_all, missions.mission_type));
        Assert.Equal("""{"battle_id":0,"battle_end":{"defeated_unit_id_list":[],"result":0}}""", RecordJson.ToJson(new BattleEndRequest()));
        Assert.Equal("""{"player_name":"A"}""", RecordJson.ToJson(new UserPlayerNameUpdateRequest { player_name = "A" }));
        Assert.Equal("""{"episode_id":1203}""", RecordJson.ToJson(new EpisodeEndRequest(1203)));
        Assert.Equal("""{"user_name":"n","zip_code":"z","address":"a","phone_number":"p"}""",
            RecordJson.ToJson(new EventPersonalInfoUpdateAPIRequest("n", "z", "a", "p")));
        Assert.Equal(1, new SwitchDoRequest().platform_type);
        Assert.False(new RewardItem(4, 0, 50).is_eff);
    }
}
