namespace Vorn.Engine;

/// <summary>
/// Idle items kept for reuse, keyed by the template path they were made from, first in first out per path: a
/// request takes the item returned longest ago, or makes a new one when the path has none idle. Items keep
/// whatever state they had; whoever takes one sets every field it relies on.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private readonly Dictionary<string, Queue<T>> _idle = new(StringComparer.Ordinal);
    private readonly Func<string, T?> _create;
    private readonly Action<T>? _onTake;
    private readonly Action<T>? _onReturn;
    private readonly Func<T, bool>? _usable;

    /// <param name="create">Makes a new item for a path, or null when the path cannot give one (none: nothing is made).</param>
    /// <param name="onTake">Runs on every item handed out, new or reused.</param>
    /// <param name="onReturn">Runs on every item put back.</param>
    /// <param name="usable">False for an idle item that can no longer be used (its object destroyed); it is dropped.</param>
    public ObjectPool(Func<string, T?>? create = null, Action<T>? onTake = null, Action<T>? onReturn = null, Func<T, bool>? usable = null)
    {
        _create = create ?? (_ => null);
        _onTake = onTake;
        _onReturn = onReturn;
        _usable = usable;
    }

    /// <summary>The oldest idle item of the path, else a new one; null when there is none and none can be made.</summary>
    public T? Take(string path) => Take(path, _create);

    /// <summary>The same, making a missing item with this factory instead of the pool's own.</summary>
    public T? Take(string path, Func<string, T?> create)
    {
        T? item = null;
        if (_idle.TryGetValue(path, out var queue))
            while (item == null && queue.Count > 0)
            {
                var candidate = queue.Dequeue();
                if (_usable == null || _usable(candidate)) item = candidate;
            }
        item ??= create(path);
        if (item != null) _onTake?.Invoke(item);
        return item;
    }

    /// <summary>Puts an item back under its path; nothing given is ignored.</summary>
    public void Return(string path, T? item)
    {
        if (item == null) return;
        _onReturn?.Invoke(item);
        if (!_idle.TryGetValue(path, out var queue)) _idle[path] = queue = new Queue<T>();
        queue.Enqueue(item);
    }

    public int IdleCount(string path) => _idle.TryGetValue(path, out var q) ? q.Count : 0;

    /// <summary>Every idle item of every path.</summary>
    public IEnumerable<T> Idle => _idle.Values.SelectMany(q => q);

    /// <summary>Forgets every idle item (they are not destroyed).</summary>
    public void Clear() => _idle.Clear();
}

/// <summary>Pools of scene objects copied from the registered templates.</summary>
public static class ObjectPool
{
    /// <summary>
    /// A pool whose new objects are copies of the template registered under the path, made under the parent.
    /// Taken objects are switched on; returned ones are switched off and moved back under the parent.
    /// </summary>
    public static ObjectPool<SceneObject> OfTemplates(SceneObject? parent = null) => new(
        path => Templates.Instantiate(path, parent),
        onTake: o => o.SetActive(true),
        onReturn: o =>
        {
            o.SetActive(false);
            if (parent != null && o.Parent != parent) o.SetParent(parent);
        },
        usable: o => !o.IsDestroyed);
}
