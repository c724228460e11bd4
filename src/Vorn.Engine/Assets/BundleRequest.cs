namespace Vorn.Engine;

/// <summary>
/// Fetches an asset bundle by URL (http, https or file). Three forms: plain; checked against a CRC-32
/// (a mismatch fails the request with <see cref="HttpErrorKind.DataProcessing"/> and nothing is kept); or
/// through the <see cref="BundleCache"/> under its content hash, where a cached version that still matches
/// the hash is used without a download (one that does not is dropped and fetched again) and a downloaded
/// one is stored once it matched the hash and proved to be a bundle (and matched the CRC when one is given). The bundle itself is opened on the main thread by <see cref="GetBundle"/>.
/// </summary>
public sealed class BundleRequest : IAsyncOperation
{
    private readonly HttpRequest _http;
    private volatile bool _done;
    private int _started;
    private AssetBundle? _bundle;
    private bool _opened;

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
    public float Progress => _done ? (ErrorKind == HttpErrorKind.None ? 1f : _http.Progress) : _http.Progress;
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
        _ = Task.Run(RunAsync);
        return this;
    }

    public void Abort() => _http.Abort();

    /// <summary>Opens the fetched bundle (once; later calls give the same one). Null when the request failed or
    /// the bundle cannot be opened, for example because a bundle of that name is already loaded.</summary>
    public AssetBundle? GetBundle()
    {
        if (!Succeeded || Bytes == null) return null;
        if (!_opened)
        {
            _opened = true;
            _bundle = AssetBundle.LoadFromMemory(Bytes);
        }
        return _bundle;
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

    private void Finish(HttpErrorKind kind, string? error, long code, byte[]? bytes)
    {
        ErrorKind = kind;
        Error = error;
        ResponseCode = code;
        Bytes = bytes;
        if (kind == HttpErrorKind.DataProcessing) Log.Error(error ?? "bundle request failed");
        _done = true;
    }
}
