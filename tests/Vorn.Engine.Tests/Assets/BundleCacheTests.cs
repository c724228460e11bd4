/*
 * Tests the store of downloaded bundles and the requests that read and fill it. The first class
 * drives the static cache directly: versions are filed under a name and a hash, and unusable names
 * or hashes are turned away. The second serves one UI bundle from a local file and sends requests
 * for it, with or without a hash and a CRC, then looks at the outcome, the bundle and what the
 * cache holds. A new headless host is made for each test and disposed after it, and the cache is
 * used only while that host exists.
 */
namespace Vorn.Engine.Tests;

[Collection("Engine")]
public sealed class BundleCacheTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Versions_are_kept_per_name_and_hash_until_removed_or_cleared()
    {
        Assert.True(BundleCache.IsReady);
        Assert.True(BundleCache.Store("ui", "aaa", new byte[] { 1 }));
        Assert.True(BundleCache.Store("ui", "bbb", new byte[] { 2 }));
        Assert.True(BundleCache.Store("home", "aaa", new byte[] { 3 }));
        Assert.True(BundleCache.Contains("ui", "aaa"));
        Assert.False(BundleCache.Contains("ui", "ccc"));
        // The comparison is ordered, so this pins the order of the versions as well as which ones
        // exist.
        Assert.Equal(new[] { "aaa", "bbb" }, BundleCache.Versions("ui"));
        Assert.Equal(new byte[] { 2 }, BundleCache.Read("ui", "bbb"));

        // The result is the number of versions removed: "ui" held aaa and bbb, bbb is kept, so it
        // is 1. The same hash under "home" must survive, because removal goes by name.
        Assert.Equal(1, BundleCache.RemoveOtherVersions("ui", "bbb"));
        Assert.Equal(new[] { "bbb" }, BundleCache.Versions("ui"));
        Assert.True(BundleCache.Contains("home", "aaa"));

        // Clearing empties the cache without closing it, so it must still be ready and accept a
        // new store straight afterwards.
        Assert.True(BundleCache.Clear());
        Assert.False(BundleCache.Contains("ui", "bbb"));
        Assert.Empty(BundleCache.Versions("home"));
        Assert.True(BundleCache.IsReady);
        Assert.True(BundleCache.Store("ui", "ddd", new byte[] { 4 }));
    }

    [Theory]
    [InlineData("../evil")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("/etc/passwd")]
    [InlineData("C:evil")]
    [InlineData("x..y")]
    [InlineData("")]
    [InlineData(" ")]
    public void Unsafe_names_and_hashes_are_refused_logged_and_write_nothing(string bad)
    {
        // Name and hash are both checked, so the bad string is tried in either position with a
        // good value in the other.
        Assert.False(BundleCache.Store(bad, "h", new byte[] { 1 }));
        Assert.False(BundleCache.Store("ui", bad, new byte[] { 1 }));
        Assert.False(BundleCache.Contains(bad, "h"));
        Assert.Null(BundleCache.Read("ui", bad));
        Assert.Empty(BundleCache.Versions(bad));
        Assert.True(Log.CapturedContains("refused unsafe", LogLevel.Error));
        // Looks through the whole data folder with its subfolders, so a file written beside the
        // cache's own place would be noticed too.
        Assert.False(Directory.EnumerateFiles(_host.DataFolder, "*", SearchOption.AllDirectories).Any());
    }
}

[Collection("Engine")]
public sealed class BundleRequestTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly string _source;
    private readonly byte[] _bytes = AssetBundleTests.UiBundle();
    /// <summary>
    /// The hash comes from a second call of UiBundle, so that method must give the same bytes on
    /// each call; otherwise _hash would not describe _bytes and the requests that give it would
    /// fail.
    /// </summary>
    private readonly string _hash = AssetBundleFormat.ContentHash(AssetBundleTests.UiBundle());

    public BundleRequestTests()
    {
        _source = Path.Combine(_host.DataFolder, "served", "ui");
        Directory.CreateDirectory(Path.GetDirectoryName(_source)!);
        File.WriteAllBytes(_source, _bytes);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A file URL lets these tests run without a server, and lets them change or remove the served
    /// content just by touching the file.
    /// </summary>
    private string Url => new Uri(_source).AbsoluteUri;

    [Fact]
    public void A_plain_request_opens_the_bundle_once()
    {
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui").Send());
        Assert.True(req.Succeeded);
        Assert.False(req.FromCache);
        var bundle = req.GetBundle();
        Assert.Equal("ui", bundle!.Name);
        Assert.Same(bundle, req.GetBundle());
        // The request gave no hash, so there was no version to file the bytes under and the cache
        // stays empty.
        Assert.Empty(BundleCache.Versions("ui"));
    }

    [Fact]
    public void A_crc_mismatch_is_refused_and_nothing_is_cached()
    {
        uint crc = Crc32.Compute(_bytes);
        // Flipping the lowest bit gives a CRC that surely differs from the right one. The hash is
        // correct, so the CRC alone causes the refusal.
        var bad = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash, crc ^ 1).Send());
        Assert.Equal(HttpErrorKind.DataProcessing, bad.ErrorKind);
        Assert.Contains("CRC", bad.Error);
        Assert.Null(bad.GetBundle());
        Assert.False(BundleCache.Contains("ui", _hash));

        var good = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash, crc).Send());
        Assert.True(good.Succeeded);
        Assert.True(BundleCache.Contains("ui", _hash));
    }

    [Fact]
    public void A_cached_version_is_used_without_a_download()
    {
        Assert.True(HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash).Send()).Succeeded);
        // With the source gone, the second request can only succeed from the cache.
        File.Delete(_source);
        var again = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash).Send());
        Assert.True(again.FromCache);
        Assert.Equal("ui", again.GetBundle()!.Name);
        // The hash of a single byte 1 was never stored, so this request has to go to the deleted
        // file and fails there. A cached version must not stand in for another hash of the same
        // name.
        var other = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", AssetBundleFormat.ContentHash([1])).Send());
        Assert.Equal(HttpErrorKind.HttpStatus, other.ErrorKind);
    }

    [Fact]
    public void A_damaged_cached_copy_is_fetched_again()
    {
        // Three bytes that are no bundle, filed under the right hash: finding an entry is not
        // enough, it must also open.
        BundleCache.Store("ui", _hash, new byte[] { 9, 9, 9 });
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash).Send());
        Assert.True(req.Succeeded);
        Assert.False(req.FromCache);
        // The fresh download has to replace the damaged entry, or the next request would stumble
        // over it again.
        Assert.Equal(_bytes, BundleCache.Read("ui", _hash));
    }

    [Fact]
    public void A_cached_bundle_that_no_longer_matches_its_hash_is_fetched_again()
    {
        // A whole, readable bundle under the wrong hash, as a disk fault or a meddler would leave it.
        BundleCache.Store("ui", _hash, AssetBundleTests.HomeBundle());
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash).Send());
        Assert.True(req.Succeeded);
        Assert.False(req.FromCache);
        Assert.Equal(_bytes, BundleCache.Read("ui", _hash));
        Assert.True(Log.CapturedContains("does not match its hash"));
    }

    [Fact]
    public void A_download_that_does_not_match_its_hash_fails_and_is_not_cached()
    {
        // A well-formed hash that belongs to a different bundle, so the served bytes are readable
        // but not the ones asked for.
        var other = AssetBundleFormat.ContentHash(AssetBundleTests.HomeBundle());
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", other).Send());
        Assert.Equal(HttpErrorKind.DataProcessing, req.ErrorKind);
        Assert.Null(req.GetBundle());
        Assert.False(BundleCache.Contains("ui", other));
    }

    [Fact]
    public void Bytes_that_are_no_bundle_fail_and_are_not_cached()
    {
        File.WriteAllText(_source, "<html>proxy error</html>");
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "ui", _hash).Send());
        Assert.Equal(HttpErrorKind.DataProcessing, req.ErrorKind);
        Assert.False(BundleCache.Contains("ui", _hash));
    }

    [Fact]
    public void An_unsafe_name_for_the_cache_is_refused_without_a_download()
    {
        // The URL is good, so the failure comes from the name alone, which would become part of
        // the cache key because a hash is given.
        var req = HttpRequestTests.Wait(BundleRequest.Get(Url, "../ui", _hash).Send());
        Assert.Equal(HttpErrorKind.DataProcessing, req.ErrorKind);
        Assert.True(Log.CapturedContains("refused unsafe"));
    }
}
