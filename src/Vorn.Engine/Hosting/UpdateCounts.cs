namespace Vorn.Engine;

/// <summary>
/// How much work the update side of the frames did since the process started, for benchmarks and tests that check
/// what a frame costs by what it does rather than by time: routines resumed, behaviours updated, animation players
/// stepped and clip curves sampled.
/// </summary>
public static class UpdateCounts
{
    /// <summary>Steps of routines that were resumed (a routine waiting on something not ready is not counted).</summary>
    public static long RoutineSteps { get; internal set; }

    /// <summary>Update, late update and fixed update calls of behaviours.</summary>
    public static long BehaviourUpdates { get; internal set; }

    /// <summary>Clip players, models, effects and timelines the animation pass visited (one that has come to rest is visited once more).</summary>
    public static long AnimationTicks { get; internal set; }

    /// <summary>Curves of clips sampled onto their objects.</summary>
    public static long CurveSamples { get; internal set; }
}
