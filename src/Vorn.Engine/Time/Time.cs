namespace Vorn.Engine;

/// <summary>Frame timing, advanced once a frame by <see cref="GameLoop"/> from the host's clock.</summary>
public static class Time
{
    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds since start.</summary>
    public static float Elapsed { get; private set; }
    public static float UnscaledTime { get; private set; }
    public static int FrameCount { get; private set; }
    public static float FixedDeltaTime { get; set; } = 0.02f;
    /// <summary>The largest scaled step one frame may take, so a stall does not run a burst of fixed steps.</summary>
    public static float MaximumDeltaTime { get; set; } = 1f / 3f;
    /// <summary>Wanted frames per second; 0 means the host's default (60).</summary>
    public static int TargetFrameRate { get; set; }
    /// <summary>
    /// Display refreshes per frame: 0 paces frames by <see cref="TargetFrameRate"/> alone; 1 or more waits for
    /// the display's vertical sync and runs at its refresh rate divided by this count, whatever the target says.
    /// </summary>
    public static int VSyncCount { get; set; }
    public static bool InFixedStep { get; internal set; }

    /// <summary>Optional wall clock in seconds; when unset, real time is the sum of unscaled frame steps.</summary>
    public static Func<double>? RealClock { get; set; }
    private static double _realAccum;

    public static double RealtimeSinceStartup => RealClock?.Invoke() ?? _realAccum;

    internal static void Advance(float unscaledDelta)
    {
        if (unscaledDelta < 0) unscaledDelta = 0;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = MathF.Min(unscaledDelta, MaximumDeltaTime) * TimeScale;
        Elapsed += DeltaTime;
        UnscaledTime += unscaledDelta;
        _realAccum += unscaledDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        TimeScale = 1f;
        Elapsed = 0;
        UnscaledTime = 0;
        FrameCount = 0;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 1f / 3f;
        TargetFrameRate = 0;
        VSyncCount = 0;
        RealClock = null;
        _realAccum = 0;
        InFixedStep = false;
    }
}
