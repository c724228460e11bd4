using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;

namespace Vorn.Engine;

/// <summary>What went wrong with a finished request.</summary>
public enum HttpErrorKind
{
    None,
    /// <summary>No answer: the host could not be reached, the connection dropped, a file was unreadable.</summary>
    Network,
    /// <summary>The request's time-out ran out before it finished.</summary>
    Timeout,
    /// <summary>The server answered with a status outside 200..299.</summary>
    HttpStatus,
    /// <summary>The body arrived but is not what was asked for (a bundle with a wrong checksum or no table).</summary>
    DataProcessing,
    /// <summary>The caller aborted the request.</summary>
    Aborted,
}

/// <summary>
/// One HTTP GET or POST (or a read of a file:// URL), run on the thread pool and polled from the main
/// thread: a routine yields the request and reads <see cref="Text"/>, <see cref="ResponseCode"/> and
/// <see cref="Error"/> once <see cref="IsDone"/> is true. Every result field is written before
/// <see cref="IsDone"/> turns true, so a reader that sees it done sees the whole result.
/// </summary>
public sealed class HttpRequest : IAsyncOperation
{
    // One client for the process: connection pooling and DNS are shared, certificates are checked by the
    // platform's defaults. Redirects are followed here, not by the handler, so each request has its own limit.
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        AutomaticDecompression = DecompressionMethods.All,
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private readonly List<KeyValuePair<string, string>> _headers = new();
    private readonly CancellationTokenSource _abort = new();
    private volatile bool _done;
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private volatile bool _aborted;
    private int _started;
    private long _received;
    private long _expected = -1;
    private Dictionary<string, string> _responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    private HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public static HttpRequest Get(string url) => new("GET", url);

    public static HttpRequest Post(string url, byte[] body, string contentType = "application/octet-stream")
    {
        var request = new HttpRequest("POST", url) { Body = body };
        request.SetRequestHeader("Content-Type", contentType);
        return request;
    }

    public static HttpRequest Post(string url, string body, string contentType = "application/json") =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(body), contentType);

    public string Method { get; }
    public string Url { get; }
    public byte[]? Body { get; private set; }

    /// <summary>Whole-request time-out in seconds; 0 or less waits for ever.</summary>
    public int TimeoutSeconds { get; set; }

    /// <summary>How many redirects are followed; a negative value follows any number (the time-out still holds).</summary>
    public int RedirectLimit { get; set; } = 32;

    /// <summary>When set, the body goes to this file instead of memory. It is written beside the target and
    /// moved into place only when the whole body arrived with a success status, so a failed download never
    /// leaves a partial file under the target name.</summary>
    public string? DownloadPath { get; set; }

    public bool IsDone => _done;
    public bool IsStarted => Volatile.Read(ref _started) != 0;

    /// <summary>Final URL after redirects.</summary>
    public string FinalUrl { get; private set; } = "";

    /// <summary>HTTP status code of the final response; 0 when no response arrived.</summary>
    public long ResponseCode { get; private set; }

    public HttpErrorKind ErrorKind { get; private set; }

    /// <summary>Error text, null when the request succeeded.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => _done && ErrorKind == HttpErrorKind.None;

    /// <summary>Body in memory (also kept for error statuses); empty for file downloads.</summary>
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();

    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);

    public long DownloadedBytes => Interlocked.Read(ref _received);

    /// <summary>Download progress 0..1: received bytes over the announced length, 0 while unknown, 1 when done.</summary>
    public float Progress
    {
        get
        {
            if (_done && ErrorKind == HttpErrorKind.None) return 1f;
            long expected = Interlocked.Read(ref _expected);
            if (expected <= 0) return 0f;
            return Math.Clamp((float)DownloadedBytes / expected, 0f, 1f);
        }
    }

    public void SetRequestHeader(string name, string value)
    {
        if (IsStarted) throw new InvalidOperationException("headers are fixed once the request is sent");
        _headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        _headers.Add(new(name, value));
    }

    public string? GetRequestHeader(string name) =>
        _headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;

    public string? GetResponseHeader(string name) => _responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the request (once) and returns it, so a routine can write <c>yield return req.Send();</c>.</summary>
    public HttpRequest Send()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return this;
        _ = Task.Run(RunAsync);
        return this;
    }

    /// <summary>Stops the request; it ends with <see cref="HttpErrorKind.Aborted"/> unless it had already finished.</summary>
    public void Abort()
    {
        _aborted = true;
        if (!IsStarted && Interlocked.Exchange(ref _started, 1) == 0)
        {
            Finish(HttpErrorKind.Aborted, "Request aborted");
            return;
        }
        try { _abort.Cancel(); } catch (ObjectDisposedException) { }
    }

    private async Task RunAsync()
    {
        using var timeout = new CancellationTokenSource();
        if (TimeoutSeconds > 0) timeout.CancelAfter(TimeSpan.FromSeconds(TimeoutSeconds));
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(_abort.Token, timeout.Token);
        try
        {
            if (Uri.TryCreate(Url, UriKind.Absolute, out var uri) && uri.IsFile)
                await ReadFileAsync(uri, linked.Token).ConfigureAwait(false);
            else
                await SendHttpAsync(linked.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_aborted)
        {
            Finish(HttpErrorKind.Aborted, "Request aborted");
        }
        catch (OperationCanceledException) when (timeout.IsCancellationRequested)
        {
            Finish(HttpErrorKind.Timeout, "Request timeout");
        }
        catch (Exception e) when (_aborted)
        {
            _ = e;
            Finish(HttpErrorKind.Aborted, "Request aborted");
        }
        catch (Exception e) when (timeout.IsCancellationRequested)
        {
            _ = e;
            Finish(HttpErrorKind.Timeout, "Request timeout");
        }
        catch (Exception e)
        {
            Finish(HttpErrorKind.Network, NetworkErrorText(e));
        }
        finally
        {
            _abort.Dispose();
        }
    }

    private async Task SendHttpAsync(CancellationToken token)
    {
        var uri = new Uri(Url, UriKind.Absolute);
        string method = Method;
        byte[]? body = Body;
        int redirects = 0;
        while (true)
        {
            if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
                throw new HttpRequestException($"Unsupported URL scheme: {uri.Scheme}");
            using var message = BuildMessage(method, uri, body);
            using var response = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, token)
                .ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (IsRedirect(code) && response.Headers.Location is { } location &&
                (RedirectLimit < 0 || redirects < RedirectLimit))
            {
                redirects++;
                uri = location.IsAbsoluteUri ? location : new Uri(uri, location);
                // A 303, and a 301/302 after a POST, turn into a GET without body, as browsers do.
                if (code == 303 || ((code == 301 || code == 302) && method == "POST"))
                {
                    method = "GET";
                    body = null;
                }
                continue;
            }

            FinalUrl = uri.ToString();
            ResponseCode = code;
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var h in response.Headers) headers[h.Key] = string.Join(", ", h.Value);
            foreach (var h in response.Content.Headers) headers[h.Key] = string.Join(", ", h.Value);
            _responseHeaders = headers;
            if (response.Content.Headers.ContentLength is long length) Interlocked.Exchange(ref _expected, length);

            bool ok = code >= 200 && code <= 299;
            await using var stream = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
            if (DownloadPath != null && ok)
                await CopyToFileAsync(stream, DownloadPath, token).ConfigureAwait(false);
            else
                Bytes = await ReadAllAsync(stream, token).ConfigureAwait(false);

            if (ok) Finish(HttpErrorKind.None, null);
            else Finish(HttpErrorKind.HttpStatus, $"HTTP/1.1 {code} {response.ReasonPhrase}".TrimEnd());
            return;
        }
    }

    private HttpRequestMessage BuildMessage(string method, Uri uri, byte[]? body)
    {
        var message = new HttpRequestMessage(new HttpMethod(method), uri);
        if (body != null) message.Content = new ByteArrayContent(body);
        foreach (var (name, value) in _headers)
        {
            if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
            {
                // A content type asked for on a request without a body still goes out, on empty content.
                message.Content ??= new ByteArrayContent([]);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                continue;
            }
            if (!message.Headers.TryAddWithoutValidation(name, value))
                message.Content?.Headers.TryAddWithoutValidation(name, value);
        }
        return message;
    }

    private async Task ReadFileAsync(Uri uri, CancellationToken token)
    {
        string path = uri.LocalPath;
        FinalUrl = uri.ToString();
        if (!File.Exists(path))
        {
            // Answered like a server would, so callers treat built-in content and remote content alike.
            ResponseCode = 404;
            Finish(HttpErrorKind.HttpStatus, "File not found: " + path);
            return;
        }
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, true);
        Interlocked.Exchange(ref _expected, stream.Length);
        if (DownloadPath != null) await CopyToFileAsync(stream, DownloadPath, token).ConfigureAwait(false);
        else Bytes = await ReadAllAsync(stream, token).ConfigureAwait(false);
        ResponseCode = 200;
        Finish(HttpErrorKind.None, null);
    }

    private async Task<byte[]> ReadAllAsync(Stream stream, CancellationToken token)
    {
        using var memory = new MemoryStream();
        await PumpAsync(stream, memory, token).ConfigureAwait(false);
        return memory.ToArray();
    }

    private async Task CopyToFileAsync(Stream stream, string path, CancellationToken token)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string part = full + ".part";
        try
        {
            await using (var file = new FileStream(part, FileMode.Create, FileAccess.Write, FileShare.None, 81920, true))
            {
                await PumpAsync(stream, file, token).ConfigureAwait(false);
                await file.FlushAsync(token).ConfigureAwait(false);
            }
            File.Move(part, full, overwrite: true);
        }
        catch
        {
            TryDelete(part);
            throw;
        }
    }

    private async Task PumpAsync(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[81920];
        while (true)
        {
            int read = await from.ReadAsync(buffer, token).ConfigureAwait(false);
            if (read == 0) break;
            await to.WriteAsync(buffer.AsMemory(0, read), token).ConfigureAwait(false);
            Interlocked.Add(ref _received, read);
        }
        long expected = Interlocked.Read(ref _expected);
        if (expected > 0 && DownloadedBytes < expected)
            throw new IOException("Connection closed before the whole body arrived");
    }

    private void Finish(HttpErrorKind kind, string? error)
    {
        if (_done) return;
        ErrorKind = kind;
        Error = error;
        _done = true;
        _finished.TrySetResult();
        OutsideWork.Ended();
    }

    /// <summary>Completes when the request has finished, for worker tasks that follow a request off the main thread.</summary>
    public Task Finished => _finished.Task;

    private static bool IsRedirect(int code) => code is 301 or 302 or 303 or 307 or 308;

    private static string NetworkErrorText(Exception e)
    {
        for (var inner = e; inner != null; inner = inner.InnerException)
        {
            if (inner is SocketException socket)
                return socket.SocketErrorCode == SocketError.ConnectionRefused
                    ? "Cannot connect to destination host"
                    : "Network error: " + socket.SocketErrorCode;
        }
        return e is HttpRequestException or IOException ? "Network error: " + e.Message : e.GetType().Name + ": " + e.Message;
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
