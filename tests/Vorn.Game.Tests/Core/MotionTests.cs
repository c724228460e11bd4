/*
 * Pins down the frame-exact timing of the Tween routines and of the components that wait on or
 * listen to clips. Routines run on m_host, and starting one executes it at once up to its first
 * yield, so effects can show before any frame runs. FramesUntilAction turns that into a number: 0
 * means the action ran during the start itself. Tests that depend on elapsed time set
 * Host.FrameStep first, which fixes how many seconds a frame adds.
 */
using System.Collections;
using System.Numerics;
using Applet;
using Vorn.Engine;
using Tween = Applet.Tween;

namespace Vorn.Game.Tests.Core;

/// <summary>A behaviour that only hosts routines.</summary>
public sealed class RoutineHost : Behaviour
{
}

[Collection("Engine")]
public sealed class MotionTests : HostedTest
{
    /// <summary>
    /// Owner of the routines under test; deactivating its object is how a test stops them.
    /// </summary>
    private readonly RoutineHost m_host;

    public MotionTests()
    {
        m_host = SceneObject.Spawn("host").AddComponent<RoutineHost>();
        Host.RunFrame();
    }

    /// <summary>Starts the routine and returns the number of frames after the start frame at which its action ran.</summary>
    private int FramesUntilAction(Func<Action, IEnumerator> routine, int limit = 20)
    {
        var start = Vorn.Engine.Time.FrameCount;
        int? ranAt = null;
        m_host.StartRoutine(routine(() => ranAt = Vorn.Engine.Time.FrameCount));
        for (var i = 0; i < limit && ranAt == null; i++)
            Host.RunFrame();
        Assert.NotNull(ranAt);
        return ranAt!.Value - start;
    }

    /// <summary>
    /// Zero and negative delays both run the action during the start, without waiting for a frame.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(-2, 0)]
    public void A_frame_delay_runs_its_action_that_many_frames_later(int delay, int frames)
    {
        Assert.Equal(frames, FramesUntilAction(a => Tween.Delay(delay, a)));
    }

    /// <summary>
    /// The start already adds one step to the sum, and the sum must exceed the delay, not just
    /// equal it. With 0.4 and a step of 0.2 it reads 0.2 at the start, 0.4 after one frame and 0.6
    /// after two; the extra frame makes 3. With 0.39 the sum passes at 0.4, so the result is 2.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.2f, 3)]
    [InlineData(0f, 0.2f, 1)]
    [InlineData(0.4f, 0.2f, 3)]
    [InlineData(0.39f, 0.2f, 2)]
    public void A_time_delay_waits_until_the_sum_passes_it_and_then_one_frame_more(float delay, float step, int frames)
    {
        Host.FrameStep = step;
        // Runs a frame at the new step first, so that the time the routine adds at its start is
        // already this step and not the previous one.
        Host.RunFrame();
        Assert.Equal(frames, FramesUntilAction(a => Tween.Delay(delay, a)));
    }

    [Fact]
    public void A_move_is_linear_from_its_first_frame_and_its_action_runs_the_frame_after_the_end()
    {
        Host.FrameStep = 0.1f;
        Host.RunFrame();
        var node = (RectTransform)SceneObject.Spawn("node", ui: true).Transform;
        node.AnchoredPosition = Vector2.Zero;
        var done = false;
        m_host.StartRoutine(Tween.Move(node, new Vector2(100, 0), 0.25f, () => done = true));

        // The first sample comes before any further frame: the start has already moved the node by
        // 0.1 / 0.25 of the way, which is 40. The next frames give 80, then 100, as 0.3 s is
        // clamped to the end. The third frame leaves the node at 100 and runs the action.
        var seen = new List<float> { node.AnchoredPosition.X };
        for (var i = 0; i < 3; i++)
        {
            Assert.False(done);
            Host.RunFrame();
            seen.Add(node.AnchoredPosition.X);
        }
        Assert.Equal(new[] { 40f, 80f, 100f, 100f }, seen.Select(x => MathF.Round(x, 3)));
        Assert.True(done);
    }

    /// <summary>
    /// With a duration of zero the end value must be set during the start, without a division by
    /// the duration spoiling it. With one second, the scale is already strictly between begin and
    /// end, because the start counts a step of time.
    /// </summary>
    [Fact]
    public void Moves_and_scalings_from_a_begin_value_and_a_zero_duration_reach_the_end_at_once()
    {
        var node = SceneObject.Spawn("node").Transform;
        m_host.StartRoutine(Tween.Move(node, new Vector3(1, 1, 1), new Vector3(5, 5, 5), 0f));
        Assert.Equal(new Vector3(5, 5, 5), node.LocalPosition);

        var ui = (RectTransform)SceneObject.Spawn("ui", ui: true).Transform;
        m_host.StartRoutine(Tween.Scale(ui, new Vector3(2, 2, 1), new Vector3(4, 4, 1), 1f));
        Assert.True(ui.LocalScale.X > 2f && ui.LocalScale.X < 4f);
    }

    /// <summary>
    /// The wait limit of 0.2 s is far below the move's one second, so the action must run because
    /// the node is gone and not because the time is up. Without this, a routine waiting on the move
    /// would be stuck.
    /// </summary>
    [Fact]
    public void A_move_whose_node_is_destroyed_still_lets_its_waiter_go_on()
    {
        var node = SceneObject.Spawn("node").Transform;
        var done = false;
        m_host.StartRoutine(Tween.Move(node, new Vector3(10, 0, 0), 1f, () => done = true));
        SceneObject.DestroyImmediate(node.Owner);
        Assert.True(Host.RunUntil(() => done, 0.2f), "the move's action never ran");
    }

    /// <summary>
    /// The counterpart of a destroyed node: here the routine's own host is switched off, so nothing
    /// is left to run the action. The node stays wherever the last step put it, short of 10.
    /// </summary>
    [Fact]
    public void Stopping_the_host_stops_a_move_without_its_action()
    {
        var node = SceneObject.Spawn("node").Transform;
        var done = false;
        m_host.StartRoutine(Tween.Move(node, new Vector3(10, 0, 0), 1f, () => done = true));
        m_host.Owner.SetActive(false);
        Host.RunFrames(90);
        Assert.False(done);
        Assert.True(node.LocalPosition.X < 10f);
    }

    /// <summary>
    /// Builds a player holding one clip named Clip that has a length but no curves. It is not
    /// started here; a test that needs it running calls Play or a wait that plays it.
    /// </summary>
    private ClipPlayer Animated(float length = 0.5f)
    {
        var obj = SceneObject.Spawn("animated");
        var player = obj.AddComponent<ClipPlayer>();
        var clip = new AnimationClip("Clip") { Length = length };
        player.AddClip(clip);
        return player;
    }

    /// <summary>
    /// Both forms must finish during the start, giving 0 frames, so that a missing or idle
    /// animation does not hold up the caller.
    /// </summary>
    [Fact]
    public void Waiting_for_a_player_that_is_not_playing_runs_the_action_at_once()
    {
        var player = Animated();
        Assert.Equal(0, FramesUntilAction(a => Tween.WaitForAnimation(player, a)));
        // A missing clip ends at once too.
        Assert.Equal(0, FramesUntilAction(a => Tween.WaitForAnimation(player, "Missing", a)));
    }

    /// <summary>
    /// The wait starts the clip by name itself. Half a second at 0.1 per frame is five frames, and
    /// one more is accepted for noticing the end.
    /// </summary>
    [Fact]
    public void Waiting_for_a_clip_ends_after_the_clip()
    {
        Host.FrameStep = 0.1f;
        var player = Animated(0.5f);
        var frames = FramesUntilAction(a => Tween.WaitForAnimation(player, "Clip", a));
        Assert.InRange(frames, 5, 6);
    }

    /// <summary>
    /// An inactive object gets no updates that could end the wait, so the callback has to come from
    /// inside Play. The component's removal is checked one frame later.
    /// </summary>
    [Fact]
    public void Animation_wait_on_an_inactive_object_calls_back_at_once_and_removes_itself()
    {
        var player = Animated();
        player.Owner.SetActive(false);
        var wait = player.Owner.AddComponent<AnimationWait>();
        var called = false;
        wait.Play(() => called = true);
        Assert.True(called);
        Host.RunFrame();
        Assert.Null(player.Owner.GetComponent<AnimationWait>());
    }

    /// <summary>
    /// The clip lasts five seconds, so the deactivation after one frame is what ends the wait. A
    /// counter instead of a flag also catches a second callback.
    /// </summary>
    [Fact]
    public void Animation_wait_cut_short_by_deactivation_still_calls_back()
    {
        var player = Animated(5f);
        player.Play("Clip");
        var wait = player.Owner.AddComponent<AnimationWait>();
        var called = 0;
        wait.Play(() => called++);
        Host.RunFrame();
        player.Owner.SetActive(false);
        Host.RunFrames(2);
        Assert.Equal(1, called);
    }

    [Fact]
    public void A_point_on_the_unit_circle_lies_at_the_radius()
    {
        for (var i = 0; i < 50; i++)
            Assert.Equal(2f, Applet.Vector.OnUnitCircle(2f).Length(), 4);
    }

    /// <summary>
    /// Both events sit at 0.1 s and must arrive in the order they were added, the int one with its
    /// value. Comparing the whole list also fails if either fires twice within the 30 frames.
    /// </summary>
    [Fact]
    public void Clip_events_reach_the_event_components()
    {
        var player = Animated(0.2f);
        player.GetClip("Clip")!.AddEvent(0.1f, "OnAnimationEventInt", 7).AddEvent(0.1f, "OnAnimationEvent");
        var events = player.Owner.AddComponent<AnimationEvent>();
        var got = new List<string>();
        events.Event = () => got.Add("event");
        events.EventInt = v => got.Add("int " + v);
        player.Play("Clip");
        Host.RunFrames(30);
        Assert.Equal(new[] { "int 7", "event" }, got);
    }
}
