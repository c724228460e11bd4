/*
 * Hosts small endpoints that each make one network situation repeatable: slow, cut off, held back,
 * redirected or concurrent answers. The constructor maps them, starts the server and only then
 * learns its address, which Url puts before a path. Handlers run on server threads, so they share
 * state with the tests through a semaphore, a countdown and counters changed with Interlocked.
 * That state lasts as long as the instance and is not reset between tests.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Vorn.Engine.Tests;

/// <summary>A Kestrel server on a free loopback port with the endpoints the HTTP tests need.</summary>
public sealed class TestServer : IDisposable
{
    private readonly WebApplication _app;

    /// <summary>Released by a test to let the gated download send its second half.</summary>
    public SemaphoreSlim Gate { get; } = new(0);

    /// <summary>Counts requests that have reached /together; each waits until four are in.</summary>
    public CountdownEvent Together { get; } = new(4);

    /// <summary>
    /// Counts /hang requests whose client went away. It is a field because Interlocked and Volatile
    /// need a reference to it, which a property can't give.
    /// </summary>
    public int HangCancelled;

    /// <summary>How many times /bundle was asked for.</summary>
    public int BundleRequests;

    public string BaseUrl { get; }

    public TestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system choose a free port, so several servers can run side by side. The
        // real number is known only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        _app = builder.Build();

        _app.MapGet("/text", () => "hello");
        _app.MapGet("/bundle", async () =>
        {
            Interlocked.Increment(ref BundleRequests);
            // Slow enough that a second request for it arrives while this one is still under way.
            await Task.Delay(300);
            return Results.Bytes(AssetBundleTests.UiBundle());
        });
        _app.MapGet("/status/{code:int}", (int code) => Results.Text("status body " + code, statusCode: code));
        _app.MapGet("/late", async () =>
        {
            await Task.Delay(300);
            return Results.Text("late");
        });
        _app.MapGet("/slow", async (HttpContext c) =>
        {
            // The delay ends early when the client leaves. The cancellation is swallowed so that a
            // client's timeout doesn't surface as a server error.
            try { await Task.Delay(10_000, c.RequestAborted); } catch (OperationCanceledException) { }
            return Results.Text("late");
        });
        _app.MapGet("/hang", async (HttpContext c) =>
        {
            try { await Task.Delay(30_000, c.RequestAborted); }
            catch (OperationCanceledException) { Interlocked.Increment(ref HangCancelled); }
        });
        _app.MapGet("/drop", async (HttpContext c) =>
        {
            // Promising 1000 bytes and sending 100 makes the cut visible to the client as an
            // incomplete body. The flush pushes the headers and first bytes out before the abort.
            c.Response.ContentLength = 1000;
            await c.Response.Body.WriteAsync(new byte[100]);
            await c.Response.Body.FlushAsync();
            c.Abort();
        });
        _app.MapGet("/gated", async (HttpContext c) =>
        {
            var half = Payload(50_000);
            // The full length of 100,000 is announced up front, so the client can work out its
            // progress while only the first 50,000 bytes have been sent.
            c.Response.ContentLength = half.Length * 2;
            await c.Response.Body.WriteAsync(half);
            await c.Response.Body.FlushAsync();
            // The wait is limited to 20 seconds, after which the second half goes out even without
            // a release, so a failed test can't hold the handler forever.
            await Gate.WaitAsync(TimeSpan.FromSeconds(20));
            await c.Response.Body.WriteAsync(half);
        });
        _app.MapGet("/big", async (HttpContext c) =>
        {
            var data = Payload(300_000);
            c.Response.ContentLength = data.Length;
            await c.Response.Body.WriteAsync(data);
        });
        _app.MapGet("/together/{i:int}", (int i) =>
        {
            // Signal throws once the count has reached zero, so one server instance can take only
            // four requests here. A fifth would fail.
            Together.Signal();
            bool all = Together.Wait(TimeSpan.FromSeconds(10));
            return Results.Text(all ? "all" + i : "alone" + i);
        });
        _app.MapPost("/echo", async (HttpContext c) =>
        {
            using var reader = new StreamReader(c.Request.Body);
            string body = await reader.ReadToEndAsync();
            c.Response.Headers["X-Seen"] = c.Request.Headers["X-Test"].ToString();
            c.Response.Headers["X-Type"] = c.Request.ContentType ?? "";
            return body;
        });
        // Counts down to the text: /redirect/3 leads to /redirect/2, then /redirect/1, then /text,
        // so n is the number of redirects followed.
        _app.MapGet("/redirect/{n:int}", (int n) =>
            Results.Redirect(n <= 1 ? "/text" : "/redirect/" + (n - 1)));
        _app.MapPost("/see-other", () => Results.Redirect("/text"));

        // A constructor can't await, so it blocks until the server is listening. The address
        // feature holds the chosen port only after this.
        _app.StartAsync().GetAwaiter().GetResult();
        var addresses = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        BaseUrl = addresses.Addresses.First().TrimEnd('/');
    }

    /// <summary>
    /// Makes the same bytes for the same length, so a test can rebuild what the server sent. The
    /// values run 3, 10, 17 and so on, wrapping past 255: index 36 gives 255 and index 37 gives 6.
    /// </summary>
    public static byte[] Payload(int length)
    {
        var data = new byte[length];
        for (int i = 0; i < length; i++) data[i] = (byte)(i * 7 + 3);
        return data;
    }

    public string Url(string path) => BaseUrl + path;

    public void Dispose()
    {
        // Frees downloads still waiting at the gate before the stop, which would otherwise have to
        // wait for them.
        Gate.Release(100);
        _app.StopAsync().GetAwaiter().GetResult();
        _app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
