using Vorn.Engine;

/// <summary>
/// A persistent component of which one exists, kept in a cached field: <see cref="This"/> gives the live
/// one, or creates it on "Singleton_" + the type's name. One placed in a scene takes the field when it is
/// created, so it is found without searching the tree. The per-type lock makes two threads asking at
/// once get the same component.
/// </summary>
public abstract class SingletonBase<T> : Behaviour where T : SingletonBase<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    static SingletonBase() => EngineTestReset.Register(static () =>
    {
        lock (_lock)
            _instance = null;
    });

    public static T This
    {
        get
        {
            lock (_lock)
                return PersistentObjects.Get(ref _instance, null, "Singleton_" + typeof(T).Name);
        }
    }

    /// <summary>The live one, or none: unlike <see cref="This"/>, asking makes none.</summary>
    public static T? Existing
    {
        get
        {
            lock (_lock)
                return _instance is { IsDestroyed: false } ? _instance : null;
        }
    }

    protected override void Created()
    {
        lock (_lock)
        {
            if (_instance == null || _instance.IsDestroyed)
                _instance = (T)this;
        }
    }
}
