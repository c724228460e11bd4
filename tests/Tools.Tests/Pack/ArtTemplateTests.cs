/*
 * Writes a miniature set of master tables, figures.json and templates into a temporary folder,
 * then plans or draws it. WriteWorld lays down data that agree with each other, and each of its
 * parameters replaces one piece, which is how the failure cases are made. ArtPlan.Collect turns
 * the sources into outputs keyed by destination and is enough for checking names and errors, while
 * ArtCommand.Build draws them so that pixels can be read back. A unit's colour is found by
 * following ids: unit 7, shot 70, bullet 700, element 4, #0000ff.
 */
using Pack.Art;
using Vorn.Engine;

namespace Tools.Tests.Pack;

/// <summary>The templated art on a world of one unit, one enemy and one card, with master tables of their own.</summary>
public sealed class ArtTemplateTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("art-templates-").FullName;

    private string Art => Path.Combine(_dir, "art");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// WriteWorld writes one file for each of these names. The figure-body template is not among
    /// them because they all include it.
    /// </summary>
    private static readonly string[] Templates =
        ["figure", "portrait", "square", "large", "iconface", "costume", "costume-square", "change", "command-face", "command-button", "card", "card-small", "card-square", "card-large", "spell-band"];

    /// <summary>
    /// Paths start at the temporary folder, not at art, because the master tables lie beside the
    /// art folder.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The rows are JSON objects already joined by commas; an empty string gives a table without
    /// records.
    /// </summary>
    private static string Table(string name, string rows) => $"{{\"table\": \"{name}\", \"key\": [\"id\"], \"records\": [{rows}]}}";

    /// <summary>
    /// The enemy entry and two of the failure cases are made by replacing exact pieces of this
    /// text. Replace does nothing when it finds no match, so a change of spacing or order here must
    /// be made in those calls too.
    /// </summary>
    private const string Unit = "{\"unit\": 7, \"costume\": 1, \"skin\": \"#ffffff\", \"hair\": \"#000000\", \"hair_style\": \"long\", \"eyes\": \"#000000\", " +
                                "\"outfit\": \"#808080\", \"outfit_style\": \"coat\", \"accent\": \"#ff0000\", \"legs\": \"#000000\", \"weapon\": \"sword\", \"headwear\": \"none\"}";

    /// <summary>Every template draws its whole box in the figure's element colour, or the card's rarity colour.</summary>
    private void WriteWorld(string units = Unit, string costumes = "{\"id\": 71, \"unit_id\": 7, \"file_id\": 1}", string? figureBody = null)
    {
        Write("master/Unit.json", Table("Unit", "{\"id\": 7, \"album_id\": 3, \"shot1_id\": 70}"));
        // The enemy has shot 90, whose bullet has element 3, so its element differs from that of
        // unit 7.
        Write("master/Shot.json", Table("Shot", "{\"id\": 70, \"magazine0_bullet_id\": 700}, {\"id\": 90, \"magazine0_bullet_id\": 900}"));
        Write("master/Bullet.json", Table("Bullet", "{\"id\": 700, \"element\": 4}, {\"id\": 900, \"element\": 3}"));
        Write("master/Costume.json", Table("Costume", costumes));
        Write("master/Enemy.json", Table("Enemy", "{\"id\": 9, \"unit_id\": 7, \"shot1_id\": 90}"));
        Write("master/Picture.json", Table("Picture", "{\"id\": 5, \"album_id\": 3, \"rare\": 2, \"type\": 1}"));
        // In this raw string double braces insert a value and single ones are plain JSON. The
        // master path is relative to the art folder. The "bundled" entry sends one card picture to
        // two bundle folders, which is why Efuda.png is expected twice and not below resources.
        Write("art/figures.json", $$"""
            {"master": "../master", "elements": {"3": "#ff0000", "4": "#0000ff"}, "rarities": {"2": "#00ff00"},
             "bundled": {"Pictures/5/Efuda.png": ["1/pictures", "2/pictures"]},
             "units": [{{units}}],
             "enemies": [{{Unit.Replace("\"unit\": 7, \"costume\": 1", "\"enemy\": 9")}}],
             "pictures": [{"picture": 5, "sky_top": "#000000", "sky_bottom": "#ffffff", "ground": "#000000", "motif": "moon"}]}
            """);
        foreach (var t in Templates)
        {
            // A card names its sky only in a comment, so that its editions differ in their text alone.
            var fill = t.StartsWith("card", StringComparison.Ordinal) ? "{{rarity_color}}\"/><!-- {{sky_top}} --><g fill=\"none" : "{{element_color}}";
            // This string is interpolated, so four braces come out as two and the file holds
            // {{>figure-body}}. The fill text is a plain string and keeps its double braces. For a
            // card it closes the rectangle early and opens a group, which takes up the rest of the
            // tag.
            Write($"art/templates/{t}.svg", $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"{fill}\"/>{{{{>figure-body}}}}</svg>");
        }
        // The default body is an XML comment, so it paints nothing over the rectangle yet still
        // asks for three parameters.
        Write("art/templates/figure-body.svg", figureBody ?? "<!-- {{pose}} {{hair_style}} {{eyes_state}} -->");
    }

    [Fact]
    public void Each_costume_enemy_and_card_gets_its_files_in_the_colours_its_master_rows_give()
    {
        WriteWorld();
        var outputs = ArtPlan.Collect(Art);
        // The comparison is in sequence, so the outputs must also come in this order. Unit 7 and
        // file 1 are padded to 0007 and 01, while enemy and card ids are not.
        Assert.Equal(new[]
        {
            "assetbundle/1/pictures/Assets/Vorn/Pictures/5/Efuda.png", "assetbundle/2/pictures/Assets/Vorn/Pictures/5/Efuda.png",
            "resources/Enemies/9/Figure.spriteatlas",
            "resources/Pictures/5/EfudaSmall.png", "resources/Pictures/5/ThumbLarge.png", "resources/Pictures/5/ThumbSquare.png",
            "resources/Units/0007/01/Figure.spriteatlas", "resources/Units/0007/01/Portrait.png",
            "resources/Units/0007/01/Thumbnail/Change.png", "resources/Units/0007/01/Thumbnail/Costume.png", "resources/Units/0007/01/Thumbnail/CostumeSquare.png",
            "resources/Units/0007/01/Thumbnail/IconFace.png", "resources/Units/0007/01/Thumbnail/Large.png",
            "resources/Units/0007/01/Thumbnail/Square.png", "resources/Units/0007/01/UI/Sprite.spriteatlas",
            "resources/Units/0007/Spellcard/3.spriteatlas", "resources/Units/0007/Spellcard/4.spriteatlas", "resources/Units/0007/Spellcard/7.spriteatlas",
        }, outputs.Select(o => o.Key));
        Assert.Equal(["at1", "at2", "bt1", "bt2"], outputs.Single(o => o.Key.EndsWith("Spellcard/7.spriteatlas", StringComparison.Ordinal)).Pictures.Select(p => p.Name));
        Assert.Equal(["idle", "attack", "hurt"], outputs.Single(o => o.Key.EndsWith("0007/01/Figure.spriteatlas", StringComparison.Ordinal)).Pictures.Select(p => p.Name));
        // An enemy's atlas holds a face besides the three poses that a unit's atlas has.
        Assert.Equal(["idle", "attack", "hurt", "face"], outputs.Single(o => o.Key.StartsWith("resources/Enemies", StringComparison.Ordinal)).Pictures.Select(p => p.Name));
        var editions = outputs.Where(o => o.Key.EndsWith("Efuda.png", StringComparison.Ordinal)).Select(o => o.Stamp("")).ToList();
        // Both editions paint the same pixels, yet their stamps must differ.
        Assert.NotEqual(editions[0], editions[1]);

        ArtCommand.Build(Art, Path.Combine(_dir, "res"), Path.Combine(_dir, "bundles"));
        foreach (var (file, rgb) in new[]
        {
            ("res/Units/0007/01/Thumbnail/Square.png", new byte[] { 0, 0, 255 }), // element 4 of the unit's first shot
            ("res/Pictures/5/ThumbSquare.png", new byte[] { 0, 255, 0 }),       // rarity 2 of the card
        })
        {
            var texture = Texture.FromPng(File.ReadAllBytes(Path.Combine(_dir, file)));
            // Only red, green and blue of the top left pixel are compared, which is enough because
            // the rectangle fills the picture.
            Assert.True(rgb.AsSpan().SequenceEqual(texture.Pixels.AsSpan(0, 3)), $"{file} is drawn in the wrong colour");
        }
    }

    /// <summary>
    /// Each case breaks one link between the tables, figures.json and the templates. Only Collect
    /// is called, so these faults must be found while planning, before anything is drawn.
    /// </summary>
    [Theory]
    [InlineData("missing costume", "unit 7 costume 2 of the master tables has no figure")]
    [InlineData("missing parameter", "unit 7 costume 1 lacks \"hair_style\"")]
    [InlineData("unknown parameter", "asks for \"cape\", which is not given")]
    [InlineData("missing part", "there is no template templates/hair/braid.svg")]
    public void Art_that_does_not_agree_with_its_data_stops_the_build_by_name(string fault, string error)
    {
        switch (fault)
        {
            case "missing costume":
                // Costume row 72 has file_id 2, but figures.json describes only costume 1. The
                // number in the message is the file_id, not the row's id.
                WriteWorld(costumes: "{\"id\": 71, \"unit_id\": 7, \"file_id\": 1}, {\"id\": 72, \"unit_id\": 7, \"file_id\": 2}");
                break;
            case "missing parameter":
                // The default figure body still asks for hair_style, which the unit's entry now
                // lacks.
                WriteWorld(units: Unit.Replace("\"hair_style\": \"long\", ", ""));
                break;
            case "unknown parameter":
                WriteWorld(figureBody: "{{cape}}");
                break;
            default:
                // The inner placeholder is filled first: with "braid" the line becomes
                // {{>hair/braid}}, which needs templates/hair/braid.svg, a file this world does
                // not have.
                WriteWorld(units: Unit.Replace("\"long\"", "\"braid\""), figureBody: "{{>hair/{{hair_style}}}}");
                break;
        }
        var ex = Assert.Throws<InvalidDataException>(() => ArtPlan.Collect(Art));
        // The message must name the unit, parameter or template at fault, so that the entry can be
        // found from the error alone.
        Assert.Contains(error, ex.Message);
    }
}
