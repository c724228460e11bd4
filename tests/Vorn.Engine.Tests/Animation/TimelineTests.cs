/*
 * Checks that a timeline director starts, updates and ends its clips in the right order when it is
 * stepped by hand, skipped, seeked or driven by engine frames. Director() builds one fixed
 * timeline whose recorder clips write to _log, and most expectations are read from that log. xUnit
 * makes a new instance for each test, so host and log start fresh, and the "Engine" collection
 * keeps its test classes from running in parallel. Some tests clear the log after their set-up so
 * that it holds just the calls under test.
 */
namespace Vorn.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class TimelineTests : IDisposable
{
    /// <summary>
    /// Quarter-second frames match the clip times, and quarters are exact in binary floating point,
    /// so the tests can compare times for equality.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameStep = 0.25f };
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private sealed class Recorder(List<string> log, string name) : TimelineBehaviour
    {
        public override void OnClipStart(TimelineDirector d, TimelineClip c) => log.Add(name + " start");
        public override void OnClipUpdate(TimelineDirector d, TimelineClip c, float t) => log.Add($"{name} {t}");
        public override void OnClipEnd(TimelineDirector d, TimelineClip c) => log.Add(name + " end");
    }

    /// <summary>
    /// On the timeline A runs from 0 to 0.5, Z has zero length at 0.25, and B runs from 1 to 1.25,
    /// which leaves a gap between A and B. The default manual clock moves by Step; tests that run
    /// host frames pass the scaled clock instead.
    /// </summary>
    private TimelineDirector Director(AnimationClock clock = AnimationClock.Manual)
    {
        var asset = new TimelineAsset("t");
        var a = asset.AddTrack("a");
        a.Add(0, 0.5f, new Recorder(_log, "A"));
        a.Add(1, 0.25f, new Recorder(_log, "B"));
        asset.AddTrack("b").Add(0.25f, 0, new Recorder(_log, "Z"));
        var d = SceneObject.Spawn("D").AddComponent<TimelineDirector>();
        d.Asset = asset;
        d.Clock = clock;
        return d;
    }

    [Fact]
    public void Clips_start_update_with_local_time_and_end_in_order_and_the_director_stops_at_its_end()
    {
        var d = Director();
        var stopped = 0;
        d.Stopped += _ => stopped++;
        // The length is the latest clip end: B starts at 1 and lasts 0.25.
        Assert.Equal(1.25f, d.Duration);

        d.Play();
        d.Step(0.25f);
        d.Step(0.25f);
        d.Step(0.75f); // passes over the whole of B in one step

        // Z has no length yet still gets its start, an update at 0 and its end in the step that
        // reaches 0.25. The last step goes from 0.5 to 1.25, and B is still updated once with its
        // full local time before it ends.
        Assert.Equal(
        [
            "A start", "A 0.25", "Z start", "Z 0", "Z end",
            "A 0.5", "A end",
            "B start", "B 0.25", "B end",
        ], _log);
        Assert.Equal((DirectorState.Stopped, 1), (d.State, stopped));
    }

    [Fact]
    public void Skipping_brings_a_running_or_coming_clip_to_its_end_once()
    {
        var d = Director();
        var b = d.Asset!.Tracks[0].Clips[1];
        var a = d.Asset.Tracks[0].Clips[0];
        d.Play();
        d.Step(0.25f);
        _log.Clear();

        // A is running at local time 0.25 and B has not begun. Both get a last update at full
        // length before their end, and B also gets its start first. The repeated skip and the
        // later step over both clips must add nothing.
        d.Skip(a);
        d.Skip(b);
        d.Skip(b);
        d.Step(1f);

        Assert.Equal(["A 0.5", "A end", "B start", "B 0.25", "B end"], _log);
    }

    [Fact]
    public void Seeking_ends_what_no_longer_runs_and_passes_over_what_lies_between()
    {
        var d = Director();
        d.Play();
        d.Step(0.25f);
        _log.Clear();

        d.Time = 1.1f;

        // A ends without a last update, unlike after a skip. B's local time is computed here
        // because 1.1f - 1f is not exactly 0.1f, and a written "0.1" would not match.
        Assert.Equal(["A end", "B start", $"B {1.1f - 1f}"], _log);
        Assert.Equal(1.1f, d.Time);
    }

    [Fact]
    public void Pause_holds_play_resumes_and_stop_ends_running_clips()
    {
        var d = Director(AnimationClock.Scaled);
        d.Play();
        _host.RunFrame();
        d.Pause();
        _host.RunFrames(3);
        // One frame ran before the pause, so the three paused frames must leave the time at 0.25.
        Assert.Equal(0.25f, d.Time);
        d.Play();
        Assert.True(d.IsPlaying);
        _log.Clear();
        d.Stop();
        // At 0.25 A is the one clip still running, so stopping ends it and gives B no call.
        Assert.Equal(["A end"], _log);
        Assert.Equal(0, d.Time);
    }

    [Fact]
    public void A_director_on_engine_time_plays_to_its_end_for_a_waiting_routine()
    {
        var d = Director(AnimationClock.Scaled);
        bool done = false;
        d.StartRoutine(Wait());
        Assert.True(_host.RunUntil(() => done, 5));
        Assert.Equal("B end", _log[^1]);

        System.Collections.IEnumerator Wait()
        {
            yield return d.PlayAndWait();
            done = true;
        }
    }

    [Fact]
    public void A_routine_elsewhere_waiting_for_a_director_goes_on_when_it_is_destroyed()
    {
        var d = Director(AnimationClock.Scaled);
        // The second director serves just as a living owner for the routine, so that destroying
        // the first one cannot take the waiting routine with it.
        var waiter = SceneObject.Spawn("Waiter").AddComponent<TimelineDirector>();
        bool done = false;
        waiter.StartRoutine(Wait());
        _host.RunFrame();
        SceneObject.Destroy(d.Owner);
        Assert.True(_host.RunUntil(() => done, 1));

        System.Collections.IEnumerator Wait()
        {
            yield return d.PlayAndWait();
            done = true;
        }
    }

    [Fact]
    public void A_director_without_an_asset_stops_at_once()
    {
        var d = SceneObject.Spawn("D").AddComponent<TimelineDirector>();
        var stopped = 0;
        d.Stopped += _ => stopped++;
        d.Play();
        // No frame or step has run, so the event must be raised inside Play itself.
        Assert.Equal(1, stopped);
    }

    [Fact]
    public void Cloned_assets_carry_their_own_behaviours_and_copied_directors_their_own_bindings()
    {
        var asset = new TimelineAsset();
        var rec = new Recorder(_log, "A");
        asset.AddTrack().Add(0, 1, rec);
        var clone = asset.Clone();
        Assert.NotSame(rec, clone.Tracks[0].Clips[0].Behaviour);

        var root = new SceneObject("Root");
        var target = new SceneObject("Target");
        target.SetParent(root);
        var d = root.AddComponent<TimelineDirector>();
        d.Asset = asset;
        d.SetBinding(0, target);
        var copy = SceneObject.Instantiate(root);
        var copied = copy.GetComponent<TimelineDirector>()!;
        // The binding was made by track index and is read back by track. The copy still uses the
        // same asset, so the same track must lead to the copied child and not to the first target.
        Assert.Same(copy.Find("Target"), copied.GetBinding(asset.Tracks[0]));
    }
}
