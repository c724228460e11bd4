/*
 * Runs pointer, touch and back input through a headless host and compares what small recording
 * behaviours saw with exact event lists. Objects get their place on screen from a list of hit
 * boxes, which serves both as the event system's ray caster and as the resolver that turns an
 * object into a screen point. Behaviours see input when the next frame runs, so a test sets input,
 * runs frames and then asserts. A second class checks the log switch and the preferences file.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Core;

/// <summary>
/// The event system, input source and resolver are static, so these tests share one xUnit
/// collection and do not run beside the others in it.
/// </summary>
[Collection("Engine")]
public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly BoxRaycaster _boxes = new();

    /// <summary>
    /// Field initialisers run first, so the host exists before the ray caster and the resolver are
    /// registered.
    /// </summary>
    public InputTests()
    {
        EventSystem.AddRaycaster(_boxes);
        ScreenPoints.Resolver = o => _boxes.Center(o);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Hit boxes in screen pixels; later boxes are on top.</summary>
    private sealed class BoxRaycaster : IRaycaster
    {
        private readonly List<(SceneObject Obj, Rect Box)> _boxes = new();

        public void Add(SceneObject o, Rect r) => _boxes.Add((o, r));

        /// <summary>
        /// Gives the middle of the first box listed for the object: (100, 100, 50, 50) gives (125,
        /// 125).
        /// </summary>
        public Vector2? Center(SceneObject o) => _boxes.FirstOrDefault(b => b.Obj == o).Box.Center;

        public void Raycast(Vector2 p, List<RaycastHit> hits)
        {
            // The list index goes with each hit, so a box added later carries a higher number.
            // Inactive objects are left out, which the hover test depends on.
            for (var i = 0; i < _boxes.Count; i++)
                if (_boxes[i].Obj.ActiveInHierarchy && _boxes[i].Box.Contains(p)) hits.Add(new RaycastHit(_boxes[i].Obj, i));
        }
    }

    private sealed class Clicker : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        public readonly List<string> Seen = new();
        public void OnPointerDown(PointerEventData e) => Seen.Add("down");
        public void OnPointerUp(PointerEventData e) => Seen.Add("up");
        public void OnPointerClick(PointerEventData e) => Seen.Add("click");
    }

    private sealed class Dragger : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Seen = new();
        public Vector2 Total;
        public void OnBeginDrag(PointerEventData e) => Seen.Add("begin");
        public void OnDrag(PointerEventData e)
        {
            Seen.Add("drag");
            Total += e.Delta;
        }
        public void OnEndDrag(PointerEventData e) => Seen.Add("end");
    }

    private sealed class PhaseLog : Behaviour
    {
        public readonly List<TouchPhase> Phases = new();
        protected internal override void Update()
        {
            // Frames without a touch add nothing, so the list holds one phase for each frame that
            // had one.
            if (Input.TouchCount > 0) Phases.Add(Input.GetTouch(0).Phase);
        }
    }

    [Fact]
    public void TouchPhasesFollowThePressAndRelease()
    {
        var log = SceneObject.Spawn("L").AddComponent<PhaseLog>();
        _host.RunFrame();
        _host.PointerDown(new Vector2(10, 10));
        _host.RunFrames(2);
        _host.PointerMove(new Vector2(30, 10));
        _host.RunFrame();
        _host.PointerUp();
        // Six frames run in all but four phases are expected: the first frame comes before the
        // press, and in the last the touch is already gone.
        _host.RunFrames(2);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended }, log.Phases);
    }

    [Fact]
    public void ATapGoesToTheTopMostTargetAndBubblesToItsHandler()
    {
        var under = SceneObject.Spawn("Under");
        var underClicker = under.AddComponent<Clicker>();
        var button = SceneObject.Spawn("Button");
        var clicker = button.AddComponent<Clicker>();
        var icon = SceneObject.Spawn("Icon", button); // has no handler: the press bubbles to the button
        _boxes.Add(under, new Rect(0, 0, 400, 400));
        _boxes.Add(icon, new Rect(100, 100, 50, 50));

        // The icon's centre (125, 125) lies inside both boxes, so the empty list of the lower
        // object shows that the press does not fall through.
        _host.Tap(icon);
        Assert.Equal(new[] { "down", "up", "click" }, clicker.Seen);
        Assert.Empty(underClicker.Seen);
    }

    [Fact]
    public void ADragOnAButtonInsideAScrollViewScrollsItAndSendsNoClick()
    {
        var scroll = SceneObject.Spawn("Scroll");
        var dragger = scroll.AddComponent<Dragger>();
        var button = SceneObject.Spawn("Button", scroll);
        var clicker = button.AddComponent<Clicker>();
        _boxes.Add(scroll, new Rect(0, 0, 800, 800));
        _boxes.Add(button, new Rect(100, 100, 200, 200));

        // The button has no drag handler, so the drag climbs to the scroll object while down and
        // up stay with the button. The total need only pass 100 of the 150, which leaves room for
        // movement made before the drag begins.
        _host.Drag(button, new Vector2(0, 150), frames: 10);
        Assert.Equal("begin", dragger.Seen[0]);
        Assert.Equal("end", dragger.Seen[^1]);
        Assert.True(dragger.Total.Y > 100);
        Assert.DoesNotContain("click", clicker.Seen);
        Assert.Equal(new[] { "down", "up" }, clicker.Seen);
    }

    /// <summary>A device read frame by frame: each frame's button as given, the pointer on one point.</summary>
    private sealed class FrameByFrame(Vector2 at, params (bool Down, bool Tapped)[] frames) : IInputSource
    {
        private int _frame;

        public void Poll(InputFrame frame)
        {
            // After the given frames the button reads as released and untapped, so the extra
            // frames a test runs add no input.
            var (down, tapped) = _frame < frames.Length ? frames[_frame] : (false, false);
            _frame++;
            frame.PointerPosition = at;
            frame.PointerDown = down;
            frame.PointerTapped = tapped;
        }
    }

    /// <summary>
    /// Each pair is (down, tapped). A pair of (false, true) is a press and release that both fell
    /// between two reads, so the button itself never reads as down.
    /// </summary>
    public static TheoryData<string, (bool, bool)[]> TapsAtSlowFrames => new()
    {
        // A click shorter than a frame, then another in the frame that lifts the first one's finger.
        { "two quick taps", [(false, true), (false, true)] },
        // A quick tap, then a press that is still down in that frame and lifts in the next.
        { "a quick tap, then a press", [(false, true), (true, false), (false, false)] },
        { "a quick tap, then a press held", [(false, true), (true, false), (true, false), (false, false)] },
    };

    [Theory]
    [MemberData(nameof(TapsAtSlowFrames))]
    public void A_tap_in_the_frame_that_ends_a_quick_tap_clicks_too(string what, (bool, bool)[] frames)
    {
        var button = SceneObject.Spawn("Button");
        var clicker = button.AddComponent<Clicker>();
        _boxes.Add(button, new Rect(100, 100, 50, 50));
        // Set before any frame runs, since each poll uses up one pair.
        Input.Source = new FrameByFrame(new Vector2(120, 120), frames);
        _host.RunFrames(frames.Length + 3);
        Assert.True(clicker.Seen.SequenceEqual(["down", "up", "click", "down", "up", "click"]), what + ": " + string.Join(" ", clicker.Seen));
    }

    [Fact]
    public void ReleasingOffTheButtonDoesNotClick()
    {
        var button = SceneObject.Spawn("Button");
        var clicker = button.AddComponent<Clicker>();
        _boxes.Add(button, new Rect(100, 100, 50, 50));
        // The box ends at x = 150, so the pointer is far outside it when it lifts.
        _host.DragFrom(new Vector2(110, 110), new Vector2(300, 0), 5);
        Assert.DoesNotContain("click", clicker.Seen);
    }

    [Fact]
    public void TheHoverFollowsARayCasterOutsideTheUIUnderAStillPointer()
    {
        // Nothing this ray caster reads moves the UI's change count, so each frame casts afresh.
        var box = SceneObject.Spawn("Box");
        _boxes.Add(box, new Rect(100, 100, 50, 50));
        _host.PointerMove(new Vector2(120, 120));
        _host.RunFrames(2);
        Assert.Same(box, EventSystem.HoverTarget);
        box.SetActive(false);
        _host.RunFrame();
        Assert.Null(EventSystem.HoverTarget);
    }

    public static TheoryData<string> Switches => new() { "gate", "module" };

    [Theory]
    [MemberData(nameof(Switches))]
    public void EitherSwitchStopsTapsAndDropsAPressInProgress(string which)
    {
        var button = SceneObject.Spawn("Button");
        var clicker = button.AddComponent<Clicker>();
        _boxes.Add(button, new Rect(100, 100, 50, 50));
        void Set(bool on)
        {
            if (which == "gate") EventSystem.Enabled = on;
            else EventSystem.ModuleEnabled = on;
        }

        Set(false);
        _host.Tap(button);
        Assert.Empty(clicker.Seen);

        Set(true);
        _host.PointerDown(new Vector2(120, 120));
        _host.RunFrame();
        Set(false); // switched off mid-press, as a hold button does after its hold fires
        Set(true);
        // The press was dropped while the switch was off, so this release has nothing to finish:
        // neither up nor click is added.
        _host.PointerUp();
        _host.RunFrames(2);
        Assert.Equal(new[] { "down" }, clicker.Seen);

        _host.Tap(button);
        Assert.Equal(new[] { "down", "down", "up", "click" }, clicker.Seen);
    }

    private sealed class BackWatcher : Behaviour
    {
        /// <summary>
        /// Counts the frames in which the flag was set, so a flag that lingered over the three
        /// frames would give more than one.
        /// </summary>
        public int Backs;
        protected internal override void Update()
        {
            if (Input.BackReleased) Backs++;
        }
    }

    [Fact]
    public void BackIsSeenForOneFrame()
    {
        var w = SceneObject.Spawn("W").AddComponent<BackWatcher>();
        _host.RunFrame();
        _host.PressBack();
        _host.RunFrames(3);
        Assert.Equal(1, w.Backs);
    }
}

[Collection("Engine")]
public sealed class LogAndStorageTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Columns are enabled, developer override and expected output: either switch alone is enough
    /// to let a line through.
    /// </summary>
    public static TheoryData<bool, bool, bool> LogSwitch => new()
    {
        { true, false, true },
        { false, false, false },
        { false, true, true },
    };

    [Theory]
    [MemberData(nameof(LogSwitch))]
    public void TheSwitchDecidesOutputAndTheCaptureSeesEverything(bool enabled, bool developer, bool shown)
    {
        var written = new List<string>();
        Log.Sink = e => written.Add(e.Message);
        Log.Enabled = enabled;
        Log.DeveloperOverride = developer;
        Log.Warning("line one");
        Assert.Equal(shown, written.Contains("line one"));
        Assert.True(Log.CapturedContains("line one", LogLevel.Warning));
    }

    [Fact]
    public void PreferencesRoundTripThroughTheFile()
    {
        Preferences.SetInt("count", 12);
        Preferences.SetFloat("volume", 0.25f);
        Preferences.SetString("name", "晴音");
        Preferences.Save();
        // Drops the values held in memory, so the reads below have to come from the saved file.
        Preferences.Reset();
        Assert.Equal(12, Preferences.GetInt("count"));
        Assert.Equal(0.25f, Preferences.GetFloat("volume"));
        Assert.Equal("晴音", Preferences.GetString("name"));
        Assert.Equal(5, Preferences.GetInt("missing", 5));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLeavesTheOldFile()
    {
        Preferences.SetInt("v", 1);
        Preferences.Save();
        Preferences.SetInt("v", 2);
        // Makes the save fail before the new file replaces the old one, so 2 is in memory but not
        // in the stored file.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(Preferences.Save);
        // The hook is static and would make later saves fail too, so it is cleared before going
        // on.
        AtomicFile.BeforeRename = null;
        Preferences.Reset();
        Assert.Equal(1, Preferences.GetInt("v"));
    }

    [Fact]
    public void AnUnreadableFileIsKeptBesideAndTheStoreStartsEmpty()
    {
        File.WriteAllText(Preferences.FilePath, "{not json");
        // This is the first access in the test, so it loads the broken text: it must report no key
        // instead of throwing, log an error and set the file aside under a new name.
        Assert.False(Preferences.HasKey("x"));
        Assert.True(Log.CapturedContains("preferences unreadable", LogLevel.Error));
        Assert.Single(Directory.GetFiles(AppPaths.DataFolder, "prefs.json.unreadable-*"));
    }
}
