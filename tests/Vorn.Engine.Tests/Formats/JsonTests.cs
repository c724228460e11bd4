/*
 * Checks the `Json` reader and writer against each other and against fixed texts. Parsing yields
 * `JsonMap` for objects, `List<object?>` for arrays, and `long` or `double` for numbers, and key
 * order is kept throughout. Malformed input must fail both through the exception of `Parse` and
 * through the error text of `TryParse`.
 */
using System.Text;
using CsCheck;
using Vorn.Engine;

namespace Vorn.Engine.Tests.Formats;

public class JsonTests
{
    [Fact]
    public void Objects_keep_document_order_and_numbers_their_kind()
    {
        var root = Assert.IsType<JsonMap>(Json.Parse("{\"z\":1,\"a\":-2.5,\"m\":[true,null,\"s\",9223372036854775807],\"e\":1e2,\"big\":18446744073709551615}"));

        Assert.Equal(["z", "a", "m", "e", "big"], root.Keys);
        Assert.Equal(1L, root["z"]);
        Assert.Equal(-2.5, root["a"]);
        Assert.Equal(new object?[] { true, null, "s", long.MaxValue }, (List<object?>)root["m"]!);
        // The exponent makes this a double, although 1e2 is a whole number.
        Assert.Equal(100.0, root["e"]);
        // The value is the largest 64-bit unsigned number, too big for a `long`, so it falls back
        // to double.
        Assert.IsType<double>(root["big"]);
        Assert.Null(root.Get("absent"));
    }

    [Fact]
    public void A_large_document_is_read_in_order()
    {
        var sb = new StringBuilder("{");
        const int count = 20000;
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            // Keys out of alphabetical and numeric order, so any sorting or hashing order would show.
            sb.Append("\"k").Append((i * 7919) % count).Append("\":{\"n\":").Append(i).Append(",\"f\":").Append(i).Append(".5,\"l\":[").Append(i).Append(",\"").Append(i).Append("\"]}");
        }
        sb.Append('}');

        var root = (JsonMap)Json.Parse(sb.ToString())!;

        Assert.Equal(count, root.Count);
        int index = 0;
        foreach (var (key, value) in root)
        {
            Assert.Equal("k" + (index * 7919) % count, key);
            var item = (JsonMap)value!;
            Assert.Equal((long)index, item["n"]);
            Assert.Equal(index + 0.5, item["f"]);
            Assert.Equal(new object?[] { (long)index, index.ToString() }, (List<object?>)item["l"]!);
            index++;
        }
    }

    [Fact]
    public void Writing_what_was_read_gives_the_same_compact_text()
    {
        // The text is already in the writer's own form, with no spaces and a control character as
        // a lower-case escape, so it must come back character for character.
        const string text = "{\"b\":[1,2.5,\"x\\\"y\",{\"c\":null,\"a\":false}],\"a\":{},\"u\":\"\\u0001\"}";
        Assert.Equal(text, Json.Write(Json.Parse(text)));
    }

    [Fact]
    public void Any_text_survives_writing_and_reading()
    {
        Gen.String.Sample(s => Assert.Equal(s, Json.Parse(Json.Write(s))), iter: 2000);
        Gen.Char.Array.Select(c => new string(c)).Sample(s => Assert.Equal(s, Json.Parse(Json.Write(s))), iter: 2000);
    }

    /// <summary>
    /// The cases cover empty and unclosed input, a trailing comma, content after the end, single
    /// quotes, and escaped surrogates without their partner in values and in a key.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"a\":1,}")]
    [InlineData("[1] 2")]
    [InlineData("{'a':1}")]
    [InlineData("{\"a\":\"\\ud800\"}")]
    [InlineData("[\"\\udc00 x\"]")]
    [InlineData("{\"\\ud800\":1}")]
    public void Malformed_text_is_reported(string text)
    {
        Assert.Throws<JsonFormatException>(() => Json.Parse(text));
        Assert.False(Json.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void Dictionaries_and_sequences_are_written_in_their_own_order()
    {
        // The array is a `double[]`, so its second element is 2.0, yet it is written as 2.
        var map = new JsonMap { ["b"] = 1, ["a"] = new[] { 1.5, 2 } };
        Assert.Equal("{\"b\":1,\"a\":[1.5,2]}", Json.Write(map));
        // JSON keys are text, so the integer key 1 is written in quotes.
        Assert.Equal("{\"1\":\"x\"}", Json.Write(new Dictionary<int, string> { [1] = "x" }));
        Assert.Throws<ArgumentException>(() => Json.Write(new object()));
    }
}
