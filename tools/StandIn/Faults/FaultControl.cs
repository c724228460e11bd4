/*
 * Lets another process read and change the server's live fault switches over HTTP. Map adds the
 * routes before the application starts and hands them the same FaultSwitches the server consults
 * for its API calls and file requests, so a change counts from the next one. A POST goes through
 * TrySet, which turns the JSON into a Fault and stores it; a GET goes through List, which writes
 * out a snapshot.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace StandIn.Faults;

/// <summary>
/// The fault switches over HTTP, for tools outside the test process: "/_standin/faults".
/// GET lists the switches; POST sets one from a JSON object with "api" or "file" and any of "delay_ms",
/// "http_status", "status", "error_message", "drop", "lose_reply" and "times"; DELETE clears them all.
/// </summary>
internal static class FaultControl
{
    public const string Path = "/_standin/faults";

    public static void Map(WebApplication app, FaultSwitches faults)
    {
        app.MapGet(Path, (HttpContext http) => Results.Text(List(faults).ToJsonString(), "application/json"));
        app.MapDelete(Path, (HttpContext http) =>
        {
            faults.Clear();
            return Results.NoContent();
        });
        app.MapPost(Path, async (HttpContext http) =>
        {
            JsonObject? body;
            try
            {
                body = await JsonNode.ParseAsync(http.Request.Body, cancellationToken: http.RequestAborted) as JsonObject;
            }
            catch (JsonException)
            {
                body = null;
            }
            // Stays in place only when the body is null, as && then skips TrySet; otherwise TrySet
            // overwrites it.
            string? error = "expected a JSON object";
            return body is not null && TrySet(faults, body, out error)
                ? Results.NoContent()
                : Results.BadRequest(error);
        });
    }

    private static bool TrySet(FaultSwitches faults, JsonObject body, out string? error)
    {
        error = null;
        try
        {
            // The fault is built whole before it is stored, so a member of the wrong type leaves
            // the switches unchanged. It replaces an earlier fault of the same name without
            // merging: a second POST without "delay_ms" puts the delay back to 0.
            var fault = new Fault
            {
                Delay = TimeSpan.FromMilliseconds(body["delay_ms"]?.GetValue<double>() ?? 0),
                HttpStatus = body["http_status"]?.GetValue<int>(),
                Status = body["status"]?.GetValue<int>(),
                ErrorMessage = body["error_message"]?.GetValue<string>() ?? "",
                Drop = body["drop"]?.GetValue<bool>() ?? false,
                LoseReply = body["lose_reply"]?.GetValue<bool>() ?? false,
                Times = body["times"]?.GetValue<int>(),
                StrayKey = body["stray_key"]?.GetValue<string>(),
            };
            // An absent "times" is null, which passes here and means no limit.
            if (fault.Times is <= 0)
            {
                error = "times must be at least 1";
                return false;
            }
            // "api" wins when both are given; an empty one falls through to "file".
            if (body["api"]?.GetValue<string>() is { Length: > 0 } api)
            {
                faults.ForApi(api, fault);
            }
            else if (body["file"]?.GetValue<string>() is { Length: > 0 } file)
            {
                faults.ForFile(file, fault);
            }
            else
            {
                error = "name an \"api\" or a \"file\"";
                return false;
            }
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            // Reached, for example, by text in "delay_ms", or by "status" with "file", which
            // ForFile refuses.
            error = e.Message;
            return false;
        }
    }

    private static JsonArray List(FaultSwitches faults)
    {
        var list = new JsonArray();
        foreach (var (kind, name, fault) in faults.Snapshot())
        {
            // "times" shows the uses left: a switch set with 3 and taken once lists 2.
            list.Add(new JsonObject
            {
                [kind] = name,
                ["delay_ms"] = fault.Delay.TotalMilliseconds,
                ["http_status"] = fault.HttpStatus,
                ["status"] = fault.Status,
                ["error_message"] = fault.ErrorMessage,
                ["drop"] = fault.Drop,
                ["lose_reply"] = fault.LoseReply,
                ["times"] = fault.Times,
            });
        }
        return list;
    }
}
