/*
 * Tests the settings file format without the engine: two parallel JSON lists of keys and values,
 * encrypted under a key and preceded by a length. EncodeText and DecodeText convert between text
 * and bytes, ToJson and FromJson between lists and text, and Pair joins the lists. Input that
 * cannot be read must surface as InvalidDataException, which lets a caller handle damage in one
 * place.
 */
namespace Vorn.Game.Tests.Core;

public class RegistryFileTests
{
    private const string Key = Applet.BuildSettings.DEFAULT_INITIAL_ENCRYPTION_KEY;

    /// <summary>
    /// Compares with a stored sample in both directions, so a change to spacing, key order or
    /// encryption that merely round-trips with itself still fails here.
    /// </summary>
    [Fact]
    public void Writes_the_typed_settings_file_byte_for_byte()
    {
        var json = RegistryFile.ToJson(["BGMVolume"], ["0.5"]);
        Assert.Equal("""{"m_keys":["BGMVolume"],"m_values":["0.5"]}""", json);
        Assert.Equal(File.ReadAllBytes(TestData.PathOf("vornreg-bgm.ini")), RegistryFile.EncodeText(json, Key));
        Assert.Equal(json, RegistryFile.DecodeText(File.ReadAllBytes(TestData.PathOf("vornreg-bgm.ini")), Key));
    }

    [Fact]
    public void Long_texts_take_a_two_byte_length_prefix()
    {
        var keys = Enumerable.Range(0, 20).Select(i => "key" + i).ToList();
        var bytes = RegistryFile.EncodeText(RegistryFile.ToJson(keys, keys), Key);
        // The prefix holds seven bits per byte, lowest first, with the high bit meaning that
        // another byte follows. A length of 300 is 0xAC 0x02: 0x2C + (2 << 7) = 44 + 256. The two
        // prefix bytes are not part of the length.
        var length = (bytes[0] & 0x7F) | (bytes[1] << 7);
        Assert.True(bytes[0] >= 0x80 && bytes[1] < 0x80);
        Assert.Equal(bytes.Length - 2, length);
    }

    [Fact]
    public void Round_trips_texts_with_quotes_controls_and_cjk_in_order()
    {
        List<string> keys = ["z", "a", "UnitList_1", "空"];
        List<string> values = ["\"quoted\"\n", "", """{"sort":1}""", "設定"];
        var json = RegistryFile.ToJson(keys, values);
        Assert.Contains("設定", json);
        var (k, v) = RegistryFile.FromJson(RegistryFile.DecodeText(RegistryFile.EncodeText(json, Key), Key));
        Assert.Equal(keys, k);
        Assert.Equal(values, v);
    }

    /// <summary>
    /// Lists of different lengths give no pairs at all, not the part that matches. For a repeated
    /// key the first value wins, so a=1 stays and a=3 is dropped.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a", "b" }, new[] { "1" }, "")]
    [InlineData(new[] { "a", "b", "a", "c" }, new[] { "1", "2", "3", "4" }, "a=1 b=2 c=4")]
    [InlineData(new string[0], new string[0], "")]
    public void Pairs_only_equal_lists_and_keeps_the_first_of_a_repeated_key(string[] keys, string[] values, string expected)
    {
        var text = string.Join(" ", RegistryFile.Pair(keys, values).Select(p => p.Key + "=" + p.Value));
        Assert.Equal(expected, text);
    }

    /// <summary>
    /// In order: no prefix at all, a prefix of 64 with one byte behind it, a prefix announcing a
    /// second byte that is absent, and a correct length of 4 whose content does not decode.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x40, (byte)'A' })]
    [InlineData(new byte[] { 0x80 })]
    [InlineData(new byte[] { 0x04, (byte)'A', (byte)'A', (byte)'A', (byte)'A' })]
    public void Damaged_files_are_reported_as_invalid_data(byte[] bytes)
    {
        // Assert.Throws accepts this exact type, so exceptions from the decoding steps have to be
        // converted, not passed through.
        Assert.Throws<InvalidDataException>(() => RegistryFile.DecodeText(bytes, Key));
    }

    [Fact]
    public void A_file_under_another_key_is_invalid_data()
    {
        var bytes = RegistryFile.EncodeText("{}", "0123456789abcdef");
        Assert.Throws<InvalidDataException>(() => RegistryFile.DecodeText(bytes, Key));
    }

    /// <summary>
    /// The last three rows are valid JSON, so the shape is checked too: the root must be an object,
    /// the lists must be arrays and their items strings.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1]")]
    [InlineData("""{"m_keys":"a","m_values":[]}""")]
    [InlineData("""{"m_keys":[1],"m_values":["x"]}""")]
    public void Texts_of_another_shape_are_invalid_data(string json)
    {
        Assert.Throws<InvalidDataException>(() => RegistryFile.FromJson(json));
    }
}
