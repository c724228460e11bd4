namespace Vorn.Engine;

/// <summary>
/// Fetches an asset bundle by URL (http, https or file). Three forms: plain; checked against a CRC-32
/// (a mismatch fails the request with <see cref="HttpErrorKind.DataProcessing"/> and nothing is kept); or
/// through the <see cref="BundleCache"/> under its content hash, where a cached version that still matches
/// the hash is used without a download (one that does not is dropped and fetched again) and a downloaded
/// one is stored once it matched the hash and proved to be a bundle (and matched the CRC when one is given).
/// Requests of the same bundle sent while one is under way wait for that one: the bundle is fetched and
/// stored once, and opened once, on the main thread, by the first <see cref="GetBundle"/> of any of them.
/// </summary>
public sealed class BundleRequest : IAsyncOperation
{
    // One fetch and its outcome, shared by every request of the same bundle sent while it runs.
    private sealed class Fetch(BundleRequest owner)
    {
        public readonly BundleRequest Owner = owner;
        public readonly TaskCompletionSource Finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public AssetBundle? Bundle;
        public bool Opened;
    }

    private static readonly Dictionary<string, Fetch> InFlight = new(StringComparer.Ordinal);

    private readonly HttpRequest _http;
    private volatile bool _done;
    private int _started;
    private Fetch? _fetch;

    private BundleRequest(string url, string name, string? hash, uint crc)
    {
        Url = url;
        Name = name;
        Hash = hash;
        Crc = crc;
        _http = HttpRequest.Get(url);
    }

    /// <summary>A bundle fetched without the cache; <paramref name="crc"/> 0 checks nothing.</summary>
    public static BundleRequest Get(string url, string name, uint crc = 0) => new(url, name, null, crc);

    /// <summary>A bundle fetched through the cache under its content hash.</summary>
    public static BundleRequest Get(string url, string name, string hash, uint crc = 0) => new(url, name, hash, crc);

    public string Url { get; }
    public string Name { get; }
    public string? Hash { get; }
    public uint Crc { get; }

    public int TimeoutSeconds { get => _http.TimeoutSeconds; set => _http.TimeoutSeconds = value; }
    public int RedirectLimit { get => _http.RedirectLimit; set => _http.RedirectLimit = value; }

    public bool IsDone => _done;
    public float Progress => _done && ErrorKind == HttpErrorKind.None ? 1f : (_fetch?.Owner ?? this)._http.Progress;
    public long ResponseCode { get; private set; }
    public HttpErrorKind ErrorKind { get; private set; }
    public string? Error { get; private set; }
    public bool Succeeded => _done && ErrorKind == HttpErrorKind.None;

    /// <summary>True when the bundle came from the cache without a download.</summary>
    public bool FromCache { get; private set; }

    /// <summary>The bundle bytes once the request succeeded.</summary>
    public byte[]? Bytes { get; private set; }

    public BundleRequest Send()
    {
        if (Interlocked.Exchange(ref _started, 1) != 0) return this;
        string key = Hash != null ? "hash\n" + Name + "\n" + Hash : "url\n" + Url + "\n" + Crc.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Fetch? shared;
        lock (InFlight)
        {
            if (!InFlight.TryGetValue(key, out shared))
                InFlight[key] = _fetch = new Fetch(this);
        }
        if (shared != null)
        {
            _fetch = shared;
            _ = JoinAsync(shared);
        }
        else
        {
            _ = Task.Run(() => OwnAsync(key, _fetch!));
        }
        return this;
    }

    public void Abort()
    {
        if (_fetch != null && _fetch.Owner != this)
        {
            if (!_done) Finish(HttpErrorKind.Aborted, "aborted", 0, null);
            return;
        }
        _http.Abort();
    }

    /// <summary>Opens the fetched bundle (once for all the requests that shared its fetch; later calls give the
    /// same one). Null when the request failed or the bundle cannot be opened, for example because another
    /// bundle of that name is already loaded.</summary>
    public AssetBundle? GetBundle()
    {
        if (!Succeeded || Bytes == null || _fetch == null) return null;
        if (!_fetch.Opened)
        {
            _fetch.Opened = true;
            _fetch.Bundle = AssetBundle.LoadFromMemory(Bytes);
        }
        return _fetch.Bundle;
    }

    private async Task OwnAsync(string key, Fetch fetch)
    {
        try
        {
            await RunAsync().ConfigureAwait(false);
        }
        finally
        {
            lock (InFlight) InFlight.Remove(key);
            fetch.Finished.TrySetResult();
        }
    }

    private async Task JoinAsync(Fetch fetch)
    {
        await fetch.Finished.Task.ConfigureAwait(false);
        if (_done) return;
        var owner = fetch.Owner;
        FromCache = owner.FromCache;
        Finish(owner.ErrorKind, owner.Error, owner.ResponseCode, owner.Bytes, logged: true);
    }

    private async Task RunAsync()
    {
        try
        {
            if (Hash != null && !(SafeName.Check(Name, "bundle") && SafeName.Check(Hash, "bundle hash")))
            {
                Finish(HttpErrorKind.DataProcessing, $"refused bundle name {Name}", 0, null);
                return;
            }
            if (Hash != null && BundleCache.Read(Name, Hash) is { } cached)
            {
                if (Check(cached) is not { } damage)
                {
                    FromCache = true;
                    Finish(HttpErrorKind.None, null, 200, cached);
                    return;
                }
                // A damaged cached copy is dropped and fetched again.
                Log.Warning($"cached {damage}; fetching it again");
                BundleCache.Remove(Name, Hash);
            }

            _http.Send();
            await _http.Finished.ConfigureAwait(false);
            if (!_http.Succeeded)
            {
                Finish(_http.ErrorKind, _http.Error, _http.ResponseCode, null);
                return;
            }
            var bytes = _http.Bytes;
            if (Check(bytes) is { } problem)
            {
                Finish(HttpErrorKind.DataProcessing, problem, _http.ResponseCode, null);
                return;
            }
            if (Hash != null) BundleCache.Store(Name, Hash, bytes);
            Finish(HttpErrorKind.None, null, _http.ResponseCode, bytes);
        }
        catch (Exception e)
        {
            Finish(HttpErrorKind.DataProcessing, e.Message, _http.ResponseCode, null);
        }
    }

    private string? Check(byte[] bytes)
    {
        if (Hash != null)
        {
            string actual = AssetBundleFormat.ContentHash(bytes);
            if (!string.Equals(actual, Hash, StringComparison.OrdinalIgnoreCase))
                return $"bundle {Name} does not match its hash: expected {Hash}, got {actual}";
        }
        if (Crc != 0)
        {
            uint actual = Crc32.Compute(bytes);
            if (actual != Crc) return $"CRC Mismatch. Expected {Crc}, got {actual} for bundle {Name}";
        }
        try
        {
            AssetBundleFormat.ReadTable(bytes);
            return null;
        }
        catch (InvalidDataException e)
        {
            return $"bundle {Name} is not readable: {e.Message}";
        }
    }

    private void Finish(HttpErrorKind kind, string? error, long code, byte[]? bytes, bool logged = false)
    {
        ErrorKind = kind;
        Error = error;
        ResponseCode = code;
        Bytes = bytes;
        if (kind == HttpErrorKind.DataProcessing && !logged) Log.Error(error ?? "bundle request failed");
        _done = true;
        OutsideWork.Ended();
    }
}
