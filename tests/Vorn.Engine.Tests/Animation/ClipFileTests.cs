/*
 * Checks that clip files written as JSON are read, bound and played as their authors expect.
 * ClipFile.Parse either yields a file of clips or throws a FormatException that says where the
 * fault lies. BindTo then takes an object at rest and works its pose into the relative curves, so
 * binding has to come before anything moves the object. ClipFileTests samples the resulting curves
 * directly, without running a frame. ClipFilePlayTests hands a bound clip to a ClipPlayer and runs
 * frames on a headless host.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Animation;

public class ClipFileTests
{
    /// <summary>
    /// The raw string opens with two dollar signs, so a single brace is JSON and only a doubled one
    /// is a hole. The extra text lands straight after the name and must bring its own leading
    /// comma.
    /// </summary>
    private static string One(string curve, string extra = "") =>
        $$"""{ "clips": [ { "name": "c"{{extra}}, "curves": [ {{curve}} ] } ] }""";

    [Theory]
    [InlineData("[]", "a clip file is an object with a list \"clips\"")]
    [InlineData("{ \"clips\": [ { \"curves\": [] } ] }", "every clip is an object with a \"name\"")]
    [InlineData("{ \"clips\": [ { \"name\": \"c\", \"length\": 1 }, { \"name\": \"c\", \"length\": 1 } ] }", "clip \"c\" is written twice")]
    [InlineData("{ \"clips\": [ { \"name\": \"c\" } ] }", "clip \"c\": the clip has no length")]
    [InlineData("{ \"property\": \"wobble\", \"keys\": [ { \"t\": 1, \"v\": 1 } ] }", "curve 1: unknown property \"wobble\"")]
    [InlineData("{ \"property\": \"sprite\", \"keys\": [ { \"t\": 1, \"v\": 1 } ] }", "unknown property \"sprite\"")]
    [InlineData("{ \"property\": \"alpha\", \"relative\": true, \"keys\": [ { \"t\": 1, \"v\": 1 } ] }", "a alpha curve cannot be relative")]
    [InlineData("{ \"property\": \"alpha\", \"keys\": [] }", "a curve has a list of \"keys\"")]
    [InlineData("{ \"property\": \"alpha\", \"keys\": [ { \"t\": 0.5, \"v\": 1 }, { \"t\": 0.5, \"v\": 0 } ] }", "key at 0.5 s is not after the one before it")]
    [InlineData("{ \"property\": \"alpha\", \"keys\": [ { \"t\": -1, \"v\": 1 } ] }", "key: not a time in seconds")]
    [InlineData("{ \"property\": \"alpha\", \"keys\": [ { \"t\": 1, \"v\": 1, \"ease\": \"bouncy\" } ] }", "unknown ease \"bouncy\"")]
    [InlineData("{ \"property\": \"anchoredPosition\", \"keys\": [ { \"t\": 1, \"v\": [1, 2, 3] } ] }", "a AnchoredPosition key has 2 numbers at most, not 3")]
    [InlineData("{ \"property\": \"color\", \"keys\": [ { \"t\": 1, \"v\": \"#GG0000\" } ] }", "\"#GG0000\" is not a colour")]
    [InlineData("{ \"property\": \"active\", \"keys\": [ { \"t\": 1, \"v\": 1 } ] }", "an active key's value is true or false")]
    [InlineData("{ \"property\": \"scale\", \"keys\": [ { \"t\": 1, \"v\": \"big\" } ] }", "a Scale key's value is a number or a list of numbers")]
    public void A_file_the_reader_cannot_follow_names_the_file_clip_and_curve_at_fault(string text, string error)
    {
        // A case that mentions "clips" or opens with a bracket is taken as a whole file; the
        // others are a bare curve and get wrapped as clip "c". A new curve case must therefore not
        // contain the word "clips" in quotes.
        var json = text.Contains("\"clips\"") || text.StartsWith('[') ? text : One(text);
        var e = Assert.Throws<FormatException>(() => ClipFile.Parse("Panels", json));
        Assert.StartsWith("Panels:", e.Message);
        Assert.Contains(error, e.Message);
    }

    /// <summary>
    /// Assert.Throws accepts only the exact type, so the JSON reader's own exception has to be
    /// turned into a FormatException that carries the file name.
    /// </summary>
    [Fact]
    public void Malformed_json_is_a_format_fault_of_the_file() =>
        Assert.StartsWith("Panels: ", Assert.Throws<FormatException>(() => ClipFile.Parse("Panels", "{ \"clips\": [")).Message);

    [Fact]
    public void Keys_read_their_values_interpolations_and_the_clip_its_events()
    {
        // The three curves cover an eased number, a held colour and a flag; the four events cover
        // an int, a float, a string and no argument.
        var file = ClipFile.Parse("f", """
            { "clips": [ { "name": "pop", "loop": true, "length": 2,
              "curves": [
                { "path": "A/B", "property": "scale", "keys": [ { "t": 0, "v": 0.5, "ease": "outQuad" }, { "t": 1, "v": [1.5, 2] } ] },
                { "property": "color", "keys": [ { "t": 0, "v": "#FF000080", "step": true }, { "t": 1, "v": [0, 1, 0] } ] },
                { "property": "active", "keys": [ { "t": 0, "v": false }, { "t": 0.5, "v": true } ] } ],
              "events": [ { "t": 0.25, "call": "Hit", "arg": 3 }, { "t": 0.5, "call": "Weigh", "arg": 1.5 }, { "t": 0.75, "call": "Say", "arg": "hi" }, { "t": 1, "call": "Hit" } ] } ] }
            """);
        var clip = Assert.Single(file.Clips);
        Assert.True(clip.Loop);
        Assert.Equal(2f, clip.Length);
        var scale = clip.Curves[0];
        Assert.Equal("A/B", scale.Path);
        // A single number scales both axes; what a shorter value leaves out is z 1.
        Assert.Equal(new Vector4(0.5f, 0.5f, 1, 1), scale.Keys[0].Value);
        Assert.Equal(new Vector4(1.5f, 2, 1, 1), scale.Keys[1].Value);
        // At 0.5 s outQuad gives 0.75, so X is 0.5 + 0.75 x (1.5 - 0.5) = 1.25.
        Assert.Equal(0.5f + 0.75f, scale.Sample(0.5f).Value.X, 4);
        var colour = clip.Curves[1];
        Assert.Equal(KeyInterpolation.Constant, colour.Keys[0].Interpolation);
        // The step key holds until 1 s, so at 0.9 s the alpha is still hex 80, or 128 / 255, about
        // 0.502. Blending would have brought it to about 0.95.
        Assert.Equal(128 / 255f, colour.Sample(0.9f).Value.W, 3);
        // A colour of three numbers gets alpha 1.
        Assert.Equal(new Vector4(0, 1, 0, 1), colour.Keys[1].Value);
        Assert.Equal(1f, clip.Curves[2].Sample(0.6f).Value.X);
        Assert.Equal(new object?[] { 3, 1.5f, "hi", null }, clip.Events.Select(e => e.Argument));
    }

    /// <summary>
    /// "In" is wholly relative and "Fade" has no relative curve, so the same text serves for clips
    /// that binding must rewrite and for one it can share. A curve without a path drives the bound
    /// object itself.
    /// </summary>
    private const string Slide = """
        { "clips": [
          { "name": "In", "curves": [
            { "property": "anchoredPosition", "relative": true, "keys": [ { "t": 0, "v": [0, -100] }, { "t": 0.5, "v": [0, 0] } ] },
            { "path": "Figure", "property": "scale", "relative": true, "keys": [ { "t": 0, "v": 0.5 }, { "t": 0.5, "v": 1 } ] },
            { "path": "Figure", "property": "rotation", "relative": true, "keys": [ { "t": 0, "v": 10 }, { "t": 0.5, "v": 0 } ] } ] },
          { "name": "Fade", "curves": [ { "property": "alpha", "keys": [ { "t": 0, "v": 0 }, { "t": 0.5, "v": 1 } ] } ] } ] }
        """;

    /// <summary>
    /// Builds the rest pose that binding reads. The child must be called "Figure", since the curves
    /// of Slide find it by that path.
    /// </summary>
    private static SceneObject Panel(Vector2 at, Vector3 figureScale, float figureRotation)
    {
        var panel = SceneObject.CreateUI("Panel");
        ((RectTransform)panel.Transform).AnchoredPosition = at;
        var figure = new SceneObject("Figure");
        figure.SetParent(panel);
        figure.Transform.LocalScale = figureScale;
        figure.Transform.LocalRotation = figureRotation;
        return panel;
    }

    [Fact]
    public void Relative_curves_bound_to_an_object_move_it_from_where_it_rests_and_end_there()
    {
        var file = ClipFile.Parse("f", Slide);
        // Two panels the layout put apart, the second with its figure mirrored, as an enemy's is.
        var left = Panel(new Vector2(-300, 40), new Vector3(2, 2, 1), 0);
        var right = Panel(new Vector2(300, 80), new Vector3(-0.01f, 0.01f, 1), 90);
        var a = file.BindTo(left).Single(c => c.Name == "In");
        var b = file.BindTo(right).Single(c => c.Name == "In");

        // Position offsets are added to the rest: 40 - 100 = -60 at the start, and offset zero at
        // 0.5 s gives the rest itself.
        Assert.Equal(new Vector4(-300, -60, 0, 0), a.Curves[0].Sample(0).Value);
        Assert.Equal(new Vector4(-300, 40, 0, 0), a.Curves[0].Sample(0.5f).Value);
        Assert.Equal(new Vector4(300, -20, 0, 0), b.Curves[0].Sample(0).Value);
        // Scale multiplies the rest, so a mirrored figure stays mirrored while it grows.
        Assert.Equal(new Vector4(1, 1, 1, 1), a.Curves[1].Sample(0).Value);
        // 0.5 x -0.01 = -0.005: the sign of the rest survives because the key is a factor and not
        // an offset.
        Assert.Equal(new Vector4(-0.005f, 0.005f, 1, 1), b.Curves[1].Sample(0).Value);
        Assert.Equal(new Vector4(-0.01f, 0.01f, 1, 1), b.Curves[1].Sample(0.5f).Value);
        // Rotation adds as position does: 90 + 10 = 100, then back to 90.
        Assert.Equal(100f, b.Curves[2].Sample(0).Value.X);
        Assert.Equal(90f, b.Curves[2].Sample(0.5f).Value.X);
        // The file's own clip keeps its offsets for the next object bound to it.
        Assert.Equal(new Vector4(0, -100, 0, 0), file.Find("In")!.Curves[0].Keys[0].Value);
    }

    [Fact]
    public void Binding_picks_the_named_clips_and_shares_those_without_relative_curves()
    {
        var file = ClipFile.Parse("f", Slide);
        var panel = Panel(Vector2.Zero, Vector3.One, 0);
        // A name the file lacks is passed over without an exception, so the result can be shorter
        // than the list asked for.
        Assert.Equal(["Fade"], file.BindTo(panel, ["Fade", "Missing"]).Select(c => c.Name));
        // With nothing relative in it, the clip does not depend on the panel, and the very same
        // instance comes back.
        Assert.Same(file.Find("Fade"), file.BindTo(panel, ["Fade"])[0]);
    }
}

/// <summary>
/// Classes of one xunit collection do not run side by side, which matters here because the scene is
/// reached through the static SceneManager.
/// </summary>
[Collection("Engine")]
public sealed class ClipFilePlayTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_bound_slide_played_to_its_end_leaves_the_panel_where_its_layout_put_it()
    {
        var file = ClipFile.Parse("f", """
            { "clips": [ { "name": "In", "curves": [ { "property": "anchoredPosition", "relative": true,
              "keys": [ { "t": 0, "v": [-400, 0], "ease": "outCubic" }, { "t": 0.3, "v": [0, 0] } ] } ] } ] }
            """);
        var canvas = Canvas.CreateRoot("Hud");
        SceneManager.ActiveScene.AddRoot(canvas);
        var panel = SceneObject.CreateUI("Panel");
        panel.SetParent(canvas);
        var rect = (RectTransform)panel.Transform;
        // Must be set before BindTo, as this is the rest to which the offsets are added.
        rect.AnchoredPosition = new Vector2(120, 50);
        var player = panel.AddComponent<ClipPlayer>();
        // Leaves the Play call below as the one thing that starts the clip.
        player.PlayOnEnable = false;
        foreach (var clip in file.BindTo(panel))
            player.AddClip(clip);
        _host.RunFrame();

        bool done = false;
        player.Play("In", () => done = true);
        // Play applies the first key within the call, before a frame runs: 120 - 400 = -280.
        Assert.Equal(new Vector2(-280, 50), rect.AnchoredPosition);
        _host.RunFrames(3);
        // The upper bound of 119 lies short of the rest at 120, so the slide must still be under
        // way.
        Assert.InRange(rect.AnchoredPosition.X, -280, 119);
        _host.RunSeconds(0.5f);
        Assert.True(done);
        // Compared without tolerance: the last key has offset zero, so the panel must land exactly
        // on its rest.
        Assert.Equal(new Vector2(120, 50), rect.AnchoredPosition);
    }
}
