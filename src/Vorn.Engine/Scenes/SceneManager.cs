/*
 * Keeps a queue of load operations and the two live scenes, the active one and the persistent one.
 * A load request looks up its builder at once and joins the end of the queue; a request with no
 * builder completes immediately as failed. Tick works only on the head of the queue, so loads
 * activate in the order asked, at most one a tick, and a head whose activation is held back also
 * holds those behind it. Activation tears down the old active scene, runs the builder on a new one
 * and then announces it. All state is static, and Reset returns scenes, queue and event handlers
 * to their starting point.
 */
namespace Vorn.Engine;

/// <summary>
/// Built-in scenes by build index and bundle scenes by asset path, each built by a registered C# builder.
/// A load replaces the active scene at the start of a later frame, keeps persistent objects, can hold its
/// activation back, and reports progress.
/// </summary>
public static class SceneManager
{
    private sealed record BuiltIn(string Name, Action<Scene> Build);

    /// <summary>
    /// Registering an index again replaces its builder. A queued load has already taken its
    /// delegate, so only later requests see the change.
    /// </summary>
    private static readonly Dictionary<int, BuiltIn> BuiltIns = new();
    /// <summary>
    /// Ordinal keys make the lookup sensitive to case and to the kind of slash, so a path must be
    /// asked for exactly as it was registered.
    /// </summary>
    private static readonly Dictionary<string, Action<Scene>> BundleScenes = new(StringComparer.Ordinal);
    /// <summary>
    /// In the order asked; index 0 is the one load that Tick advances.
    /// </summary>
    private static readonly List<SceneLoadOperation> Pending = new();

    public static Scene PersistentScene { get; private set; } = new("Persistent", -1, null, persistent: true);
    public static Scene ActiveScene { get; private set; } = new("Empty", -1, null);

    /// <summary>Resolves a bundle scene path to a builder when no builder is registered directly (the asset catalogue).</summary>
    public static Func<string, Action<Scene>?>? BundleSceneResolver { get; set; }

    public static event Action<Scene>? SceneLoaded;
    public static event Action<Scene>? SceneUnloading;

    /// <summary>
    /// Lazy: each property is read when the enumeration reaches it, so an active scene replaced
    /// before the first step is seen as the new one.
    /// </summary>
    internal static IEnumerable<Scene> LiveScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public static void RegisterBuiltIn(int buildIndex, string name, Action<Scene> build) =>
        BuiltIns[buildIndex] = new BuiltIn(name, build);

    public static void RegisterBundleScene(string path, Action<Scene> build) => BundleScenes[path] = build;

    public static bool HasBuiltIn(int buildIndex) => BuiltIns.ContainsKey(buildIndex);

    /// <summary>
    /// A path that is not registered runs the resolver here and again when the scene is loaded, so
    /// the resolver should be cheap and give the same answer twice.
    /// </summary>
    public static bool HasBundleScene(string path) =>
        BundleScenes.ContainsKey(path) || BundleSceneResolver?.Invoke(path) != null;

    public static string? BuiltInName(int buildIndex) => BuiltIns.TryGetValue(buildIndex, out var b) ? b.Name : null;

    /// <summary>
    /// An operation leaves the queue just before it activates, so during its own builder and events
    /// this is true only if another load is queued.
    /// </summary>
    public static bool IsLoading => Pending.Count > 0;

    /// <summary>
    /// Not synchronous: the old scene stays active until a later tick, so callers must wait on the
    /// returned operation before using the new one.
    /// </summary>
    public static SceneLoadOperation LoadScene(int buildIndex) => LoadSceneAsync(buildIndex);
    public static SceneLoadOperation LoadScene(string path) => LoadSceneAsync(path);

    /// <summary>
    /// An unknown index leaves Builder null, which Queue turns into a failed operation rather than
    /// an exception.
    /// </summary>
    public static SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation($"#{buildIndex}") { BuildIndex = buildIndex, QueuedFrame = Time.FrameCount };
        if (BuiltIns.TryGetValue(buildIndex, out var b))
        {
            op.Builder = b.Build;
            op.Name = b.Name;
        }
        return Queue(op);
    }

    public static SceneLoadOperation LoadSceneAsync(string path)
    {
        var op = new SceneLoadOperation(path) { Path = path, Name = LastName(path), QueuedFrame = Time.FrameCount };
        // A directly registered builder wins; the resolver is asked only when there is none, and a
        // null from it means the scene does not exist.
        if (BundleScenes.TryGetValue(path, out var build)) op.Builder = build;
        else op.Builder = BundleSceneResolver?.Invoke(path);
        return Queue(op);
    }

    private static SceneLoadOperation Queue(SceneLoadOperation op)
    {
        // The failed operation is returned already done, with the active scene untouched. A
        // routine that yields it goes on in the same step, so callers should check Failed before
        // relying on Scene.
        if (op.Builder == null)
        {
            Log.Error($"scene not found: {op.Target}");
            op.Failed = true;
            op.Progress = 1f;
            op.Complete();
            return op;
        }
        Pending.Add(op);
        return op;
    }

    /// <summary>
    /// Gives the scene a short display name: "maps/town/Main.unity" becomes "Main" and "a\b.c.d"
    /// becomes "b.c". The test is dot &gt; 0, so a name that only starts with a dot, such as
    /// ".test", is kept whole.
    /// </summary>
    private static string LastName(string path)
    {
        var s = path.Replace('\\', '/');
        var i = s.LastIndexOf('/');
        var n = i >= 0 ? s[(i + 1)..] : s;
        var dot = n.LastIndexOf('.');
        return dot > 0 ? n[..dot] : n;
    }

    /// <summary>Advances pending loads; called by the game loop at the start of each frame.</summary>
    internal static void Tick()
    {
        if (Pending.Count == 0) return;
        var op = Pending[0];
        // Asked for in frame 10 before the tick, a load is moved to 0.1 here and activates in
        // frame 11 at the earliest. Asked for after the tick of frame 10, it skips this branch in
        // frame 11 and goes straight to 0.9.
        if (op.QueuedFrame == Time.FrameCount && op.Progress == 0)
        {
            // a load never completes in the frame that asked for it
            op.Progress = 0.1f;
            return;
        }
        op.Progress = 0.9f;
        // A held load stays at the head and is looked at again each tick, so it activates in the
        // first tick after AllowActivation is set to true.
        if (!op.AllowActivation) return;
        // Removed before activation, so a load requested by the builder or an event handler queues
        // behind the remaining ones and waits for a later tick.
        Pending.RemoveAt(0);
        Activate(op);
    }

    private static void Activate(SceneLoadOperation op)
    {
        var old = ActiveScene;
        // Raised while the old scene still has its roots and is still ActiveScene, so handlers can
        // read or rescue objects; a root moved to the persistent scene here is not in the list
        // destroyed next.
        SceneUnloading?.Invoke(old);
        // Walks a copy, because destroying a root may change RootList. Only the active scene's
        // roots are taken, which is how persistent objects survive.
        foreach (var root in old.RootList.ToArray()) World.DestroyObjectNow(root);
        old.IsLoaded = false;
        var scene = new Scene(op.Name, op.Path == null ? op.BuildIndex : -1, op.Path);
        // Set before the builder runs, so code started by the objects it adds already sees the new
        // scene as active.
        ActiveScene = scene;
        try
        {
            op.Builder!(scene);
        }
        catch (Exception e)
        {
            // A builder that throws does not undo the load: the old scene is gone, so the new one
            // stays active with the roots added so far. The operation still completes and Failed
            // stays false.
            Log.Error($"scene {op.Target} failed to build: {e}");
        }
        // Scene and Progress are filled in before either event, so handlers can read them.
        // SceneLoaded comes first, and IsDone is still false during it; Complete then sets it,
        // which releases routines waiting on the operation.
        op.Scene = scene;
        op.Progress = 1f;
        SceneLoaded?.Invoke(scene);
        op.Complete();
    }

    /// <summary>
    /// Registered builders and the resolver are kept, so scenes can be loaded again without
    /// registering them anew. The queue is cleared after the roots are destroyed, which also drops
    /// a load requested during their destruction.
    /// </summary>
    internal static void Reset()
    {
        foreach (var root in ActiveScene.RootList.ToArray()) World.DestroyObjectNow(root);
        foreach (var root in PersistentScene.RootList.ToArray()) World.DestroyObjectNow(root);
        Pending.Clear();
        PersistentScene = new Scene("Persistent", -1, null, persistent: true);
        ActiveScene = new Scene("Empty", -1, null);
        SceneLoaded = null;
        SceneUnloading = null;
    }
}
