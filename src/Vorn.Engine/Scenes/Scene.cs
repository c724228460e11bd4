namespace Vorn.Engine;

/// <summary>A loaded scene: its root objects. One persistent scene holds the objects that survive loads.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(string name, int buildIndex, string? path, bool persistent = false)
    {
        Name = name;
        BuildIndex = buildIndex;
        Path = path;
        IsPersistentScene = persistent;
    }

    public string Name { get; }
    /// <summary>The build index of a built-in scene; -1 for a bundle scene.</summary>
    public int BuildIndex { get; }
    /// <summary>The asset path of a bundle scene; null for a built-in scene.</summary>
    public string? Path { get; }
    public bool IsPersistentScene { get; }
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>True for a scene that only collects what a builder makes (see <see cref="Detached"/>).</summary>
    public bool IsDetached { get; private init; }

    /// <summary>
    /// A scene that only collects its roots: nothing added to it becomes live, so no component of it is created
    /// or runs. It is for looking at what a scene builder makes without starting the screen.
    /// </summary>
    public static Scene Detached(string name) => new(name, -1, null) { IsDetached = true, IsLoaded = false };

    /// <summary>Adds a dormant root object to this scene, which makes it live (a detached scene only keeps it).</summary>
    public void AddRoot(SceneObject obj)
    {
        if (IsDetached)
        {
            if (!RootList.Contains(obj))
                RootList.Add(obj);
            return;
        }
        if (obj.Parent != null) obj.SetParent(null);
        if (obj.RootScene == this) return;
        var wasLive = obj.IsLive;
        obj.RootScene?.RemoveRootInternal(obj);
        AddRootInternal(obj);
        if (!wasLive) World.OnAttached(obj);
    }

    internal void AddRootInternal(SceneObject obj)
    {
        obj.RootScene = this;
        RootList.Add(obj);
        SceneChanges.Bump();
    }

    internal void RemoveRootInternal(SceneObject obj)
    {
        RootList.Remove(obj);
        if (obj.RootScene == this) obj.RootScene = null;
        SceneChanges.Bump();
    }

    public SceneObject? FindRoot(string name) => RootList.FirstOrDefault(r => r.Name == name && !r.IsDestroyed);

    public override string ToString() => Path ?? $"{Name} ({BuildIndex})";
}

/// <summary>A scene load in progress: progress, activation hold-back, completion.</summary>
public sealed class SceneLoadOperation : IAsyncOperation
{
    internal SceneLoadOperation(string target) => Target = target;

    public string Target { get; }
    public float Progress { get; internal set; }
    /// <summary>When false the load stops at 0.9 until set to true.</summary>
    public bool AllowActivation { get; set; } = true;
    public bool IsDone { get; internal set; }
    /// <summary>True when the scene could not be found; the current scene stays.</summary>
    public bool Failed { get; internal set; }
    public Scene? Scene { get; internal set; }
    internal Action<Scene>? Builder;
    internal int BuildIndex = -1;
    internal string? Path;
    internal string Name = "";
    internal int QueuedFrame;
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
