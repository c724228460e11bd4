/*
 * Runs particle emitters in a headless host and checks how many particles live, where they are
 * drawn and which emitters a play, stop or life check reaches. Emitter builds a configured emitter
 * and puts it in the active scene or under a parent; the tests then advance time by whole frames
 * and read the counts or draw items. The expected numbers follow from the frame step, so changing
 * it changes them too.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

/// <summary>
/// The tests read static engine state such as the active scene, the live list and the ticker count.
/// xUnit does not run classes of one collection in parallel, which keeps other tests of this
/// collection from changing that state midway.
/// </summary>
[Collection("Engine")]
public sealed class ParticleTests : IDisposable
{
    /// <summary>
    /// An eighth of a second is exact in binary, so sums of frames reach whole and half seconds
    /// without rounding.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameStep = 0.125f };

    public void Dispose() => _host.Dispose();

    private static ParticleEmitter Emitter(Action<ParticleEmitter> setup, SceneObject? parent = null)
    {
        var o = new SceneObject("FX");
        var e = o.AddComponent<ParticleEmitter>();
        // Setup comes before the object enters the scene, because an emitter with PlayOnEnable
        // bursts on entering and needs its values by then.
        setup(e);
        if (parent != null) o.SetParent(parent);
        else SceneManager.ActiveScene.AddRoot(o);
        return e;
    }

    [Fact]
    public void A_play_bursts_then_emits_at_its_rate_for_its_duration_and_dies_out()
    {
        var e = Emitter(e => { e.Burst = 5; e.Rate = 8; e.Duration = 1; e.Lifetime = 1.5f; });
        Assert.Equal(5, e.ParticleCount);

        // Eight frames make 1 second: 8 particles at rate 8 plus the burst of 5 give 13. The burst
        // lives 1.5 seconds, so none has died yet, though the duration is over.
        _host.RunFrames(8);
        Assert.Equal(13, e.ParticleCount);
        Assert.False(e.IsEmitting);
        Assert.True(e.IsAlive());

        // Twelve more frames are 1.5 seconds, a full lifetime after emission stopped, so even the
        // last particle is gone.
        _host.RunFrames(12);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsAlive());

        // Died out, it is no longer stepped; played again, it is, from its burst.
        _host.RunFrame();
        Assert.Equal(0, AnimationSystem.TickerCount);
        e.Play();
        // Two frames are 0.25 seconds, which adds 2 particles at rate 8 to the new burst of 5.
        _host.RunFrames(2);
        Assert.Equal((1, 7), (AnimationSystem.TickerCount, e.ParticleCount));
    }

    [Fact]
    public void Particles_move_along_the_direction_and_change_colour_and_size_over_life()
    {
        var e = Emitter(e =>
        {
            e.Burst = 1; e.Rate = 0; e.Direction = 0; e.Spread = 0; e.Speed = 4; e.Lifetime = 1;
            e.StartColor = Color.White; e.EndColor = Color.Clear; e.StartSize = 10; e.EndSize = 20;
        });
        e.Transform.LocalPosition = new Vector3(100, 50, 0);
        // The emitter already burst at the origin when it entered the scene. That particle is
        // dropped and a new one is born at the position just set.
        e.Clear();
        e.Play();

        // Four frames are 0.5 seconds, half the lifetime: the particle has moved 4 * 0.5 = 2 along
        // x, and its size and colour are midway between start and end.
        _host.RunFrames(4);
        var items = new ParticleDrawItem[4];
        Assert.Equal(1, e.WriteDrawItems(items));
        Assert.Equal(new Vector3(102, 50, 0), items[0].Position);
        Assert.Equal(15, items[0].Size);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), items[0].Color);
        Assert.Contains(e, ParticleEmitter.Live);
    }

    [Theory]
    [InlineData(false, 102)] // world space: emitted particles stay where they were born
    [InlineData(true, 302)] // local space: they follow the emitter when it is moved after the play
    public void Particles_in_local_space_follow_their_emitter(bool local, float x)
    {
        var e = Emitter(e =>
        {
            e.Burst = 1; e.Rate = 0; e.Direction = 0; e.Spread = 0; e.Speed = 4; e.Lifetime = 1; e.LocalSpace = local;
            // Without this the particle would be born on entering the scene, before the emitter is
            // moved to x = 100.
            e.PlayOnEnable = false;
        });
        e.Transform.LocalPosition = new Vector3(100, 50, 0);
        e.Play();
        // The move comes after the birth, so it tells the spaces apart: 100 + 2 in world space,
        // 300 + 2 in local space.
        e.Transform.LocalPosition = new Vector3(300, 50, 0);
        _host.RunFrames(4);
        var items = new ParticleDrawItem[1];
        Assert.Equal(1, e.WriteDrawItems(items));
        Assert.Equal(x, items[0].Position.X, 3);
    }

    [Fact]
    public void The_pool_bounds_the_particles_and_stop_clear_and_children_work_together()
    {
        var parent = Emitter(e => { e.Burst = 10; e.MaxParticles = 4; e.Looping = true; e.Rate = 0; });
        var child = Emitter(e => { e.Burst = 2; e.PlayOnEnable = false; e.Rate = 0; }, parent.Owner);
        // The burst of 10 is cut to the pool size of 4.
        Assert.Equal(4, parent.ParticleCount);
        Assert.Equal(0, child.ParticleCount);

        parent.Play();
        Assert.Equal(2, child.ParticleCount);
        // A plain stop ends the emission but leaves the living particles, so the effect is still
        // alive; clearing removes them, the child's too.
        parent.Stop();
        Assert.True(parent.IsAlive());
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive());
        Assert.Equal(0, child.ParticleCount);

        child.Owner.SetActive(false);
        parent.Play();
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive()); // a hidden part neither plays nor keeps the effect alive
    }

    /// <summary>
    /// The columns are: the root plays, the deepest part plays, the middle object is shown, alive
    /// with children, alive without them.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, false, false)] // nothing lives
    [InlineData(true, false, true, true, true)] // the effect's own particles
    [InlineData(false, true, true, true, false)] // a part two levels down, alone
    [InlineData(false, true, false, false, false)] // the same part under a hidden object
    public void An_effect_lives_while_it_or_a_shown_part_below_it_has_particles(
        bool ownLive, bool partLive, bool middleShown, bool alive, bool aliveAlone)
    {
        var root = Emitter(e => { e.PlayOnEnable = ownLive; e.Burst = 2; e.Rate = 0; e.Lifetime = 10; });
        var middle = new SceneObject("Middle");
        middle.SetParent(root.Owner);
        // This idle part stands before the one that may play, so a check that gave up at the first
        // part found would miss the second.
        Emitter(e => { e.PlayOnEnable = false; e.Rate = 0; }, middle);
        Emitter(e => { e.PlayOnEnable = partLive; e.Burst = 3; e.Rate = 0; e.Lifetime = 10; }, middle);
        // The middle object is hidden after the part below it has burst, so the last row tests a
        // part that did play.
        middle.SetActive(middleShown);

        Assert.Equal((alive, aliveAlone), (root.IsAlive(), root.IsAlive(withChildren: false)));
    }

    [Fact]
    public void A_play_reaches_the_emitters_below_it_at_that_moment_and_a_copy_its_own()
    {
        var parent = Emitter(e => { e.Burst = 1; e.PlayOnEnable = false; e.Rate = 0; e.Lifetime = 10; });
        parent.Play();
        parent.Stop(clear: true);
        Assert.False(parent.IsAlive());

        // A part added after the effect has been played and checked is reached by the next play and check.
        var late = Emitter(e => { e.Burst = 3; e.PlayOnEnable = false; e.Rate = 0; e.Lifetime = 10; }, parent.Owner);
        parent.Play();
        Assert.Equal(3, late.ParticleCount);
        // Both originals are emptied here, so any particle found in them later must come from the
        // copy's play.
        parent.Stop(clear: true);

        var copy = SceneObject.Instantiate(parent.Owner).GetComponent<ParticleEmitter>()!;
        // Emitter names its objects "FX", so the copied part is found under that name.
        var copiedPart = copy.Owner.Find("FX")!.GetComponent<ParticleEmitter>()!;
        copy.Play();
        Assert.Equal((1, 3), (copy.ParticleCount, copiedPart.ParticleCount));
        // Had the copy kept hold of the original's parts, its play would have filled them.
        Assert.Equal((0, 0), (parent.ParticleCount, late.ParticleCount));
        Assert.False(parent.IsAlive());
        Assert.True(copy.IsAlive());
    }

    [Fact]
    public void A_manual_clock_moves_only_with_the_owners_steps()
    {
        var e = Emitter(e => { e.Clock = AnimationClock.Manual; e.Burst = 1; e.Lifetime = 0.5f; e.Rate = 0; });
        // Ten frames are 1.25 seconds, well past the 0.5 second lifetime, yet the particle stays
        // because frames do not move a manual clock.
        _host.RunFrames(10);
        Assert.Equal(1, e.ParticleCount);
        e.Step(0.5f);
        Assert.Equal(0, e.ParticleCount);
    }
}
