using System.Numerics;

namespace Vorn.Engine;

/// <summary>A component that shows a text (labels); the headless host finds and reads objects by it.</summary>
public interface ITextSource
{
    string Text { get; }
}

/// <summary>Where an object sits on the screen, for taps; the UI toolkit supplies the resolver.</summary>
public static class ScreenPoints
{
    /// <summary>The screen point (pixels, y-up) at the centre of an object, or null when it has no place on screen.</summary>
    public static Func<SceneObject, Vector2?>? Resolver { get; set; }

    public static Vector2? CenterOf(SceneObject obj) => Resolver?.Invoke(obj);
}

/// <summary>
/// The test harness: the engine without a window, on a fixed-step clock (1/60 s a frame unless set). It runs
/// frames, finds objects by path or by the text they show, and taps, drags and presses back as a finger would.
/// </summary>
public sealed class HeadlessHost : IInputSource, IDisposable
{
    private readonly Queue<Action<InputFrame>> _script = new();
    private Vector2 _pointer;
    private bool _down;

    public HeadlessHost(string? dataFolder = null, float width = 1920, float height = 1080)
    {
        EngineTestReset.ResetAll();
        Application.IsHeadless = true;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "vorn-test-" + Guid.NewGuid().ToString("N"));
        OwnsDataFolder = dataFolder == null;
        AppPaths.DataFolder = DataFolder;
        Directory.CreateDirectory(DataFolder);
        ScreenSize = new Vector2(width, height);
        Input.Source = this;
        Log.Sink = null; // the capture still records everything
    }

    public string DataFolder { get; }
    private bool OwnsDataFolder { get; }
    /// <summary>The screen size; the engine sees a change at once, not only from the next frame's input.</summary>
    public Vector2 ScreenSize
    {
        get => _screenSize;
        set
        {
            _screenSize = value;
            Input.SetScreenSize(value);
        }
    }

    private Vector2 _screenSize;
    public float FrameStep { get; set; } = 1f / 60f;

    void IInputSource.Poll(InputFrame frame)
    {
        frame.ScreenSize = ScreenSize;
        if (_script.Count > 0) _script.Dequeue()(frame);
        frame.PointerPosition = _pointer;
        frame.PointerDown = _down;
    }

    /// <summary>Draws every frame into a recording backend, for tests that read what would be drawn.</summary>
    public NullRenderBackend AttachRecordingRenderer()
    {
        var backend = new NullRenderBackend(ScreenSize.X, ScreenSize.Y);
        RenderPipeline.Attach(backend);
        return backend;
    }

    /// <summary>
    /// The soft-lock watchdog's limit in game seconds: when input has stayed off this long while nothing is
    /// pending (<see cref="SoftLockWatchdog.PendingWork"/>), the next frame throws a <see cref="SoftLockException"/>
    /// naming the screen, so a test that leaves a screen locked fails there. Zero switches the watchdog off.
    /// </summary>
    public float SoftLockSeconds { get; set; } = DefaultSoftLockSeconds;

    public const float DefaultSoftLockSeconds = 10f;

    private float _inputOffSeconds;

    public void RunFrame()
    {
        GameLoop.Frame(FrameStep);
        WatchInput();
    }

    private void WatchInput()
    {
        if (SoftLockSeconds <= 0 || EventSystem.Enabled || SoftLockWatchdog.PendingWork() != null)
        {
            _inputOffSeconds = 0;
            return;
        }
        _inputOffSeconds += FrameStep;
        if (_inputOffSeconds > SoftLockSeconds)
        {
            var seconds = _inputOffSeconds;
            _inputOffSeconds = 0;
            throw new SoftLockException(SceneManager.ActiveScene.ToString(), seconds);
        }
    }

    public void RunFrames(int n)
    {
        for (var i = 0; i < n; i++) RunFrame();
    }

    /// <summary>Runs frames until the condition holds or the game-seconds limit passes; false on the limit.</summary>
    public bool RunUntil(Func<bool> condition, float maxGameSeconds = 30f)
    {
        var frames = (int)MathF.Ceiling(maxGameSeconds / FrameStep);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameStep));

    /// <summary>
    /// Runs until real wall-clock work (HTTP, worker tasks) finishes, stepping frames meanwhile; while a routine
    /// waits on such work, it waits for the work (a frame's time at most) rather than running frames.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, double maxRealSeconds = 20)
    {
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < maxRealSeconds)
        {
            if (condition()) return true;
            RunFrame();
            // Work posted for the next frame (an answer delivered frame by frame) still gets its frames, a
            // millisecond apart as before.
            if (!IdleWhileWaiting()) Thread.Sleep(1);
        }
        return condition();
    }

    /// <summary>
    /// While a routine waits on outside work (a request, a load, a worker task) and nothing is posted for the next
    /// frame, waits for the work to end, a frame's step at most: frames run then would change nothing but the clock.
    /// True when it waited.
    /// </summary>
    public bool IdleWhileWaiting() => OutsideWork.WaitWhilePending(FrameStep);

    // ---- finding and reading ----

    /// <summary>"/Root/A/B" from the scene roots, or a plain name anywhere.</summary>
    public SceneObject? Find(string path) =>
        path.Contains('/') ? SceneObject.FindFromRoots(path) : SceneObject.FindAnywhere(path);

    public SceneObject Get(string path) => Find(path) ?? throw new InvalidOperationException($"no object {path}");

    /// <summary>The first active object whose text component shows exactly this text.</summary>
    public SceneObject? FindByText(string text, bool includeInactive = false)
    {
        foreach (var s in SceneObject.FindAllOfType<ITextSource>(includeInactive))
            if (s.Text == text && s is Component c) return c.Owner;
        return null;
    }

    /// <summary>The first active object whose text contains the fragment.</summary>
    public SceneObject? FindByTextContaining(string fragment)
    {
        foreach (var s in SceneObject.FindAllOfType<ITextSource>())
            if (s.Text.Contains(fragment, StringComparison.Ordinal) && s is Component c) return c.Owner;
        return null;
    }

    public IEnumerable<string> VisibleTexts() =>
        SceneObject.FindAllOfType<ITextSource>().Select(s => s.Text);

    /// <summary>
    /// The texts a player sees now, in tree order: shown and not blank, not faded out by their colour or a canvas
    /// group, with their centre on the screen.
    /// </summary>
    public IEnumerable<(SceneObject Owner, string Text)> ShownTexts()
    {
        foreach (var source in SceneObject.FindAllOfType<ITextSource>())
        {
            if (source is not Component c || string.IsNullOrWhiteSpace(source.Text)) continue;
            if (c is Behaviour { Enabled: false } || c is Graphic { Color.A: <= 0f }) continue;
            if (CanvasGroup.EffectiveAlpha(c.Owner) <= 0f || !OnScreen(c.Owner)) continue;
            yield return (c.Owner, source.Text);
        }
    }

    /// <summary>
    /// The buttons a tap would press now, in tree order: interactable, with their centre on the screen and nothing
    /// above them there that takes the tap (a dialog's shade covers the buttons behind it).
    /// </summary>
    public IEnumerable<Button> TappableButtons() => Tappable<Button>();

    /// <summary>The controls of a kind (buttons, toggles) a tap would press now, by the same rule as <see cref="TappableButtons"/>.</summary>
    public IEnumerable<T> Tappable<T>() where T : Selectable
    {
        foreach (var control in SceneObject.FindAllOfType<T>())
        {
            if (!control.IsActiveAndEnabled || !control.IsInteractable() || !OnScreen(control.Owner)) continue;
            var top = EventSystem.RaycastTop(ScreenPoints.CenterOf(control.Owner)!.Value);
            if (EventSystem.FindHandler<IPointerClickHandler>(top) == control.Owner)
                yield return control;
        }
    }

    private bool OnScreen(SceneObject obj) =>
        ScreenPoints.CenterOf(obj) is { } p && p.X >= 0 && p.Y >= 0 && p.X <= ScreenSize.X && p.Y <= ScreenSize.Y;

    public string? LabelText(SceneObject obj) =>
        obj.GetComponent<ITextSource>()?.Text ?? obj.GetComponentInChildren<ITextSource>()?.Text;

    public string? LabelText(string path) => Find(path) is { } o ? LabelText(o) : null;

    public bool IsActive(string path) => Find(path)?.ActiveInHierarchy == true;

    // ---- the finger ----

    private Vector2 PointOf(SceneObject obj) =>
        ScreenPoints.CenterOf(obj) ?? throw new InvalidOperationException($"{obj.Path} has no place on screen");

    /// <summary>Presses and releases on the object's centre (press frame, release frame), then runs one more frame.</summary>
    public void Tap(SceneObject obj) => TapAt(PointOf(obj));

    public void Tap(string pathOrText)
    {
        var o = Find(pathOrText) ?? FindByText(pathOrText) ?? throw new InvalidOperationException($"nothing to tap: {pathOrText}");
        Tap(o);
    }

    public void TapAt(Vector2 p)
    {
        _pointer = p;
        _down = true;
        RunFrame();
        _down = false;
        RunFrame();
        RunFrame();
    }

    /// <summary>
    /// Presses and releases on the object's centre between two frames, as a fast mouse click or a touchpad tap
    /// does, then runs two more frames.
    /// </summary>
    public void QuickTap(SceneObject obj)
    {
        _pointer = PointOf(obj);
        _script.Enqueue(f => f.PointerTapped = true);
        RunFrames(3);
    }

    /// <summary>Holds the finger on an object for some game seconds, then lifts it.</summary>
    public void Hold(SceneObject obj, float seconds)
    {
        _pointer = PointOf(obj);
        _down = true;
        RunSeconds(seconds);
        _down = false;
        RunFrame();
    }

    public void PointerDown(Vector2 p)
    {
        _pointer = p;
        _down = true;
    }

    public void PointerMove(Vector2 p) => _pointer = p;

    public void PointerUp() => _down = false;

    /// <summary>Drags from the object's centre by a screen delta over some frames, then lifts.</summary>
    public void Drag(SceneObject obj, Vector2 delta, int frames = 10) => DragFrom(PointOf(obj), delta, frames);

    public void DragFrom(Vector2 start, Vector2 delta, int frames = 10)
    {
        frames = Math.Max(1, frames);
        _pointer = start;
        _down = true;
        RunFrame();
        for (var i = 1; i <= frames; i++)
        {
            _pointer = start + delta * (i / (float)frames);
            RunFrame();
        }
        _down = false;
        RunFrame();
    }

    /// <summary>Presses and lets go the back key (it acts on release), then runs the frame.</summary>
    public void PressBack()
    {
        _script.Enqueue(f => f.BackReleased = true);
        RunFrame();
    }

    public void Scroll(Vector2 at, Vector2 delta)
    {
        _pointer = at;
        _script.Enqueue(f => f.ScrollDelta = delta);
        RunFrame();
    }

    public void Type(string text)
    {
        _script.Enqueue(f => f.TypedText = text);
        RunFrame();
    }

    /// <summary>Presses the paste keys for one frame (the text comes from <see cref="Input.ClipboardReader"/>).</summary>
    public void Paste()
    {
        _script.Enqueue(f => f.PastePressed = true);
        RunFrame();
    }

    /// <summary>Presses backspace, that many times within one frame, then runs the frame.</summary>
    public void PressBackspace(int times = 1) => PressKey(EditKey.Backspace, times);

    /// <summary>Presses an editing key, that many times within one frame, then runs the frame.</summary>
    public void PressKey(EditKey key, int times = 1)
    {
        _script.Enqueue(f =>
        {
            for (int i = 0; i < times; i++)
                f.EditKeys.Add(key);
        });
        RunFrame();
    }

    public void PressEnter()
    {
        _script.Enqueue(f => f.EnterPressed = true);
        RunFrame();
    }

    public void Dispose()
    {
        EngineTestReset.ResetAll();
        if (OwnsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
