using Vorn.Engine;

/// <summary>
/// A persistent component of which one exists: <see cref="This"/> finds it in the loaded scenes or
/// creates it on "Singleton_" + the type's name. The per-type lock makes two threads asking at
/// once get the same component.
/// </summary>
public abstract class SingletonBase<T> : Behaviour where T : SingletonBase<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();

    public static T This
    {
        get
        {
            lock (_lock)
            {
                // Searched on every call: a stored instance could belong to a destroyed object.
                _instance = SceneObject.FindAllOfType<T>(includeInactive: true).FirstOrDefault(c => !c.IsDestroyed);
                if (_instance == null)
                {
                    var obj = new SceneObject("Singleton_" + typeof(T).Name);
                    _instance = obj.AddComponent<T>();
                    obj.MarkPersistent();
                }
                return _instance;
            }
        }
    }
}
