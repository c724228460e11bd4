using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// A value that moves from where it is to an end value over a duration, after an optional delay, linearly or
/// eased. The begin value is taken when the delay has passed. A tween whose target component has been destroyed
/// ends silently. Routines can wait on a tween by yielding it.
/// </summary>
public sealed class Tween : IAsyncOperation
{
    private readonly Func<Action<float>> _begin;
    private readonly Component? _target;
    private Action<float>? _apply;
    private float _elapsed;
    private Action? _onComplete;

    internal Tween(Component? target, float duration, Func<Action<float>> begin)
    {
        _target = target;
        Duration = Math.Max(0, duration);
        _begin = begin;
    }

    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Ease.Linear;
    public TweenRunner Runner { get; internal set; } = null!;

    /// <summary>Ended by reaching the end value.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Ended by <see cref="Kill"/> or by the loss of its target.</summary>
    public bool IsKilled { get; private set; }

    public bool IsDone => IsComplete || IsKilled;

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0, seconds);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween OnComplete(Action action)
    {
        _onComplete += action;
        return this;
    }

    /// <summary>Ends the tween where it is; with complete, it jumps to the end value and runs its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete)
        {
            (_apply ?? _begin())(1f);
            Finish();
        }
        else IsKilled = true;
    }

    /// <summary>Advances by a step; false once the tween has ended.</summary>
    internal bool Step(float dt)
    {
        if (IsDone) return false;
        if (_target != null && _target.IsDestroyed)
        {
            IsKilled = true;
            return false;
        }
        float time = _elapsed + dt;
        _elapsed = time;
        if (time < Delay) return true;
        _apply ??= _begin();
        float t = Duration <= 0 ? 1f : Math.Min(1f, (time - Delay) / Duration);
        _apply(Easing.Evaluate(Ease, t));
        if (t < 1f) return true;
        Finish();
        return false;
    }

    private void Finish()
    {
        IsComplete = true;
        var done = _onComplete;
        _onComplete = null;
        done?.Invoke();
    }
}

/// <summary>
/// Steps a set of tweens by one clock. <see cref="Scaled"/> and <see cref="Unscaled"/> run on the engine's frame
/// time after LateUpdate; a runner made by a caller runs on whatever steps the caller gives it.
/// </summary>
public sealed class TweenRunner
{
    public static readonly TweenRunner Scaled = new();
    public static readonly TweenRunner Unscaled = new();

    private readonly List<Tween> _tweens = new();

    public int Count => _tweens.Count;

    public Tween Add(Tween tween)
    {
        if (this == Scaled || this == Unscaled) AnimationSystem.EnsureHooked();
        tween.Runner = this;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Advances every tween; tweens added during the step start with the next one.</summary>
    public void Step(float seconds)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            try
            {
                tween.Step(seconds);
            }
            catch (Exception e)
            {
                tween.Kill();
                Log.Error($"tween failed: {e}");
            }
        }
        _tweens.RemoveAll(t => t.IsDone);
    }

    public void KillAll()
    {
        foreach (var t in _tweens.ToArray()) t.Kill();
        _tweens.Clear();
    }
}

/// <summary>Factories of the common tweens. Each runs on <see cref="TweenRunner.Scaled"/> unless a runner is given.</summary>
public static class Tweens
{
    private static Tween Start(Component? target, float duration, TweenRunner? runner, Func<Action<float>> begin) =>
        (runner ?? TweenRunner.Scaled).Add(new Tween(target, duration, begin));

    /// <summary>Local position to an end value.</summary>
    public static Tween Move(Transform t, Vector3 to, float duration, TweenRunner? runner = null) =>
        Start(t, duration, runner, () =>
        {
            var from = t.LocalPosition;
            return u => t.LocalPosition = Vector3.Lerp(from, to, u);
        });

    /// <summary>Anchored position of a UI node to an end value.</summary>
    public static Tween MoveAnchored(RectTransform t, Vector2 to, float duration, TweenRunner? runner = null) =>
        Start(t, duration, runner, () =>
        {
            var from = t.AnchoredPosition;
            return u => t.AnchoredPosition = Vector2.Lerp(from, to, u);
        });

    public static Tween Scale(Transform t, Vector3 to, float duration, TweenRunner? runner = null) =>
        Start(t, duration, runner, () =>
        {
            var from = t.LocalScale;
            return u => t.LocalScale = Vector3.Lerp(from, to, u);
        });

    /// <summary>Local rotation (degrees about z) to an end angle, the plain difference (no wrapping).</summary>
    public static Tween Rotate(Transform t, float toDegrees, float duration, TweenRunner? runner = null) =>
        Start(t, duration, runner, () =>
        {
            var from = t.LocalRotation;
            return u => t.LocalRotation = from + (toDegrees - from) * u;
        });

    public static Tween Fade(IAlphaTarget target, float to, float duration, TweenRunner? runner = null) =>
        Start(target as Component, duration, runner, () =>
        {
            var from = target.Alpha;
            return u => target.Alpha = from + (to - from) * u;
        });

    public static Tween Colour(IColorTarget target, Color to, float duration, TweenRunner? runner = null) =>
        Start(target as Component, duration, runner, () =>
        {
            var from = target.Color;
            return u => target.Color = Color.Lerp(from, to, u);
        });

    /// <summary>A plain number from one value to another, handed to a setter every step.</summary>
    public static Tween Value(float from, float to, float duration, Action<float> setter, TweenRunner? runner = null, Component? owner = null) =>
        Start(owner, duration, runner, () => u => setter(from + (to - from) * u));

    public static Tween Value(Vector3 from, Vector3 to, float duration, Action<Vector3> setter, TweenRunner? runner = null, Component? owner = null) =>
        Start(owner, duration, runner, () => u => setter(Vector3.Lerp(from, to, u)));

    public static Tween Value(Color from, Color to, float duration, Action<Color> setter, TweenRunner? runner = null, Component? owner = null) =>
        Start(owner, duration, runner, () => u => setter(Color.Lerp(from, to, u)));
}
