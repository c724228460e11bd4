using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

[Collection("Engine")]
public sealed class AnimationDrawingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NullRenderBackend _backend = new(1280, 720);

    public AnimationDrawingTests() => RenderPipeline.Attach(_backend);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Models_and_particles_draw_on_their_transforms_by_sorting_order()
    {
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" };
        model.Transform.LocalPosition = new Vector3(300, 100, 0);
        model.Size = new Vector2(100, 200);
        model.SortingOrder = 5;
        var fx = SceneObject.Spawn("FX").AddComponent<ParticleEmitter>();
        fx.Transform.LocalPosition = new Vector3(50, 60, 0);
        fx.Burst = 1;
        fx.Rate = 0;
        fx.Speed = 0;
        fx.StartSize = fx.EndSize = 10;
        fx.StartColor = fx.EndColor = Color.Red;
        fx.SortingOrder = 1;
        fx.Play();

        _host.RunFrame();

        var rects = _backend.LastCommands.Where(c => c.Kind == DrawCommandKind.Rect).ToList();
        Assert.Equal(new Rect(45, 55, 10, 10), rects[0].Rect); // the effect first: its order is lower
        Assert.Equal(Color.Red, rects[0].Color);
        var body = rects[1];
        Assert.Equal(new Rect(-50, 0, 100, 200), body.Rect);
        Assert.Equal(new Vector2(300, 100), body.Transform.Translation);
        Assert.Equal(Placeholder.ColorFor("Units/1001/01/GameUnit"), body.Color);
        Assert.Contains(_backend.LastTexts(), t => t.Contains("GameUnit"));

        model.Owner.SetActive(false);
        fx.Stop(clear: true);
        _host.RunFrame();
        Assert.Empty(_backend.LastCommands);
    }

    [Fact]
    public void A_model_without_art_writes_its_name_and_what_each_track_plays()
    {
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/雪凜 #1" }.Add("emo_12", 2).Add("idle", 1).Add("attack", 1);
        model.SetAnimation(0, "emo_12", true);
        model.SetAnimation(1, "idle", true);

        _host.RunFrame();

        Assert.Contains(_backend.LastTexts(), t => t.Contains("雪凜"));
        Assert.Contains(_backend.LastTexts(), t => t.Contains("emo_12") && t.Contains("idle"));

        // The band follows what plays: a changed track reads at once, not the text kept from the frames before.
        _host.RunFrame();
        model.SetAnimation(1, "attack", false);
        _host.RunFrame();
        Assert.Contains(_backend.LastTexts(), t => t.Contains("emo_12") && t.Contains("attack"));
        Assert.DoesNotContain(_backend.LastTexts(), t => t.Contains("idle"));
    }

    [Fact]
    public void A_model_given_other_data_draws_the_new_placeholder_at_once()
    {
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" };
        _host.RunFrames(2);

        model.Data = new SkeletonData { Name = "v", SpritePath = "Units/1002/01/OtherUnit" };
        _host.RunFrame();

        var body = _backend.LastCommands.First(c => c.Kind == DrawCommandKind.Rect);
        Assert.Equal(Placeholder.ColorFor("Units/1002/01/OtherUnit"), body.Color);
        Assert.Contains(_backend.LastTexts(), t => t.Contains("OtherUnit"));
        Assert.DoesNotContain(_backend.LastTexts(), t => t.Contains("GameUnit"));
    }

    [Fact]
    public void A_standing_model_draws_what_it_is_now_after_each_change()
    {
        // A model that stands still adds again what it drew before; each change shows in the next frame.
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" }.Add("idle", 1);
        model.SetAnimation(0, "idle", true);
        model.Size = new Vector2(100, 200);
        var art = Sprite.Create(Texture.FromPixels(4, 4, new byte[64], "art"));
        DrawCommand Body() => _backend.LastCommands.First(c => c.Kind is DrawCommandKind.Rect or DrawCommandKind.Image);
        var steps = new (string What, Action Change, Func<DrawCommand, bool> Shows)[]
        {
            ("moved", () => model.Transform.LocalPosition = new Vector3(300, 100, 0), b => b.Transform.Translation == new Vector2(300, 100)),
            ("tinted", () => model.Tint = Color.Red, b => b.Color == Placeholder.ColorFor("Units/1001/01/GameUnit") * Color.Red),
            ("resized", () => model.Size = new Vector2(50, 80), b => b.Rect.Height == 80),
            ("given its art", () => model.Data!.Sprite = art, b => b.Kind == DrawCommandKind.Image && b.Texture == art.Texture),
        };
        _host.RunFrames(2);
        foreach (var (what, change, shows) in steps)
        {
            change();
            _host.RunFrame();
            Assert.True(shows(Body()), $"not drawn as {what}");
        }
    }
}
