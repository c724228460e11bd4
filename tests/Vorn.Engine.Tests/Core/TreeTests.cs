/*
 * Exercises copying and searching `SceneObject` trees, building templates and loading scenes, all
 * on a `HeadlessHost`. `TreeTests` builds a template holding many kinds of field, instantiates it
 * and checks which references point into the copy and which stay shared. `SceneTests` registers
 * small scenes, requests a load and then runs frames until the operation has the state to be
 * checked. Both classes work on static engine state, so each test makes its own host and disposes
 * of it.
 */
namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class TreeTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Holds one field for each case the copier must handle: references inside and outside the
    /// tree, collections, a binding, a delegate, plain values and a field marked `NotCopied`.
    /// </summary>
    private sealed class Wiring : Behaviour
    {
        public SceneObject? Child;
        public Wiring? Peer;
        public Component? Outside;
        public List<SceneObject> Items = new();
        public Wiring[] PeerArray = Array.Empty<Wiring>();
        public Dictionary<string, SceneObject> ByName = new();
        public Binding? OnTap;
        public Action? Callback;
        public int Number;
        public System.Numerics.Vector3 Place;
        public int? Maybe;
        public IList<SceneObject>? Listed;
        public readonly List<SceneObject> Fixed = new();
        public string Text = "";
        [NotCopied] public int Transient;
        public int Taps;

        public void Tap() => Taps++;
        public void TapWith(int n) => Taps += n;
    }

    private sealed class Marker : Behaviour
    {
    }

    /// <summary>
    /// Builds Root/A/B with a `Wiring` on Root and on B. The objects are never added to a scene, so
    /// the template is not live. Only `outside` lies beyond the tree and must stay shared by the
    /// copies.
    /// </summary>
    private static SceneObject BuildTemplate(Marker outside)
    {
        var root = new SceneObject("Root");
        var a = new SceneObject("A");
        a.SetParent(root);
        var b = new SceneObject("B");
        b.SetParent(a);
        var w = root.AddComponent<Wiring>();
        var wb = b.AddComponent<Wiring>();
        w.Child = b;
        w.Peer = wb;
        w.Outside = outside;
        w.Items = new List<SceneObject> { a, b };
        // The array holds its own owner too, so the copier has to cope with a reference back to
        // the component being copied.
        w.PeerArray = new[] { wb, w };
        w.ByName = new Dictionary<string, SceneObject> { ["b"] = b };
        // The target is the `Wiring` on B, with 3 as the bound argument; a copy must call its own
        // B instead.
        w.OnTap = new Binding(wb, nameof(Wiring.TapWith), 3);
        w.Callback = () => { };
        w.Number = 42;
        w.Place = new System.Numerics.Vector3(1, 2, 3);
        w.Maybe = 7;
        w.Listed = new List<SceneObject> { b };
        w.Fixed.Add(a);
        w.Text = "hi";
        w.Transient = 9;
        return root;
    }

    [Fact]
    public void InstantiateRemapsEveryInternalReferenceAndSharesOutsideOnes()
    {
        var outside = SceneObject.Spawn("Outside").AddComponent<Marker>();
        var template = BuildTemplate(outside);
        // The first copies of a type are reflected and a type copied often is compiled: both copy the same.
        for (int n = 1; n <= 20; n++)
        {
            var copy = SceneObject.Instantiate(template);
            // Only the first copy is checked here; the other 19 raise the number of copies of the
            // type.
            if (n == 1)
                AssertCopied(template, outside, copy);
        }
        // The compiling runs on a worker; once it is done, copies take the compiled path.
        Assert.True(Copier.IsCompiled(typeof(Wiring)));
        AssertCopied(template, outside, SceneObject.Instantiate(template));
    }

    /// <summary>
    /// Both copying paths go through these same checks, so a new field in `Wiring` needs a value in
    /// `BuildTemplate` and an assertion here.
    /// </summary>
    private static void AssertCopied(SceneObject template, Marker outside, SceneObject copy)
    {
        var w = copy.GetComponent<Wiring>()!;
        var b = copy.Find("A/B")!;
        Assert.NotSame(template, copy);
        Assert.True(copy.IsLive);
        Assert.False(template.IsLive);
        Assert.Same(b, w.Child);
        Assert.Same(b.GetComponent<Wiring>(), w.Peer);
        Assert.Same(outside, w.Outside);
        Assert.Equal(new[] { copy.Find("A"), b }, w.Items);
        // Equal contents are not enough: a shared list would let a change in one copy reach the
        // template.
        Assert.NotSame(template.GetComponent<Wiring>()!.Items, w.Items);
        Assert.Same(w.Peer, w.PeerArray[0]);
        Assert.Same(w, w.PeerArray[1]);
        Assert.Same(b, w.ByName["b"]);
        // The template's delegate is set, yet the copy's is null: a plain delegate is dropped,
        // while a `Binding` is carried over and remapped.
        Assert.Null(w.Callback);
        Assert.Equal(42, w.Number);
        Assert.Equal((new System.Numerics.Vector3(1, 2, 3), 7), (w.Place, w.Maybe));
        // B's `Maybe` was never set, so it must remain null and not turn into 0.
        Assert.Null(copy.Find("A/B")!.GetComponent<Wiring>()!.Maybe);
        // A list behind an interface, and one in a read-only field, are copied and point into the copy too.
        Assert.Equal(new[] { b }, w.Listed);
        Assert.Equal(new[] { copy.Find("A") }, w.Fixed);
        Assert.NotSame(template.GetComponent<Wiring>()!.Fixed, w.Fixed);
        Assert.Equal("hi", w.Text);
        // The template holds 9, but `NotCopied` leaves the copy at the default.
        Assert.Equal(0, w.Transient);

        // Invoking the copy's binding adds 3 to the copied B's count. The template's B stays at 0,
        // which shows that the target was remapped.
        w.OnTap!.Invoke();
        Assert.Equal(3, w.Peer!.Taps);
        Assert.Equal(0, template.Find("B")!.GetComponent<Wiring>()!.Taps);
    }

    [Fact]
    public void CopiesOfALiveTreeAreIndependent()
    {
        var outside = SceneObject.Spawn("Outside").AddComponent<Marker>();
        var live = BuildTemplate(outside);
        // Adding the root to the active scene makes the source live, unlike the detached template
        // in the test above.
        SceneManager.ActiveScene.AddRoot(live);
        var copy = SceneObject.Instantiate(live, outside.Owner);
        Assert.Same(outside.Owner, copy.Parent);
        // If the two trees shared the child, this rename would make the next lookup in the live
        // tree fail.
        copy.Find("A")!.Name = "Renamed";
        Assert.NotNull(live.Find("A"));
        Assert.Equal(live.Find("A/B")!.Transform.LocalScale, copy.Find("Renamed/B")!.Transform.LocalScale);
    }

    [Fact]
    public void TemplatesAreBuiltOnceAndAMissingOneLogsAndGivesNull()
    {
        var builds = 0;
        Templates.Register("Graphics/UI/Prefab/Thing", () =>
        {
            builds++;
            return new SceneObject("Thing");
        });
        var a = Templates.Instantiate("Graphics/UI/Prefab/Thing");
        var b = Templates.Instantiate("Graphics/UI/Prefab/Thing");
        Assert.NotNull(a);
        Assert.NotSame(a, b);
        // The builder ran once although two objects were handed out, so both are copies of one
        // kept template.
        Assert.Equal(1, builds);
        Assert.Null(Templates.Instantiate("Graphics/UI/Prefab/Missing"));
        Assert.True(Log.CapturedContains("Graphics/UI/Prefab/Missing", LogLevel.Error));
    }

    [Fact]
    public void FindIsDepthFirstInChildOrderNeverTheRootAndSeesInactiveChildren()
    {
        var root = SceneObject.Spawn("X");
        var a = SceneObject.Spawn("A", root);
        var deep = SceneObject.Spawn("X", a); // same name as the root, deeper in the first branch
        var b = SceneObject.Spawn("B", root);
        var xInB = SceneObject.Spawn("X", b);
        // Switching A off also makes the X below it inactive in the hierarchy, which the component
        // searches further down depend on.
        a.SetActive(false);

        // Three objects are named X: the root is skipped, and the one under A wins over the one
        // under B because A is the earlier child.
        Assert.Same(deep, root.Find("X"));
        Assert.Same(xInB, root.Find("B/X"));
        Assert.Null(root.Find("X/A")); // a path names direct children only
        // Here the path starts with the root's own name, and the leading slash is optional, as the
        // next lookup shows.
        Assert.Same(deep, SceneObject.FindFromRoots("/X/A/X"));
        Assert.Same(b, SceneObject.FindFromRoots("X/B"));
        Assert.Null(SceneObject.FindFromRoots("/Nope"));
        Assert.Null(root.GetComponentInChildren<Marker>());
        deep.AddComponent<Marker>();
        // The marker exists now but sits below the inactive A, so it is found only when inactive
        // objects are included.
        Assert.Null(root.GetComponentInChildren<Marker>());
        Assert.NotNull(root.GetComponentInChildren<Marker>(includeInactive: true));
        Assert.Single(SceneObject.FindAllOfType<Marker>(includeInactive: true));
        Assert.Empty(SceneObject.FindAllOfType<Marker>());
    }
}

[Collection("Engine")]
public sealed class SceneTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Records the destroy callback, so the test can tell that a load really tore the object down.
    /// </summary>
    private sealed class Probe : Behaviour
    {
        public bool Destroyed;
        protected internal override void OnDestroyed() => Destroyed = true;
    }

    [Fact]
    public void PersistentObjectsSurviveLoadsAndOthersAreDestroyed()
    {
        SceneManager.RegisterBuiltIn(80, "First", s => s.AddRoot(new SceneObject("FirstRoot")));
        SceneManager.RegisterBundleScene("Scenes/Second.scene", s => s.AddRoot(new SceneObject("SecondRoot")));
        var keep = SceneObject.Spawn("Keep");
        // Without this mark the object would go the way of `loose` at the first load.
        keep.MarkPersistent();
        var loose = SceneObject.Spawn("Loose").AddComponent<Probe>();

        var op = SceneManager.LoadScene(80);
        _host.RunUntil(() => op.IsDone, 1);
        Assert.Equal(80, SceneManager.ActiveScene.BuildIndex);
        Assert.True(loose.Destroyed);
        Assert.NotNull(SceneObject.FindAnywhere("FirstRoot"));
        Assert.True(keep.IsLive);

        var op2 = SceneManager.LoadSceneAsync("Scenes/Second.scene");
        _host.RunUntil(() => op2.IsDone, 1);
        // The scene's name is the file name in its path without folder or extension.
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        Assert.Equal("Scenes/Second.scene", SceneManager.ActiveScene.Path);
        Assert.Null(SceneObject.FindAnywhere("FirstRoot"));
        Assert.Same(keep, SceneObject.FindAnywhere("Keep"));
    }

    [Fact]
    public void HeldActivationStopsAtNinetyPercentUntilReleased()
    {
        SceneManager.RegisterBuiltIn(81, "Held", s => s.AddRoot(new SceneObject("HeldRoot")));
        var op = SceneManager.LoadSceneAsync(81);
        // Must be set before any frame runs, or the load could activate first.
        op.AllowActivation = false;
        _host.RunFrames(10);
        Assert.False(op.IsDone);
        Assert.Equal(0.9f, op.Progress);
        // While the load is held, the scene's builder has not put its root into the world.
        Assert.Null(SceneObject.FindAnywhere("HeldRoot"));
        op.AllowActivation = true;
        // One frame is enough to finish once activation is allowed.
        _host.RunFrame();
        Assert.True(op.IsDone);
        Assert.NotNull(SceneObject.FindAnywhere("HeldRoot"));
    }

    [Fact]
    public void AnUnknownSceneFailsAtOnceAndKeepsTheCurrentOne()
    {
        SceneManager.RegisterBuiltIn(82, "Here", s => s.AddRoot(new SceneObject("HereRoot")));
        var first = SceneManager.LoadScene(82);
        _host.RunUntil(() => first.IsDone, 1);
        var op = SceneManager.LoadSceneAsync("Scenes/Nowhere.scene");
        // No frame has run since the request, so the failure is known as soon as the call returns.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
        // Gives a wrongly queued scene change time to happen before checking that the old root is
        // still there.
        _host.RunFrames(2);
        Assert.NotNull(SceneObject.FindAnywhere("HereRoot"));
        Assert.True(Log.CapturedContains("Scenes/Nowhere.scene", LogLevel.Error));
    }
}
