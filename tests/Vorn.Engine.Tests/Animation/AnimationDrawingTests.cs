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

    [Fact]
    public void World_items_that_only_move_add_their_kept_drawing_moved_and_draw_where_a_copy_draws()
    {
        // A sprite and a model without art (their names laid out in screen pixels) walking, and the camera panning:
        // neither is drawn afresh while only their place changes, and each frame places what copies made then place.
        var cameraObject = SceneObject.Spawn("Camera");
        cameraObject.AddComponent<Camera>().OrthographicSize = 5.4f;
        var group = SceneObject.Spawn("Group");
        var sprite = SceneObject.Spawn("Sprite", group).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Placeholder("Units/fairy.png");
        var model = SceneObject.Spawn("Unit", group).AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" }.Add("idle", 1);
        model.Size = new Vector2(1.6f, 2.4f);
        model.SetAnimation(0, "idle", true);
        var steps = new (string What, Action Change, long Drawn)[]
        {
            ("the sprite walked", () => sprite.Transform.LocalPosition = new Vector3(0.37f, 0.11f, 0), 0),
            ("the model walked", () => model.Transform.LocalPosition = new Vector3(-1.3f, 0.2f, 0), 0),
            ("both walked on", () => group.Transform.LocalPosition = new Vector3(2.05f, -0.4f, 0), 0),
            ("the camera panned", () => cameraObject.Transform.LocalPosition = new Vector3(-0.9f, 0.3f, 0), 0),
            ("both walked back", () => group.Transform.LocalPosition = Vector3.Zero, 0),
            ("the model turned", () => model.Transform.LocalRotation = 15, 1),
            ("the group flipped", () => group.Transform.LocalScale = new Vector3(-1, 1, 1), 2),
            ("the flipped group walked", () => group.Transform.LocalPosition = new Vector3(1.5f, 0, 0), 0),
        };
        EachStepDrawsAsACopyDraws(group, steps);
    }

    [Fact]
    public void World_items_with_art_that_scale_turn_or_fade_redraw_their_kept_drawing_as_a_copy_draws()
    {
        // A sprite and a model with art breathing, turning and fading, and the camera zooming: each is one image, so
        // its kept drawing is added under the new transform or tint rather than drawn afresh; a named box (a sprite
        // without art) fades from its kept drawing too, but its name is laid out again when it grows or changes colour.
        // Each frame places what copies made then place (a stale scale or colour fails the comparison).
        var cameraObject = SceneObject.Spawn("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        var group = SceneObject.Spawn("Group");
        var sprite = SceneObject.Spawn("Sprite", group).AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(Texture.FromPixels(4, 4, new byte[64], "fairy"));
        var box = SceneObject.Spawn("Box", group).AddComponent<SpriteRenderer>();
        box.Sprite = Sprite.Placeholder("Units/12");
        box.Transform.LocalPosition = new Vector3(2, 1, 0);
        var model = SceneObject.Spawn("Unit", group).AddComponent<SkeletalModel>();
        var art = Sprite.Create(Texture.FromPixels(4, 4, new byte[64], "figure"));
        model.Data = new SkeletonData { Name = "u", Sprite = art }.Add("idle", 1);
        model.Size = new Vector2(1.6f, 2.4f);
        model.SetAnimation(0, "idle", true);
        var steps = new (string What, Action Change, long Drawn)[]
        {
            ("the model breathed in", () => model.Transform.LocalScale = new Vector3(1.01f, 1.025f, 1), 0),
            ("the sprite grew", () => sprite.Transform.LocalScale = new Vector3(1.2f, 1.2f, 1), 0),
            ("the model turned", () => model.Transform.LocalRotation = 15, 0),
            // the named box's name is laid out again under the new scale
            ("the camera zoomed", () => camera.OrthographicSize = 4.1f, 1),
            ("the group flipped", () => group.Transform.LocalScale = new Vector3(-1, 1, 1), 1),
            ("the sprite faded", () => sprite.Color = sprite.Color with { A = 0.5f }, 0),
            ("the model faded and breathed out", () =>
            {
                model.Tint = new Color(1, 0.8f, 0.8f, 0.25f);
                model.Transform.LocalScale = Vector3.One;
            }, 0),
            ("the sprite faded out", () => sprite.Color = sprite.Color with { A = 0 }, 0),
            ("the sprite came back in red", () => sprite.Color = Color.Red, 0),
            ("the sprite took other art", () => sprite.Sprite = art, 1),
            ("the box faded", () => box.Color = box.Color with { A = 0.4f }, 0),
            ("the box faded and the camera zoomed back", () =>
            {
                box.Color = box.Color with { A = 0.7f };
                camera.OrthographicSize = 5.4f;
            }, 1),
            ("the box grew", () => box.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1), 1),
            ("the box turned red", () => box.Color = Color.Red, 1),
        };
        EachStepDrawsAsACopyDraws(group, steps);
    }

    [Fact]
    public void A_model_at_rest_draws_after_each_change_what_a_copy_of_it_draws()
    {
        // A model whose placement, tint and animations stay the same adds again what it drew, and works its placement
        // out again only when something from it up to its root moved. After each change the next frame must differ,
        // stay the same a frame later, and match what a copy of the model's tree made then draws.
        var cameraObject = SceneObject.Spawn("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        var holder = SceneObject.Spawn("Holder");
        var other = SceneObject.Spawn("Other");
        var model = SceneObject.Spawn("Unit", SceneObject.Spawn("Stand", holder)).AddComponent<SkeletalModel>();
        model.Data = new SkeletonData { Name = "u", SpritePath = "Units/1001/01/GameUnit" }.Add("idle", 1).Add("attack", 1);
        model.Size = new Vector2(1.6f, 2.4f);
        model.SetAnimation(0, "idle", true);
        var mover = holder.AddComponent<ClipPlayer>();
        mover.Clock = AnimationClock.Manual;
        mover.AddClip(new AnimationClip("step").Add("", ClipProperty.Position,
            new ClipKey(0, new Vector4(0, 0, 0, 0)), new ClipKey(1, new Vector4(2, 0, 0, 0))));
        var steps = new (string What, Action Change)[]
        {
            ("the holder moved", () => holder.Transform.LocalPosition = new Vector3(1, 2, 0)),
            ("the model turned", () => model.Transform.LocalRotation = 20),
            ("the holder stepped by a clip", () =>
            {
                mover.Play("step");
                mover.Step(0.5f);
            }),
            ("the same clip a step on", () => mover.Step(0.25f)),
            ("the stand scaled", () => model.Owner.Parent!.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1)),
            ("the model reparented", () => model.Owner.SetParent(other)),
            ("its new parent moved", () => other.Transform.LocalPosition = new Vector3(-2, -1, 0)),
            ("its old holder moved, which no longer carries it", () => holder.Transform.LocalPosition = Vector3.Zero),
            // the way up holds as many stores as before, but other transforms
            ("moved under another holder as often placed", () =>
            {
                var twin = SceneObject.Spawn("Twin");
                while (twin.Transform.Stores < other.Transform.Stores) twin.Transform.LocalPosition = new Vector3(3, 1, 0);
                Assert.Equal(other.Transform.Stores, twin.Transform.Stores);
                model.Owner.SetParent(twin);
            }),
            // a rectangle's place follows its parent's rectangle, which no store of its own moves
            ("moved under a rectangle anchored to its parent's corner", () =>
            {
                var frame = SceneObject.Spawn("Frame", ui: true);
                frame.RectTransform!.SizeDelta = new Vector2(2, 2);
                var corner = SceneObject.Spawn("Corner", frame, ui: true).RectTransform!;
                corner.AnchorMin = corner.AnchorMax = Vector2.One;
                model.Owner.SetParent(corner.Owner);
            }),
            ("that parent grew", () => model.Owner.Parent!.Parent!.RectTransform!.SizeDelta = new Vector2(4, 3)),
            ("tinted", () => model.Tint = Color.Red),
            ("another animation", () => model.SetAnimation(0, "attack", false)),
            ("the camera moved", () => cameraObject.Transform.LocalPosition = new Vector3(-1, 0, 0)),
            ("the camera zoomed", () => camera.OrthographicSize = 3),
            ("the screen resized", () => _host.ScreenSize = new Vector2(1024, 768)),
            ("hidden", () => model.Owner.SetActive(false)),
            ("shown again", () => model.Owner.SetActive(true)),
        };
        // By the geometry placed: a model that only moved adds its kept drawing moved, and a copy lays its band out anew.
        List<PlacedGeometry.Item> Frame()
        {
            _host.RunFrame();
            return PlacedGeometry.Of(_backend.LastCommands);
        }
        var before = Frame();
        Assert.True(PlacedGeometry.Same(before, Frame(), out var why), why);
        foreach (var (what, change) in steps)
        {
            change();
            var drawn = Frame();
            if (what.Contains("no longer carries"))
                Assert.True(PlacedGeometry.Same(before, drawn, out why), $"{what} changed the drawing: {why}");
            else
                Assert.False(PlacedGeometry.Same(before, drawn, out _), $"nothing changed after {what}");
            Assert.True(PlacedGeometry.Same(drawn, Frame(), out why), $"the frame after {what} drew otherwise: {why}");
            var root = model.Owner;
            while (root.Parent != null) root = root.Parent;
            var copy = SceneObject.Instantiate(root);
            SceneManager.ActiveScene.AddRoot(copy);
            var copied = copy.GetComponentsInChildren<SkeletalModel>(includeInactive: true).Single();
            if (model.GetCurrent(0) is { } playing) copied.SetAnimation(0, playing.AnimationName, playing.Loop);
            var withCopy = Frame();
            SceneObject.DestroyImmediate(copy);
            Assert.True(PlacedGeometry.Same(drawn, withCopy.Take(drawn.Count).ToList(), out why)
                && PlacedGeometry.Same(drawn, withCopy.Skip(drawn.Count).ToList(), out why), $"after {what} the kept drawing is not what a copy draws: {why}");
            before = drawn;
        }
        SceneObject.DestroyImmediate(model.Owner);
        Assert.Empty(Frame());
    }

    [Fact]
    public void Particles_that_stand_still_add_their_kept_drawing_and_after_each_change_draw_what_they_stand_as()
    {
        // An effect on its own clock stands still between its steps (a paused game): it keeps its squares once it has
        // drawn them twice alike. After each change the frame draws what its particles stand as now, and goes on to
        // keep that; a stale place, size, colour or sprite fails the comparison.
        var cameraObject = SceneObject.Spawn("Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 5.4f;
        var fx = SceneObject.Spawn("FX").AddComponent<ParticleEmitter>();
        (fx.Clock, fx.Burst, fx.Rate, fx.Speed, fx.Lifetime, fx.LocalSpace) = (AnimationClock.Manual, 6, 0, 1, 2, true);
        (fx.StartSize, fx.EndSize, fx.StartColor, fx.EndColor) = (0.4f, 0.1f, Color.Red, new Color(0, 0, 1, 0));
        fx.Play();
        fx.Step(0.2f);
        var steps = new (string What, Action Change)[]
        {
            ("first drawn", () => { }),
            ("stepped", () => fx.Step(0.1f)),
            ("recoloured", () => fx.StartColor = Color.Green),
            ("made to shrink less", () => fx.EndSize = 0.3f),
            ("the camera panned", () => cameraObject.Transform.LocalPosition = new Vector3(0.5f, 0, 0)),
            ("moved with its particles", () => fx.Transform.LocalPosition = new Vector3(-1, 0.5f, 0)),
            ("given a sprite", () => fx.Sprite = Sprite.Create(Texture.FromPixels(4, 4, new byte[64], "spark"))),
            ("played again", () =>
            {
                fx.Stop(clear: true);
                fx.Play();
            }),
            // squares again, the new burst's still unseen among the older ones, which draw nothing for them
            ("played over the last, from nothing", () =>
            {
                (fx.Sprite, fx.StartColor, fx.EndColor) = (null, new Color(1, 0, 0, 0), Color.Blue);
                fx.Step(0.1f);
                fx.Play();
            }),
        };
        List<DrawCommand> Standing()
        {
            var list = new DrawList();
            var view = camera.WorldToScreenMatrix();
            foreach (ref readonly var p in fx.Particles)
            {
                float size = fx.SizeOf(p);
                var at = fx.WorldPositionOf(p);
                var rect = new Rect(at.X - size / 2, at.Y - size / 2, size, size);
                if (fx.Sprite != null) list.AddImage(fx.Sprite, rect, fx.ColorOf(p), transform: view);
                else list.AddRect(rect, fx.ColorOf(p), view);
            }
            return list.Commands.ToList();
        }
        foreach (var (what, change) in steps)
        {
            change();
            // drawn afresh, then afresh and kept, then added as kept
            foreach (var (frame, afresh) in new[] { (1, true), (2, true), (3, false) })
            {
                var before = DrawCounts.CommandsWritten;
                _host.RunFrame();
                Assert.True(DrawCounts.CommandsWritten > before == afresh, $"frame {frame} after {what}: drawn afresh {!afresh}");
                Assert.True(PlacedGeometry.Same(_backend.LastCommands, Standing(), out var why), $"frame {frame} after {what}: {why}");
            }
        }
    }

    [Fact]
    public void A_kept_name_or_band_is_laid_out_as_afresh_at_each_size_and_width()
    {
        // A placeholder's name and a model's band keep their layout while it fits the width they are drawn at; each
        // step lays out what a layout made afresh lays out (a kept one that no longer fits, or was broken to fit a
        // narrower width, fails).
        var look = new Placeholder.Look("Units/1001/01/GameUnit");
        var model = SceneObject.Spawn("Unit").AddComponent<SkeletalModel>();
        const string band = "idle · attack";
        var steps = new (float Size, float Width)[] { (20, 240), (20, 200), (20, 260), (20, 60), (20, 240), (14, 240), (14, 30), (14, 40) };
        static string Shape(TextLayout l) =>
            $"{l.Text} {l.Runs[0].Size} {l.Width}x{l.Height} lines " + string.Join(" ", l.Lines.Select(x => $"{x.GlyphCount}:{x.Width}"))
            + " glyphs " + string.Join(" ", l.Glyphs.Select(g => $"{g.Codepoint}@{g.X}"));
        foreach (var (size, width) in steps)
        {
            Assert.Equal(Shape(new Placeholder.Look("Units/1001/01/GameUnit").LabelAt(size, width)), Shape(look.LabelAt(size, width)));
            Assert.Equal(Shape(TextLayout.Build(band, size, Color.White, width)), Shape(model.BandLayout(band, size, width)));
        }
    }

    /// <summary>
    /// After each change, the next frame draws that many world items afresh and places what a copy of the group (its
    /// model playing "idle") made then places.
    /// </summary>
    private void EachStepDrawsAsACopyDraws(SceneObject group, (string What, Action Change, long Drawn)[] steps)
    {
        _host.RunFrames(2);
        foreach (var (what, change, drawnAfresh) in steps)
        {
            change();
            var before = DrawCounts.WorldItemsDrawn;
            _host.RunFrame();
            Assert.True(DrawCounts.WorldItemsDrawn - before == drawnAfresh, $"{DrawCounts.WorldItemsDrawn - before} drawn afresh after {what}");
            var drawn = _backend.LastCommands.ToList();
            var copy = SceneObject.Instantiate(group);
            SceneManager.ActiveScene.AddRoot(copy);
            copy.GetComponentInChildren<SkeletalModel>()!.SetAnimation(0, "idle", true);
            _host.RunFrame();
            var withCopy = _backend.LastCommands.ToList();
            SceneObject.DestroyImmediate(copy);
            Assert.True(PlacedGeometry.Same(drawn, withCopy.Skip(drawn.Count), out var why), $"after {what}: {why}");
        }
    }
}
