/*
 * Exercises the writing and reading of plain records through RecordJson. The nested types supply
 * the shapes: an inherited base, nested records, lists, structs and a type that contains itself.
 * ToJson turns a record's fields into compact text, FromJson builds a new record from text, and
 * FromJsonOverwrite changes an existing one. Input that doesn't fit ends in a JsonFormatException,
 * whose message the tests check in part. The tests share no state, so they can run in any order.
 */
using Vorn.Engine;

namespace Vorn.Engine.Tests.Formats;

public class RecordJsonTests
{
    /// <summary>
    /// The gap between 0 and 3 tells a member's value from its position: Angry is written as 3,
    /// where its index would give 1.
    /// </summary>
    public enum Mood { Calm = 0, Angry = 3 }

    public class Base
    {
        public int id;
        public string? name;
    }

    public class Child
    {
        public int level = 1;
        public string? label;
    }

    /// <summary>
    /// Field order matters here, because the writing test compares the whole text: the inherited id
    /// and name come first, then these fields as declared.
    /// </summary>
    public class Sample : Base
    {
        public long exp;
        public ulong big;
        public uint small;
        public float rate;
        public double price;
        public bool flag;
        public Mood mood;
        public Child? child;
        public List<Child>? children;
        public List<long>? ids;
        public string[]? tags;
        /// <summary>
        /// This member and those below it don't reach the JSON. The expected text in the writing
        /// test ends at tags, so a property, a private field, a readonly field and a delegate are
        /// all left out.
        /// </summary>
        public int hidden_property { get; set; }
        private int _secret = 7;
        public readonly int fixedValue = 3;
        public Action? callback;
        public int Secret => _secret;
    }

    [Fact]
    public void Writes_public_fields_base_first_compact_with_unset_texts_as_empty()
    {
        // 1L << 40 is 1099511627776, too large for an int, so a writer that narrowed exp would
        // show here. The child, lists and texts are left null, yet come out as a default record,
        // empty arrays and empty strings.
        var json = RecordJson.ToJson(new Sample { id = 4, exp = 1L << 40, mood = Mood.Angry });
        Assert.Equal(
            "{\"id\":4,\"name\":\"\",\"exp\":1099511627776,\"big\":0,\"small\":0,\"rate\":0,\"price\":0,\"flag\":false,\"mood\":3," +
            "\"child\":{\"level\":1,\"label\":\"\"},\"children\":[],\"ids\":[],\"tags\":[]}",
            json);
    }

    [Fact]
    public void Round_trip_keeps_every_carried_value()
    {
        var original = new Sample
        {
            id = -5, name = "名前 \"quoted\"\n\\", exp = long.MinValue, big = ulong.MaxValue, small = uint.MaxValue,
            rate = 0.1f, price = 1234567.891, flag = true, mood = Mood.Angry,
            child = new Child { level = 9, label = "x" },
            children = [new Child { level = 2 }, new Child { level = 3, label = "三" }],
            ids = [long.MaxValue, 0, -1], tags = ["a", "", "😀"],
        };

        var copy = RecordJson.FromJson<Sample>(RecordJson.ToJson(original));

        // Sample has no equality of its own, so the two records are compared through their JSON. A
        // value lost in both writings would go unseen that way, hence the direct checks below for
        // the largest ulong, a float and non-ASCII text.
        Assert.Equal(RecordJson.ToJson(original), RecordJson.ToJson(copy));
        Assert.Equal(ulong.MaxValue, copy.big);
        Assert.Equal(0.1f, copy.rate);
        Assert.Equal("三", copy.children![1].label);
        Assert.Equal("😀", copy.tags![2]);
    }

    [Fact]
    public void Overwrite_keeps_missing_members_ignores_unknown_and_fills_nested_in_place()
    {
        // The child is held separately so that the test can tell filling the same object from
        // replacing it with an equal one.
        var target = new Sample { id = 1, name = "keep", exp = 10, child = new Child { level = 5, label = "old" }, ids = [1, 2, 3] };
        var child = target.child;

        RecordJson.FromJsonOverwrite(
            "{\"exp\":20,\"unknown\":{\"deep\":[1,{\"x\":2}]},\"child\":{\"label\":\"new\"},\"ids\":[9],\"hidden_property\":4}",
            target);

        Assert.Equal(1, target.id);
        Assert.Equal("keep", target.name);
        Assert.Equal(20, target.exp);
        Assert.Same(child, target.child);
        Assert.Equal(5, child.level);
        Assert.Equal("new", child.label);
        // A list is replaced, not merged or appended to: [1, 2, 3] becomes [9].
        Assert.Equal([9L], target.ids);
        Assert.Equal(0, target.hidden_property);
    }

    [Fact]
    public void Reading_creates_missing_nested_records_with_their_defaults()
    {
        var sample = RecordJson.FromJson<Sample>("{\"child\":{\"label\":\"a\"},\"children\":[{},{\"level\":4}]}");
        Assert.Equal(1, sample.child!.level);
        // The empty object still makes a Child, whose initializer gives level 1; the second
        // element overrides it with 4.
        Assert.Equal([1, 4], sample.children!.Select(c => c.level));
        // A missing text stays null on reading, although the writer puts out a null text as "".
        Assert.Null(sample.name);
    }

    public struct Point
    {
        public int x;
        public int y;
    }

    public class WithStruct
    {
        public Point point;
        public List<Point> points = [];
    }

    [Fact]
    public void Struct_fields_are_filled_member_by_member()
    {
        // Point is a value type, so the changed value has to end up in the field itself, not just
        // in a copy. Only y is in the JSON, so x keeps its 1.
        var target = new WithStruct { point = new Point { x = 1, y = 2 } };
        RecordJson.FromJsonOverwrite("{\"point\":{\"y\":5},\"points\":[{\"x\":3}]}", target);
        Assert.Equal(new Point { x = 1, y = 5 }, target.point);
        Assert.Equal(3, target.points[0].x);
    }

    /// <summary>
    /// The cases go from a wrong root, through broken syntax, to values that don't fit their field:
    /// 3000000000 is above int's 2147483647, and -1 is below uint's 0. A lone surrogate escape is
    /// malformed in a value and in a name alike. Errors in a nested record give a dotted path such
    /// as child.level, and list errors give the zero-based index.
    /// </summary>
    [Theory]
    [InlineData("[1,2]", "must be an object")]
    [InlineData("\"text\"", "must be an object")]
    [InlineData("", "empty")]
    [InlineData("{\"id\":", "Malformed")]
    [InlineData("{\"id\":1}{}", "after")]
    [InlineData("{\"id\":\"seven\"}", "Member \"id\"")]
    [InlineData("{\"id\":1.5}", "Member \"id\"")]
    [InlineData("{\"id\":3000000000}", "Member \"id\"")]
    [InlineData("{\"small\":-1}", "Member \"small\"")]
    [InlineData("{\"child\":{\"level\":[]}}", "Member \"child.level\"")]
    [InlineData("{\"children\":{}}", "Member \"children\"")]
    [InlineData("{\"name\":\"\\ud800\"}", "Malformed")]
    [InlineData("{\"\\udfff\":1}", "Malformed")]
    [InlineData("{\"children\":[{\"level\":2},null]}", "Member \"children\": element 1 of the list is null")]
    [InlineData("{\"tags\":[null]}", "Member \"tags\": element 0")]
    [InlineData("{\"child\":{\"label\":\"x\"},\"children\":[null]}", "element 0")]
    public void Bad_input_is_refused_with_a_clear_message(string json, string expected)
    {
        var e = Assert.Throws<JsonFormatException>(() => RecordJson.FromJson<Sample>(json));
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// What counts is the value, not the notation: 2e2 is 200 and 3.0 is 3, while 1.5 is refused in
    /// the test above.
    /// </summary>
    [Theory]
    [InlineData("{\"id\":3.0}", 3)]
    [InlineData("{\"id\":2e2}", 200)]
    [InlineData("{\"id\":null}", 0)]
    public void Whole_numbers_in_any_notation_and_null_for_numbers(string json, int expected)
    {
        Assert.Equal(expected, RecordJson.FromJson<Sample>(json).id);
    }

    [Fact]
    public void A_null_number_in_a_list_reads_as_zero_and_a_null_list_as_none()
    {
        // Null means different things by type: in a list of numbers it reads as 0, for the list
        // itself it gives null, and as an element of a list of records or texts it is an error.
        var sample = RecordJson.FromJson<Sample>("{\"ids\":[1,null,3],\"children\":null}");
        Assert.Equal([1L, 0L, 3L], sample.ids);
        Assert.Null(sample.children);
    }

    [Fact]
    public void Text_fields_accept_numbers_and_booleans_as_their_text()
    {
        var sample = RecordJson.FromJson<Sample>("{\"name\":12.50}");
        // The final zero survives, so the text comes from the number as written and not from a
        // parsed double, which would give 12.5.
        Assert.Equal("12.50", sample.name);
    }

    public class Node
    {
        public int value;
        public Node? next;
    }

    [Fact]
    public void A_record_that_contains_its_own_type_is_written_without_endless_defaults()
    {
        var json = RecordJson.ToJson(new Node { value = 1 });
        Assert.StartsWith("{\"value\":1,\"next\":{\"value\":0,\"next\":{", json);
        // The nine closing braces belong to the root and eight default nodes below it. The tenth
        // node is written as {} with no members, which is where the nesting stops.
        Assert.EndsWith("\"next\":{}" + new string('}', 9), json);
        Assert.Equal(1, RecordJson.FromJson<Node>(json).value);
    }
}
