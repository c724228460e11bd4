namespace Vorn.Engine;

/// <summary>An asset load that finishes on the main thread at a later frame. <see cref="Asset"/> is null
/// when the asset is missing or could not be read; the load then still finishes, so no caller waits for ever.</summary>
public class AssetLoadOperation : IAsyncOperation
{
    private volatile bool _done;

    internal AssetLoadOperation(string path, Type type)
    {
        Path = path;
        AssetType = type;
    }

    public string Path { get; }
    public Type AssetType { get; }
    public bool IsDone => _done;
    public float Progress => _done ? 1f : 0f;
    public object? AssetObject { get; private set; }

    /// <summary>Runs once the load is done, on the main thread.</summary>
    public event Action<AssetLoadOperation>? Completed;

    internal void Finish(object? asset)
    {
        if (_done) return;
        AssetObject = asset;
        _done = true;
        Completed?.Invoke(this);
    }

    /// <summary>Decodes on the main thread at the start of the next frame: decoders may create
    /// GPU or audio resources, which belong to the main thread.</summary>
    internal static T Deferred<T>(T op, Func<object?> load) where T : AssetLoadOperation
    {
        GameLoop.Post(() =>
        {
            object? asset;
            try
            {
                asset = load();
            }
            catch (Exception e)
            {
                Log.Error($"asset {op.Path} failed to load: {e.Message}");
                asset = null;
            }
            op.Finish(asset);
        });
        return op;
    }
}

public sealed class AssetLoadOperation<T> : AssetLoadOperation where T : class
{
    internal AssetLoadOperation(string path) : base(path, typeof(T)) { }

    public T? Asset => AssetObject as T;
}
