using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using StandIn.Api;
using StandIn.Content;
using StandIn.Faults;
using StandIn.State;
using StandIn.Wire;

namespace StandIn;

/// <summary>
/// A local stand-in for the game server and the resource file server, for development and tests only.
/// It listens on 127.0.0.1, serves the content folder under "resource/" and answers the game API under
/// "app/{name}" in the real envelope and body encryption, from one player's state.
/// </summary>
public sealed class StandInServer : IAsyncDisposable
{
    /// <summary>The envelope status of a request whose body does not decrypt under the key its session expects.</summary>
    public const int StatusUndecodable = 1001;

    /// <summary>The envelope status of the game date change; it ends the session, as the client logs in again.</summary>
    public const int StatusDateChanged = 2000;

    private const int MaxEnvelopeBytes = 4 * 1024 * 1024;
    private static readonly FileExtensionContentTypeProvider ContentTypes = new();

    private readonly WebApplication _app;
    private readonly StandInOptions _options;
    private readonly SessionTable _sessions = new();
    private readonly SemaphoreSlim _playerGate = new(1, 1);
    private readonly RecentWindow<ReceivedApiCall> _received;
    private readonly RecentWindow<ReceivedFile> _receivedFiles;
    private readonly RecentWindow<string> _logLines;
    private readonly CancellationTokenSource _stopping = new();
    private readonly MasterFixtures _master;
    private ContentFolder? _content;

    private StandInServer(WebApplication app, StandInOptions options, PlayerState player)
    {
        _app = app;
        _options = options;
        Player = player;
        _received = new(options.RecentWindow);
        _receivedFiles = new(options.RecentWindow);
        _logLines = new(options.RecentWindow);
        DataLog = new(options.RecentWindow);
        _master = new MasterFixtures(options.MasterFolder ?? Path.Combine(StandInOptions.BundledFixtures, "master"));
    }

    /// <summary>The server's address, such as "http://127.0.0.1:5080/" (always ending with a slash).</summary>
    public string BaseUrl { get; private set; } = "";

    public int Port { get; private set; }

    /// <summary>The fault switches; change them at any time.</summary>
    public FaultSwitches Faults { get; } = new();

    /// <summary>The APIs the server answers; a test may add or replace one.</summary>
    public ApiRegistry Apis { get; } = ApiRegistry.WithBuiltInModules();

    /// <summary>The data-log posts received so far.</summary>
    public Endpoints.DataLogRecords DataLog { get; }

    /// <summary>
    /// The player's state: the account logged in last. Change it only while no call is in flight. A login under a
    /// publisher account that the held player is not bound to switches to that account's player (<see cref="SwitchAccount"/>).
    /// </summary>
    public PlayerState Player { get; private set; }

    /// <summary>The players set aside by a switch, by the publisher account they are bound to.</summary>
    private readonly Dictionary<string, PlayerState> _parked = new(StringComparer.Ordinal);

    /// <summary>
    /// Sets the held player aside and holds the player of another publisher account: the one set aside for it
    /// earlier, else a new guest account made from the newcomer fixture with ids of its own.
    /// </summary>
    internal PlayerState SwitchAccount(string publisherAccount)
    {
        var bound = Player.Text(Api.StartUpApis.PublisherAccountField);
        if (bound.Length > 0)
        {
            _parked[bound] = Player;
        }
        if (_parked.Remove(publisherAccount, out var known))
        {
            Log("login: another publisher account; its player is held again");
            return Player = known;
        }
        var player = PlayerState.Load(StandInOptions.NewcomerFile);
        var id = Guid.NewGuid().ToString("N");
        player.DeviceId = "sd-" + id[..20];
        player.Root["public_id"] = System.Security.Cryptography.RandomNumberGenerator.GetInt32(310_100_000, 399_999_999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        player.Root["user_id"] = "standin-user-" + id[20..];
        player.Root["openid"] = "standin-open-" + id[20..];
        player.Root[Api.StartUpApis.PublisherAccountField] = publisherAccount;
        Log("login: a publisher account the stand-in has not met; a new account starts");
        return Player = player;
    }

    /// <summary>Runs an action on the held player and the master fixtures, one at a time with the API calls.</summary>
    internal async Task<T> WithPlayerAsync<T>(Func<PlayerState, MasterFixtures, T> action, CancellationToken cancel)
    {
        await _playerGate.WaitAsync(cancel);
        try
        {
            var result = action(Player, _master);
            if (_options.StateFile is { } stateFile)
            {
                Player.Save(stateFile);
            }
            return result;
        }
        finally
        {
            _playerGate.Release();
        }
    }

    public ContentFolder Content => _content ?? throw new InvalidOperationException("The server has not started.");

    /// <summary>The most recent API calls received (at most <see cref="StandInOptions.RecentWindow"/>), in arrival order.</summary>
    public IReadOnlyList<ReceivedApiCall> Received => _received.Snapshot();

    /// <summary>The most recent resource file requests received, in arrival order.</summary>
    public IReadOnlyList<ReceivedFile> ReceivedFiles => _receivedFiles.Snapshot();

    /// <summary>The most recent log lines. No line holds a key or a whole session or device id.</summary>
    public IReadOnlyList<string> LogLines => _logLines.Snapshot();

    /// <summary>The live sessions, with the keys they were given (for tests; never logged).</summary>
    public IReadOnlyList<Session> Sessions => _sessions.Live;

    public void ClearReceived()
    {
        _received.Clear();
        _receivedFiles.Clear();
    }

    public static async Task<StandInServer> StartAsync(StandInOptions? options = null, CancellationToken cancellationToken = default)
    {
        options ??= new StandInOptions();
        if (!BodyCipher.IsValidKey(options.InitialKey))
        {
            throw new ArgumentException("The initial key must be 16 bytes in UTF-8.", nameof(options));
        }
        var contentRoot = options.ContentFolder ?? Path.Combine(StandInOptions.BundledFixtures, "content");
        if (!Directory.Exists(contentRoot))
        {
            throw new DirectoryNotFoundException($"The content folder {Path.GetFullPath(contentRoot)} does not exist.");
        }
        var player = LoadPlayer(options);

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ApplicationName = typeof(StandInServer).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Logging.ClearProviders();
        // The host must not take Ctrl+C or SIGTERM for itself: inside a test process they are not the server's,
        // and the executable handles them on its own.
        builder.Services.AddSingleton<IHostLifetime, NoSignalLifetime>();
        builder.Services.Configure<HostOptions>(host => host.ShutdownTimeout = TimeSpan.FromSeconds(5));
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.Listen(IPAddress.Loopback, options.Port);
            kestrel.Limits.MaxRequestBodySize = MaxEnvelopeBytes;
        });
        var app = builder.Build();
        var server = new StandInServer(app, options, player);
        app.MapPost("/app/{name}", server.HandleApiAsync);
        app.MapGet("/resource/{**path}", server.HandleFileAsync);
        FaultControl.Map(app, server.Faults);
        Endpoints.EndpointModules.MapAll(app, server);

        await app.StartAsync(cancellationToken);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!
            .Addresses.First();
        server.Port = new Uri(address).Port;
        server.BaseUrl = $"http://127.0.0.1:{server.Port}/";
        server._content = new ContentFolder(contentRoot, server.BaseUrl);
        return server;
    }

    public async ValueTask DisposeAsync()
    {
        // Requests held back by a delay fault end now rather than keep the shutdown waiting.
        await _stopping.CancelAsync();
        await _app.StopAsync();
        await _app.DisposeAsync();
        _playerGate.Dispose();
        _stopping.Dispose();
    }

    private static PlayerState LoadPlayer(StandInOptions options)
    {
        var player = options.StateFile is { } state && File.Exists(state)
            ? PlayerState.Load(state)
            : PlayerState.Load(options.PlayerFile ?? Path.Combine(StandInOptions.BundledFixtures, "player.json"));
        if (options.TutorialProgress is { } progress)
        {
            player.User["progress_value"] = progress;
        }
        return player;
    }

    internal void WriteLog(string line) => Log(line);

    private void Log(string line)
    {
        _logLines.Add(line);
        _options.Log?.Invoke(line);
    }

    private DateTime Now => _options.Time.GetLocalNow().DateTime;

    private async Task HandleApiAsync(HttpContext http)
    {
        var api = (string)http.Request.RouteValues["name"]!;
        if (!api.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'))
        {
            // Not an API name; kept out of the log, where it could forge lines.
            Log("app/: a name that is no API name -> HTTP 404");
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        byte[] raw;
        try
        {
            using var buffer = new MemoryStream();
            await http.Request.Body.CopyToAsync(buffer, http.RequestAborted);
            raw = buffer.ToArray();
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or BadHttpRequestException)
        {
            Log($"app/{api}: the request could not be read ({e.GetType().Name})");
            if (!http.Response.HasStarted)
            {
                http.Response.StatusCode = e is BadHttpRequestException bad ? bad.StatusCode : StatusCodes.Status400BadRequest;
            }
            return;
        }

        var envelope = SendEnvelope.TryParse(raw);
        var session = envelope is null ? null : _sessions.Find(envelope.SessionId);
        var key = session?.Key ?? _options.InitialKey;
        JsonObject? request = null;
        string? bodyJson = null;
        if (envelope is not null && BodyCipher.TryDecrypt(envelope.Body, key, out var plain) && TryParseObject(plain, out request))
        {
            bodyJson = plain;
        }
        var repeatId = RepeatHeader.Read(http.Request, out var repeatIdValid);
        _received.Add(new ReceivedApiCall(api, http.Request.ContentType ?? "", Encoding.UTF8.GetString(raw),
            envelope, bodyJson, Now) { RepeatId = repeatId ?? "" });

        var fault = Faults.TakeForApi(api);
        // A lost reply is lost after the call was applied; its delay holds the reply back before it is dropped.
        if (fault is not null && !fault.LoseReply)
        {
            if (await ApplyFaultAsync(http, fault, $"app/{api}"))
            {
                return;
            }
            if (fault.Status is int status)
            {
                Log($"app/{api}: fault: status {status}");
                await WriteEnvelopeAsync(http, session, status, fault.ErrorMessage, "");
                return;
            }
        }

        if (envelope is null)
        {
            Log($"app/{api}: the request is not an envelope -> HTTP 400");
            http.Response.StatusCode = StatusCodes.Status400BadRequest;
            return;
        }
        var who = $"device {Redact.Id(envelope.DeviceId)} session {Redact.Id(envelope.SessionId)}";
        if (request is null)
        {
            Log($"app/{api} {who}: the body does not decrypt under the key this session expects " +
                $"({(session is null ? "the initial key" : "the session key")}) -> {StatusUndecodable}");
            await WriteEnvelopeAsync(http, session, StatusUndecodable, "", "");
            return;
        }
        if (!Apis.TryGet(api, out var entry))
        {
            Log($"app/{api} {who}: no such API -> HTTP 404");
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        if (entry.NeedsSession && session is null)
        {
            Log($"app/{api} {who}: no live session -> {StatusUndecodable}");
            await WriteEnvelopeAsync(http, session, StatusUndecodable, "", "");
            return;
        }

        if (!repeatIdValid)
        {
            Log($"app/{api} {who}: a malformed {RepeatHeader.Name} header -> {StandInStatus.BadRequest}");
            await WriteEnvelopeAsync(http, session, StandInStatus.BadRequest, "The repeat id is malformed.", "");
            return;
        }

        ApiReply reply;
        ApiContext context;
        await _playerGate.WaitAsync(http.RequestAborted);
        try
        {
            context = new ApiContext(api, request, envelope, session, Player, Content, BaseUrl, Now, _sessions, _master, SwitchAccount);
            if (repeatId is not null && RepeatReplies.TryFind(Player, repeatId, out var firstApi, out var firstBody))
            {
                // Applied once already: the repeat gets the first reply and changes nothing.
                Log($"app/{api} {who}: repeat of call {Redact.Id(repeatId)} -> its first reply");
                reply = firstApi == api
                    ? ApiReply.Ok(firstBody)
                    : ApiReply.Error(StandInStatus.BadRequest, "The repeat id belongs to another call.");
            }
            else
            {
                try
                {
                    reply = entry.Handler(context);
                }
                catch (RequestShapeException e)
                {
                    Log($"app/{api} {who}: the request does not match its record: {e.Message} -> {StandInStatus.BadRequest}");
                    reply = ApiReply.Error(StandInStatus.BadRequest, "The request does not match its record: " + e.Message);
                }
                if (reply.Status == 0 && repeatId is not null)
                {
                    RepeatReplies.Keep(Player, repeatId, api, reply.Body ?? new JsonObject());
                }
            }
            if (reply.Status == 0 && _options.StateFile is { } stateFile)
            {
                Player.Save(stateFile);
            }
        }
        catch (Exception e)
        {
            Log($"app/{api} {who}: the handler failed: {e.GetType().Name}: {e.Message} -> HTTP 500");
            http.Response.StatusCode = StatusCodes.Status500InternalServerError;
            return;
        }
        finally
        {
            _playerGate.Release();
        }

        if (fault is { LoseReply: true })
        {
            await DelayAsync(http, fault, $"app/{api}");
            Log($"app/{api} {who}: fault: applied ({reply.Status}), then the reply was lost");
            http.Abort();
            return;
        }

        var body = "";
        if (reply.Status == 0)
        {
            // The reply is encrypted under the key the request came under; a key issued here applies from the next request.
            body = BodyCipher.Encrypt(ReplyBody(context, reply.Body ?? new JsonObject(), fault), key);
        }
        Log($"app/{api} {who} -> {reply.Status}" +
            (context.KeyIssued ? $" (new session {Redact.Id(context.Session!.Id)})" : ""));
        await WriteEnvelopeAsync(http, session, reply.Status, reply.ErrorMessage, body);
    }

    /// <summary>The reply record: the session id and (when one was issued) the new key first, then the handler's members.</summary>
    private static string ReplyBody(ApiContext context, JsonObject handlerBody, Fault? fault)
    {
        var strayKey = fault?.StrayKey;
        var body = new JsonObject { ["session_id"] = context.Session?.Id ?? "" };
        if (context.KeyIssued)
        {
            body["encryption_key"] = context.Session!.Key;
        }
        else if (strayKey is not null)
        {
            body["encryption_key"] = strayKey;
        }
        foreach (var (name, value) in handlerBody.ToList())
        {
            if (name is "session_id" or "encryption_key")
            {
                continue;
            }
            handlerBody.Remove(name);
            body[name] = value;
        }
        fault?.EditReply?.Invoke(body);
        return body.ToJsonString();
    }

    private async Task WriteEnvelopeAsync(HttpContext http, Session? session, int status, string errorMessage, string body)
    {
        if (status == StatusDateChanged && session is not null)
        {
            // The client answers a date change by logging in again under the initial key, still naming this session.
            _sessions.Close(session.Id);
        }
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        await http.Response.Body.WriteAsync(ReplyEnvelope.Write(status, Now, errorMessage, body));
    }

    private async Task HandleFileAsync(HttpContext http)
    {
        var relative = (string?)http.Request.RouteValues["path"] ?? "";
        var urlPath = ContentFolder.ServedFolder + "/" + relative;
        _receivedFiles.Add(new ReceivedFile(urlPath, http.Request.Method, http.Request.ContentType ?? "", Now));
        var fault = Faults.TakeForFile(urlPath);
        if (fault is not null && await ApplyFaultAsync(http, fault, urlPath))
        {
            return;
        }
        if (!Content.TryResolve(relative, out var fullPath))
        {
            Log($"{urlPath}: not served -> HTTP 404");
            http.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }
        var bytes = Content.ReadServed(fullPath);
        Log($"{urlPath} -> HTTP 200");
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = ContentTypes.TryGetContentType(fullPath, out var type) ? type : "application/octet-stream";
        http.Response.ContentLength = bytes.Length;
        await http.Response.Body.WriteAsync(bytes);
    }

    /// <summary>
    /// Runs the transport part of a fault: waits its delay, then drops the connection or answers with its HTTP
    /// status. Returns whether the request is finished; an envelope status is left to the caller.
    /// </summary>
    private async Task<bool> ApplyFaultAsync(HttpContext http, Fault fault, string what)
    {
        if (!await DelayAsync(http, fault, what))
        {
            http.Abort();
            return true;
        }
        if (fault.Drop)
        {
            Log($"{what}: fault: connection dropped");
            http.Abort();
            return true;
        }
        if (fault.HttpStatus is int code)
        {
            Log($"{what}: fault: HTTP {code}");
            http.Response.StatusCode = code;
            return true;
        }
        if (fault.Body is { } body)
        {
            Log($"{what}: fault: {body.Length} bytes in place of the file");
            http.Response.StatusCode = StatusCodes.Status200OK;
            http.Response.ContentLength = body.Length;
            await http.Response.Body.WriteAsync(body);
            return true;
        }
        return false;
    }

    /// <summary>Waits the fault's delay; false when it ended early because the client left or the server is stopping.</summary>
    private async Task<bool> DelayAsync(HttpContext http, Fault fault, string what)
    {
        if (fault.Delay <= TimeSpan.Zero)
        {
            return true;
        }
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(http.RequestAborted, _stopping.Token);
        try
        {
            await Task.Delay(fault.Delay, wait.Token);
            return true;
        }
        catch (OperationCanceledException)
        {
            Log($"{what}: the delay of {fault.Delay.TotalSeconds:0.###} s ended early (client gone or server stopping)");
            return false;
        }
    }

    private static bool TryParseObject(string json, out JsonObject? value)
    {
        try
        {
            value = JsonNode.Parse(json) as JsonObject;
        }
        catch (JsonException)
        {
            value = null;
        }
        return value is not null;
    }
}

/// <summary>A host lifetime that listens to no signal; the server stops only when disposed.</summary>
internal sealed class NoSignalLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
