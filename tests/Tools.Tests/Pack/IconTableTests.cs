/*
 * Covers the icon table, which combines a palette, glyph shapes and plates into sets of icons,
 * from parsing through to drawn pixels. Small tables made by Table show where a set lands and
 * which mistakes are refused. One test runs the art command on such a table and decodes the atlas
 * with the engine's own decoder. The last test ties the real icon table to the game's master data,
 * so a new icon name in a master row needs an icon drawn for it.
 */
using System.Text.Json;
using Pack.Art;
using Vorn.Engine;

namespace Tools.Tests.Pack;

public sealed class IconTableTests
{
    /// <summary>
    /// The shapes use coordinates of a box 100 wide and high, so the dot is centred and reaches
    /// from 30 to 70 on both axes.
    /// </summary>
    private const string Glyphs = """
        "glyphs": {"dot": {"shape": "<circle cx='50' cy='50' r='20'/>"}, "bar": {"shape": "<rect x='20' y='40' width='60' height='20'/>", "line": "<path d='M20 50 H80'/>"}}
        """;

    /// <summary>
    /// Puts the given sets into a complete table. The default palette has both inks that a table
    /// must define plus one plate colour, so a test can leave it alone unless the palette is what
    /// it checks.
    /// </summary>
    private static string Table(string sets, string palette = "\"ink\": \"#F4F1EA\", \"inkDark\": \"#1E1A26\", \"red\": \"#D9482F\"") =>
        $$"""{"palette": {{{palette}}}, {{Glyphs}}, "sets": [{{sets}}]}""";

    [Fact]
    public void A_set_lands_as_one_atlas_and_as_one_picture_per_icon_in_a_plain_folder()
    {
        // "to" lists two destinations: the one ending in .spriteatlas receives all icons in one
        // atlas, the other is a plain folder with one PNG per icon. The fourth item of an icon,
        // "up" here, is an optional badge.
        var outputs = IconTable.Read(Table("""
            {"to": ["resources/Graphics/Icon/Role.spriteatlas", "resources/Graphics/Icon/Role"], "size": 48, "plate": "shield",
             "icons": [["role_1", "red", "dot"], ["role_2", "red", "bar", "up"]]}
            """), "icons.json");

        var atlas = Assert.Single(outputs, o => o.IsAtlas);
        Assert.Equal("resources/Graphics/Icon/Role.spriteatlas", atlas.Key);
        Assert.Equal(["role_1", "role_2"], atlas.Pictures.Select(p => p.Name));
        Assert.Equal(["resources/Graphics/Icon/Role/role_1.png", "resources/Graphics/Icon/Role/role_2.png"],
            outputs.Where(o => !o.IsAtlas).Select(o => o.Key));
        // Every icon says its pixel size, so the art command can draw it.
        Assert.All(atlas.Pictures, p => Assert.Equal((48, 48, (float[]?)null), p.ReadFrame()));
    }

    /// <summary>
    /// Each set breaks one thing: an unknown colour, glyph, badge or plate, or an icon with too few
    /// items. The error must begin with the table's name and quote the wrong value or the expected
    /// form.
    /// </summary>
    [Theory]
    [InlineData("""{"to": ["resources/I"], "icons": [["a", "blue", "dot"]]}""", "icon a: the palette has no colour \"blue\"")]
    [InlineData("""{"to": ["resources/I"], "icons": [["a", "red", "ring"]]}""", "icon a: no glyph \"ring\"")]
    [InlineData("""{"to": ["resources/I"], "icons": [["a", "red", "dot", "sideways"]]}""", "icon a: no badge \"sideways\"")]
    [InlineData("""{"to": ["resources/I"], "plate": "cloud", "icons": [["a", "red", "dot"]]}""", "no plate \"cloud\"")]
    [InlineData("""{"to": ["resources/I"], "icons": [["a", "red"]]}""", "an icon is [name, colour, glyph]")]
    public void A_table_that_names_what_it_does_not_define_fails_naming_it(string set, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => IconTable.Read(Table(set), "icons.json"));
        Assert.Contains(message, e.Message);
        Assert.StartsWith("icons.json", e.Message);
    }

    [Fact]
    public void A_palette_without_its_light_and_dark_ink_fails()
    {
        // The list of sets is empty, so the palette is checked even when no icon uses it.
        var e = Assert.Throws<InvalidDataException>(() => IconTable.Read(Table("", "\"ink\": \"#FFFFFF\""), "icons.json"));
        Assert.Contains("\"inkDark\"", e.Message);
    }

    [Fact]
    public void A_drawn_icon_shows_its_plate_colour_and_its_light_glyph()
    {
        var dir = Directory.CreateTempSubdirectory("icons-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "icons"));
            File.WriteAllText(Path.Combine(dir, IconTable.TablePath),
                Table("""{"to": ["resources/I.spriteatlas"], "size": 100, "plate": "tile", "icons": [["a", "red", "dot"]]}"""));
            // The output path follows from the "to" value: its "resources/" prefix is replaced by
            // the resource folder given here, hence res/I.spriteatlas below.
            ArtCommand.Build(dir, Path.Combine(dir, "res"), Path.Combine(dir, "bundles"));
            var file = Path.Combine(dir, "res", "I.spriteatlas");
            var atlas = Assert.IsType<SpriteAtlas>(AssetDecoders.Decode(typeof(SpriteAtlas), new AssetData(file, ".spriteatlas", File.ReadAllBytes(file))));
            var sprite = atlas.Find("a")!;
            var pixels = sprite.Texture.Pixels;
            // Returns the four bytes, red, green, blue and alpha, of the pixel at (x, y) counted
            // from the icon's top left corner. With a sheet 104 high and a sprite at Y 2 of height
            // 100, the icon's first row is 104 - 102 + 0 = 2.
            byte[] At(int x, int y)
            {
                // Rows run from the sheet's top; the sprite's rectangle counts from its bottom.
                int row = sprite.Texture.Height - (int)(sprite.Rect.Y + sprite.Rect.Height) + y, i = (row * sprite.Texture.Width + (int)sprite.Rect.X + x) * 4;
                return pixels[i..(i + 4)];
            }
            // The glyph's middle is the light ink; the plate beside it is a shade of the plate colour (red over green and blue).
            Assert.Equal(new byte[] { 0xF4, 0xF1, 0xEA, 0xFF }, At(50, 50));
            // The dot ends at y 70, so y 88 shows bare plate. The plate is shaded, hence a
            // comparison between channels with a margin of 60 instead of an exact colour.
            var plate = At(50, 88);
            Assert.True(plate[0] > plate[1] + 60 && plate[0] > plate[2] + 60, $"plate pixel {Convert.ToHexString(plate)}");
            // The tile plate leaves the icon's corner fully transparent.
            Assert.Equal(0, At(0, 0)[3]);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static readonly string Fixture = Path.Combine(MasterCheckTests.RepoRoot(), "fixtures");

    /// <summary>
    /// Yields the text of the given columns record by record, leaving out null and empty names,
    /// which stand for no icon. The document stays open while the caller enumerates, and a column
    /// missing from a record throws.
    /// </summary>
    private static IEnumerable<string> MasterColumn(string table, params string[] columns)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixture, "master", table + ".json")));
        foreach (var record in doc.RootElement.GetProperty("records").EnumerateArray())
            foreach (var column in columns)
                if (record.GetProperty(column).GetString() is { Length: > 0 } name)
                    yield return name;
    }

    /// <summary>
    /// Each row gives a master table, the key of the atlas that serves it and the columns that hold
    /// icon names; Characteristic spreads its names over three columns.
    /// </summary>
    public static TheoryData<string, string, string[]> MasterIcons => new()
    {
        { "Skill", "resources/Graphics/Icon/Skill.spriteatlas", ["icon_filename"] },
        { "SkillEffect", "resources/Graphics/Icon/SkillEffect.spriteatlas", ["icon_filename"] },
        { "SkillInfo", "resources/Graphics/Icon/SkillInfo.spriteatlas", ["icon_filename"] },
        { "Characteristic", "resources/Graphics/Icon/Characteristic.spriteatlas",
            ["characteristic1_icon_filename", "characteristic2_icon_filename", "characteristic3_icon_filename"] },
    };

    // A master row that names an icon the set does not draw would show a stand-in on its screen.
    [Theory]
    [MemberData(nameof(MasterIcons))]
    public void Every_icon_a_master_table_names_is_in_the_icon_set(string table, string atlasKey, string[] columns)
    {
        // Single fails when no output, or more than one, has this key, so a renamed atlas is
        // noticed here too.
        var atlas = IconTable.Expand(Path.Combine(Fixture, "art")).Single(o => o.Key == atlasKey);
        var drawn = atlas.Pictures.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
        // The check runs one way: a name without an icon is reported once however many rows use
        // it, while a drawn icon that no row names is not reported.
        var missing = MasterColumn(table, columns).Distinct().Where(name => !drawn.Contains(name)).ToList();
        Assert.True(missing.Count == 0, $"{table} names icons the set does not draw: {string.Join(", ", missing)}");
    }
}
