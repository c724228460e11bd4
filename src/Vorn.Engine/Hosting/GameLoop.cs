namespace Vorn.Engine;

public enum FramePhase
{
    /// <summary>After input, before starts and updates: main-thread delivery of outside answers.</summary>
    Early,
    /// <summary>After LateUpdate: animation, tweens, layout.</summary>
    Late,
    /// <summary>Just before drawing.</summary>
    PreRender,
}

/// <summary>
/// One frame of the engine: input, scene loads, UI events, fixed steps, starts, updates, routines,
/// late updates, late hooks, end-of-frame routines, drawing, then deferred destroys.
/// </summary>
public static class GameLoop
{
    private sealed record Hook(FramePhase Phase, int Order, Action Run, long Seq);

    private static readonly List<Hook> Hooks = new();
    // What the frame runs: each phase's hooks in order, copied only when they change, so a hook may add or remove
    // hooks while the frame runs them without the frame copying the list every time. A published array is never
    // changed, so the frame reads it without taking the lock.
    private static volatile Hook[][] _running = ByPhase(Hooks);
    private static long _seq;
    private static float _fixedAccum;
    private static readonly List<Action> MainThreadQueue = new();
    // How much work is posted, set under the queue's lock: a frame with nothing posted looks without taking the lock.
    private static int _posted;

    /// <summary>Draws the frame; set by the host (the render layer).</summary>
    public static Action? RenderStep { get; set; }

    /// <summary>Registers a per-frame hook for the life of the process (it survives engine resets).</summary>
    public static void AddHook(FramePhase phase, int order, Action run)
    {
        lock (Hooks)
        {
            Hooks.Add(new Hook(phase, order, run, _seq++));
            Hooks.Sort((a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
            _running = ByPhase(Hooks);
        }
    }

    private static Hook[][] ByPhase(List<Hook> hooks)
    {
        var phases = new Hook[Enum.GetValues<FramePhase>().Length][];
        for (var p = 0; p < phases.Length; p++) phases[p] = hooks.Where(h => (int)h.Phase == p).ToArray();
        return phases;
    }

    public static void RemoveHook(Action run)
    {
        lock (Hooks)
        {
            Hooks.RemoveAll(h => h.Run == run);
            _running = ByPhase(Hooks);
        }
    }

    /// <summary>Queues work from any thread to run on the main thread at the start of the next frame.</summary>
    public static void Post(Action action)
    {
        lock (MainThreadQueue)
        {
            MainThreadQueue.Add(action);
            _posted = MainThreadQueue.Count;
        }
        OutsideWork.Ended();
    }

    /// <summary>Whether work is posted for the start of the next frame.</summary>
    internal static bool HasPosted
    {
        get
        {
            lock (MainThreadQueue) return MainThreadQueue.Count > 0;
        }
    }

    private static void RunHooks(FramePhase phase)
    {
        foreach (var h in _running[(int)phase])
        {
            try
            {
                h.Run();
            }
            catch (Exception e)
            {
                Log.Error($"frame hook failed: {e}");
            }
        }
    }

    public static void Frame(float deltaSeconds)
    {
        Time.Advance(deltaSeconds);
        Input.Poll();
        DrainPosted();
        SceneManager.Tick();
        RunHooks(FramePhase.Early);
        EventSystem.Process();

        _fixedAccum += Time.DeltaTime;
        var steps = 0;
        while (_fixedAccum >= Time.FixedDeltaTime && Time.FixedDeltaTime > 0 && steps < 10)
        {
            _fixedAccum -= Time.FixedDeltaTime;
            steps++;
            // With no start waiting and no behaviour that has a fixed step, a pass would call nothing; a long frame
            // (a second a frame with the presentation off) makes ten of them.
            if (!World.HasFixedWork) continue;
            World.RunStarts();
            Time.InFixedStep = true;
            World.ForEachActive(BehaviourStep.FixedUpdate);
            Time.InFixedStep = false;
        }

        World.RunStarts();
        World.ForEachActive(BehaviourStep.Update);
        RoutineScheduler.Tick(endOfFrame: false);
        World.ForEachActive(BehaviourStep.LateUpdate);
        RunHooks(FramePhase.Late);
        RoutineScheduler.Tick(endOfFrame: true);
        RunHooks(FramePhase.PreRender);
        try
        {
            RenderStep?.Invoke();
        }
        catch (Exception e)
        {
            Log.Error($"drawing failed: {e}");
        }
        World.FlushDestroys();
    }

    private static void DrainPosted()
    {
        if (Volatile.Read(ref _posted) == 0) return;
        Action[] work;
        lock (MainThreadQueue)
        {
            if (MainThreadQueue.Count == 0) return;
            work = MainThreadQueue.ToArray();
            MainThreadQueue.Clear();
            _posted = 0;
        }
        foreach (var a in work)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                Log.Error($"posted work failed: {e}");
            }
        }
    }

    /// <summary>Tells every live behaviour that the app paused or resumed.</summary>
    public static void NotifyPause(bool paused) =>
        World.ForEachActive(BehaviourStep.ApplicationPause, paused);

    /// <summary>Tells every live behaviour that the app is quitting.</summary>
    public static void NotifyQuit() => World.ForEachActive(BehaviourStep.ApplicationQuit);

    internal static void Reset()
    {
        _fixedAccum = 0;
        lock (MainThreadQueue)
        {
            MainThreadQueue.Clear();
            _posted = 0;
        }
        RenderStep = null;
    }
}

/// <summary>App-level facts and requests.</summary>
public static class Application
{
    public static string ProductName { get; set; } = "Vorn";
    public static bool QuitRequested { get; private set; }
    public static bool IsHeadless { get; internal set; }

    /// <summary>Asks the host to end the loop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
    }
}

/// <summary>Resets all process-wide engine state, for tests and for a fresh host.</summary>
public static class EngineTestReset
{
    private static readonly List<Action> Extra = new();

    /// <summary>Registers a reset for process-wide state outside the core (the UI, audio, asset caches...).</summary>
    public static void Register(Action reset)
    {
        lock (Extra) Extra.Add(reset);
    }

    public static void ResetAll()
    {
        SceneManager.Reset();
        World.Reset();
        RoutineScheduler.Reset();
        EventSystem.Reset();
        Input.Reset();
        Time.Reset();
        Log.Reset();
        GameLoop.Reset();
        Application.Reset();
        Templates.ResetBuilt();
        Preferences.Reset();
        AppPaths.Reset();
        UniformRandom.Reset();
        AtomicFile.BeforeRename = null;
        Action[] extra;
        lock (Extra) extra = Extra.ToArray();
        foreach (var a in extra) a();
    }
}
