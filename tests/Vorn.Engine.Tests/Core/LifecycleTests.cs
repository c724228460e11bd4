/*
 * Pins down when the engine calls the steps of a behaviour's life, who is called in each pass of a
 * frame and in what order, and how routines, waits and frame hooks fit between those passes. Each
 * test builds a few objects, lets small behaviours write their calls into a list, advances a
 * headless host by a known number of frames and compares the list exactly. Some lists belong to
 * one behaviour, but the stepping ones share a static list that has to be cleared before each
 * measured frame. The engine's own state is static too, so both test classes sit in one xUnit
 * collection and build a new host for every test.
 */
using System.Collections;

namespace Vorn.Engine.Tests.Core;

[Collection("Engine")]
public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Events = new();
        /// <summary>
        /// Stays at -1 until Start has run, so a start that never came cannot pass for one that
        /// read 0.
        /// </summary>
        public int ValueAtStart = -1;
        public int Value;

        protected internal override void Created() => Events.Add("created");
        protected internal override void OnEnable() => Events.Add("enable");
        protected internal override void Start()
        {
            Events.Add("start");
            // Copies the field as Start sees it, which shows whether a value set after
            // AddComponent arrived in time.
            ValueAtStart = Value;
        }
        protected internal override void Update() => Events.Add("update");
        protected internal override void LateUpdate() => Events.Add("late");
        protected internal override void OnDisable() => Events.Add("disable");
        protected internal override void OnDestroyed() => Events.Add("destroyed");
    }

    [Fact]
    public void CreationRunsAtOnceAndStartWaitsForTheNextUpdatePass()
    {
        var o = SceneObject.Spawn("A");
        var r = o.AddComponent<Recorder>();
        // No frame has run yet: on an active object in the scene, AddComponent itself runs both
        // steps before it returns.
        Assert.Equal(new[] { "created", "enable" }, r.Events);
        r.Value = 7; // the creator sets fields between creation and the first frame
        _host.RunFrames(2);
        Assert.Equal(new[] { "created", "enable", "start", "update", "late", "update", "late" }, r.Events);
        Assert.Equal(7, r.ValueAtStart);
    }

    [Fact]
    public void DormantObjectsRunNothingUntilAttached()
    {
        // Built with the constructor and not with Spawn, so it belongs to no scene; the frames
        // below pass it by until AddRoot brings it in.
        var o = new SceneObject("Dormant");
        var r = o.AddComponent<Recorder>();
        _host.RunFrames(2);
        Assert.Empty(r.Events);
        SceneManager.ActiveScene.AddRoot(o);
        Assert.Equal(new[] { "created", "enable" }, r.Events);
    }

    [Fact]
    public void DeactivationDisablesAndReactivationDoesNotCreateAgain()
    {
        var parent = SceneObject.Spawn("P");
        var child = SceneObject.Spawn("C", parent);
        var r = child.AddComponent<Recorder>();
        _host.RunFrame();
        parent.SetActive(false);
        _host.RunFrame();
        parent.SetActive(true);
        _host.RunFrame();
        Assert.Equal(1, r.Events.Count(e => e == "created"));
        Assert.Equal(1, r.Events.Count(e => e == "start"));
        // Three frames ran but only two left an update, as the parent was off during the second.
        // The child's own active flag was never touched; it follows its parent.
        Assert.Equal(new[] { "created", "enable", "start", "update", "late", "disable", "enable", "update", "late" }, r.Events);
    }

    [Fact]
    public void SwitchingAParentOffReachesWhatWasShownAndStopsTheRoutinesOfDisabledBehaviours()
    {
        var parent = SceneObject.Spawn("P");
        var shown = SceneObject.Spawn("Shown", parent);
        var hidden = SceneObject.Spawn("Hidden", parent);
        var deep = SceneObject.Spawn("Deep", shown);
        var onShown = deep.AddComponent<Recorder>();
        var onHidden = SceneObject.Spawn("UnderHidden", hidden).AddComponent<Recorder>();
        // a disabled behaviour on a shown object may still host a routine
        var idle = deep.AddComponent<Recorder>();
        idle.Enabled = false;
        var steps = 0;
        // The first step runs inside this call and the next in the frame below, so the counter is
        // already moving before the parent goes off.
        idle.StartRoutine(Forever(() => steps++));
        _host.RunFrame();
        hidden.SetActive(false);
        // Cleared after the hidden branch went off, so its one disable is not in the list and a
        // second one would show.
        onShown.Events.Clear();
        onHidden.Events.Clear();
        var stepsBefore = steps;

        parent.SetActive(false);
        _host.RunFrames(2);

        Assert.Equal(["disable"], onShown.Events);
        Assert.Empty(onHidden.Events); // disabled once already, when its own parent was switched off
        // The routine's host was disabled from the start and so gets no disable of its own, yet
        // its routine has to stop when the object above it is switched off.
        Assert.Equal(stepsBefore, steps);
        parent.SetActive(true);
        Assert.Equal(["disable", "enable"], onShown.Events);
        // Its own parent is still off, so switching on the object further up does not reach it.
        Assert.Empty(onHidden.Events);

        // Never ends by itself, so the counter can only stand still if the engine stops the
        // routine.
        static IEnumerator Forever(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    [Fact]
    public void InactiveChildIsCreatedWhenFirstActivated()
    {
        var parent = SceneObject.Spawn("P");
        var child = new SceneObject("C");
        child.SetActive(false);
        var r = child.AddComponent<Recorder>();
        // Joining an active parent is not enough: the child's own flag is still off, so nothing is
        // created until SetActive(true).
        child.SetParent(parent);
        Assert.Empty(r.Events);
        child.SetActive(true);
        Assert.Equal(new[] { "created", "enable" }, r.Events);
    }

    /// <summary>Writes its lifecycle steps into one log shared with the others, and may switch an object on as it is enabled.</summary>
    private sealed class Logger : Behaviour
    {
        /// <summary>
        /// Must be set before the object joins the scene, because Created already writes to it.
        /// </summary>
        public List<string> Log = null!;
        /// <summary>
        /// When null, enabling this behaviour switches nothing else on.
        /// </summary>
        public SceneObject? ShowOnEnable;

        protected internal override void Created() => Log.Add("created " + Name);
        protected internal override void OnEnable()
        {
            Log.Add("enable " + Name);
            ShowOnEnable?.SetActive(true);
        }
        protected internal override void OnDisable() => Log.Add("disable " + Name);
    }

    [Fact]
    public void SwitchingATreeOnCreatesWhatIsNewFirstThenEnablesInTreeOrderAndPassesByHiddenBranches()
    {
        var log = new List<string>();
        var root = SceneObject.Spawn("Root");
        SceneObject Node(string name, SceneObject parent, bool active = true)
        {
            // The object starts outside the scene, so AddComponent runs no step yet and the log
            // can be assigned first; SetParent at the end is what sets off Created.
            var o = new SceneObject(name, ui: true);
            o.SetActive(active);
            o.AddComponent<Logger>().Log = log;
            o.SetParent(parent);
            return o;
        }
        var panel = Node("Panel", root);
        var a = Node("A", panel);
        var a1 = Node("A1", a);
        var hidden = Node("Hidden", panel, active: false);
        Node("UnderHidden", hidden);
        var b = Node("B", panel);
        var late = Node("Late", b, active: false);
        panel.SetActive(false);
        // Made while the panel is off: created only when the panel is next switched on.
        Node("New", a1);
        // Switching this one on as the panel's first behaviour is enabled starts a walk of its own, inside the outer.
        panel.GetComponent<Logger>()!.ShowOnEnable = late;
        // Drops the entries written while the tree was built, so the list below holds one
        // switch-on alone.
        log.Clear();

        panel.SetActive(true);

        // Creation goes through the whole tree first, and New is the one node still waiting for
        // it. Then the panel is enabled and switches Late on, so Late is created and enabled
        // before A. When the outer walk gets to B it does not enable Late again. Hidden and the
        // node under it do not appear.
        Assert.Equal(["created New", "enable Panel", "created Late", "enable Late", "enable A", "enable A1", "enable New", "enable B"], log);
        Assert.All(new[] { panel, a, a1, b, late }, o => Assert.True(o.ActiveInHierarchy));
        Assert.False(hidden.ActiveInHierarchy);

        // Off again, only what was shown is switched off, in tree order.
        log.Clear();
        panel.SetActive(false);
        // Late comes last here, in its place under B, although it was enabled second.
        Assert.Equal(["disable Panel", "disable A", "disable A1", "disable New", "disable B", "disable Late"], log);
    }

    [Fact]
    public void DestroyWaitsForTheEndOfTheFrameAndImmediateDoesNot()
    {
        var a = SceneObject.Spawn("A");
        var ra = a.AddComponent<Recorder>();
        var b = SceneObject.Spawn("B");
        var rb = b.AddComponent<Recorder>();
        _host.RunFrame();
        // Only marks the object: it can still be found and has its full next frame before it goes.
        SceneObject.Destroy(a);
        Assert.False(a.IsDestroyed);
        Assert.NotNull(SceneObject.FindAnywhere("A"));
        _host.RunFrame();
        Assert.True(a.IsDestroyed);
        Assert.Equal("destroyed", ra.Events[^1]);
        // The last four entries are update, late, disable, destroyed, so the fourth from the end
        // is the update of that final frame.
        Assert.Equal("update", ra.Events[^4]); // it still ran its last frame

        SceneObject.DestroyImmediate(b);
        Assert.True(b.IsDestroyed);
        Assert.Equal(new[] { "disable", "destroyed" }, rb.Events.TakeLast(2));
        Assert.Null(SceneObject.FindAnywhere("B"));
    }

    private class Stepper : Behaviour
    {
        /// <summary>
        /// Shared by the stepping behaviours of several tests, so the order between objects can be
        /// read from one list. It outlives a test, hence the clearing at the start of each use.
        /// </summary>
        public static readonly List<string> Calls = new();
        protected internal override void Update() => Calls.Add(Name + " update");
    }

    /// <summary>
    /// Overrides nothing itself, to check that an Update inherited from a base class still puts a
    /// behaviour in the update pass.
    /// </summary>
    private sealed class InheritedStepper : Stepper
    {
    }

    private sealed class LateOnly : Behaviour
    {
        protected internal override void LateUpdate() => Stepper.Calls.Add(Name + " late");
    }

    /// <summary>
    /// Has no step at all and stands between the others, where it must neither add a call nor
    /// disturb their order.
    /// </summary>
    private sealed class Still : Behaviour
    {
    }

    [Fact]
    public void EachPassReachesTheBehavioursWithThatStepInTheOrderTheyWereEnabled()
    {
        Stepper.Calls.Clear();
        var a = SceneObject.Spawn("A").AddComponent<Stepper>();
        SceneObject.Spawn("S").AddComponent<Still>();
        var b = SceneObject.Spawn("B").AddComponent<InheritedStepper>();
        SceneObject.Spawn("L").AddComponent<LateOnly>();
        _host.RunFrame();
        Assert.Equal(["A update", "B update", "L late"], Stepper.Calls);

        // Switched off and on again, a behaviour runs after those that stayed on; a switched-off one not at all.
        a.Enabled = false;
        // Enabling counts as joining anew, so A moves from the first place to behind B.
        a.Enabled = true;
        Stepper.Calls.Clear();
        _host.RunFrame();
        Assert.Equal(["B update", "A update", "L late"], Stepper.Calls);
        b.Owner.SetActive(false);
        Stepper.Calls.Clear();
        _host.RunFrame();
        Assert.Equal(["A update", "L late"], Stepper.Calls);
    }

    /// <summary>Switches others off when it runs, as a panel that hides its icons while updating does.</summary>
    private sealed class Switcher : Stepper
    {
        public readonly List<Behaviour> Off = new();

        protected internal override void Update()
        {
            // Logs its own turn first, so the list shows that the switching off happens at this
            // point of the pass.
            base.Update();
            foreach (var b in Off) b.Enabled = false;
        }
    }

    [Fact]
    public void ManyBehavioursSwitchedOffAndOnKeepThePassInTheOrderTheyWereEnabled()
    {
        Stepper.Calls.Clear();
        // ToList matters: the query is lazy, and without it each pass over it would spawn sixty
        // more objects.
        var all = Enumerable.Range(0, 60).Select(i => SceneObject.Spawn($"S{i}").AddComponent<Stepper>()).ToList();
        var switcher = SceneObject.Spawn("Switcher").AddComponent<Switcher>();
        _host.RunFrame();
        // Two in three go off, some come back (to the end of the order), and the switcher turns one of those off
        // during the pass, before its turn comes.
        for (var i = 0; i < 60; i++)
            if (i % 3 != 0) all[i].Enabled = false;
        // None of the three is a multiple of 3, so all were just switched off. The order of this
        // list, not their numbers, sets their places at the end.
        foreach (var i in new[] { 40, 5, 22 })
            all[i].Enabled = true;
        switcher.Off.Add(all[40]);
        Stepper.Calls.Clear();
        _host.RunFrame();
        // The twenty multiples of 3 from S0 to S57 stayed on and come first, then the switcher.
        // S40 would be next, but the switcher has just turned it off, so S5 and S22 follow.
        var order = Enumerable.Range(0, 20).Select(i => $"S{i * 3} update").Concat(["Switcher update", "S5 update", "S22 update"]);
        Assert.Equal(order, Stepper.Calls);

        // Switched off for good and destroyed, they are gone from the pass; the rest keep their order.
        foreach (var b in all.Where((_, i) => i % 3 == 0))
            SceneObject.DestroyImmediate(b.Owner);
        Stepper.Calls.Clear();
        _host.RunFrame();
        Assert.Equal(["Switcher update", "S5 update", "S22 update"], Stepper.Calls);
    }

    /// <summary>Logs its update, wakes those it is given, then rests (until woken, or until the scene changes) unless it stays.</summary>
    private sealed class Sleeper : Behaviour
    {
        public bool UntilSceneChanges;
        /// <summary>
        /// Keeps the behaviour in every pass, as it returns before either kind of rest.
        /// </summary>
        public bool Stays;
        public readonly List<Sleeper> ToWake = new();

        protected internal override void Update()
        {
            Stepper.Calls.Add(Name + " update");
            foreach (var s in ToWake) s.WakeUp();
            // Emptied after use, so each entry is woken once and not again in later frames.
            ToWake.Clear();
            if (Stays) return;
            if (UntilSceneChanges) RestUntilSceneChanges();
            else Rest();
        }

        /// <summary>
        /// Lets the tests and other sleepers call Wake from outside.
        /// </summary>
        public void WakeUp() => Wake();
    }

    /// <summary>
    /// Runs one frame and returns the calls made in it. The result is a copy, because the static
    /// list is cleared again by the next call.
    /// </summary>
    private List<string> Frame()
    {
        Stepper.Calls.Clear();
        _host.RunFrame();
        return [.. Stepper.Calls];
    }

    [Fact]
    public void RestingBehavioursAreNotUpdatedAndWokenTheyUpdateInTheirOwnPlace()
    {
        // Enough of them that their leaving closes the list's holes up.
        var all = Enumerable.Range(0, 40).Select(i => SceneObject.Spawn($"S{i}").AddComponent<Sleeper>()).ToList();
        all[20].Stays = true;
        // All forty update once before they rest; from the next frame on, S20 alone is left.
        Assert.Equal(40, Frame().Count);
        Assert.Equal(["S20 update"], Frame());
        Assert.Equal(1, World.UpdatingCount);

        all[30].WakeUp();
        all[10].WakeUp();
        // S30 was woken before S10, but places follow the order of enabling and not of waking.
        Assert.Equal(["S10 update", "S20 update", "S30 update"], Frame());

        // Woken during the pass: one whose place lies ahead updates in it, one behind waits for the next frame.
        all[20].ToWake.AddRange([all[35], all[5], all[25]]);
        // The pass stands at S20 when the three are woken: S25 and S35 are still ahead and run
        // now, while S5 has been passed and runs in the next frame.
        Assert.Equal(["S20 update", "S25 update", "S35 update"], Frame());
        Assert.Equal(["S5 update", "S20 update"], Frame());

        // Switched off while resting and on again, it updates from then on, after the others.
        all[3].Enabled = false;
        // Enabling ends the rest without a call to WakeUp, and gives the behaviour a new place
        // after the others, so S3 comes after S20 below.
        all[3].Enabled = true;
        all[3].Stays = true;
        all[12].WakeUp();
        Assert.Equal(["S12 update", "S20 update", "S3 update"], Frame());
    }

    public static TheoryData<string> SceneChangesThatWake() => ["hierarchy", "screen size"];

    [Theory]
    [MemberData(nameof(SceneChangesThatWake))]
    public void BehavioursRestingUntilTheSceneChangesWakeAtAChangeAndOnlyThen(string change)
    {
        var plain = SceneObject.Spawn("Plain").AddComponent<Sleeper>();
        var watcher = SceneObject.Spawn("Watcher").AddComponent<Sleeper>();
        watcher.UntilSceneChanges = true;
        // Both update once here and go to rest, each in its own way, which is why the next frame
        // is empty.
        Frame();
        Assert.Empty(Frame());
        switch (change)
        {
            case "hierarchy": SceneChanges.Bump(); break;
            case "screen size": _host.ScreenSize = new System.Numerics.Vector2(1280, 720); break;
        }
        // The plain sleeper rests until woken by hand, so neither kind of change brings it back.
        Assert.Equal(["Watcher update"], Frame());
        Assert.Empty(Frame());
        // Woken by hand, it rests until woken again.
        plain.WakeUp();
        Assert.Equal(["Plain update"], Frame());
        SceneChanges.Bump();
        Assert.Equal(["Watcher update"], Frame());
        // Woken by hand time after time (a control the pointer comes and goes over), it is listed for the next change
        // once, and wakes at it once.
        var listed = World.SceneResterCount;
        for (var i = 0; i < 5; i++)
        {
            // Each wake makes the watcher rest for the next scene change again. If every rest
            // added an entry, the count would rise by five over the loop.
            watcher.WakeUp();
            Assert.Equal(["Watcher update"], Frame());
        }
        Assert.Equal(listed, World.SceneResterCount);
        SceneChanges.Bump();
        Assert.Equal(["Watcher update"], Frame());
        Assert.Empty(Frame());
    }

    /// <summary>Throws in one named step of its lifecycle.</summary>
    private sealed class StepThrower : Behaviour
    {
        /// <summary>
        /// Static, so it can be chosen before the component exists: Created already runs inside
        /// AddComponent.
        /// </summary>
        public static string Step = "";

        private void Maybe(string step)
        {
            // At most one step throws in a test; the others pass, so the lifecycle goes on to its
            // end.
            if (step == Step) throw new InvalidOperationException("thrown in " + step);
        }

        protected internal override void Created() => Maybe("Created");
        protected internal override void OnEnable() => Maybe("OnEnable");
        protected internal override void Start() => Maybe("Start");
        protected internal override void OnDisable() => Maybe("OnDisable");
        protected internal override void OnDestroyed() => Maybe("OnDestroyed");
    }

    [Theory]
    [InlineData("Created")]
    [InlineData("OnEnable")]
    [InlineData("Start")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroyed")]
    public void AnExceptionInALifecycleStepIsLoggedByItsNameAndTheNextComponentStillGetsIt(string step)
    {
        StepThrower.Step = step;
        var o = SceneObject.Spawn("T");
        o.AddComponent<StepThrower>();
        // Added after the thrower on the same object, so it shows whether an exception cuts off
        // the component that follows.
        var after = o.AddComponent<Recorder>();
        _host.RunFrame();
        // Switching off and then destroying takes the object through the remaining steps, so every
        // case reaches the step that throws. As it is disabled already, destroying adds no second
        // disable.
        o.SetActive(false);
        SceneObject.DestroyImmediate(o);
        Assert.True(Log.CapturedContains($"StepThrower.{step} on T: System.InvalidOperationException: thrown in {step}", LogLevel.Error));
        Assert.Equal(["created", "enable", "start", "update", "late", "disable", "destroyed"], after.Events);
    }

    private sealed class PauseWatcher : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool paused) => Seen.Add(paused ? "pause" : "resume");
        protected internal override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void PauseResumeAndQuitNoticesReachComponentsAndTheGameCanAskToQuit()
    {
        var w = SceneObject.Spawn("W").AddComponent<PauseWatcher>();
        _host.RunFrame();
        GameLoop.NotifyPause(true);
        GameLoop.NotifyPause(false);
        GameLoop.NotifyQuit();
        Assert.Equal(new[] { "pause", "resume", "quit" }, w.Seen);
        // The quit notice tells components only and does not count as a request. Application.Quit
        // is the reverse: it sets the flag, which can be read at once.
        Assert.False(Application.QuitRequested);
        Application.Quit();
        Assert.True(Application.QuitRequested);
    }

    private sealed class Fixed : Behaviour
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void FixedStepRunsFiftyTimesAGameSecond()
    {
        var f = SceneObject.Spawn("F").AddComponent<Fixed>();
        _host.RunFrames(60);
        // Sixty frames make about one game second. The range allows for the fiftieth step falling
        // just past the last frame.
        Assert.InRange(f.Steps, 49, 50);
    }

    private sealed class FixedStarter : Behaviour
    {
        public Fixed? Added;
        protected internal override void Start() => Added = Owner.AddComponent<Fixed>();
    }

    [Fact]
    public void ABehaviourStartedInALongFramesFixedPassStepsInTheFramesLaterPasses()
    {
        // Nothing has a fixed step when the frame begins: the first pass only runs the start, which adds one.
        _host.FrameStep = 1f;
        var starter = SceneObject.Spawn("S").AddComponent<FixedStarter>();
        _host.RunFrame();
        // A frame this long makes ten fixed passes. The first runs Start, which adds the stepper,
        // and the other nine step it; the next frame steps it in all ten, giving 19.
        Assert.Equal(9, starter.Added!.Steps);
        _host.RunFrame();
        Assert.Equal(19, starter.Added.Steps);
    }

    [Fact]
    public void AnExceptionInOneUpdateIsLoggedAndOthersStillRun()
    {
        // Spawned first, so its exception comes before the other behaviour's turn in the same
        // pass.
        SceneObject.Spawn("Bad").AddComponent<Thrower>();
        var r = SceneObject.Spawn("Good").AddComponent<Recorder>();
        _host.RunFrames(2);
        Assert.Contains("update", r.Events);
        Assert.True(Log.CapturedContains("Thrower.Update", LogLevel.Error));
    }

    private sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}

/// <summary>
/// The routine scheduler, clock and frame hooks are static, so these tests share the collection
/// with the others that use the engine.
/// </summary>
[Collection("Engine")]
public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Host : Behaviour
    {
        public readonly List<string> Log = new();
        protected internal override void Update() => Log.Add("update");
        protected internal override void LateUpdate() => Log.Add("late");
    }

    /// <summary>
    /// Needs n + 1 resumptions to finish: with n = 2 it logs step0, step1 and, on the third, end.
    /// </summary>
    private static IEnumerator Steps(List<string> log, int n)
    {
        for (var i = 0; i < n; i++)
        {
            log.Add("step" + i);
            yield return null;
        }
        log.Add("end");
    }

    [Fact]
    public void FirstStepRunsAtOnceAndLaterStepsAfterUpdatesBeforeLateUpdate()
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        _host.RunFrame();
        h.Log.Clear();
        var r = h.StartRoutine(Steps(h.Log, 2));
        // StartRoutine runs the code up to the first yield before it returns, with no frame
        // needed.
        Assert.Equal(new[] { "step0" }, h.Log);
        _host.RunFrame();
        Assert.Equal(new[] { "step0", "update", "step1", "late" }, h.Log);
        _host.RunFrame();
        // The last entry is the frame's late update, so the end stands just before it.
        Assert.Equal("end", h.Log[^2]);
        Assert.True(r.IsDone);
    }

    /// <summary>
    /// Tells the ways of ending apart: a completed wait logs after and then finally, while a
    /// routine cut short logs finally alone.
    /// </summary>
    private static IEnumerator Guarded(List<string> log, RoutineWait wait)
    {
        try
        {
            log.Add("in");
            yield return wait;
            log.Add("after");
        }
        finally
        {
            log.Add("finally");
        }
    }

    public static TheoryData<string> Endings => new() { "stop", "destroy", "deactivate", "stopAll" };

    [Theory]
    [MemberData(nameof(Endings))]
    public void EveryWayOfEndingRunsFinallyAndNeverResumes(string how)
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        var log = new List<string>();
        // Far longer than the four frames run here, so the wait cannot run out and only the chosen
        // ending can finish the routine.
        var r = h.StartRoutine(Guarded(log, new WaitSeconds(100)));
        _host.RunFrame();
        switch (how)
        {
            case "stop": r.Stop(); break;
            case "destroy": SceneObject.Destroy(h.Owner); break;
            case "deactivate": h.Owner.SetActive(false); break;
            case "stopAll": h.StopAllRoutines(); break;
        }
        // Destroy takes effect at the end of a frame, so that case needs frames to run. They also
        // give a routine that had wrongly survived the chance to resume.
        _host.RunFrames(3);
        Assert.True(r.IsDone);
        Assert.Equal(new[] { "in", "finally" }, log);
    }

    [Fact]
    public void WaitSecondsFollowsTheGameClockAndTimeScale()
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Guarded(log, new WaitSeconds(1f)));
        // One game second is about sixty frames; testing at 59 and 61 avoids depending on rounding
        // in the exact frame.
        _host.RunFrames(59);
        Assert.DoesNotContain("after", log);
        _host.RunFrames(2);
        Assert.Contains("after", log);

        log.Clear();
        Time.TimeScale = 0.5f;
        h.StartRoutine(Guarded(log, new WaitSeconds(1f)));
        // At half speed the wait takes about 120 frames: 90 frames give 0.75 game seconds and 130
        // give about 1.08.
        _host.RunFrames(90);
        Assert.DoesNotContain("after", log);
        _host.RunFrames(40);
        Assert.Contains("after", log);
    }

    private static IEnumerator Outer(List<string> log, Behaviour h)
    {
        log.Add("outer-start");
        // Yielding a bare iterator runs it as part of this routine, whereas the yield further down
        // waits on a routine started on its own.
        yield return Inner(log);
        log.Add("outer-after-inner");
        var other = h.StartRoutine(Steps(log, 2));
        yield return other;
        log.Add("outer-after-other");
    }

    private static IEnumerator Inner(List<string> log)
    {
        log.Add("inner");
        yield return new WaitFrames(2);
        log.Add("inner-done");
    }

    [Fact]
    public void NestedIteratorsRunInlineAndRoutinesCanWaitOnEachOther()
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Outer(log, h));
        Assert.True(_host.RunUntil(() => r.IsDone, 2));
        // step0 comes before the outer routine begins to wait, since starting the other routine
        // runs its first step at once. The outer one goes on only after end.
        Assert.Equal(new[] { "outer-start", "inner", "inner-done", "outer-after-inner", "step0", "step1", "end", "outer-after-other" }, log);
    }

    private static IEnumerator Named(List<string> log, string name, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            log.Add(name);
            yield return null;
        }
    }

    [Fact]
    public void RoutinesKeepTheirStartingOrderWhileOthersFinishBetweenThem()
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        var log = new List<string>();
        h.StartRoutine(Named(log, "a", 4));
        // With one frame to run, b logs here and finishes in the next frame, leaving a gap between
        // a and c.
        h.StartRoutine(Named(log, "b", 1));
        var c = h.StartRoutine(Named(log, "c", 4));
        _host.RunFrame();
        c.Stop();
        h.StartRoutine(Named(log, "d", 4));
        h.StartRoutine(Named(log, "e", 4));
        log.Clear();
        _host.RunFrames(2);
        // With b finished and c stopped, the new routines must line up behind a in the order they
        // were started.
        Assert.Equal(new[] { "a", "d", "e", "a", "d", "e" }, log);
        // Each of the three still has to be resumed at least once, so none has left the scheduler.
        // Three more frames finish them all.
        Assert.Equal(3, RoutineScheduler.Count);
        _host.RunFrames(3);
        Assert.Equal(0, RoutineScheduler.Count);
    }

    private static IEnumerator AtEndOfFrames(List<string> log, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return new WaitEndOfFrame();
            log.Add("end of frame");
        }
    }

    [Fact]
    public void AnEndOfFrameWaitResumesAfterTheLateUpdatesOfTheSameFrameOnlyWhileItWaits()
    {
        var h = SceneObject.Spawn("H").AddComponent<Host>();
        _host.RunFrame();
        h.Log.Clear();
        // Started between frames, so the first wait ends with the next frame. The third frame has
        // no such entry because the routine is over by then.
        h.StartRoutine(AtEndOfFrames(h.Log, 2));
        _host.RunFrames(3);
        Assert.Equal(new[] { "update", "late", "end of frame", "update", "late", "end of frame", "update", "late" }, h.Log);
    }

    private sealed class Op : IAsyncOperation
    {
        public bool IsDone { get; set; }
    }

    /// <summary>
    /// Hooks run in their phase's place in the frame, by order and then as registered; one added while a phase runs
    /// runs from its phase's next turn (later in the same frame for a later phase), one removed still ends the turn.
    /// </summary>
    [Fact]
    public void FrameHooksRunByPhaseAndOrderAndChangesTakeEffectFromTheirPhasesNextTurn()
    {
        var log = new List<string>();
        Action early = () => log.Add("early 5"), earlyFirst = () => log.Add("early 0"), late = () => log.Add("late 200");
        Action preRender = () => log.Add("pre-render 9"), addedLate = () => log.Add("added late"), addedEarly = () => log.Add("added early");
        // Declared before it is assigned, because the lambda refers to itself in order to remove
        // its own hook.
        Action? adder = null;
        adder = () =>
        {
            log.Add("early 7");
            // The late phase has not begun in this frame, so this hook runs in it, and 150 puts it
            // before the one at 200.
            GameLoop.AddHook(FramePhase.Late, 150, addedLate);
            // The early phase is running now, so this hook waits for the next frame even though
            // its phase is not over.
            GameLoop.AddHook(FramePhase.Early, 6, addedEarly);
            GameLoop.RemoveHook(adder!);
            // This one has already had its turn, as 5 comes before 7; the removal shows in the
            // second frame.
            GameLoop.RemoveHook(early);
        };
        Action[] all = [early, earlyFirst, late, preRender, addedLate, addedEarly, adder];
        try
        {
            // Registered out of order on purpose, so the result can only come from phase and
            // number.
            GameLoop.AddHook(FramePhase.PreRender, 9, preRender);
            GameLoop.AddHook(FramePhase.Late, 200, late);
            GameLoop.AddHook(FramePhase.Early, 5, early);
            GameLoop.AddHook(FramePhase.Early, 7, adder);
            GameLoop.AddHook(FramePhase.Early, 0, earlyFirst);
            _host.RunFrame();
            Assert.Equal(["early 0", "early 5", "early 7", "added late", "late 200", "pre-render 9"], log);
            log.Clear();
            _host.RunFrame();
            Assert.Equal(["early 0", "added early", "added late", "late 200", "pre-render 9"], log);
        }
        finally
        {
            // Hooks are static and would run on in later tests. Some are already gone by now, so
            // removing a hook that is not registered has to be harmless.
            foreach (var h in all) GameLoop.RemoveHook(h);
        }
    }

    [Fact]
    public void WaitsOnAnAsyncOperationAndPersistentHostsSurviveSceneLoads()
    {
        SceneManager.RegisterBuiltIn(90, "Other", _ => { });
        var root = SceneObject.Spawn("Keeper");
        // Has to come before the load, or the object and its waiting routine would go with the old
        // scene.
        root.MarkPersistent();
        var h = root.AddComponent<Host>();
        var op = new Op();
        var log = new List<string>();
        h.StartRoutine(WaitOp(op, log));
        SceneManager.LoadScene(90);
        _host.RunFrames(5);
        Assert.Equal("Other", SceneManager.ActiveScene.Name);
        // The load is over and the routine still waits, since the operation has not been marked
        // done. After that, one frame is enough to resume it.
        Assert.Empty(log);
        op.IsDone = true;
        _host.RunFrame();
        Assert.Equal(new[] { "done" }, log);
    }

    private static IEnumerator WaitOp(IAsyncOperation op, List<string> log)
    {
        yield return op;
        log.Add("done");
    }
}
