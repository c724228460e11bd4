/*
 * Checks the values tweens write, the clock that moves them and the ways they end. Tweens are made
 * through Tweens, then moved by host frames or, for a runner owned by the caller, by its own Step.
 * Each frame lasts an eighth of a second, so expected values follow from counting frames.
 * Completion callbacks write to local counters or lists, which shows whether they ran and how
 * often.
 */
using System.Collections;
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class TweenTests : IDisposable
{
    private readonly HeadlessHost _host = new() { FrameStep = 0.125f };

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_move_on_engine_time_goes_linearly_and_completes_once()
    {
        var t = SceneObject.Spawn("T").Transform;
        var done = 0;
        Tweens.Move(t, new Vector3(8, 0, 0), 0.5f).OnComplete(() => done++);

        var xs = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            _host.RunFrame();
            xs.Add(t.LocalPosition.X);
        }

        // Half a second is four frames, so each frame adds a quarter of 8. The fifth frame shows
        // that a finished tween neither overshoots nor calls back again.
        Assert.Equal([2f, 4f, 6f, 8f, 8f], xs);
        Assert.Equal(1, done);
    }

    [Fact]
    public void Delay_holds_the_start_and_the_begin_value_is_taken_after_it()
    {
        var t = SceneObject.Spawn("T").Transform;
        // The delay takes the first two frames and the movement the next two. The scale is changed
        // between the delay frames, so the tween must start from 2: halfway to 3 gives 2.5, which
        // a begin value read at creation would miss.
        var tween = Tweens.Scale(t, new Vector3(3, 3, 3), 0.25f).SetDelay(0.25f);
        _host.RunFrame();
        t.LocalScale = new Vector3(1, 1, 1) * 2; // moved by someone else during the delay
        _host.RunFrame();
        Assert.Equal(new Vector3(2, 2, 2), t.LocalScale);
        _host.RunFrame();
        Assert.Equal(new Vector3(2.5f, 2.5f, 2.5f), t.LocalScale);
        _host.RunFrame();
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Eases_shape_the_path()
    {
        float seen = -1;
        Tweens.Value(0, 100, 1, v => seen = v).SetEase(Ease.InQuad);
        _host.RunFrames(4);
        // Four frames are half the duration, and the quadratic ease turns 0.5 into 0.25, hence 25
        // of 100.
        Assert.Equal(25, seen, 3);
    }

    [Fact]
    public void A_caller_clock_moves_only_with_its_own_steps_and_unscaled_ignores_time_scale()
    {
        var own = new TweenRunner();
        var mine = SceneObject.Spawn("Mine").Transform;
        var unscaled = SceneObject.Spawn("Unscaled").Transform;
        var scaled = SceneObject.Spawn("Scaled").Transform;
        Tweens.Rotate(mine, 90, 1, own);
        Tweens.Rotate(unscaled, 90, 1, TweenRunner.Unscaled);
        Tweens.Rotate(scaled, 90, 1);
        Time.TimeScale = 0;

        _host.RunFrames(4);
        // Half a second of frames turns the unscaled target by 45 of 90 degrees. The scaled one
        // stands still because time scale is 0, and the caller's runner has not been stepped yet.
        Assert.Equal((0f, 45f, 0f), (mine.LocalRotation, unscaled.LocalRotation, scaled.LocalRotation));

        own.Step(0.25f);
        Assert.Equal(22.5f, mine.LocalRotation);
    }

    [Fact]
    public void Kill_ends_without_completion_unless_asked_and_a_lost_target_ends_silently()
    {
        var probe = SceneObject.Spawn("P").AddComponent<Probe>();
        var calls = new List<string>();
        var fade = Tweens.Fade(probe, 0, 1).OnComplete(() => calls.Add("fade"));
        var colour = Tweens.Colour(probe, Color.Black, 1).OnComplete(() => calls.Add("colour"));
        _host.RunFrame();

        fade.Kill();
        colour.Kill(complete: true);
        // One frame took an eighth off an alpha of 1, and a plain kill leaves the value there.
        // Killing with complete set jumps to the end value and runs the callback.
        Assert.Equal(0.875f, probe.Alpha);
        Assert.Equal(Color.Black, probe.Color);
        Assert.Equal(["colour"], calls);

        var gone = Tweens.Fade(probe, 0, 1).OnComplete(() => calls.Add("gone"));
        SceneObject.Destroy(probe.Owner);
        // Ten frames are longer than the one-second fade, so a callback that was going to come
        // would have come by now.
        _host.RunFrames(10);
        Assert.True(gone.IsKilled);
        Assert.Equal(["colour"], calls);
    }

    [Fact]
    public void A_routine_waits_on_a_tween_and_a_zero_duration_ends_on_its_first_step()
    {
        var probe = SceneObject.Spawn("P").AddComponent<Probe>();
        var order = new List<string>();
        probe.StartRoutine(Run());
        // The routine must get past its yield within these frames, which shows that a tween
        // without length still writes its end value and releases whoever waits on it.
        _host.RunFrames(3);
        Assert.Equal(["started", "ended"], order);
        Assert.Equal(0, probe.Alpha);

        IEnumerator Run()
        {
            order.Add("started");
            yield return Tweens.Fade(probe, 0, 0);
            order.Add("ended");
        }
    }
}
