/*
 * Checks that overlapping requests for one bundle share a single fetch, and that a request sent
 * after the fetch ended starts its own. The test server counts the bundle requests it receives,
 * and the tests compare that count with the requests they sent.
 */
namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class SharedBundleFetchTests : IClassFixture<TestServer>, IDisposable
{
    private readonly TestServer _server;
    private readonly HeadlessHost _host = new();
    private readonly string _hash = AssetBundleFormat.ContentHash(AssetBundleTests.UiBundle());

    public SharedBundleFetchTests(TestServer server)
    {
        _server = server;
        // The server is shared by the tests of this class while the constructor runs before each
        // one, so the count must start again from zero here.
        Interlocked.Exchange(ref _server.BundleRequests, 0);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Requests_of_one_bundle_sent_together_fetch_store_and_open_it_once()
    {
        var url = _server.BaseUrl + "/bundle";
        // Both are sent before either is waited for; waiting in between would let the first finish
        // and leave nothing to share.
        var first = BundleRequest.Get(url, "ui", _hash).Send();
        var second = BundleRequest.Get(url, "ui", _hash).Send();
        HttpRequestTests.Wait(first);
        HttpRequestTests.Wait(second);

        Assert.True(first.Succeeded && second.Succeeded);
        Assert.Equal(1, _server.BundleRequests);
        Assert.Equal([_hash], BundleCache.Versions("ui"));
        var bundle = second.GetBundle();
        Assert.NotNull(bundle);
        Assert.Same(bundle, first.GetBundle());
        Assert.False(Log.CapturedContains("already loaded"));
        Assert.False(Log.CapturedContains("cache write failed"));
    }

    [Fact]
    public void A_request_sent_after_the_fetch_ended_is_its_own()
    {
        var url = _server.BaseUrl + "/bundle";
        var first = HttpRequestTests.Wait(BundleRequest.Get(url, "ui").Send());
        // No hash was given, so the cache cannot answer the later request. The first bundle is
        // unloaded so that the second download can be opened afresh.
        first.GetBundle()!.Unload(true);
        var later = HttpRequestTests.Wait(BundleRequest.Get(url, "ui").Send());

        Assert.Equal(2, _server.BundleRequests);
        Assert.NotNull(later.GetBundle());
    }

    [Fact]
    public void A_waiter_that_gives_up_leaves_the_fetch_to_the_others()
    {
        var url = _server.BaseUrl + "/bundle";
        var first = BundleRequest.Get(url, "ui", _hash).Send();
        var second = BundleRequest.Get(url, "ui", _hash).Send();
        // Aborting one of two waiters must end only that request; the shared fetch goes on for the
        // first.
        second.Abort();
        HttpRequestTests.Wait(first);
        HttpRequestTests.Wait(second);

        Assert.Equal(HttpErrorKind.Aborted, second.ErrorKind);
        Assert.True(first.Succeeded);
        Assert.NotNull(first.GetBundle());
    }
}
