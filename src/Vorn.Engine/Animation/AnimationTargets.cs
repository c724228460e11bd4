namespace Vorn.Engine;

/// <summary>A component whose opacity clips and tweens can drive (UI graphics, canvas groups, renderers).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A component whose colour clips and tweens can drive.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>A component whose sprite clips can switch.</summary>
public interface ISpriteTarget
{
    Sprite? Sprite { get; set; }
}

/// <summary>Which clock advances an animation.</summary>
public enum AnimationClock
{
    /// <summary>The engine's frame time, scaled by <see cref="Time.TimeScale"/>.</summary>
    Scaled,
    /// <summary>The engine's unscaled frame time.</summary>
    Unscaled,
    /// <summary>Advanced only by the owner's own Step calls (a game's own time step).</summary>
    Manual,
}

/// <summary>Runs the engine-clocked animation work once a frame, after LateUpdate.</summary>
internal static class AnimationSystem
{
    private static readonly BehaviourList Tickers = new(BehaviourSlot.AnimationTickers);
    private static bool _hooked;

    /// <summary>
    /// Each frame the engine-clocked tweens step first, then the players in the order they were registered. A player
    /// with nothing to play stands aside (<see cref="Idle"/>) and keeps its place in that order until it registers again.
    /// </summary>
    internal static void Register<T>(T ticker) where T : Behaviour, IAnimationTicker
    {
        EnsureHooked();
        if (ticker.Keys[(int)BehaviourSlot.AnimationTickers] != 0) Tickers.Rejoin(ticker);
        else Tickers.Add(ticker);
    }

    /// <summary>Leaves the frame's ticks, keeping the player's place for its next <see cref="Register"/>.</summary>
    internal static void Idle<T>(T ticker) where T : Behaviour, IAnimationTicker => Tickers.StandAside(ticker);

    /// <summary>How many players the next frame ticks.</summary>
    internal static int TickerCount => Tickers.Count;

    internal static void EnsureHooked()
    {
        if (_hooked) return;
        _hooked = true;
        GameLoop.AddHook(FramePhase.Late, 0, Tick);
        EngineTestReset.Register(Reset);
    }

    internal static void Unregister<T>(T ticker) where T : Behaviour, IAnimationTicker => Tickers.Forget(ticker);

    internal static float Delta(AnimationClock clock) => clock switch
    {
        AnimationClock.Scaled => Time.DeltaTime,
        AnimationClock.Unscaled => Time.UnscaledDeltaTime,
        _ => 0f,
    };

    private static void Tick()
    {
        // A screen at rest has no tween running and no player ticking: it walks nothing.
        if (TweenRunner.Scaled.Count > 0) TweenRunner.Scaled.Step(Time.DeltaTime);
        if (TweenRunner.Unscaled.Count > 0) TweenRunner.Unscaled.Step(Time.UnscaledDeltaTime);
        if (Tickers.Count == 0) return;
        // Not a using: the walk is a struct that moves on as it is asked.
        var walk = Tickers.BeginWalk();
        try
        {
            TickAll(ref walk);
        }
        finally
        {
            walk.Dispose();
        }
    }

    private static void TickAll(ref BehaviourList.Walk walk)
    {
        while (walk.Next(out var b))
        {
            // Only tickers join the list (see Register).
            UpdateCounts.AnimationTicks++;
            try
            {
                // A battle's figures are a model and a clip player each, most of what a frame ticks: told apart by
                // their exact (sealed) class, they are called without an interface lookup. Not by a method of their
                // own: clip events call methods by name on the components of their object.
                if (b is ClipPlayer player) ((IAnimationTicker)player).EngineTick();
                else if (b is SkeletalModel model) ((IAnimationTicker)model).EngineTick();
                else ((IAnimationTicker)b).EngineTick();
            }
            catch (Exception e)
            {
                Log.Error($"animation tick failed on {b}: {e}");
            }
        }
    }

    private static void Reset()
    {
        Tickers.Clear();
        ParticleEmitter.ResetLive();
        SkeletalModel.ResetLive();
        TweenRunner.Scaled.KillAll();
        TweenRunner.Unscaled.KillAll();
    }
}

internal interface IAnimationTicker
{
    void EngineTick();
}
