using System.Numerics;
using Vorn.Engine.Tests.UI;

namespace Vorn.Engine.Tests.Render;

public sealed class PlaceholderTests
{
    [Theory]
    [InlineData("Graphics/UI/Icons/coin.png", "coin")]
    [InlineData("Assets/Vorn/Graphics/Item/UI/Prefab/ItemDetails", "ItemDetails")]
    [InlineData("atlas/face_001", "face_001")]
    [InlineData("plain", "plain")]
    [InlineData("trailing/", "trailing")]
    [InlineData("", "?")]
    public void TheLabelIsThePathsLastNameWithoutExtension(string path, string label) =>
        Assert.Equal(label, Placeholder.LabelFor(path));

    [Fact]
    public void ColoursAreStablePerPathAndDifferBetweenPaths()
    {
        string[] paths = ["UI/a.png", "UI/b.png", "UI/c.png", "Cards/0001", "Cards/0002", "Home/bg"];
        var colors = paths.Select(Placeholder.ColorFor).ToList();
        Assert.Equal(colors, paths.Select(Placeholder.ColorFor));
        Assert.Equal(paths.Length, colors.Distinct().Count());
        Assert.All(colors, c =>
        {
            Assert.Equal(1f, c.A);
            // Neither black nor white, so the box reads as a placeholder on any background.
            float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
            Assert.InRange(max, 0.6f, 0.9f);
            Assert.True(max - min > 0.2f);
        });
    }

    [Fact]
    public void AMissingSpriteDrawsItsColourAndItsName()
    {
        var atlas = new SpriteAtlas("Icons", [Sprite.Create(Texture.FromPixels(2, 2, new byte[16], "gem"))]);
        Assert.True(atlas.Has("gem"));
        Assert.False(atlas.Has("coin"));
        Assert.Null(atlas.Find("coin"));
        var sprite = atlas.FindOrPlaceholder("coin");
        Assert.True(sprite.IsPlaceholder);
        Assert.Equal("Icons/coin", sprite.MissingPath);

        var list = new DrawList();
        list.AddImage(sprite, new Rect(0, 0, 200, 80), Color.White);
        Assert.Collection(list.Commands,
            box =>
            {
                Assert.Equal(DrawCommandKind.Rect, box.Kind);
                Assert.Equal(Placeholder.ColorFor("Icons/coin"), box.Color);
            },
            text =>
            {
                Assert.Equal(DrawCommandKind.Text, text.Kind);
                Assert.Equal("coin", text.Text!.Text);
                Assert.True(text.Text.Width <= 200);
            });
    }

    [Fact]
    public void ALongNameShrinksToFitItsBox()
    {
        var list = new DrawList();
        list.AddPlaceholder("UI/a_very_long_sprite_name_for_a_small_box", new Rect(0, 0, 60, 60), Color.White);
        var text = list.Commands.Single(c => c.Kind == DrawCommandKind.Text).Text!;
        Assert.True(text.Width <= 60, $"width {text.Width}");
    }

    [Theory]
    [InlineData(1f)] // a mirrored figure at its own size: the case a shrinking scale used to hide
    [InlineData(0.6f)]
    public void A_mirrored_placeholder_writes_its_name_the_right_way_round(float scale)
    {
        var list = new DrawList();
        var mirrored = Matrix3x2.CreateScale(-scale, scale) * Matrix3x2.CreateTranslation(400, 300);
        list.AddPlaceholder("Units/小妖精", new Rect(-60, 0, 120, 200), Color.White, mirrored);
        var text = list.Commands.Single(c => c.Kind == DrawCommandKind.Text);
        Assert.True(text.Transform.M11 > 0, $"the name is drawn with x scale {text.Transform.M11}");
        // Still where the figure is.
        Assert.InRange(text.Rect.Center.X, 400 - 60 * scale - 1, 400 + 60 * scale + 1);
    }

    [Fact]
    public void OnePlaceholderDrawnAtSeveralSizesLaysItsNameOutForEach()
    {
        // The name's layout is kept per placeholder: a box that grows must not keep the size of the first one.
        var sprite = Sprite.Placeholder("UI/Icons/coin.png");
        var sizes = new[] { 40f, 80f, 40f, 20f };
        var heights = sizes.Select(h =>
        {
            var list = new DrawList();
            list.AddImage(sprite, new Rect(0, 0, 200, h), Color.White);
            return list.Commands.Single(c => c.Kind == DrawCommandKind.Text).Text!.Runs[0].Size;
        }).ToList();
        Assert.Equal(sizes.Select(h => Math.Clamp(h * 0.3f, 6f, 28f)), heights);
    }

    [Fact]
    public void BytesThatAreNoImageGiveAPlaceholderTexture()
    {
        var t = Texture.FromPng([1, 2, 3, 4], "Cards/broken.png");
        Assert.True(t.IsPlaceholder);
        Assert.Equal("Cards/broken.png", t.MissingPath);
        var list = new DrawList();
        list.AddTexture(t, new Rect(0, 0, 100, 100), new Rect(0, 0, 1, 1), Color.White);
        Assert.Equal("broken", list.Commands.Single(c => c.Kind == DrawCommandKind.Text).Text!.Text);
    }

    [Fact]
    public void PngBytesDecodeToTheirSizeAndPixels()
    {
        var png = TestImages.Png(3, 2, (x, y) => x == 0 && y == 0 ? ((byte)255, (byte)0, (byte)0, (byte)255) : ((byte)0, (byte)0, (byte)255, (byte)128));
        var t = Texture.FromPng(png, "t.png");
        Assert.False(t.IsPlaceholder);
        Assert.Equal((3, 2), (t.Width, t.Height));
        Assert.Equal([255, 0, 0, 255], t.Pixels[..4]);
        Assert.Equal([0, 0, 255, 128], t.Pixels[4..8]);
    }
}

/// <summary>Stand-ins asked for again and again; in the engine's collection, as it reads the shared log.</summary>
[Collection("Engine")]
public sealed class PlaceholderReuseTests
{
    [Fact]
    public void AMissingSpriteAskedForAgainIsTheSameStandInLoggedOnceUntilTheAtlasGetsIt()
    {
        const string name = "seven";
        var host = new HeadlessHost();
        var atlas = new SpriteAtlas("Digits");
        var first = atlas.FindOrPlaceholder(name);
        Assert.Same(first, atlas.FindOrPlaceholder(name));
        Assert.Same(first, new SpriteAtlas("Digits").FindOrPlaceholder(name));
        Assert.Same(first, Sprite.Placeholder("Digits/" + name));
        Assert.NotSame(first, Sprite.Placeholder("Digits/other_" + name));
        Assert.Single(Log.Captured, e => e.Message.Contains(name, StringComparison.Ordinal));

        // Once the atlas has the sprite, it is found instead of the stand-in.
        var real = Sprite.Create(Texture.FromPixels(2, 2, new byte[16], name));
        atlas.Add(real);
        Assert.Same(real, atlas.FindOrPlaceholder(name));

        // An engine reset makes the stand-in pictures again: a stand-in made after it draws the new one, and the
        // name is logged again.
        host.Dispose();
        using var next = new HeadlessHost();
        var after = Sprite.Placeholder("Digits/" + name);
        Assert.NotSame(first, after);
        Assert.Same(Texture.Placeholder("Digits/" + name), after.Texture);
        Assert.True(new SpriteAtlas("Digits").FindOrPlaceholder(name).IsPlaceholder);
        Assert.Single(Log.Captured, e => e.Message.Contains(name, StringComparison.Ordinal));
    }
}

/// <summary>What a reader of the frame learns of the missing art it draws; in the engine's collection, as it builds a screen.</summary>
[Collection("Engine")]
public sealed class PlaceholderPathsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_frame_names_each_placeholder_box_it_draws_also_from_a_canvas_at_rest()
    {
        var canvas = Ui.Canvas("Hud");
        Ui.Image(canvas, "Coin", 100, 100, -300).Sprite = Sprite.Placeholder("Icons/coin");
        Ui.Image(canvas, "Found", 100, 100, -100).Sprite = Sprite.Create(Texture.FromPixels(2, 2, new byte[16], "found"));
        Ui.Image(canvas, "Plain", 100, 100, 100);
        // Drawn fully transparent: nothing shows, so nothing is missing from the picture.
        Ui.Image(canvas, "Unseen", 100, 100, 300, color: Color.White with { A = 0 }).Sprite = Sprite.Placeholder("Icons/unseen");
        var raw = Ui.Rect(canvas, "Raw", 100, 100, 0, 200).AddComponent<RawImage>();
        raw.Texture = Texture.FromPng([1, 2, 3], "Cards/broken.png");
        _host.RunFrame();

        // The second frame adds again what the canvas kept from the first.
        for (int frame = 0; frame < 2; frame++)
            Assert.Equal(["Icons/coin", "Cards/broken.png"], RenderPipeline.Collect().PlaceholderPaths());
    }
}
