/*
 * Runs ArtCommand over small SVG worlds in a temporary folder and checks the drawn, kept and
 * deleted counts of Build, the files it writes and the complaints of Stale. The tests share one
 * layout: sources below art/resources go to res, and those below art/assetbundle go to bundles.
 * xUnit makes a new instance for each test case, so a case starts from an empty folder of its own,
 * which Dispose removes. Two tests leave that layout: one hands random sizes straight to
 * ArtRenderer.Pack, the other checks the repository's own art.
 */
using CsCheck;
using Pack.Art;
using Vorn.Engine;

namespace Tools.Tests.Pack;

public sealed class ArtCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("art-").FullName;

    private string Art => Path.Combine(_dir, "art");
    private string Resources => Path.Combine(_dir, "res");
    private string Bundles => Path.Combine(_dir, "bundles");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// One rectangle covers the whole picture, so a pixel read anywhere inside it must have the
    /// fill colour. The extra text goes inside the svg tag and needs its own leading space.
    /// </summary>
    private static string Rect(int w, int h, string fill, string extra = "") =>
        $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{w}\" height=\"{h}\"{extra}><rect width=\"{w}\" height=\"{h}\" fill=\"{fill}\"/></svg>";

    /// <summary>
    /// Paths are relative to the art folder. Missing folders are made first because
    /// File.WriteAllText does not make them, and an existing file is overwritten, which is how a
    /// test changes a source.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(Art, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// A folder named .spriteatlas is one atlas, and the SVG files in it are its sprites. The part
    /// after "assetbundle/" is also the path of the built file below the bundles folder.
    /// </summary>
    private const string AtlasKey = "assetbundle/1/ui/Assets/Vorn/Graphics/UI/Frame.spriteatlas";

    private void WriteWorld()
    {
        Write("resources/Graphics/Logo.svg", Rect(8, 6, "#ff0000"));
        // Two sprites of different heights on one sheet: the short green one sits below the tall blue one's top,
        // so a rectangle measured from the wrong edge of the sheet reads the wrong colour.
        Write(AtlasKey + "/panel.svg", Rect(20, 30, "#0000ff", " data-border=\"4 5 6 7\""));
        Write(AtlasKey + "/dot.svg", Rect(10, 10, "#00ff00"));
        Write("README.md", "notes are not drawn");
    }

    [Fact]
    public void Svg_sources_land_where_the_game_loads_them_as_pictures_and_atlases()
    {
        WriteWorld();
        var (drawn, kept, deleted) = ArtCommand.Build(Art, Resources, Bundles);
        // Three SVG files give two outputs, since panel and dot share one atlas, and the README
        // adds none.
        Assert.Equal((2, 0, 0), (drawn, kept, deleted));

        var logo = Texture.FromPng(File.ReadAllBytes(Path.Combine(Resources, "Graphics", "Logo.png")));
        Assert.Equal((8, 6), (logo.Width, logo.Height));
        // The first four bytes are the top left pixel as red, green, blue and alpha.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, logo.Pixels[..4]);

        var file = Path.Combine(Bundles, "1", "ui", "Assets", "Vorn", "Graphics", "UI", "Frame.spriteatlas");
        // Reading the file back through the engine's decoder checks that the engine can load what
        // the build wrote, not just that a file is there.
        var atlas = Assert.IsType<SpriteAtlas>(AssetDecoders.Decode(typeof(SpriteAtlas), new AssetData(file, ".spriteatlas", File.ReadAllBytes(file))));
        Assert.Equal(["dot", "panel"], atlas.Names.Order(StringComparer.Ordinal));
        var panel = atlas.Find("panel")!;
        Assert.Equal((20f, 30f), (panel.Rect.Width, panel.Rect.Height));
        Assert.Equal(new System.Numerics.Vector4(4, 5, 6, 7), panel.Border);
        Assert.False(atlas.Find("dot")!.HasBorder);
        foreach (var (name, rgba) in new[] { ("panel", new byte[] { 0, 0, 255, 255 }), ("dot", new byte[] { 0, 255, 0, 255 }) })
        {
            var s = atlas.Find(name)!;
            // The rectangle's y counts from the sheet's bottom; the pixels run from its top row.
            int centreX = (int)(s.Rect.X + s.Rect.Width / 2), centreRow = s.Texture.Height - 1 - (int)(s.Rect.Y + s.Rect.Height / 2);
            // Four bytes a pixel, rows from the top. On a sheet 32 high, a sprite 10 high with Y 0
            // has its centre at 5 from the bottom, which is row 32 - 1 - 5 = 26.
            int at = (centreRow * s.Texture.Width + centreX) * 4;
            Assert.True(rgba.AsSpan().SequenceEqual(s.Texture.Pixels.AsSpan(at, 4)), $"{name} reads the wrong part of the sheet");
        }
    }

    [Fact]
    public void The_stamp_tells_art_older_than_its_sources_and_a_new_build_mends_it()
    {
        WriteWorld();
        ArtCommand.Build(Art, Resources, Bundles);
        Assert.Empty(ArtCommand.Stale(Art, Resources, Bundles));
        Assert.Equal((0, 2, 0), ArtCommand.Build(Art, Resources, Bundles));

        // The new text is as long as the old one, so only its content can show that the source
        // changed.
        Write(AtlasKey + "/dot.svg", Rect(10, 10, "#00ff01"));
        Write("resources/Graphics/New.svg", Rect(4, 4, "#000000"));
        File.Delete(Path.Combine(Art, "resources", "Graphics", "Logo.svg"));
        // Both sides are sorted because the order of the complaints is not part of the check. An
        // atlas is named by its folder, a single picture by the .png it becomes.
        Assert.Equal(new[]
        {
            $"{AtlasKey} is older than its sources",
            "resources/Graphics/New.png was never drawn",
            "resources/Graphics/Logo.png has no source any more",
        }.Order(), ArtCommand.Stale(Art, Resources, Bundles).Order());

        // The atlas and New are drawn, Logo.png is deleted with its source gone, and nothing is
        // left to keep.
        Assert.Equal((2, 0, 1), ArtCommand.Build(Art, Resources, Bundles));
        Assert.False(File.Exists(Path.Combine(Resources, "Graphics", "Logo.png")));
        Assert.Empty(ArtCommand.Stale(Art, Resources, Bundles));

        // A drawn file lost from the content is missing, though its stamp is current; the next build draws it again.
        File.Delete(Path.Combine(Resources, "Graphics", "New.png"));
        Assert.Equal(["resources/Graphics/New.png is missing from the built content"], ArtCommand.Stale(Art, Resources, Bundles));
        Assert.Equal((1, 1, 0), ArtCommand.Build(Art, Resources, Bundles));
    }

    /// <summary>
    /// Each row is a source file, its text and a piece of the expected message; a null message
    /// means that the build must succeed. In the third row the borders take 3 + 3 = 6 pixels across
    /// a picture 4 wide.
    /// </summary>
    [Theory]
    [InlineData("resources/A.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"4\" height=\"4\"/></svg>", "needs a width and height")]
    [InlineData("resources/A.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect>", "not well-formed")]
    [InlineData("resources/A.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\" data-border=\"3 0 3 0\"/>", "wider than the picture")]
    [InlineData("resources/A.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\" data-border=\"1 1\"/>", "four pixel sizes")]
    [InlineData("elsewhere/A.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"/>", null)]
    public void A_picture_that_cannot_be_drawn_stops_the_build_by_name(string file, string svg, string? error)
    {
        Write(file, svg);
        if (error == null)
        {
            // Outside the two roots nothing is drawn and nothing is written.
            Assert.Equal((0, 0, 0), ArtCommand.Build(Art, Resources, Bundles));
            Assert.False(Directory.Exists(Resources));
            return;
        }
        var ex = Assert.Throws<InvalidDataException>(() => ArtCommand.Build(Art, Resources, Bundles));
        Assert.StartsWith(file + ":", ex.Message);
        Assert.Contains(error, ex.Message);
        // A build that throws must not leave a listing in the art folder.
        Assert.False(File.Exists(Path.Combine(Art, ArtCommand.ListingFile)));
    }

    [Fact]
    public void An_atlas_folder_without_pictures_is_refused()
    {
        // The folder is made directly, since Write would put a file into it.
        Directory.CreateDirectory(Path.Combine(Art, "resources", "Empty.spriteatlas"));
        var ex = Assert.Throws<InvalidDataException>(() => ArtCommand.Build(Art, Resources, Bundles));
        Assert.Contains("resources/Empty.spriteatlas holds no SVG file", ex.Message);
    }

    [Fact]
    public void Packed_sprites_stay_on_the_sheet_and_apart()
    {
        // CsCheck draws lists of 1 to 40 sizes with sides of 1 to 300; a false result for one list
        // fails the test.
        Gen.Select(Gen.Int[1, 300], Gen.Int[1, 300]).Array[1, 40].Sample(sizes =>
        {
            var list = sizes.Select(s => (s.Item1, s.Item2)).ToList();
            var places = ArtRenderer.Pack(list, out int w, out int h);
            for (int i = 0; i < list.Count; i++)
            {
                var (x, y) = places[i];
                // A sprite may touch the sheet's far edges, so x plus width equal to w is allowed.
                if (x < 0 || y < 0 || x + list[i].Item1 > w || y + list[i].Item2 > h) return false;
                for (int j = 0; j < i; j++)
                {
                    var (x2, y2) = places[j];
                    // Two sprites are apart when at least one axis has a gap of Padding or more
                    // between them; overlap on the other axis is then harmless. Looking only at j
                    // below i tests each pair once.
                    bool apart = x + list[i].Item1 + ArtRenderer.Padding <= x2 || x2 + list[j].Item1 + ArtRenderer.Padding <= x ||
                                 y + list[i].Item2 + ArtRenderer.Padding <= y2 || y2 + list[j].Item2 + ArtRenderer.Padding <= y;
                    if (!apart) return false;
                }
            }
            return true;
        });
    }

    [Fact]
    public void The_checked_in_art_is_drawn_from_its_current_sources()
    {
        var root = MasterCheckTests.RepoRoot();
        // This reads the repository itself, not the temporary folder, and fails when a source was
        // edited without building the art again.
        var problems = ArtCommand.Stale(Path.Combine(root, "fixtures", "art"), Path.Combine(root, "src", "Vorn.Game", "Resources"),
            Path.Combine(root, "fixtures", "content", "assetbundle"));
        Assert.True(problems.Count == 0, string.Join("\n", problems) + "\nrun scripts/pack-content.sh");
    }
}
