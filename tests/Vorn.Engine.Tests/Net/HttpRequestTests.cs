/*
 * Runs HttpRequest against a real loopback server and against file URLs. A test builds a request,
 * sets its options before Send, waits for it to finish and then reads the outcome from ErrorKind,
 * ResponseCode, Text and Bytes. One TestServer serves the whole class, so its gate and counters
 * carry over from test to test, while the scratch directory is new for each test. Failures are
 * reported as state on the request, not as exceptions from Send.
 */
namespace Vorn.Engine.Tests;

public sealed class HttpRequestTests : IClassFixture<TestServer>, IDisposable
{
    private readonly TestServer _server;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the Guid gives each test its own
    /// directory and leftover files can't affect another test.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-http-" + Guid.NewGuid().ToString("N"));

    public HttpRequestTests(TestServer server)
    {
        _server = server;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Blocks the test's thread, polling every 5 ms, until the operation is done. It returns the
    /// operation itself so that calls can be chained, and throws after the limit so that a request
    /// that never ends fails the test instead of hanging the run.
    /// </summary>
    internal static T Wait<T>(T op, int seconds = 20) where T : IAsyncOperation
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!op.IsDone)
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("operation never finished");
            Thread.Sleep(5);
        }
        return op;
    }

    [Fact]
    public void Get_returns_body_code_and_full_progress()
    {
        var req = Wait(HttpRequest.Get(_server.Url("/text")).Send());
        Assert.True(req.Succeeded);
        Assert.Equal(200, req.ResponseCode);
        Assert.Equal("hello", req.Text);
        Assert.Null(req.Error);
        Assert.Equal(1f, req.Progress);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(503)]
    public void Error_status_is_an_http_error_and_keeps_the_body(int code)
    {
        var req = Wait(HttpRequest.Get(_server.Url("/status/" + code)).Send());
        Assert.Equal(HttpErrorKind.HttpStatus, req.ErrorKind);
        Assert.Equal(code, req.ResponseCode);
        Assert.Contains(code.ToString(), req.Error);
        // An error status is still a complete answer, so its body stays readable next to the
        // error.
        Assert.Equal("status body " + code, req.Text);
        Assert.False(req.Succeeded);
    }

    [Fact]
    public void Time_out_ends_the_request_with_timeout_kind()
    {
        var req = HttpRequest.Get(_server.Url("/slow"));
        // The endpoint holds its answer for 10 seconds, so a limit of 1 second runs out before any
        // status arrives, and ResponseCode stays 0.
        req.TimeoutSeconds = 1;
        Wait(req.Send());
        Assert.Equal(HttpErrorKind.Timeout, req.ErrorKind);
        Assert.Equal(0, req.ResponseCode);
    }

    [Fact]
    public void Dropped_connection_is_a_network_error()
    {
        // The server promises 1000 bytes, sends 100 and cuts the connection, so this failure comes
        // in the middle of the body.
        var req = Wait(HttpRequest.Get(_server.Url("/drop")).Send());
        Assert.Equal(HttpErrorKind.Network, req.ErrorKind);
        Assert.NotNull(req.Error);
    }

    [Fact]
    public void Refused_connection_is_a_network_error()
    {
        // Port 0 makes the system pick a free port. Stopping the listener leaves that port with
        // nobody listening, so the connection is refused.
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        int port = ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        var req = Wait(HttpRequest.Get($"http://127.0.0.1:{port}/x").Send());
        Assert.Equal(HttpErrorKind.Network, req.ErrorKind);
        Assert.Equal(0, req.ResponseCode);
    }

    [Fact]
    public void Progress_reports_the_part_received_before_the_end()
    {
        var req = HttpRequest.Get(_server.Url("/gated")).Send();
        // The server holds back its second half until the gate opens, so progress settles at
        // 50,000 of 100,000 bytes, or 0.5. If the bytes never come, the loop ends after 10 seconds
        // and the checks below fail.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (req.DownloadedBytes < 50_000 && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.False(req.IsDone);
        Assert.Equal(0.5f, req.Progress, 2);
        // One release lets exactly one waiting download go on. It must come after the checks on
        // the unfinished state, or the request could end before they run.
        _server.Gate.Release();
        Wait(req);
        Assert.True(req.Succeeded);
        Assert.Equal(100_000, req.Bytes.Length);
        Assert.Equal(1f, req.Progress);
    }

    [Fact]
    public void Streamed_download_writes_the_file_and_keeps_memory_empty()
    {
        // The "sub" directory doesn't exist yet, so the download has to create it.
        string path = Path.Combine(_dir, "sub", "big.bin");
        var req = HttpRequest.Get(_server.Url("/big"));
        req.DownloadPath = path;
        Wait(req.Send());
        Assert.True(req.Succeeded);
        Assert.Empty(req.Bytes);
        Assert.Equal(TestServer.Payload(300_000), File.ReadAllBytes(path));
        // The data must not be left under the temporary ".part" name once the download has
        // succeeded.
        Assert.False(File.Exists(path + ".part"));
    }

    [Fact]
    public void Failed_streamed_download_leaves_no_file_and_keeps_an_old_one()
    {
        string path = Path.Combine(_dir, "kept.bin");
        File.WriteAllText(path, "old");
        // Two ways to fail: a connection cut after some of the body, and a full answer with an
        // error status, whose body must not be saved as the file.
        var dropped = HttpRequest.Get(_server.Url("/drop"));
        dropped.DownloadPath = path;
        var missing = HttpRequest.Get(_server.Url("/status/404"));
        missing.DownloadPath = Path.Combine(_dir, "never.bin");
        Wait(dropped.Send());
        Wait(missing.Send());
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(_dir, "*.part"));
        Assert.False(File.Exists(missing.DownloadPath));
    }

    [Fact]
    public void Four_requests_run_at_once()
    {
        // ToList sends all four before the first wait. Left lazy, the query would send each
        // request only after the one before had finished, and the server would answer "alone"
        // instead of "all".
        var requests = Enumerable.Range(0, 4).Select(i => HttpRequest.Get(_server.Url("/together/" + i)).Send()).ToList();
        foreach (var r in requests) Wait(r);
        Assert.Equal(new[] { "all0", "all1", "all2", "all3" }, requests.Select(r => r.Text));
    }

    [Fact]
    public void Abort_ends_a_running_request_and_the_server_sees_it_go()
    {
        var req = HttpRequest.Get(_server.Url("/hang")).Send();
        // Gives the request time to reach the server's handler. Aborted earlier, it might never
        // get there, and the cancel count would stay at 0.
        Thread.Sleep(100);
        req.Abort();
        Wait(req);
        Assert.Equal(HttpErrorKind.Aborted, req.ErrorKind);
        // The server notices the closed connection on its own threads some time after the client
        // is done, so the count is polled, not read once.
        var until = DateTime.UtcNow.AddSeconds(10);
        while (Volatile.Read(ref _server.HangCancelled) == 0 && DateTime.UtcNow < until) Thread.Sleep(5);
        Assert.Equal(1, Volatile.Read(ref _server.HangCancelled));
    }

    [Fact]
    public void Abort_before_send_finishes_at_once()
    {
        var req = HttpRequest.Get(_server.Url("/text"));
        req.Abort();
        Assert.True(req.IsDone);
        Assert.Equal(HttpErrorKind.Aborted, req.ErrorKind);
        // Sending after an abort doesn't revive the request: it stays finished as aborted.
        req.Send();
        Assert.Equal(HttpErrorKind.Aborted, req.ErrorKind);
    }

    [Fact]
    public void Post_sends_body_headers_and_content_type()
    {
        var req = HttpRequest.Post(_server.Url("/echo"), "{\"a\":1}");
        req.SetRequestHeader("X-Test", "yes");
        Wait(req.Send());
        Assert.True(req.Succeeded);
        Assert.Equal("{\"a\":1}", req.Text);
        // The server sets "X-Seen", so looking up "x-seen" also shows that header names match
        // regardless of case.
        Assert.Equal("yes", req.GetResponseHeader("x-seen"));
        Assert.Equal("application/json", req.GetResponseHeader("X-Type"));
    }

    /// <summary>
    /// Three hops means three redirects: /redirect/3, /redirect/2, /redirect/1, then /text. With a
    /// limit of 2 the request stops at /redirect/1 and keeps that answer's 302 as its result. A
    /// limit of -1 doesn't stop these three hops.
    /// </summary>
    [Theory]
    [InlineData(3, 32, 200)]
    [InlineData(3, -1, 200)]
    [InlineData(3, 2, 302)]
    public void Redirects_are_followed_up_to_the_limit(int hops, int limit, int expected)
    {
        var req = HttpRequest.Get(_server.Url("/redirect/" + hops));
        req.RedirectLimit = limit;
        Wait(req.Send());
        Assert.Equal(expected, req.ResponseCode);
        if (expected == 200) Assert.Equal("hello", req.Text);
    }

    [Fact]
    public void Post_redirected_by_see_other_becomes_a_get()
    {
        // The server maps /text for GET alone, so a 200 with its body shows that the redirected
        // POST was sent on as a GET.
        var req = Wait(HttpRequest.Post(_server.Url("/see-other"), "x").Send());
        Assert.Equal(200, req.ResponseCode);
        Assert.Equal("hello", req.Text);
        Assert.EndsWith("/text", req.FinalUrl);
    }

    [Fact]
    public void File_urls_load_built_in_content_to_memory_or_file()
    {
        string source = Path.Combine(_dir, "content.txt");
        File.WriteAllText(source, "built in");
        var url = new Uri(source).AbsoluteUri;

        var req = Wait(HttpRequest.Get(url).Send());
        Assert.True(req.Succeeded);
        Assert.Equal(200, req.ResponseCode);
        Assert.Equal("built in", req.Text);

        var copy = HttpRequest.Get(url);
        copy.DownloadPath = Path.Combine(_dir, "copy.txt");
        Wait(copy.Send());
        Assert.Equal("built in", File.ReadAllText(copy.DownloadPath));

        // A file that doesn't exist is reported like a web answer, with status 404, so callers can
        // treat both kinds of URL the same way.
        var missing = Wait(HttpRequest.Get(new Uri(Path.Combine(_dir, "none.txt")).AbsoluteUri).Send());
        Assert.Equal(HttpErrorKind.HttpStatus, missing.ErrorKind);
        Assert.Equal(404, missing.ResponseCode);
    }
}
