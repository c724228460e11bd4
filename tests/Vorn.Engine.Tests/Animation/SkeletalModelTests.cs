/*
 * Checks how a skeletal model plays animations on its tracks, reports them through events and
 * picks the sprite to draw. Model builds a model with three animations and writes its start,
 * complete, end and custom events to one shared log, so the tests can compare both what was raised
 * and in which order. Time moves by whole frames of the host, and the expected logs depend on that
 * step.
 */
namespace Vorn.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class SkeletalModelTests : IDisposable
{
    /// <summary>
    /// A quarter second divides all three animation lengths: idle takes 4 frames, attack 2 and win
    /// 3.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameStep = 0.25f };
    private readonly List<string> _log = new();

    public void Dispose() => _host.Dispose();

    private SkeletalModel Model()
    {
        var data = new SkeletonData { Name = "unit", SpritePath = "Units/1001/sprite" }
            .Add("idle", 1f, new SkeletalEventData { Name = "step", Time = 0.5f })
            .Add("attack", 0.5f, new SkeletalEventData { Name = "hit", Time = 0.5f, Int = 3 })
            .Add("win", 0.75f);
        var m = SceneObject.Spawn("Model").AddComponent<SkeletalModel>();
        m.Data = data;
        m.AnimationStart += e => _log.Add("start " + e.AnimationName);
        m.AnimationComplete += e => _log.Add("complete " + e.AnimationName);
        m.AnimationEnd += e => _log.Add("end " + e.AnimationName);
        m.AnimationEvent += (e, ev) => _log.Add($"event {ev.Name} {ev.Int}");
        return m;
    }

    [Fact]
    public void Durations_come_from_the_data()
    {
        var m = Model();
        // An unknown name gives a duration of 0 rather than an exception.
        Assert.Equal((1f, 0.5f, 0f), (m.GetDuration("idle"), m.GetDuration("attack"), m.GetDuration("none")));
        Assert.True(m.HasAnimation("win"));
        Assert.Equal("Units/1001/sprite", m.PlaceholderPath);
        // A sprite path alone gives a placeholder path; there is no sprite to draw until the data
        // has one.
        Assert.Null(m.Sprite);
    }

    [Fact]
    public void A_pose_is_drawn_while_its_animation_plays_on_track_0_and_the_rest_sprite_otherwise()
    {
        // The model keeps the pose it found while the data, its poses and the entry on track 0 stand: after each change
        // a pose kept from before it would show, and read again, what was kept at the first read.
        var m = Model();
        Sprite Pixel(string name) => Sprite.Create(Texture.FromPixels(1, 1, [255, 255, 255, 255]), name);
        // Both rest sprites and both poses are separate objects, since the checks below compare by
        // reference. The names serve the failure message.
        var (rest, strike, lunge, restAgain) = (Pixel("idle"), Pixel("attack"), Pixel("lunge"), Pixel("idle again"));
        m.Data!.Sprite = rest;
        m.Data.SetPose("attack", strike);
        var twin = new SkeletonData { Name = "twin", Sprite = rest }.Add("attack", 0.5f);
        // The changes run one after another on the same model, so each step starts from the state
        // the ones before it left, and their order matters. For example, the changed rest sprite
        // stays unseen while attack plays and shows once win, which has no pose, takes track 0.
        var steps = new (string What, Action Change, Sprite Drawn)[]
        {
            ("attack plays", () => m.SetAnimation(0, "attack", false), strike),
            ("idle plays on track 1", () => m.SetAnimation(1, "idle", true), strike),
            ("the attack's pose replaced", () => m.Data.SetPose("attack", lunge), lunge),
            ("the poses cleared", () => m.Data.ClearPoses(), rest),
            ("the pose given again", () => m.Data.SetPose("attack", strike), strike),
            ("the rest sprite changed", () => m.Data.Sprite = restAgain, strike),
            ("win plays", () => m.SetAnimation(0, "win", false), restAgain),
            ("attack plays again", () => m.SetAnimation(0, "attack", false), strike),
            // as many changes to its poses as the data before, but another pose
            ("other data with a pose as often changed", () =>
            {
                // Both data now share the rest sprite, and the loop raises the twin's version to
                // that of the old data. What is left to tell them apart is the data object itself,
                // so a model that compared versions alone would go on drawing strike.
                m.Data.Sprite = rest;
                while (twin.PosesVersion < m.Data.PosesVersion) twin.SetPose("attack", lunge);
                m.Data = twin;
            }, lunge),
            ("attack queued on an emptied track", () =>
            {
                m.ClearTrack(0);
                // With a delay of 1 and no frame run, the queued attack is not yet current on
                // track 0, so its pose must not show.
                m.AddAnimation(0, "attack", false, 1);
            }, rest),
        };
        foreach (var (what, change, drawn) in steps)
        {
            change();
            Assert.True(ReferenceEquals(drawn, m.Sprite), $"after {what} the model draws {m.Sprite?.Name}, not {drawn.Name}");
            Assert.Same(drawn, m.Sprite);
        }
    }

    [Fact]
    public void A_single_animation_starts_fires_its_last_event_once_completes_once_and_ends_when_replaced()
    {
        var m = Model();
        m.SetAnimation(0, "attack", false);
        // Four frames are twice the attack's length, so a second event or completion would have
        // shown up in the log.
        _host.RunFrames(4);
        Assert.Equal(["start attack", "event hit 3", "complete attack"], _log);
        // A finished animation stays current on its track until something replaces it.
        Assert.True(m.GetCurrent(0)!.IsComplete);

        m.SetAnimation(0, "win", false);
        // No frame has run since the call, so the end is raised inside SetAnimation itself.
        Assert.Equal("end attack", _log[^1]);
    }

    [Fact]
    public void A_model_with_empty_tracks_is_not_stepped_until_an_animation_is_set_or_queued()
    {
        var m = Model();
        m.SetAnimation(0, "attack", false);
        _host.RunFrame();
        Assert.Equal(1, AnimationSystem.TickerCount);
        m.ClearTracks();
        // The model leaves the ticker list during a frame, not in ClearTracks, so one frame has to
        // run before the count is read.
        _host.RunFrame();
        Assert.Equal(0, AnimationSystem.TickerCount);
        var queued = m.AddAnimation(1, "win", false, 0.25f);
        // The first frame uses up the delay of 0.25 and the second moves the track time to 0.25.
        _host.RunFrames(2);
        Assert.Equal((1, 0.25f), (AnimationSystem.TickerCount, queued.TrackTime));
        m.ClearTracks();
        _host.RunFrame();
        m.SetAnimation(0, "idle", true);
        // Three frames bring idle to 0.75: past its event at 0.5 but short of its end at 1, so the
        // event is the last entry. This shows that a model dropped from stepping is taken up
        // again.
        _host.RunFrames(3);
        Assert.Equal("start idle", _log[^2]);
        Assert.Equal("event step 0", _log[^1]);
    }

    [Fact]
    public void A_loop_completes_and_fires_its_events_every_lap()
    {
        var m = Model();
        m.SetAnimation(0, "idle", true);
        // Eight frames are 2 seconds, two laps of idle. The event logs 0 because its data sets no
        // Int.
        _host.RunFrames(8);
        Assert.Equal(["start idle", "event step 0", "complete idle", "event step 0", "complete idle"], _log);
    }

    [Fact]
    public void Queued_animations_follow_at_the_end_or_after_their_delay()
    {
        var m = Model();
        m.SetAnimation(0, "attack", false);
        // A delay of 0 means that win starts when the attack ends, while the 0.25 on idle counts
        // from the start of win and cuts it short.
        m.AddAnimation(0, "win", false, 0);
        var idle = m.AddAnimation(0, "idle", true, 0.25f);
        _host.RunFrames(2);
        Assert.Equal("win", m.GetCurrent(0)!.AnimationName);
        _host.RunFrame();
        Assert.Same(idle, m.GetCurrent(0));
        // There is no "complete win": it was replaced at 0.25 of its 0.75 seconds, so it ends
        // without completing.
        Assert.Equal(["start attack", "event hit 3", "complete attack", "end attack", "start win", "end win", "start idle"], _log);
    }

    [Fact]
    public void A_queue_on_an_empty_track_waits_for_its_delay_and_time_scale_speeds_the_model()
    {
        var m = Model();
        // A scale of 2 turns each frame into 0.5 seconds, for the delay as well as for the
        // animation. The delay of 1 is over after two frames, and win, 0.75 long, is still running
        // at 0.5 and complete after the fourth.
        m.TimeScale = 2;
        m.AddAnimation(1, "win", false, 1f);
        _host.RunFrame();
        Assert.Empty(_log);
        _host.RunFrame();
        Assert.Equal(["start win"], _log);
        _host.RunFrame();
        Assert.Equal(["start win"], _log);
        _host.RunFrame();
        Assert.Equal(["start win", "complete win"], _log);
    }

    [Fact]
    public void A_missing_animation_is_logged_and_completes_and_ends_at_the_next_update()
    {
        var m = Model();
        // SetAnimation returns an entry even for an unknown name. Its completion waits for the
        // next update, so handlers added after the call still hear it, and looping does not keep
        // the entry on the track.
        var entry = m.SetAnimation(0, "absent", true);
        var own = new List<string>();
        entry.Complete += _ => own.Add("complete");
        entry.End += _ => own.Add("end");
        _host.RunFrame();
        Assert.Equal(["complete", "end"], own);
        Assert.Null(m.GetCurrent(0));
        Assert.True(Log.CapturedContains("absent", LogLevel.Warning));
    }

    [Fact]
    public void Tint_and_alpha_can_be_faded_and_the_model_is_listed_for_drawing()
    {
        var m = Model();
        m.Tint = Color.Red;
        Tweens.Fade(m, 0, 1);
        // Half of the one-second fade towards alpha 0 leaves 0.5, and the red stays as it was.
        _host.RunFrames(2);
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Tint);
        Assert.Contains(m, SkeletalModel.Live);
        // Hiding the owner takes the model off the live list at once, without a frame in between.
        m.Owner.SetActive(false);
        Assert.DoesNotContain(m, SkeletalModel.Live);
    }

    [Fact]
    public void Model_data_reads_from_json()
    {
        var data = SkeletonData.FromJson("{\"name\":\"u\",\"sprite\":\"s\",\"animations\":[{\"name\":\"idle\",\"duration\":1.5,\"events\":[{\"name\":\"e\",\"time\":0.5,\"int\":2,\"string\":\"x\"}]}]}");
        var idle = data.FindAnimation("idle")!;
        // The lengths and times are read as seconds, and the event's "int" and "string" fields
        // land in Int and String.
        Assert.Equal((1.5f, "e", 2, "x"), (idle.Duration, idle.Events[0].Name, idle.Events[0].Int, idle.Events[0].String));
        Assert.Equal("s", data.SpritePath);
    }
}
