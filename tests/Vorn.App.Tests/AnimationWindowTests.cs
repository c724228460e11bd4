using System.Numerics;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// A window sample of the animation and sound facilities on a private Xvfb display: a clip with an event, a
/// tween, a timeline, a particle effect, a skeletal-model stand-in and a sound, checked in the screenshot.
/// </summary>
[Collection("Window")]
public sealed class AnimationWindowTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-anim");

    public void Dispose() => _session.Dispose();

    /// <summary>An 80 x 80 square on its transform in a colour that clips, tweens and timelines drive.</summary>
    private sealed class Box : Behaviour, IColorTarget
    {
        public Color Color { get; set; } = Color.White;
    }

    /// <summary>Receives the clip's event and colours the marker box.</summary>
    private sealed class Marker : Behaviour
    {
        public Box? Target;
        public void Mark(string hex) => Target!.Color = Color.FromHex(hex);
    }

    private sealed class Boxes : IDrawSource
    {
        public int SortKey => -1;

        public void Collect(DrawList list)
        {
            foreach (var box in SceneObject.FindAllOfType<Box>())
            {
                var p = box.Transform.Position;
                list.AddRect(new Rect(p.X - 40, p.Y - 40, 80, 80), box.Color);
            }
        }
    }

    /// <summary>Colours its track's box blue while it runs and cyan at its end.</summary>
    private sealed class Paint : TimelineBehaviour
    {
        public override void OnClipStart(TimelineDirector d, TimelineClip c) => d.GetBinding(c.Track)!.GetComponent<Box>()!.Color = Color.Blue;
        public override void OnClipEnd(TimelineDirector d, TimelineClip c) => d.GetBinding(c.Track)!.GetComponent<Box>()!.Color = new Color(0, 1, 1);
    }

    private static Box Spawn(string name, float x, float y, Color color)
    {
        var box = SceneObject.Spawn(name).AddComponent<Box>();
        box.Transform.LocalPosition = new Vector3(x, y, 0);
        box.Color = color;
        return box;
    }

    [WindowFact]
    public void A_clip_a_tween_a_timeline_particles_a_model_and_a_sound_play_in_the_window()
    {
        RenderPipeline.Register(new Boxes());
        RenderPipeline.ClearColor = Color.Black;

        // A clip that moves and greens its box and, on its last key, marks another box magenta.
        var marker = Spawn("Marker", 400, 500, Color.Gray);
        var clipped = Spawn("Clipped", 100, 500, Color.White);
        clipped.Owner.AddComponent<Marker>().Target = marker;
        var player = clipped.Owner.AddComponent<ClipPlayer>();
        player.AddClip(new AnimationClip("go")
            .Add("", ClipProperty.Position, ClipKey.Vector(0, new Vector3(100, 500, 0)), ClipKey.Vector(0.5f, new Vector3(200, 500, 0)))
            .Add("", ClipProperty.Color, ClipKey.Colour(0, Color.White), ClipKey.Colour(0.5f, Color.Green))
            .AddEvent(0.5f, "Mark", "#FF00FF"));
        player.Play("go");

        // A tween.
        var tweened = Spawn("Tweened", 100, 300, Color.Red);
        Tweens.Move(tweened.Transform, new Vector3(300, 300, 0), 0.3f).SetEase(Ease.OutQuad);

        // A timeline whose clip paints its bound box.
        var painted = Spawn("Painted", 500, 300, Color.Gray);
        var asset = new TimelineAsset("paint");
        asset.AddTrack().Add(0.1f, 0.3f, new Paint());
        var director = SceneObject.Spawn("Director").AddComponent<TimelineDirector>();
        director.Asset = asset;
        director.SetBinding(0, painted.Owner);
        director.Play();

        // A particle effect rising from (800, 300).
        var fx = SceneObject.Spawn("FX").AddComponent<ParticleEmitter>();
        fx.Transform.LocalPosition = new Vector3(800, 300, 0);
        fx.Looping = true;
        fx.Rate = 60;
        fx.Burst = 20;
        fx.Lifetime = 3;
        fx.Speed = 120;
        fx.Spread = 60;
        fx.StartSize = fx.EndSize = 12;
        fx.StartColor = new Color(1, 0.8f, 0.2f);
        fx.EndColor = new Color(1, 0.3f, 0, 0.5f);
        fx.MaxParticles = 256;

        // A skeletal-model stand-in drawn as its unit's placeholder.
        const string unitPath = "Assets/Vorn/Units/1001/01/GameUnit.prefab";
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "1001", SpritePath = unitPath }.Add("idle", 1f).Add("attack", 0.4f);
        model.Transform.LocalPosition = new Vector3(1050, 150, 0);
        var completions = 0;
        model.AnimationComplete += _ => completions++;
        model.SetAnimation(0, "attack", false);
        model.AddAnimation(0, "idle", true, 0);

        // A sound (silent where no sound device opens, with the same timing).
        var source = SceneObject.Spawn("Sound").AddComponent<AudioSource>();
        var tone = Path.Combine(AppContext.BaseDirectory, "Data", "Audio", "tone.ogg");
        using var music = AudioClip.Load(tone, streaming: true)!;
        using var blip = AudioClip.Load(tone)!;
        source.Clip = music;
        source.Loop = true;
        source.Play();
        source.PlayOneShot(blip);

        var shot = Path.Combine(_session.Dir.FullName, "animation.png");
        using (var host = new WindowHost(new WindowHostOptions { Frames = 60, ScreenshotPath = shot }))
            Assert.Equal(0, host.Run());

        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.True(source.IsPlaying);
        Assert.Equal("idle", model.GetCurrent(0)!.AnimationName);
        Assert.True(completions >= 1);

        var (w, h, rows) = WindowSmokeTests.ReadRows(shot);
        Assert.Equal((1280, 720), (w, h));
        (int R, int G, int B) At(int x, int yUp)
        {
            uint p = rows[h - 1 - yUp][x];
            return ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF));
        }
        Assert.Equal((0, 255, 0), At(200, 500));    // the clip's end: moved and green
        Assert.Equal((0, 0, 0), At(100, 500));
        Assert.Equal((255, 0, 255), At(400, 500));  // its last event marked this box
        Assert.Equal((255, 0, 0), At(300, 300));    // the tween's end
        Assert.Equal((0, 0, 0), At(100, 300));
        Assert.Equal((0, 255, 255), At(500, 300));  // the timeline clip ended
        int lit = 0;
        for (int y = 300; y < 700; y += 2)
            for (int x = 650; x < 950; x += 2)
                if (At(x, y) != (0, 0, 0)) lit++;
        Assert.True(lit > 200, $"only {lit} lit pixels where the particles rise");
        var c = Placeholder.ColorFor(unitPath);
        var body = At(1000, 160);
        Assert.True(Math.Abs(body.R - c.R * 255) <= 2 && Math.Abs(body.G - c.G * 255) <= 2 && Math.Abs(body.B - c.B * 255) <= 2,
            $"the model's placeholder is {body}, not {c}");
    }
}
