using System.Text;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The part of one API call that needs nothing of the game, done by a worker so that the main thread never
/// spends a frame on it: the body ciphered, the envelope written, the request sent and answered, and for a 200
/// answer the reply read as far as it goes without the game: the envelope, and for status 0 the body decrypted,
/// read into the reply record and parsed for the user model, and the server's clock. It starts from plain values
/// the main thread took, fills only its own fields and the call's fresh reply record, and the main thread looks
/// at them only once the work is done.
/// </summary>
internal sealed class ApiExchange
{
    private readonly string m_url;
    private readonly string m_requestJson;
    private readonly NetworkSystem.SendPacket m_envelope;
    private readonly int m_timeoutSeconds;
    private readonly object m_gate = new();
    private bool m_aborted;
    private readonly SeamAnswer? m_answer;
    private readonly string m_repeatId;
    private HttpRequest? m_http;

    /// <param name="url">The API's address.</param>
    /// <param name="requestJson">The request record, already written on the main thread.</param>
    /// <param name="envelope">The send envelope of the call, copied here as it stands.</param>
    /// <param name="key">The body key of the call.</param>
    /// <param name="timeoutSeconds">The call's time-out.</param>
    /// <param name="reply">The record a 200 answer's body is read into; null when the reply is not read at all.</param>
    /// <param name="answer">An answer given in the process (<see cref="NetworkSystem.ReplySeam"/>): nothing goes out.</param>
    /// <param name="repeatId">The call's repeat id, sent in its header; empty for none.</param>
    public ApiExchange(string url, string requestJson, NetworkSystem.SendPacket envelope, string key, int timeoutSeconds, ResponsePacket? reply, string repeatId, SeamAnswer? answer = null)
    {
        m_repeatId = repeatId;
        m_answer = answer;
        m_url = url;
        m_requestJson = requestJson;
        m_envelope = new NetworkSystem.SendPacket
        {
            device_id = envelope.device_id,
            session_id = envelope.session_id,
            resource_version = envelope.resource_version,
            app_version = envelope.app_version,
        };
        Key = key;
        m_timeoutSeconds = timeoutSeconds;
        Reply = reply;
    }

    /// <summary>The key the body went out under, and the reply's body is read under.</summary>
    public string Key { get; }

    public ResponsePacket? Reply { get; }

    /// <summary>The ciphered body that went out.</summary>
    public string Body { get; private set; } = "";

    /// <summary>Whether the call went out (or was answered in the process); false when it could not be written.</summary>
    public bool Sent { get; private set; }

    /// <summary>How the answer failed, if it did; its response code and error text.</summary>
    public HttpErrorKind ErrorKind { get; private set; }

    public long ResponseCode { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The reply envelope of a 200 answer; null, with <see cref="Problem"/>, when it is not one.</summary>
    public NetworkSystem.RecvPacket? Envelope { get; private set; }

    /// <summary>Why the envelope or the body does not read.</summary>
    public string Problem { get; private set; } = "";

    /// <summary>For status 0, the decrypted body, already read into <see cref="Reply"/>; null, with <see cref="Problem"/>, when it does not decode.</summary>
    public string? BodyJson { get; private set; }

    /// <summary>The body's general reading, for the user model.</summary>
    public ReplyJson? UserJson { get; private set; }

    /// <summary>Whether the reply's server time parses, and the time.</summary>
    public bool HasServerTime { get; private set; }

    public DateTime ServerTime { get; private set; }

    /// <summary>Whether the answer failed outright (no answer, or an error status): the retry dialog's case.</summary>
    public bool Failed => Failure(ErrorKind, ResponseCode);

    private static bool Failure(HttpErrorKind kind, long code) =>
        kind is HttpErrorKind.Network or HttpErrorKind.Timeout or HttpErrorKind.Aborted || code >= 400;

    public WorkerTask<ApiExchange> Start() => WorkerTask.Run(RunAsync);

    /// <summary>Stops the request if it is still under way; one not sent yet is never sent.</summary>
    public void Abort()
    {
        lock (m_gate)
        {
            m_aborted = true;
            if (m_http is { IsDone: false } http)
                http.Abort();
        }
    }

    private async Task<ApiExchange> RunAsync()
    {
        Body = Cryptor.Encrypt(m_requestJson, Key);
        m_envelope.body = Body;
        if (m_answer != null)
        {
            Answered(m_answer.ErrorKind, m_answer.ResponseCode, m_answer.ErrorKind == HttpErrorKind.None ? null : "answered in the process", m_answer.Text(Key));
            return this;
        }
        var http = HttpRequest.Post(m_url, Encoding.UTF8.GetBytes(RecordJson.ToJson(m_envelope)), "application/json");
        http.SetRequestHeader("Content-Type", "application/json");
        if (m_repeatId.Length > 0)
            http.SetRequestHeader(NetworkSystem.REPEAT_ID_HEADER, m_repeatId);
        http.TimeoutSeconds = m_timeoutSeconds;
        lock (m_gate)
        {
            m_http = http;
            if (m_aborted)
                http.Abort();
            else
                http.Send();
        }
        await http.Finished.ConfigureAwait(false);
        Answered(http.ErrorKind, http.ResponseCode, http.Error, http.ErrorKind == HttpErrorKind.None ? http.Text : "");
        return this;
    }

    private void Answered(HttpErrorKind kind, long code, string? error, string text)
    {
        Sent = true;
        ErrorKind = kind;
        ResponseCode = code;
        Error = error;
        if (Reply != null && !Failure(kind, code) && code == 200)
            Read(text, Reply);
    }

    private void Read(string text, ResponsePacket reply)
    {
        Envelope = ReplyReader.ReadEnvelope(text, out var problem);
        Problem = problem;
        if (Envelope is not { status: 0 })
            return;
        BodyJson = ReplyReader.ReadBody(Envelope, Key, reply, out problem);
        Problem = problem;
        if (BodyJson == null)
            return;
        UserJson = ReplyJson.Parse(BodyJson);
        HasServerTime = NetworkSystem.TryParseServerTime(Envelope.now, out var now);
        ServerTime = now;
    }
}
