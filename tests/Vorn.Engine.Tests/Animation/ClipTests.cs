/*
 * Checks how clip curves are sampled, how ClipPlayer carries them to objects over time, and how
 * the separate Curve type shapes a value by slopes. The curve tests compare samples with worked
 * numbers or with the key formula written out again. The player tests build a small scene, run
 * frames of a fixed step on a headless host and read the result from the transforms and from
 * Probe, whose Seen list keeps the events in the order received. They use the engine's static
 * scene and animation state, so they share one test collection and each test has its own host.
 */
using System.Collections;
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

/// <summary>A component that the clips drive and that records the events it receives.</summary>
public sealed class Probe : Behaviour, IAlphaTarget, IColorTarget, ISpriteTarget
{
    /// <summary>
    /// Starts at 1, so a probe that no curve has driven can be told from one that has.
    /// </summary>
    public float Alpha { get; set; } = 1;
    public Color Color { get; set; } = Color.White;
    public Sprite? Sprite { get; set; }
    /// <summary>
    /// This and the next are plain fields, not interface members: clips reach them by type and name
    /// through AddField. This one is an int, so the sampled number has to be converted.
    /// </summary>
    public int frame;
    public float range;
    public List<string> Seen = new();

    /// <summary>
    /// The overloads leave different text, so Seen shows whether an event came with a number or
    /// without one: "Hit" against "Hit 2".
    /// </summary>
    public void Hit() => Seen.Add("Hit");
    public void Hit(int n) => Seen.Add("Hit " + n);
    public void Say(string s) => Seen.Add("Say " + s);
    public void Weigh(float f) => Seen.Add("Weigh " + f);
}

public class ClipCurveTests
{
    /// <summary>
    /// Each row is a segment from 0 at 0 s to 10 at 1 s, shaped by its first key. InQuad at half
    /// time gives 0.25, hence 2.5; OutQuad gives 0.75, hence 7.5. Times outside the keys, -1 and 3,
    /// hold the end values, and a constant key holds until the next key's time is reached.
    /// </summary>
    public static TheoryData<KeyInterpolation, Ease, float, float> Samples => new()
    {
        { KeyInterpolation.Linear, Ease.Linear, -1f, 0f },
        { KeyInterpolation.Linear, Ease.Linear, 0.5f, 5f },
        { KeyInterpolation.Linear, Ease.Linear, 1f, 10f },
        { KeyInterpolation.Linear, Ease.Linear, 3f, 10f },
        { KeyInterpolation.Constant, Ease.Linear, 0.99f, 0f },
        { KeyInterpolation.Constant, Ease.Linear, 1f, 10f },
        { KeyInterpolation.Eased, Ease.InQuad, 0.5f, 2.5f },
        { KeyInterpolation.Eased, Ease.OutQuad, 0.5f, 7.5f },
        { KeyInterpolation.Eased, Ease.InOutCubic, 0.5f, 5f },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Curves_interpolate_from_each_key_to_the_next(KeyInterpolation mode, Ease ease, float time, float expected)
    {
        // The keys are passed latest first, so the curve has to put them in time order itself. The
        // mode and ease sit on the key at 0 s, since a key shapes the stretch that follows it.
        var curve = new ClipCurve("", ClipProperty.Rotation, ClipKey.Number(1, 10), ClipKey.Number(0, 0, mode, ease));
        Assert.Equal(expected, curve.Sample(time).Value.X, 4);
    }

    [Fact]
    public void A_search_that_starts_at_the_last_key_found_samples_as_one_from_the_first_key()
    {
        // Two keys at 1 s (a jump), a held key and an eased one: the start kept from one sample to the next must
        // never land past the time, whether the clock goes on, goes back, jumps or begins somewhere wrong.
        var curve = new ClipCurve("", ClipProperty.Rotation,
            ClipKey.Number(0, 0), ClipKey.Number(0.5f, 4, KeyInterpolation.Constant), ClipKey.Number(1, 6), ClipKey.Number(1, 20),
            ClipKey.Number(1.5f, 30, KeyInterpolation.Eased, Ease.InQuad), ClipKey.Number(2, 40));
        // Runs forward, then falls back from 2.5 to 1.7 and on to 0.2, and later dips to -1, so a
        // kept start lies sometimes behind and sometimes ahead of the time.
        float[] times = [0, 0.1f, 0.49f, 0.5f, 0.75f, 0.99f, 1, 1.2f, 1.5f, 1.7f, 2, 2.5f, 1.7f, 0.2f, 1, 0.6f, 1.9f, -1, 1.3f];
        // The six keys have indexes 0 to 5, so -2 and 99 are outside the list and must be coped
        // with too.
        foreach (int start in new[] { 0, 3, 5, -2, 99 })
        {
            // A foreach variable cannot be passed by ref, hence the copy. It is not reset between
            // times, so each search begins where the last one ended.
            int from = start;
            foreach (var t in times)
                Assert.Equal(curve.Sample(t).Value.X, curve.Sample(t, ref from).Value.X);
        }
    }

    [Fact]
    public void What_a_curve_applies_is_bit_for_bit_its_keys_formula()
    {
        // Every way a time can fall: before the first key, on a key, between linear, eased and held keys, on a jump
        // (two keys at one time) and past the last key. What the player applies must be the keys' own formula to the
        // bit, also when the search starts where the last sample left it.
        ClipKey[] keys =
        [
            ClipKey.Vector(0.25f, new Vector3(1, 2, 3)),
            ClipKey.Vector(0.5f, new Vector3(1.01f, 1.025f, 1), KeyInterpolation.Eased, Ease.InOutSine),
            ClipKey.Vector(1.5f, new Vector3(-3, 0.5f, 2), KeyInterpolation.Constant),
            ClipKey.Vector(2, new Vector3(7, 7, 7), KeyInterpolation.Eased, Ease.OutBack),
            ClipKey.Vector(2, new Vector3(0.1f, 0.2f, 0.3f), KeyInterpolation.Eased, Ease.InCubic),
            ClipKey.Vector(2.75f, new Vector3(4, -4, 0.5f)),
        ];
        // The array is already in time order, which Formula below relies on because it does not
        // sort.
        var curve = new ClipCurve("", ClipProperty.Scale, keys);
        var target = new SceneObject("Target");
        static Vector4 Formula(ClipKey[] keys, float t)
        {
            // These two exits leave only times strictly between the first and last key, so a next
            // key always exists further down.
            if (t <= keys[0].Time) return keys[0].Value;
            if (t >= keys[^1].Time) return keys[^1].Value;
            // Of the two keys at 2 s this finds the later one, so the value jumps to (0.1, 0.2,
            // 0.3) at exactly 2 s. It also means that the next key is strictly later and the
            // division below never meets a zero span.
            int i = Array.FindLastIndex(keys, k => k.Time <= t);
            var (a, b) = (keys[i], keys[i + 1]);
            // A held key returns before any blending: at 1.9 s the value is still that of the key
            // at 1.5 s.
            if (a.Interpolation == KeyInterpolation.Constant) return a.Value;
            float u = (t - a.Time) / (b.Time - a.Time);
            if (a.Interpolation == KeyInterpolation.Eased) u = Easing.Evaluate(a.Ease, u);
            return Vector4.Lerp(a.Value, b.Value, u);
        }
        float[] times = [0, 0.25f, 0.3f, 0.5f, 0.9f, 1.49f, 1.5f, 1.9f, 2, 2.1f, 2.7f, 2.75f, 3, 0.6f, 2.2f, 0.1f, 1.7f];
        // Both variables live across the whole loop, as they would for a player that applies a
        // curve frame after frame.
        int from = 0;
        Component? part = null;
        foreach (var t in times)
        {
            var expected = Formula(keys, t);
            curve.Apply(target, t, ref from, ref part);
            var scale = target.Transform.LocalScale;
            // Comparing the bits allows no rounding difference and also tells 0 from -0, which ==
            // does not.
            Assert.True(BitConverter.SingleToInt32Bits(expected.X) == BitConverter.SingleToInt32Bits(scale.X)
                && BitConverter.SingleToInt32Bits(expected.Y) == BitConverter.SingleToInt32Bits(scale.Y)
                && BitConverter.SingleToInt32Bits(expected.Z) == BitConverter.SingleToInt32Bits(scale.Z), $"at {t}: {scale} against {expected}");
            // The scale on the transform has no W, so the whole vector is checked through Sample
            // as well.
            Assert.Equal(expected, curve.Sample(t).Value);
        }
    }

    [Fact]
    public void Active_flags_and_sprites_never_blend()
    {
        // The same keys on a rotation curve would read 0.9 at this time; on an active curve the
        // first key holds until 1 s.
        var curve = new ClipCurve("", ClipProperty.Active, ClipKey.Number(0, 0), ClipKey.Number(1, 1));
        Assert.Equal(0, curve.Sample(0.9f).Value.X);
    }

    [Fact]
    public void A_clip_is_as_long_as_its_last_key_or_event_unless_set()
    {
        // With no keys and no events the length is 0.
        Assert.Equal(0, new AnimationClip("empty").Length);
        var clip = new AnimationClip("c").Add("", ClipProperty.Alpha, ClipKey.Number(0, 0), ClipKey.Number(0.5f, 1)).AddEvent(0.75f, "Hit");
        // The event at 0.75 s outlasts the last key at 0.5 s. The later key at 1.25 s then moves
        // the end again, because no length has been set yet.
        Assert.Equal(0.75f, clip.Length);
        clip.Add("", ClipProperty.Scale, ClipKey.Number(1.25f, 2));
        Assert.Equal(1.25f, clip.Length);
        clip.Length = 2;
        Assert.Equal(2, clip.Length);
        // A double is refused when the event is added, not when it fires; int, float and string
        // arguments are accepted in the tests below.
        Assert.Throws<ArgumentException>(() => clip.AddEvent(0, "Hit", 1.0));
    }
}

[Collection("Engine")]
public sealed class ClipPlayerTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so eight frames add up to exactly 1 s and the
    /// tests can compare without tolerance.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameStep = 0.125f };

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Gives root and child a probe each, so a test can tell which object a value or event reached.
    /// The child is a UI object because an anchored position needs a RectTransform. Automatic play
    /// is off, so a clip starts only when the test asks.
    /// </summary>
    private static (SceneObject Root, ClipPlayer Player, Probe Probe, Probe ChildProbe) Build(params AnimationClip[] clips)
    {
        var root = SceneObject.Spawn("Root");
        var child = new SceneObject("Child", ui: true);
        child.SetParent(root);
        var probe = root.AddComponent<Probe>();
        var childProbe = child.AddComponent<Probe>();
        var player = root.AddComponent<ClipPlayer>();
        player.PlayOnEnable = false;
        foreach (var c in clips) player.AddClip(c);
        return (root, player, probe, childProbe);
    }

    [Fact]
    public void Every_kind_of_key_reaches_its_target()
    {
        var sprite = Sprite.Placeholder("Test/frame");
        var clip = new AnimationClip("all")
            .Add("", ClipProperty.Position, ClipKey.Vector(0, Vector3.Zero), ClipKey.Vector(1, new Vector3(8, 4, 0)))
            .Add("Child", ClipProperty.AnchoredPosition, ClipKey.Vector(0, Vector2.Zero), ClipKey.Vector(1, new Vector2(2, -2)))
            .Add("", ClipProperty.Scale, ClipKey.Vector(0, Vector3.One), ClipKey.Vector(1, new Vector3(3, 3, 1)))
            .Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(1, 90))
            .Add("Child", ClipProperty.Alpha, ClipKey.Number(0, 1), ClipKey.Number(1, 0))
            .Add("Child", ClipProperty.Color, ClipKey.Colour(0, Color.Black), ClipKey.Colour(1, Color.White))
            .Add("Child", ClipProperty.Sprite, ClipKey.Sprite(0, null), ClipKey.Sprite(0.5f, sprite))
            .AddField("Child", typeof(Probe), nameof(Probe.frame), ClipKey.Number(0, 0), ClipKey.Number(1, 4))
            .AddField("Child", typeof(Probe), nameof(Probe.range), ClipKey.Number(0, 0), ClipKey.Number(1, 1));
        var (root, player, _, child) = Build(clip);

        player.Play("all");
        // Half of each one-second segment: rotation 90 x 0.5 = 45, frame 4 x 0.5 = 2. The sprite
        // key lies at exactly 0.5 s and has to count as reached.
        _host.RunFrames(4); // 0.5 s

        Assert.Equal(new Vector3(4, 2, 0), root.Transform.LocalPosition);
        Assert.Equal(new Vector2(1, -1), child.Owner.RectTransform!.AnchoredPosition);
        Assert.Equal(new Vector3(2, 2, 1), root.Transform.LocalScale);
        Assert.Equal(45, root.Transform.LocalRotation);
        Assert.Equal(0.5f, child.Alpha);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), child.Color);
        Assert.Same(sprite, child.Sprite);
        Assert.Equal(2, child.frame);
        Assert.Equal(0.5f, child.range);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.5f, player.Time);
        Assert.Equal(1f, player.Length);
    }

    /// <summary>Takes a clip's opacity and nothing else.</summary>
    public sealed class Fader : Behaviour, IAlphaTarget
    {
        public float Alpha { get; set; } = 1;
    }

    [Fact]
    public void A_curve_drives_the_first_component_of_its_kind_as_components_go_and_clips_change()
    {
        var colour = new AnimationClip("colour").Add("Child", ClipProperty.Color, ClipKey.Colour(0, Color.Black), ClipKey.Colour(1, Color.Black));
        var fade = new AnimationClip("fade").Add("Child", ClipProperty.Alpha, ClipKey.Number(0, 0.25f), ClipKey.Number(1, 0.25f));
        var (root, player, _, probe) = Build(colour, fade);
        // The child's first opacity target is a fader, its first colour target the probe after it.
        var fader = probe.Owner.AddComponent<Fader>();
        var second = probe.Owner.AddComponent<Fader>();
        // Build gave the child a probe ahead of the faders. Removing it and adding a new one puts
        // the probe last, behind both faders, although it takes opacity as well.
        SceneObject.DestroyImmediate(probe);
        var colourProbe = probe.Owner.AddComponent<Probe>();
        var first = fader;

        player.Play("colour");
        _host.RunFrame();
        Assert.Equal(Color.Black, colourProbe.Color);
        // Same place in another clip, another kind: the colour's component is not taken for the opacity.
        player.Play("fade");
        _host.RunFrame();
        // Only the first fader is driven; the other two opacity targets keep their initial 1.
        Assert.Equal((0.25f, 1f, 1f), (first.Alpha, second.Alpha, colourProbe.Alpha));
        // The component driven goes: the next of its kind takes the value.
        SceneObject.Destroy(first);
        // The clip lasts 1 s and is still playing here, so it goes on applying 0.25 and the second
        // fader can pick it up.
        _host.RunFrames(2);
        Assert.Equal(0.25f, second.Alpha);
        Assert.Equal(1f, colourProbe.Alpha);
    }

    [Fact]
    public void A_key_can_switch_a_child_off_and_on()
    {
        // The player sits on the root, so switching the child off does not stop the clip that has
        // to switch it on again.
        var clip = new AnimationClip("blink").Add("Child", ClipProperty.Active, ClipKey.Flag(0, true), ClipKey.Flag(0.25f, false), ClipKey.Flag(0.5f, true));
        var (root, player, _, _) = Build(clip);
        player.Play("blink");
        _host.RunFrames(2);
        Assert.False(root.Find("Child")!.ActiveSelf);
        _host.RunFrames(2);
        Assert.True(root.Find("Child")!.ActiveSelf);
    }

    [Fact]
    public void Events_fire_in_time_order_once_each_with_their_arguments_and_the_last_one_once()
    {
        // Two events share 0.25 s and must fire in the order they were added. The one at 0.3 s
        // falls between frames and fires in the frame that reaches 0.375 s.
        var clip = new AnimationClip("ev")
            .AddEvent(0, "Hit")
            .AddEvent(0.25f, "Say", "a")
            .AddEvent(0.25f, "Hit", 2)
            .AddEvent(0.3f, "Weigh", 1.5f)
            .AddEvent(0.5f, "Hit", 9);
        var done = 0;
        var (_, player, probe, child) = Build(clip);

        player.Play("ev", () => done++);
        // The clip ends after four frames; the six beyond it would show a last event or a
        // completion that came twice.
        _host.RunFrames(10);

        Assert.Equal(["Hit", "Say a", "Hit 2", "Weigh 1.5", "Hit 9"], probe.Seen);
        Assert.Empty(child.Seen); // events go to the animated object only
        Assert.Equal(1, done);
        Assert.False(player.IsPlaying);
    }

    /// <summary>Logs its object's name at each clip event, and may start another player then.</summary>
    public sealed class TickLog : Behaviour
    {
        public List<string>? Log;
        public ClipPlayer? Starts;

        public void Tick()
        {
            Log!.Add(Name);
            // Only a player at rest is started. Calling Play on one already playing would restart
            // it from 0 at each tick.
            if (Starts is { IsPlaying: false } other) other.Play("steps");
        }
    }

    [Fact]
    public void Players_tick_in_the_order_they_were_enabled_and_one_at_rest_keeps_its_place()
    {
        var steps = new AnimationClip("steps");
        // Events at 0.125, 0.25, 0.375 and 0.5 s give one Tick per frame for four frames, so the
        // log of a frame is the order in which players were ticked.
        for (var i = 1; i <= 4; i++) steps.AddEvent(i * 0.125f, "Tick");
        var log = new List<string>();
        var players = new Dictionary<string, ClipPlayer>();
        foreach (var name in new[] { "A", "B", "C", "D" })
        {
            var o = SceneObject.Spawn(name);
            o.AddComponent<TickLog>().Log = log;
            var p = o.AddComponent<ClipPlayer>();
            p.PlayOnEnable = false;
            p.AddClip(steps);
            players[name] = p;
        }
        List<string> Frame()
        {
            log.Clear();
            _host.RunFrame();
            // Returns a copy, because the shared list is cleared on the next call.
            return [.. log];
        }
        foreach (var p in players.Values) p.Play("steps");
        Assert.Equal(["A", "B", "C", "D"], Frame());

        // switched off and on, a player ticks after the others; one that came to rest keeps its place
        players["B"].Owner.SetActive(false);
        players["B"].Owner.SetActive(true);
        players["B"].Play("steps");
        players["C"].Stop();
        Assert.Equal(["A", "D", "B"], Frame());
        players["C"].Play("steps");
        Assert.Equal(["A", "C", "D", "B"], Frame());

        // a player at rest is not ticked; started by an earlier one's event, it steps in the same frame, in its place
        players["D"].Stop();
        // Restarting takes these three back to 0, which keeps them from running out of their four
        // steps in the frames that follow.
        foreach (var name in new[] { "A", "B", "C" }) players[name].Play("steps");
        Assert.Equal(["A", "C", "B"], Frame());
        Assert.Equal(3, AnimationSystem.TickerCount);
        // A's Tick now starts D during the frame. D stands after A and C in the order, so its turn
        // is still to come and it logs in that same frame.
        players["A"].GetComponent<TickLog>()!.Starts = players["D"];
        Assert.Equal(["A", "C", "D", "B"], Frame());
        Assert.Equal(4, AnimationSystem.TickerCount);

        // all at rest, none is ticked until it plays again
        players["A"].GetComponent<TickLog>()!.Starts = null;
        // A's link to D was cleared first, so that nothing sets D going again. The count is read
        // after a frame has run with all players stopped.
        foreach (var p in players.Values) p.Stop();
        Frame();
        Assert.Equal(0, AnimationSystem.TickerCount);
        // B is played before A, yet A still ticks first: the order comes from enabling and not
        // from the Play calls.
        players["B"].Play("steps");
        players["A"].Play("steps");
        Assert.Equal(["A", "B"], Frame());
    }

    [Fact]
    public void A_player_playing_on_a_hidden_object_is_not_ticked_until_shown_and_then_keeps_its_place()
    {
        var steps = new AnimationClip("steps");
        for (var i = 1; i <= 4; i++) steps.AddEvent(i * 0.125f, "Tick");
        var log = new List<string>();
        // Without a parent the object becomes a root of the active scene; with one it takes on the
        // parent's hidden state.
        ClipPlayer Player(string name, SceneObject? parent)
        {
            var o = new SceneObject(name);
            o.SetParent(parent);
            if (parent == null) SceneManager.ActiveScene.AddRoot(o);
            o.AddComponent<TickLog>().Log = log;
            var p = o.AddComponent<ClipPlayer>();
            p.PlayOnEnable = false;
            p.AddClip(steps);
            return p;
        }
        var panel = SceneObject.Spawn("Panel");
        // Hidden before the child is made, so the child's player has not been active in the
        // hierarchy when Play is called.
        panel.SetActive(false);
        // Played while its panel has never been shown, as a HUD's icons are set before it slides in.
        Player("Hidden", panel).Play("steps");
        Player("Shown", null).Play("steps");
        _host.RunFrame();
        Assert.Equal(["Shown"], log);
        // The hidden player is playing but does not count as a ticker.
        Assert.Equal(1, AnimationSystem.TickerCount);

        log.Clear();
        panel.SetActive(true);
        _host.RunFrame();
        // "Hidden" comes first although "Shown" was ticked a frame earlier: being shown late does
        // not send it to the back.
        Assert.Equal(["Hidden", "Shown"], log);
    }

    [Fact]
    public void A_looping_clip_fires_its_events_every_lap()
    {
        var clip = new AnimationClip("loop", loop: true).AddEvent(0, "Hit", 0).AddEvent(0.25f, "Hit", 1);
        // Without this the length would be 0.25 s, the time of the last event, and each lap would
        // take half as long.
        clip.Length = 0.5f;
        var (_, player, probe, _) = Build(clip);

        player.Play("loop");
        _host.RunFrames(8); // 1 s: two laps, then the start of the third

        Assert.Equal(["Hit 0", "Hit 1", "Hit 0", "Hit 1", "Hit 0"], probe.Seen);
        Assert.True(player.IsPlaying);
    }

    [Fact]
    public void Copies_of_a_template_call_their_own_components()
    {
        // The factory sets a default clip and leaves PlayOnEnable as it is, so the copies below
        // start without a Play call.
        Templates.Register("Test/Anim", () =>
        {
            var o = new SceneObject("Anim");
            o.AddComponent<Probe>();
            var p = o.AddComponent<ClipPlayer>();
            p.DefaultClip = new AnimationClip("go").AddEvent(0.125f, "Hit", 7);
            return o;
        });
        Assert.True(Templates.TryGet("Test/Anim", out var template));

        var a = SceneObject.Instantiate(template, SceneObject.Spawn("A"));
        var b = SceneObject.Instantiate(template, SceneObject.Spawn("B"));
        _host.RunFrames(3);

        Assert.Equal(["Hit 7"], a.GetComponent<Probe>()!.Seen);
        Assert.Equal(["Hit 7"], b.GetComponent<Probe>()!.Seen);
        // The template holds the same clip and player, but no event may reach its probe: each copy
        // must call the component on its own object.
        Assert.Empty(template.GetComponent<Probe>()!.Seen);
    }

    [Fact]
    public void A_missing_clip_ends_at_once_runs_its_completion_and_ends_a_waiting_routine()
    {
        var (root, player, _, _) = Build(new AnimationClip("other"));
        var waiter = root.AddComponent<Probe>();
        var done = 0;
        bool routineDone = false;

        // Play reports the missing clip by returning false and runs the completion within the
        // call, so a caller that waits for it is not left hanging.
        Assert.False(player.Play("absent", () => done++));
        waiter.StartRoutine(Wait());

        // No frame has run so far: both the completion and the routine must have finished inside
        // the calls above. The count stays 1 because the routine's play passes no completion.
        Assert.Equal(1, done);
        Assert.True(routineDone);
        Assert.False(player.IsPlaying);
        // Asked for twice, named once: a clip missing on every play does not fill the log.
        Assert.Single(Log.Captured, e => e.Level == LogLevel.Warning && e.Message.Contains("\"absent\"", StringComparison.Ordinal));

        IEnumerator Wait()
        {
            yield return player.PlayAndWait("absent");
            routineDone = true;
        }
    }

    [Fact]
    public void Playing_again_restarts_and_ends_the_earlier_play_once()
    {
        var clip = new AnimationClip("c").Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(1, 100));
        var (root, player, _, _) = Build(clip);
        var ends = new List<string>();

        player.Play("c", () => ends.Add("first"));
        _host.RunFrames(4);
        // The second Play ends the first within the call, with its completion, then goes back to
        // time 0 and applies the first key. The rotation drops from 50 to 0 before a frame runs.
        player.Play("c", () => ends.Add("second"));

        Assert.Equal(["first"], ends);
        Assert.Equal(0, player.Time);
        Assert.Equal(0, root.Transform.LocalRotation);
        // Eight frames are the full second; "first" must not be added again when the clip reaches
        // its end.
        _host.RunFrames(8);
        Assert.Equal(["first", "second"], ends);
        Assert.Equal(100, root.Transform.LocalRotation);
    }

    [Fact]
    public void Stop_keeps_the_pose_and_runs_the_completion_but_destroying_drops_it()
    {
        var clip = new AnimationClip("c").Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(1, 100));
        var (root, player, _, _) = Build(clip);
        var done = 0;

        player.Play("c", () => done++);
        _host.RunFrames(2);
        player.Stop();
        // Two frames reach 0.25 s, a rotation of 25, and stopping leaves it there instead of going
        // to the first or last key.
        Assert.Equal((1, 25f, false), (done, root.Transform.LocalRotation, player.IsPlaying));

        player.Play("c", () => done++);
        SceneObject.Destroy(root);
        _host.RunFrames(2);
        // The count is still 1 from Stop, so the second play's completion did not run.
        Assert.Equal(1, done);
    }

    [Fact]
    public void Disabling_ends_the_play_next_frame_but_destroying_a_parent_at_once_drops_it()
    {
        var clip = new AnimationClip("c").Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(1, 100));
        var parent = SceneObject.Spawn("Parent");
        var (root, player, _, _) = Build(clip);
        root.SetParent(parent);
        var done = 0;

        player.Play("c", () => done++);
        // Disabling clears IsPlaying at once but puts the completion off to the next frame. The
        // clip lasts eight frames, so a completion after one can only come from the disabling.
        root.SetActive(false);
        Assert.False(player.IsPlaying);
        _host.RunFrame();
        Assert.Equal(1, done);

        root.SetActive(true);
        player.Play("c", () => done++);
        // The player goes with its parent while playing; the count stays 1, as its completion is
        // dropped and not put off.
        SceneObject.DestroyImmediate(parent);
        _host.RunFrames(2);
        Assert.Equal(1, done);
    }

    [Fact]
    public void The_default_clip_plays_when_enabled_and_a_routine_can_wait_for_it()
    {
        // Build turns PlayOnEnable off, so the test turns it on and then switches the object off
        // and on to bring about an enable.
        var (root, player, probe, _) = Build();
        player.DefaultClip = new AnimationClip("idle").AddEvent(0.25f, "Hit");
        player.PlayOnEnable = true;
        root.SetActive(false);
        root.SetActive(true);
        Assert.True(player.IsPlaying);
        Assert.Equal(0.25f, player.Length);

        bool waited = false;
        probe.StartRoutine(Wait());
        // The limit makes the test fail rather than run on forever if the wait is not released.
        Assert.True(_host.RunUntil(() => waited, 2));
        Assert.Equal(["Hit"], probe.Seen); // the wait restarted the clip before its event came

        IEnumerator Wait()
        {
            // "idle" was never passed to AddClip; the default clip can be played by its name too.
            yield return player.PlayAndWait("idle");
            waited = true;
        }
    }

    [Fact]
    public void A_routine_elsewhere_waiting_for_a_play_goes_on_when_the_player_is_destroyed()
    {
        // Ten seconds long, so the clip cannot end by itself in the few frames run before the
        // player is destroyed.
        var clip = new AnimationClip("c").Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(10, 100));
        var (root, player, _, _) = Build(clip);
        // The waiting routine belongs to another object, because one on the root would go with the
        // player. Destroying a player drops its completion, but a wait on it must still be
        // released.
        var waiter = SceneObject.Spawn("Waiter").AddComponent<Probe>();
        bool waited = false;
        waiter.StartRoutine(Wait());
        _host.RunFrames(3);
        Assert.False(waited);

        SceneObject.Destroy(root);
        Assert.True(_host.RunUntil(() => waited, 1));

        IEnumerator Wait()
        {
            yield return player.PlayAndWait("c");
            waited = true;
        }
    }

    [Fact]
    public void A_manual_clock_moves_only_with_the_owners_steps()
    {
        var clip = new AnimationClip("c").Add("", ClipProperty.Rotation, ClipKey.Number(0, 0), ClipKey.Number(1, 100));
        var (root, player, _, _) = Build(clip);
        // Four frames would bring the rotation to 50 on a running clock; here it stays at 0. Step
        // then applies the new pose within the call, without a frame.
        player.Clock = AnimationClock.Manual;
        player.Play("c");
        _host.RunFrames(4);
        Assert.Equal(0, root.Transform.LocalRotation);
        player.Step(0.5f);
        Assert.Equal(50, root.Transform.LocalRotation);
    }
}

/// <summary>
/// Covers Curve, which blends plain numbers between keys with a slope on either side and has no
/// part in clips or scenes here.
/// </summary>
public class CurveTests
{
    /// <summary>
    /// Slopes are per second, so they must be scaled by the 0.3 s between the keys. Without that
    /// the middle would be 0.5 + 0.125 = 0.625 instead of 0.5375.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5375f)] // 0.5 of the rise plus 0.125 x 0.3 s x the leaving slope
    [InlineData(0.3f, 1f)]
    [InlineData(9f, 1f)]
    public void Slopes_shape_the_curve_between_keys_and_the_ends_hold(float time, float expected)
    {
        // Leaves at slope 1 per second and arrives flat at 1 after 0.3 s.
        var curve = new Curve(new Curve.Key(0, 0, OutSlope: 1), new Curve.Key(0.3f, 1, InSlope: 0));
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void Flat_slopes_give_a_smooth_step_and_no_keys_give_zero()
    {
        // Slopes left out count as 0, which gives 3u² - 2u³ between the keys. At 0.2 that is 0.12
        // - 0.016 = 0.104, so 1.04 of 10, where a straight line would give 2.
        var curve = new Curve(new Curve.Key(0, 0), new Curve.Key(1, 10));
        Assert.Equal(5, curve.Evaluate(0.5f), 4);
        Assert.Equal(1.04f, curve.Evaluate(0.2f), 4);
        Assert.Equal(0, new Curve().Evaluate(1));
    }
}
