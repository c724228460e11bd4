/*
 * Checks how a JSON material file becomes a Material. MaterialFile.Parse is called directly for
 * the values and for the messages of its FormatException, and AssetDecoders.Decode is used for the
 * path from a loaded asset, where a broken file gives null instead of an exception.
 */
using Vorn.Engine;

namespace Vorn.Engine.Tests.Render;

public sealed class MaterialFileTests
{
    [Fact]
    public void A_material_file_gives_its_shader_parameters_and_name_or_the_files_name()
    {
        var named = MaterialFile.Parse("BattleBG", """{ "name": "BattleBG3", "shader": "Vorn/World/Scroll", "floats": { "_Speed": 1.5 } }""");
        // A name in the file wins over the one passed to Parse, which is used only when the file
        // has none, as in the next case.
        Assert.Equal(("BattleBG3", ShaderNames.Scroll, 1.5f), (named.Name, named.ShaderName, named.GetFloat("_Speed")));

        var plain = MaterialFile.Parse("crackMain", """{ "colors": { "color": "#FF000080", "rim": "#00FF00" } }""");
        Assert.Equal(("crackMain", ""), (plain.Name, plain.ShaderName));
        // The fourth pair of digits is alpha, 0x80 = 128 of 255; a colour of six digits is opaque.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), plain.GetColor("color"));
        Assert.Equal(new Color(0, 1, 0, 1), plain.GetColor("rim"));
    }

    [Theory]
    [InlineData("""{ "shader": "Vorn/World/Scroll", "speed": 1 }""", "unknown member speed")]
    [InlineData("""{ "floats": { "_Speed": "fast" } }""", "_Speed is not a number")]
    [InlineData("""{ "colors": { "color": "red" } }""", "color is not #RRGGBB")]
    [InlineData("""{ "colors": { "color": "#12345" } }""", "color is not #RRGGBB")]
    [InlineData("""{ "floats": [1] }""", "floats is not an object")]
    [InlineData("""[1]""", "a material is an object")]
    public void A_mistyped_material_is_refused(string text, string says)
    {
        // The name passed in plays no part here: each message must point to the offending member
        // or value.
        var e = Assert.Throws<FormatException>(() => MaterialFile.Parse("m", text));
        Assert.Contains(says, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_material_file_loads_by_its_extension_and_a_broken_one_loads_as_nothing()
    {
        var good = AssetDecoders.Decode(typeof(Material), new AssetData("Units/1/crackBlur.mat", ".mat", """{ "colors": { "color": "#102030" } }"""u8.ToArray()));
        // The name is the asset's file name without its folders and extension.
        Assert.Equal("crackBlur", Assert.IsType<Material>(good).Name);
        Assert.Null(AssetDecoders.Decode(typeof(Material), new AssetData("Units/1/crackBlur.mat", ".mat", "{"u8.ToArray())));
        Assert.False(AssetDecoders.Accepts(typeof(Material), ".json"));
    }
}
