using System.Collections;
using System.Globalization;
using System.Text;
using Vorn.Engine;

namespace Applet;

public sealed partial class NetworkSystem
{
    private const string SERVER_DATE_FORMAT = "yyyy-MM-dd HH:mm:ss";

    /// <summary>
    /// Sends one API call as a routine on the game root and returns its handle, which ends once the call
    /// has ended (after the callback, after a dialog, or after a retry has ended). The callback gets the
    /// reply, read into the record the request names, with status 0; or a refusal (a status of 1000 or
    /// more, the server's message, no reply) for the screen to handle, for instance with
    /// <see cref="RefusalDisplay"/>. On the paths that end in the transport's own dialogs it is not called.
    /// Without a callback the reply is not read at all.
    /// <para>Calls run one at a time, in the order they were made: every reply may replace the session id
    /// and the key, so a call waits until the one before it has ended. A retry runs inside the call it repeats.</para>
    /// </summary>
    /// <param name="repeatId">The id of an earlier call this one repeats (a kept request sent again); null for a new call.</param>
    public Routine Transceive<TReply>(RequestPacket<TReply> request, Action<ApiResult<TReply>>? callback, string? repeatId = null)
        where TReply : ResponsePacket, new()
    {
        if (callback == null)
            return Enqueue(request, null, null, repeatId);
        var reply = new TReply();
        return Enqueue(request, reply, (status, message, json) => callback(new ApiResult<TReply>(status, reply, message, json)), repeatId);
    }

    /// <summary>
    /// The same for a request whose type is chosen at run time (developer tools): the reply is read into the
    /// record the request names, and handed over as its base type.
    /// </summary>
    public Routine Transceive(RequestPacket request, Action<ApiResult<ResponsePacket>>? callback)
    {
        if (callback == null)
            return Enqueue(request, null, null);
        var reply = request.NewReply();
        return Enqueue(request, reply, (status, message, json) => callback(new ApiResult<ResponsePacket>(status, reply, message, json)));
    }

    /// <summary>API calls waiting for their turn or under way, oldest first.</summary>
    private readonly List<object> m_calls = new();

    private Routine Enqueue(RequestPacket request, ResponsePacket? response, Completion? callback, string? repeatId = null) =>
        GameSystem.This().StartRoutine(InTurn(request, response, callback, null, repeatId));

    /// <summary>The header that carries a call's repeat id; a server that does not know it ignores it.</summary>
    public const string REPEAT_ID_HEADER = "Idempotency-Key";

    /// <summary>
    /// A new call's repeat id: unique across installs and restarts, never from the seedable random source, whose
    /// seeded runs would repeat ids.
    /// </summary>
    public static string NewRepeatId() => Guid.NewGuid().ToString("N");

    /// <summary>The caller's end of a call: the status, the refusal's message, and the reply JSON on success.</summary>
    private delegate void Completion(int status, string errorMessage, string json);

    /// <param name="hold">Let go once the call has ended, on every path (<see cref="Call{TReply}"/>).</param>
    /// <param name="repeatId">The id of the call this one repeats; a new one for a request applied once, else none.</param>
    private IEnumerator InTurn(RequestPacket request, ResponsePacket? response, Completion? callback, IDisposable? hold = null, string? repeatId = null)
    {
        var id = repeatId ?? (request is IAppliedOnce ? NewRepeatId() : "");
        var ticket = new object();
        m_calls.Add(ticket);
        try
        {
            while (m_calls[0] != ticket)
                yield return null;
            yield return Call(request, response, callback, id);
        }
        finally
        {
            m_calls.Remove(ticket);
            hold?.Dispose();
        }
    }

    /// <summary>Plain GET of a URL; the callback gets the response text, only when the response code is 200.</summary>
    public Routine Transceive(string url, Action<string>? callback) =>
        GameSystem.This().StartRoutine(Plain(PlainRequest(HttpRequest.Get(url)), callback));

    /// <summary>Plain POST of a JSON text (UTF-8) to a URL; the callback gets the response text, only on response code 200.</summary>
    public Routine Transceive(string url, string json, Action<string>? callback) =>
        GameSystem.This().StartRoutine(Plain(PlainRequest(HttpRequest.Post(url, Encoding.UTF8.GetBytes(json ?? ""), "application/json")), callback));

    /// <summary>
    /// The plain GET of a URL, sent at once, to be read later by <see cref="Transceive(HttpRequest, Action{string}?)"/>
    /// exactly as <see cref="Transceive(string, Action{string}?)"/> reads its own: a start-up file asked for before the
    /// screen that reads it is up.
    /// </summary>
    public static HttpRequest SendPlainGet(string url) => PlainRequest(HttpRequest.Get(url)).Send();

    /// <summary>Reads the answer of a plain GET sent by <see cref="SendPlainGet"/>, waiting for it when it is not in yet.</summary>
    public Routine Transceive(HttpRequest sent, Action<string>? callback) =>
        GameSystem.This().StartRoutine(Plain(sent, callback));

    private static HttpRequest PlainRequest(HttpRequest http)
    {
        http.SetRequestHeader("Content-Type", "application/json");
        http.TimeoutSeconds = PlainTimeoutSeconds;
        return http;
    }

    private static IEnumerator Plain(HttpRequest http, Action<string>? callback)
    {
        try
        {
            yield return http.Send();
            if (http.ErrorKind == HttpErrorKind.None && http.ResponseCode == 200)
                callback?.Invoke(http.Text);
        }
        finally
        {
            if (!http.IsDone)
                http.Abort();
        }
    }

    private IEnumerator Call(RequestPacket request, ResponsePacket? response, Completion? callback, string id)
    {
        var api = request.GetAPIName();
        if (!request.IsSendable())
        {
            // Nothing is sent; input comes back on, as the caller switched it off for a call that now never answers.
            Log.Error("请求API: " + api + " is not an API this client may send; nothing was sent");
            PentopSystem.This().EnableEvent();
            yield break;
        }
        var url = m_api_server + api;
        string requestJson;
        try
        {
            // The caller's record is read here, on the main thread; the worker gets only the text.
            requestJson = RecordJson.ToJson(request);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or JsonFormatException or NotSupportedException)
        {
            // A request that cannot be written is never sent; the caller still leaves through the dialog.
            requestJson = "";
            api += " (" + e.Message + ")";
        }
        if (requestJson.Length == 0)
        {
            yield return UnwritableRequest(api);
            yield break;
        }
        var sent = m_send;
        var read = response != null || callback != null;
        var answer = ReplySeam?.Invoke(new SeamCall(request.GetAPIName(), requestJson, id));
        var exchange = new ApiExchange(url, requestJson, sent, m_enckey, ApiTimeoutSeconds, read ? response ?? new ResponsePacket() : null, id, answer);
        var retry = false;

        // The device id is the account's credential; the session id and the keys never reach the log.
        Log.Warning("请求API: " + api + "   DeviceID: " + Redact.Id(sent.device_id));
        Log.Warning("Send：" + LoggedEnvelope(sent, Cryptor.EncryptedLength(requestJson)));
        var work = exchange.Start();
        try
        {
            yield return WaitShowingBusy(work);
            if (!exchange.Sent)
            {
                // The worker could not write the call (a key the cipher does not take): nothing went out.
                yield return UnwritableRequest(api + " (" + work.Error?.GetType().Name + ")");
                yield break;
            }
            sent.body = exchange.Body;

            if (exchange.Failed)
            {
                var message = "連線失敗。[" + url + "] (" + exchange.ResponseCode.ToString(CultureInfo.InvariantCulture) + ") " + exchange.Error;
                Log.Error(message);
                ZvEvent.app_error(message, ZvEvent.errorCode.Network);
                yield return CreateErrorRetryDialog("連線失敗。\n是否要再次嘗試？", choice => retry = choice);
            }
            else if (exchange.ResponseCode != 200)
            {
                var message = "發生連線錯誤。::" + exchange.ResponseCode.ToString(CultureInfo.InvariantCulture);
                Log.Error(message);
                ZvEvent.app_error(message, ZvEvent.errorCode.Network);
                yield return CreateErrorDialog("發生連線錯誤。");
            }
            else if (!work.Succeeded)
            {
                yield return UnreadableReply(api, "the reply cannot be read (" + work.Error?.GetType().Name + ")");
            }
            else if (read)
            {
                yield return Received(api, exchange, exchange.Reply!, callback);
            }
        }
        finally
        {
            exchange.Abort();
        }

        if (retry)
        {
            Log.Info("再次嘗試");
            // The dialog switched input on to be answered; a held call goes out again with input off, so a
            // second tap cannot start a second call while this one repeats.
            if (PentopSystem.This().HoldCount > 0)
                PentopSystem.This().DisableEvent();
            // The retry is the same call: it carries the same id, so a server that applied the first answers with its reply.
            yield return Call(request, response, callback, id);
        }
    }

    /// <summary>How long a call may wait for its answer before the busy indicator shows, in seconds.</summary>
    public const float BUSY_INDICATOR_DELAY = 0.5f;

    /// <summary>Waits for a call's answer; once it has waited longer than <see cref="BUSY_INDICATOR_DELAY"/> the busy indicator shows until it ends.</summary>
    private static IEnumerator WaitShowingBusy(IAsyncOperation work)
    {
        // Waiting on the work itself throughout, so that whatever watches for stalled screens sees the call out.
        yield return new WorkOrDelay(work, Time.RealtimeSinceStartup + BUSY_INDICATOR_DELAY);
        if (work.IsDone)
            yield break;
        SceneSystem.This().CallWaiting(true);
        try
        {
            yield return work;
        }
        finally
        {
            SceneSystem.This().CallWaiting(false);
        }
    }

    /// <summary>Outside work, waited on until it is done or until a moment on the real clock has passed.</summary>
    private sealed class WorkOrDelay(IAsyncOperation work, double until) : IAsyncOperation
    {
        public bool IsDone => work.IsDone || Time.RealtimeSinceStartup > until;
    }

    /// <summary>Steps after a 200 answer: the status, and on success the reply applied in its fixed order.</summary>
    private IEnumerator Received(string api, ApiExchange exchange, ResponsePacket response, Completion? callback)
    {
        // Each call reads its own reply only: a member this reply leaves out is empty, never the last reply's.
        if (exchange.Envelope is not { } envelope)
        {
            yield return UnreadableReply(api, exchange.Problem);
            yield break;
        }
        m_recv = envelope;
        var status = envelope.status;
        var errorMessage = envelope.error_message;
        // The transport's own dialogs never show an empty text.
        var shown = string.IsNullOrEmpty(errorMessage) ? CommonStrings.API_ERROR_MESSAGE : errorMessage;
        switch (status)
        {
            case 0:
                break;
            case ERROR_NEW_APP_VERSION:
                yield return CreateErrorDialog(shown);
                if (!string.IsNullOrEmpty(STORE_URL))
                    PlatformServices.Browser.OpenUrl(STORE_URL);
                yield break;
            case ERROR_CODE_DATE_UPDATE:
                HomeArgs.DoLogin = true;
                yield return CreateDateUpdateDialog(shown);
                yield break;
            case ERROR_MAINTENANCE:
                yield return CreateErrorDialog(shown);
                yield break;
            case ERROR_BUSY:
                yield return new WaitSeconds(BUSY_WAIT_SECONDS);
                yield return CreateErrorDialog(shown);
                yield break;
            case Vorn.NetworkError.InvalidPay:
                yield return CreateErrorDialog(shown);
                yield break;
            case < 1000:
            {
                var message = "發生API錯誤。" + status.ToString(CultureInfo.InvariantCulture) + "::" + errorMessage;
                Log.Error(message);
                ZvEvent.app_error(message, ZvEvent.errorCode.Network);
                yield return CreateErrorDialog(shown);
                yield break;
            }
            default:
                // A reply with a status other than 0 carries no body: the screen handles it alone.
                callback?.Invoke(status, errorMessage, "");
                yield break;
        }

        var json = exchange.BodyJson;
        var problem = exchange.Problem;
        var user = exchange.UserJson;
        if (m_enckey != exchange.Key)
        {
            // A new session began while the call was out: its reply is read under the key now current.
            json = ReplyReader.ReadBody(envelope, m_enckey, response, out problem);
            user = json == null ? null : ReplyJson.Parse(json);
        }
        if (json == null || user == null)
        {
            yield return UnreadableReply(api, problem);
            yield break;
        }

        m_send.session_id = response.session_id ?? "";
        if (response.IsEncryptionKeyUpdate() && !string.IsNullOrEmpty(response.encryption_key))
        {
            // A key the cipher cannot take would make every later call fail before it is sent.
            if (Encoding.UTF8.GetByteCount(response.encryption_key) is 16 or 24 or 32)
                m_enckey = response.encryption_key;
            else
                Log.Error(api + ": the reply's key is not a usable AES key; the current key is kept");
        }
        if (exchange.HasServerTime)
            GameSystem.This().Time.Reset(exchange.ServerTime);
        else
            Log.Warning(api + ": the reply's server time \"" + envelope.now + "\" does not parse; the clock is kept");
        if (UserModel.Exists)
            UserModel.FromJsonOverwrite(user);
        response.PostProcess();
        callback?.Invoke(0, "", json);
    }

    /// <summary>The server's clock in a reply envelope: its own format first, then any plain date.</summary>
    internal static bool TryParseServerTime(string text, out DateTime now) =>
        DateTime.TryParseExact(text, SERVER_DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.None, out now)
        || GameTime.TryParseDate(text, out now);

    // A reply that cannot be read would leave the screen waiting with input off; it ends like an
    // answer the client does not understand, with the error dialog and the way back to the title.
    private IEnumerator UnwritableRequest(string apiAndReason)
    {
        var message = "發生連線錯誤。::the request could not be written: " + apiAndReason;
        Log.Error(message);
        ZvEvent.app_error(message, ZvEvent.errorCode.Network);
        return CreateErrorDialog("發生連線錯誤。");
    }

    private IEnumerator UnreadableReply(string api, string reason)
    {
        var message = "發生連線錯誤。::" + api + ": " + reason;
        Log.Error(message);
        ZvEvent.app_error(message, ZvEvent.errorCode.Network);
        return CreateErrorDialog("發生連線錯誤。");
    }

    /// <summary>
    /// The envelope as the log shows it: no session id, the device id in its short form, and only the
    /// body's length. Bodies before login are under the built-in key, which every copy of the app holds,
    /// and the login body carries the device id.
    /// </summary>
    private static string LoggedEnvelope(SendPacket envelope, int bodyLength) =>
        "{\"device_id\":\"" + Redact.Id(envelope.device_id) + "\",\"resource_version\":" +
        envelope.resource_version.ToString(CultureInfo.InvariantCulture) + ",\"app_version\":" +
        envelope.app_version.ToString(CultureInfo.InvariantCulture) + ",\"body\":\"(" +
        bodyLength.ToString(CultureInfo.InvariantCulture) + " characters)\"}";

}
