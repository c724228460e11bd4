using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Battle;
using Vorn.Engine;

namespace Vorn.Game.Tests.Battle;

/// <summary>The drawn stage backgrounds and HUD icons, as the game builds them from its built-in art.</summary>
[Collection("Engine")]
public sealed class StageArtTests
{
    /// <summary>
    /// Ensure must run before TryGet, because it puts the template for this path in the registry
    /// that TryGet reads. The path is built from the game's own BG_PATH, so the tests follow a
    /// change of folder.
    /// </summary>
    private static SceneObject Stage(string name)
    {
        var path = string.Format(CultureInfo.InvariantCulture, LoadBGPhase.BG_PATH, name);
        BattleBGTemplates.Ensure(path);
        Assert.True(Templates.TryGet(path, out var template));
        return template;
    }

    /// <summary>
    /// Size in world units: pixels divided by pixels per unit, times the object's own scale. A
    /// sprite 200 pixels wide at 100 pixels per unit and scale 3 covers 6 units. A parent's scale
    /// is not counted.
    /// </summary>
    private static Vector2 Covered(SpriteRenderer r)
    {
        var scale = r.Owner.Transform.LocalScale;
        var sprite = r.Sprite!;
        return new Vector2(sprite.Rect.Width / sprite.PixelsPerUnit * scale.X, sprite.Rect.Height / sprite.PixelsPerUnit * scale.Y);
    }

    // Every stage a fixture battle names.
    public static TheoryData<string> FixtureStages()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "fixtures", "master", "Battle.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Both background fields of a record count. Empty names are dropped, repeats merged, and
        // ordinal sorting keeps the order of the cases the same under any culture.
        var names = doc.RootElement.GetProperty("records").EnumerateArray()
            .SelectMany(r => new[] { r.GetProperty("background").GetString(), r.GetProperty("last_wave_background").GetString() })
            .Where(n => !string.IsNullOrEmpty(n)).Distinct().Order(StringComparer.Ordinal);
        var data = new TheoryData<string>();
        foreach (var n in names)
            data.Add(n!);
        return data;
    }

    [Theory]
    [MemberData(nameof(FixtureStages))]
    public void A_fixture_stage_is_drawn_as_sky_far_and_near_each_over_the_whole_field(string stage)
    {
        var root = Stage(stage);
        // A missing child or renderer gives a null entry here instead of an exception, so the
        // NotNull check below has to come before the checks that read the sprites.
        var layers = new[] { root.GetComponent<SpriteRenderer>()! }
            .Concat(new[] { "Far", "Near" }.Select(n => root.Find(n)?.GetComponent<SpriteRenderer>()!)).ToArray();
        Assert.All(layers, Assert.NotNull);
        Assert.All(layers, r => Assert.False(r.Sprite!.Texture.IsPlaceholder));
        Assert.All(layers, r => Assert.Equal(BattleBGTemplates.FIELD, Covered(r)));
        // Back to front, all on the background layer, and the sky drawn with the stage's material, which moves it.
        Assert.Equal(layers.Select(r => r.SortingOrder).Order(), layers.Select(r => r.SortingOrder));
        Assert.All(layers, r => Assert.Equal(BattleScene.LAYER_BG, r.SortingLayer));
        Assert.Equal(ShaderNames.Scroll, layers[0].Material?.ShaderName);
        Assert.NotNull(root.GetComponent<MaterialScroll>());
        Assert.Null(root.Find("Name"));
    }

    [Fact]
    public void A_stage_without_drawn_layers_gets_the_stand_in_that_names_it()
    {
        var root = Stage("BG99");
        Assert.NotNull(root.Find("Ground"));
        Assert.True(root.Find("Name")!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.IsPlaceholder);
    }

    [Theory]
    [InlineData("condition_icon_speed_up", false)]
    [InlineData("Type_Icon_7yin", false)]
    [InlineData("skill_101", false)]
    [InlineData("effect_05", false)]
    [InlineData("boost2_on", false)]
    [InlineData("no_such_icon", true)]
    public void The_hud_takes_drawn_icons_and_labels_a_stand_in_only_for_a_name_without_art(string name, bool standIn)
    {
        var sprite = HudArt.Find(HudArt.Details.Has(name) ? HudArt.Details : HudArt.Icons, name);
        Assert.Equal(name, sprite.Name);
        Assert.Equal(standIn, sprite.Texture.IsPlaceholder);
    }

    [Fact]
    public void The_damage_digits_come_from_their_drawn_atlas_each_named_by_its_digit()
    {
        var digits = HudArt.DigitSprites;
        Assert.Equal(Enumerable.Range(0, 10).Select(d => d.ToString(CultureInfo.InvariantCulture)), digits.Select(s => s!.Name));
        Assert.All(digits, s => Assert.False(s!.Texture.IsPlaceholder));
        // One sheet, ten different cells: a digit never shows another's picture.
        Assert.Equal(10, digits.Select(s => s!.Rect).Distinct().Count());
    }

    [Fact]
    public void A_digit_the_atlas_lacks_or_a_missing_atlas_gets_the_stand_in_that_writes_the_digit()
    {
        Assert.All(HudArt.BuildDigits(null), s => Assert.True(s!.Texture.IsPlaceholder));
        // A single white pixel is enough, since BuildDigits is expected to match a sprite to its
        // digit by the sprite's name, here "7".
        var seven = new Sprite(Texture.FromPixels(1, 1, [255, 255, 255, 255], "seven"), new Rect(0, 0, 1, 1), new Vector2(0.5f, 0.5f), default, "7");
        var partial = HudArt.BuildDigits(new SpriteAtlas("Partial", [seven]));
        Assert.Same(seven, partial[7]);
        Assert.All(partial.Where((_, d) => d != 7), s => Assert.True(s!.Texture.IsPlaceholder));
        Assert.Equal("3", partial[3]!.Name);
    }
}
