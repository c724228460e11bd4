using System.Collections;

namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class HttpRoutineTests : IClassFixture<TestServer>, IDisposable
{
    private sealed class Fetcher : Behaviour
    {
        public string Url = "";
        public string? Text;
        public int ReadOn;

        public IEnumerator Fetch()
        {
            var req = HttpRequest.Get(Url);
            req.TimeoutSeconds = 10;
            yield return req.Send();
            ReadOn = Environment.CurrentManagedThreadId;
            Text = req.Succeeded ? req.Text : req.Error;
        }
    }

    private readonly TestServer _server;
    private readonly HeadlessHost _host = new();

    public HttpRoutineTests(TestServer server) => _server = server;

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_routine_waits_for_a_request_and_reads_it_on_the_main_thread()
    {
        var fetcher = SceneObject.Spawn("Fetcher").AddComponent<Fetcher>();
        fetcher.Url = _server.Url("/text");
        fetcher.StartRoutine(fetcher.Fetch());
        Assert.True(_host.RunUntilReal(() => fetcher.Text != null, 10));
        Assert.Equal("hello", fetcher.Text);
        Assert.Equal(Environment.CurrentManagedThreadId, fetcher.ReadOn);
    }

    [Fact]
    public void A_host_waits_on_a_pending_request_instead_of_running_frames()
    {
        // While the routine waits on the answer nothing else needs a frame: the host waits on the request, a frame's
        // step at most each time, so it runs no more frames than the real time spent allows, not one per millisecond.
        var fetcher = SceneObject.Spawn("Fetcher").AddComponent<Fetcher>();
        fetcher.Url = _server.Url("/late");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = Time.FrameCount;
        fetcher.StartRoutine(fetcher.Fetch());
        Assert.True(_host.RunUntilReal(() => fetcher.Text != null, 10));
        Assert.Equal("late", fetcher.Text);
        var allowed = clock.Elapsed.TotalSeconds / _host.FrameStep + 5;
        Assert.True(Time.FrameCount - frames <= allowed, $"{Time.FrameCount - frames} frames ran in {clock.Elapsed.TotalSeconds:F2} s");
    }
}
