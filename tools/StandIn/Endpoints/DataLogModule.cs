using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace StandIn.Endpoints;

/// <summary>One data-log post as received: the game id of its path, its content type and its JSON object (null when it was not one).</summary>
public sealed record DataLogRecord(string GameId, string ContentType, string Body, JsonObject? Json, DateTime At)
{
    public string EventType => Json?["event_type"]?.GetValue<string>() ?? "";
}

/// <summary>The most recent data-log posts received.</summary>
public sealed class DataLogRecords(int capacity)
{
    private readonly RecentWindow<DataLogRecord> _records = new(capacity);

    /// <summary>The most recent posts, oldest first.</summary>
    public IReadOnlyList<DataLogRecord> All => _records.Snapshot();

    public void Clear() => _records.Clear();

    internal void Add(DataLogRecord record) => _records.Add(record);
}

/// <summary>"POST /datalog/{game id}": records one JSON event and answers 200; nothing else is done with it.</summary>
internal sealed class DataLogModule : IEndpointModule
{
    public const string Path = "/datalog/{gameId}";
    private const int MaxBytes = 64 * 1024;

    public void Map(WebApplication app, StandInServer server)
    {
        app.MapPost(Path, async (HttpContext http, string gameId) =>
        {
            using var buffer = new MemoryStream();
            await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
            if (buffer.Length > MaxBytes)
            {
                return Results.StatusCode(StatusCodes.Status413PayloadTooLarge);
            }
            var body = Encoding.UTF8.GetString(buffer.ToArray());
            JsonObject? json = null;
            try
            {
                json = JsonNode.Parse(body) as JsonObject;
            }
            catch (JsonException)
            {
            }
            var record = new DataLogRecord(gameId, http.Request.ContentType ?? "", body, json, DateTime.Now);
            server.DataLog.Add(record);
            server.WriteLog($"datalog/{(gameId.All(char.IsAsciiLetterOrDigit) ? gameId : "?")}: {(json == null ? "not a JSON object" : record.EventType)}");
            return Results.Text("{\"status\":0}", "application/json");
        });
    }
}
