/*
 * Checks the dictionary lookup, the two components that put its text on labels, and the fixed
 * messages in CommonStrings. Labels are built with text and key first and then added to the scene,
 * which is when the components can act on them. The message tests walk the string fields of
 * CommonStrings by reflection, so a newly added message is covered without a new test, provided
 * the expected table gets its row too.
 */
using System.Globalization;
using System.Reflection;
using System.Text.RegularExpressions;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed partial class LanguageTests : HostedTest
{
    [Fact]
    public void Dictionary_gives_the_text_of_a_key_and_error_for_an_absent_one()
    {
        Assert.Equal("確認", LanguageSystem.Localize("@UIConfirm"));
        // The short form answers an absent key with the word "error"; the out form returns false
        // and an empty string, so only the latter separates a miss from a real text.
        Assert.Equal("error", LanguageSystem.Localize("@NoSuchKey"));
        Assert.False(LanguageSystem.Localize("@NoSuchKey", out var text));
        Assert.Equal("", text);
        Assert.True(LanguageSystem.Localize("@UIYes", out text));
        Assert.Equal("是", text);
    }

    [Theory]
    [InlineData("@UIConfirm", "built in", "確認")]
    [InlineData("@NoSuchKey", "built in", "built in")]
    [InlineData("  ", "built in", "built in")]
    [InlineData("", "built in", "built in")]
    public void Lexis_label_takes_the_dictionary_text_only_for_a_known_key(string key, string builtIn, string shown)
    {
        var obj = SceneObject.CreateUI("Label");
        obj.AddComponent<Label>().Text = builtIn;
        obj.AddComponent<Applet.Lexis>().m_key = key;
        SceneManager.ActiveScene.AddRoot(obj);
        // No frame has run since AddRoot, so Applet.Lexis must apply on being added. LexisMesh is
        // given one frame before its label is checked.
        Assert.Equal(shown, obj.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_blank_lexis_key_does_not_create_the_dictionary()
    {
        var obj = SceneObject.CreateUI("Label");
        obj.AddComponent<Label>().Text = "keep";
        obj.AddComponent<Applet.Lexis>().m_key = " ";
        obj.AddComponent<LexisMesh>().m_key = "";
        SceneManager.ActiveScene.AddRoot(obj);
        Host.RunFrames(2);
        // Asks IsCreated and not for a text, since a lookup would itself need the dictionary.
        Assert.False(LanguageSystem.IsCreated);
    }

    [Fact]
    public void Rich_text_lexis_applies_when_it_starts()
    {
        var obj = SceneObject.CreateUI("Label");
        var label = obj.AddComponent<Label>();
        label.Text = "built in";
        obj.AddComponent<LexisMesh>().m_key = "@UINo";
        SceneManager.ActiveScene.AddRoot(obj);
        Host.RunFrames(1);
        Assert.Equal("否", label.Text);
    }

    [Fact]
    public void A_key_given_twice_keeps_its_first_text_and_a_short_text_list_loses_only_the_unmatched_keys()
    {
        AppPaths.BuiltInFolder = Path.Combine(DataFolder, "builtin");
        Directory.CreateDirectory(Path.Combine(AppPaths.BuiltInFolder, "Languages"));
        File.WriteAllText(Path.Combine(AppPaths.BuiltInFolder, "Languages", "Dictionary.json"),
            """{"m_keylist":["a","a","b"],"m_valuelist":["first","second"]}""");
        // Keys and texts pair up by position: the first "a" takes "first", the second "a" is
        // ignored along with "second", and "b" at position 2 has no text, so it counts as absent.
        Assert.Equal("first", LanguageSystem.Localize("a"));
        Assert.False(LanguageSystem.Localize("b", out _));
    }

    private static IEnumerable<FieldInfo> MessageFields() =>
        typeof(CommonStrings).GetFields(BindingFlags.Public | BindingFlags.Static).Where(f => f.FieldType == typeof(string));

    [Fact]
    public void Every_message_is_present_with_its_exact_text_in_declaration_order()
    {
        // The second column holds escapes such as \n, which Regex.Unescape turns into the real
        // characters. A row without that column stands for an empty message.
        var expected = TestData.Rows("common-strings.tsv")
            .Select(r => (Name: r[0], Text: Regex.Unescape(r.Length > 1 ? r[1] : "")))
            .ToList();
        // Compared by index below, so this relies on reflection returning the fields in
        // declaration order.
        var actual = MessageFields().Select(f => (Name: f.Name, Text: (string)f.GetValue(null)!)).ToList();
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.Equal(expected[i], actual[i]);
    }

    [Fact]
    public void Every_message_formats_with_its_arguments()
    {
        foreach (var field in MessageFields())
        {
            var format = (string)field.GetValue(null)!;
            var holes = Holes().Matches(format).Select(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture)).ToList();
            // The highest index plus one, not the number of holes: a format with only {1} still
            // needs two arguments. Arguments start at 70, so hole {1} must show up as 71.
            int count = holes.Count == 0 ? 0 : holes.Max() + 1;
            var args = Enumerable.Range(0, count).Select(i => (object)(70 + i)).ToArray();
            var text = CommonStrings.Format(format, args);
            foreach (var index in holes)
                Assert.Contains((70 + index).ToString(CultureInfo.InvariantCulture), text);
            Assert.DoesNotMatch(Holes(), text);
        }
    }

    /// <summary>
    /// A hole without an argument becomes empty, a named one such as {error} disappears, and text
    /// given to a {0:D} hole is inserted as it is.
    /// </summary>
    [Theory]
    [InlineData("{0:D}回合", new object[] { 12 }, "12回合")]
    [InlineData("購買失敗：E1003{error}{0}", new object[] { "timeout" }, "購買失敗：E1003timeout")]
    [InlineData("恢復失敗：E1003{error}{0}{1:D}", new object[] { "x", 5 }, "恢復失敗：E1003x5")]
    [InlineData("{0}與{1}", new object[] { "A" }, "A與")]
    [InlineData("{0:D}個", new object[] { "many" }, "many個")]
    public void Formatting_never_throws_on_a_hole_without_a_fitting_argument(string format, object[] args, string expected)
    {
        Assert.Equal(expected, CommonStrings.Format(format, args));
    }

    /// <summary>
    /// Matches numbered holes only, with or without a format part, and captures the index. {error}
    /// is not matched, so it does not add to the argument count.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(?::[^}]*)?\}")]
    private static partial Regex Holes();
}
