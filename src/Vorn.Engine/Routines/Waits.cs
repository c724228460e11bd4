namespace Vorn.Engine;

/// <summary>Something a routine yields to wait; checked once a frame.</summary>
public abstract class RoutineWait
{
    internal virtual void Begin()
    {
    }

    /// <summary>True while the routine must keep waiting.</summary>
    internal abstract bool KeepWaiting { get; }
}

public sealed class WaitFrames : RoutineWait
{
    private readonly int _frames;
    private int _until;

    public WaitFrames(int frames) => _frames = Math.Max(1, frames);

    internal override void Begin() => _until = Time.FrameCount + _frames;
    internal override bool KeepWaiting => Time.FrameCount < _until;
}

/// <summary>Waits scaled game seconds.</summary>
public sealed class WaitSeconds : RoutineWait
{
    private readonly float _seconds;
    private float _until;

    public WaitSeconds(float seconds) => _seconds = seconds;

    internal override void Begin() => _until = Time.Elapsed + _seconds;
    internal override bool KeepWaiting => Time.Elapsed < _until;
}

/// <summary>Waits unscaled seconds.</summary>
public sealed class WaitSecondsRealtime : RoutineWait
{
    private readonly float _seconds;
    private double _until;

    public WaitSecondsRealtime(float seconds) => _seconds = seconds;

    internal override void Begin() => _until = Time.UnscaledTime + _seconds;
    internal override bool KeepWaiting => Time.UnscaledTime < _until;
}

public sealed class WaitUntil : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    internal override bool KeepWaiting => !_condition();
}

public sealed class WaitWhile : RoutineWait
{
    private readonly Func<bool> _condition;

    public WaitWhile(Func<bool> condition) => _condition = condition;

    internal override bool KeepWaiting => _condition();
}

/// <summary>Resumes the routine in the late pass of the same frame, after every LateUpdate.</summary>
public sealed class WaitEndOfFrame : RoutineWait
{
    internal override bool KeepWaiting => false;
}
