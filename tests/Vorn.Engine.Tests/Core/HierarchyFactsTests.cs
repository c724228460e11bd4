/*
 * Builds a small tree of objects, applies one named change and compares what the objects report
 * with values worked out again by walking up their parents. Node makes the objects and records
 * them in _all, the switch performs the change, and Check does the comparison. Check runs before
 * and after the change, and for many cases also halfway, so that a wrong intermediate state is not
 * hidden by the next step. A small behaviour on the nodes gives Check something to ask and can
 * move an object while its owner is being destroyed.
 */
namespace Vorn.Engine.Tests.Core;

/// <summary>
/// Each object keeps what its parents decide (active in the hierarchy, its root's scene, whether a rectangle lies on
/// the way up) instead of walking up for it. Through every change of the tree, the kept facts of every object, and
/// the active-and-enabled answer of its behaviour, must equal what a walk from scratch gives.
/// </summary>
[Collection("Engine")]
public sealed class HierarchyFactsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The objects Check starts from. Destroyed ones stay in the list, so their reported state is
    /// compared as well.
    /// </summary>
    private readonly List<SceneObject> _all = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Does nothing until MoveOnDestroy is set; before that it only serves as the behaviour whose
    /// active-and-enabled answer is checked.
    /// </summary>
    private sealed class Mover : Behaviour
    {
        public SceneObject? MoveOnDestroy;
        public SceneObject? To;

        protected internal override void OnDestroyed()
        {
            // The object to move may already have been destroyed along with the rest, in which
            // case it is left alone.
            if (MoveOnDestroy is { IsDestroyed: false } o) o.SetParent(To);
        }
    }

    private SceneObject Node(string name, SceneObject? parent, bool ui = false, bool active = true)
    {
        var o = new SceneObject(name, ui);
        o.AddComponent<Mover>();
        // The object is switched on or off before it gets its parent, so attaching must take an
        // already inactive child into account.
        o.SetActive(active);
        if (parent != null) o.SetParent(parent);
        _all.Add(o);
        return o;
    }

    /// <summary>
    /// These strings must match the cases of the switch below; a name without a case ends in an
    /// ArgumentException.
    /// </summary>
    public static TheoryData<string> Changes() =>
    [
        "switched off", "parent switched off and on", "switched on under a hidden parent", "moved under a hidden parent",
        "moved out from under a hidden parent", "moved into the UI", "made a root", "made dormant", "dormant tree attached",
        "dormant tree made a root", "made persistent", "destroyed now", "destroyed at the end of the frame",
        "child saved by its parent's destroy", "scene loaded", "copied under a hidden parent", "copy of an inactive tree",
        "engine reset",
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void KeptFactsEqualAWalkFromScratch(string change)
    {
        // World holds Canvas > Panel > Deep, and Hidden (off) > Under > UnderOff (off). Loose with
        // LooseChild stays outside, belonging to no scene. Canvas, Panel and LooseChild are made
        // as UI objects, Deep as a plain one under UI.
        var world = Node("World", null);
        SceneManager.ActiveScene.AddRoot(world);
        var canvas = Node("Canvas", world, ui: true);
        var panel = Node("Panel", canvas, ui: true);
        var deep = Node("Deep", panel);
        var hidden = Node("Hidden", world, active: false);
        var under = Node("Under", hidden);
        var underOff = Node("UnderOff", under, active: false);
        var loose = Node("Loose", null);
        var looseChild = Node("LooseChild", loose, ui: true);
        // Proves the starting tree correct, so a later failure belongs to the change.
        Check();

        switch (change)
        {
            case "switched off":
                panel.SetActive(false);
                break;
            case "parent switched off and on":
                canvas.SetActive(false);
                Check();
                canvas.SetActive(true);
                break;
            case "switched on under a hidden parent":
                // UnderOff is switched on while Hidden is still off, so it must stay inactive
                // until Hidden follows.
                underOff.SetActive(true);
                Check();
                hidden.SetActive(true);
                break;
            case "moved under a hidden parent":
                panel.SetParent(under);
                break;
            case "moved out from under a hidden parent":
                under.SetParent(canvas);
                break;
            case "moved into the UI":
                under.SetParent(panel);
                break;
            case "made a root":
                SceneManager.ActiveScene.AddRoot(panel);
                break;
            case "made dormant":
                canvas.SetParent(null);
                // The second call finds the object already without a parent and must leave its
                // facts as they were.
                canvas.SetParent(null);
                Check();
                canvas.SetParent(world);
                break;
            case "dormant tree attached":
                // Attaching brings Loose into the scene but under an inactive parent; moving it on
                // to Deep then makes it active.
                loose.SetParent(hidden);
                Check();
                loose.SetParent(deep);
                break;
            case "dormant tree made a root":
                SceneManager.ActiveScene.AddRoot(loose);
                break;
            case "made persistent":
                world.MarkPersistent();
                Check();
                // World was a root of the scene when marked, whereas Loose belongs to none, so
                // both starting points are covered.
                loose.MarkPersistent();
                break;
            case "destroyed now":
                SceneObject.DestroyImmediate(canvas);
                Check();
                SceneObject.DestroyImmediate(world);
                break;
            case "destroyed at the end of the frame":
                SceneObject.Destroy(panel);
                SceneObject.Destroy(hidden);
                // Destroy is put off to the end of the frame, so a frame has to run before the
                // result can be checked.
                _host.RunFrame();
                break;
            case "child saved by its parent's destroy":
            {
                // While Canvas is being destroyed, its mover hangs Deep, two levels below it,
                // under World. Deep must come out live there.
                var mover = canvas.GetComponent<Mover>()!;
                (mover.MoveOnDestroy, mover.To) = (deep, world);
                SceneObject.DestroyImmediate(canvas);
                break;
            }
            case "scene loaded":
                // The harder rescue: as the old scene goes, World's mover hangs Loose under Under,
                // which belongs to that same scene.
                world.GetComponent<Mover>()!.MoveOnDestroy = loose;
                world.GetComponent<Mover>()!.To = under;
                SceneManager.RegisterBuiltIn(91, "Next", s => s.AddRoot(new SceneObject("NextRoot")));
                var op = SceneManager.LoadScene(91);
                _host.RunUntil(() => op.IsDone, 1);
                break;
            case "copied under a hidden parent":
                // The copy lands under Hidden and starts inactive; switching Hidden on has to
                // reach the copied objects too.
                _all.Add(SceneObject.Instantiate(canvas, under));
                Check();
                hidden.SetActive(true);
                break;
            case "copy of an inactive tree":
            {
                // The copy takes over the switched-off state, so it stays inactive under the
                // active Panel until it is switched on itself.
                loose.SetActive(false);
                var copy = SceneObject.Instantiate(loose, panel);
                _all.Add(copy);
                Check();
                copy.SetActive(true);
                break;
            }
            case "engine reset":
                EngineTestReset.ResetAll();
                break;
            default:
                throw new ArgumentException(change);
        }
        Check();
    }

    /// <summary>
    /// Gathers the listed objects with their descendants, so the children of copies are covered
    /// too, and works out each fact without using the kept ones.
    /// </summary>
    private void Check()
    {
        var everything = new List<SceneObject>();
        foreach (var o in _all) Collect(o, everything);
        foreach (var o in everything)
        {
            var active = true;
            var ui = false;
            // The walk begins at the object itself: one inactive object on the way up makes it
            // inactive, and one rectangle puts it under the UI.
            for (var p = o; p != null; p = p.Parent)
            {
                active &= p.ActiveSelf;
                ui |= p.Transform is RectTransform;
            }
            var scene = o.Root.RootScene;
            // A destroyed object is not live, even if its root still names a scene.
            var live = scene != null && !o.IsDestroyed;
            Assert.True(active == o.ActiveInHierarchy, $"{o.Path}: active in hierarchy {o.ActiveInHierarchy}, walked {active}");
            Assert.True(scene == o.Scene, $"{o.Path}: scene {o.Scene}, its root's {scene}");
            Assert.True(live == o.IsLive, $"{o.Path}: live {o.IsLive}, walked {live}");
            Assert.True(ui == o.UnderUI, $"{o.Path}: under the UI {o.UnderUI}, walked {ui}");
            // A behaviour counts as active only if it is enabled and not destroyed and its object
            // is both live and active by the walk.
            foreach (var c in o.Components)
                if (c is Behaviour b)
                    Assert.True((b.Enabled && live && active && !b.IsDestroyed) == b.IsActiveAndEnabled, $"{o.Path}: {b} active and enabled");
        }

        static void Collect(SceneObject o, List<SceneObject> into)
        {
            // The list holds parents and their children alike, so an object reached a second time
            // is skipped together with its subtree.
            if (into.Contains(o)) return;
            into.Add(o);
            foreach (var ch in o.Children) Collect(ch, into);
        }
    }
}
