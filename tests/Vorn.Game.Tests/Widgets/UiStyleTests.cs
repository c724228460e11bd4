/*
 * Checks how a style JSON is parsed and how panels and buttons are drawn from it. UiStyleFileTests
 * passes strings to UiStyle.Parse and also reads the game's own style. UiStylePictureTests points
 * AppPaths.BuiltInFolder at a folder of its own, which holds no atlas until a test calls Atlas;
 * that call decides whether widgets get sprites or plain colours.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

/// <summary>The style file: what a broken one is told, and how frames and buttons take its pictures or its colours.</summary>
public sealed class UiStyleFileTests
{
    /// <summary>
    /// A property without its outer braces: each user puts "{" before it and carries on with a
    /// comma, so other tables can follow the palette.
    /// </summary>
    private const string Palette = """ "palette": { "ink": "#F4F1EA", "panel": "#2A2438CC" } """;

    /// <summary>
    /// Each row breaks one rule, and the second argument is text the message must contain, such as
    /// the table and entry at fault. A border of three numbers is refused because it takes four,
    /// and a text size of 30.5 because it is not whole.
    /// </summary>
    [Theory]
    [InlineData("""{ "palette": { "ink": "F4F1" } }""", "palette \"ink\"")]
    [InlineData("""{ "palette": { "ink": 12 } }""", "palette \"ink\"")]
    [InlineData("{" + Palette + """, "frames": { "box": { "color": "paper" } } }""", "frame \"box\": \"paper\"")]
    [InlineData("{" + Palette + """, "frames": { "box": { } } }""", "frame \"box\": no \"color\"")]
    [InlineData("{" + Palette + """, "frames": { "box": { "color": "ink", "border": [1, 2, 3] } } }""", "frame \"box\": border")]
    [InlineData("{" + Palette + """, "buttons": { "main": { "color": "panel" } } }""", "button \"main\": no \"text\"")]
    [InlineData("""{ "text": { "body": 0 } }""", "text size \"body\"")]
    [InlineData("""{ "text": { "body": 30.5 } }""", "text size \"body\"")]
    [InlineData("""{ "sizes": { "button": [360] } }""", "size \"button\"")]
    [InlineData("""{ "sizes": { "button": [360, -1] } }""", "size \"button\"")]
    [InlineData("""{ "palette": [] }""", "\"palette\" is not a table")]
    [InlineData("""{ "palette": """, "not JSON")]
    public void A_broken_style_names_what_is_wrong(string json, string named)
    {
        // Assert.Throws accepts the exact type only, so input cut off in mid-document must also
        // surface as FormatException, not as the JSON reader's own exception.
        var e = Assert.Throws<FormatException>(() => UiStyle.Parse(json));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Frames_and_buttons_take_palette_entries_or_colours_of_their_own()
    {
        var style = UiStyle.Parse("{" + Palette + """
            , "frames": { "box": { "sprite": "box", "color": "panel", "border": [1, 2, 3, 4] }, "bare": { "color": "#102030" } },
              "buttons": { "main": { "normal": "b", "pressed": "", "color": "ink", "text": "#000000" } } }
            """);
        Assert.Equal(Color.FromHex("#2A2438CC"), style.Frame("box").Color);
        Assert.Equal(new Vector4(1, 2, 3, 4), style.Frame("box").Border);
        Assert.Equal(Color.FromHex("#102030"), style.Frame("bare").Color);
        Assert.Null(style.Frame("bare").Sprite);
        var main = style.Button("main");
        // The empty "pressed" is read as null, so an absent picture has one form for code that
        // uses the style.
        Assert.Equal((Color.FromHex("#F4F1EA"), Color.FromHex("#000000"), "b", (string?)null), (main.Color, main.Text, main.Normal, main.Pressed));
        Assert.Contains("\"nothing\"", Assert.Throws<KeyNotFoundException>(() => style.Color("nothing")).Message);
    }

    /// <summary>
    /// Naming a type with typeof does not run its static initialiser, so RunClassConstructor forces
    /// it. The frame and button names below are listed by hand, and a new one is checked only once
    /// it is added.
    /// </summary>
    [Fact]
    public void The_games_style_has_every_name_the_shared_colours_sizes_and_type_scale_read()
    {
        // A name the code reads but the file lacks fails the type's initialiser: every screen would fail with it.
        foreach (var type in new[] { typeof(UIColor), typeof(TextSize), typeof(UiSize) })
            System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(type.TypeHandle);
        foreach (var name in new[] { "panel", "dialog", "header", "well", "plate", "field", "gaugeTrack", "gaugeFill", "badge", "badgeCalm" })
            Assert.NotNull(UiStyle.Current.Frame(name));
        foreach (var name in new[] { "primary", "secondary", "tab" })
            Assert.NotNull(UiStyle.Current.Button(name));
    }
}

/// <summary>Frames and buttons built with the style's atlas present and absent.</summary>
[Collection("Engine")]
public sealed class UiStylePictureTests : HostedTest
{
    // A 12 x 4 sheet; the sprites are 4 x 4 squares of it.
    private const string Sheet = "iVBORw0KGgoAAAANSUhEUgAAAAwAAAAECAYAAAC6Jt6KAAAAE0lEQVR4nGM4kWL0nxTMMPg0AABlYXFxqbjKgwAAAABJRU5ErkJggg==";

    private readonly string m_builtIn;

    public UiStylePictureTests()
    {
        m_builtIn = Path.Combine(DataFolder, "built-in");
        Directory.CreateDirectory(m_builtIn);
        AppPaths.BuiltInFolder = m_builtIn;
    }

    /// <summary>Writes the style's atlas with the named pictures.</summary>
    private void Atlas(params string[] names)
    {
        // Picture i starts at x = 4i, so three names take 0, 4 and 8 and fill the 12-pixel sheet;
        // a fourth would lie outside it.
        var sprites = string.Join(",", names.Select((n, i) => $$"""{ "name": "{{n}}", "x": {{i * 4}}, "y": 0, "width": 4, "height": 4 }"""));
        var file = Path.Combine(m_builtIn, UiStyle.Current.Atlas);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, $$"""{ "texture": "{{Sheet}}", "sprites": [{{sprites}}] }""");
    }

    private static UiNode Canvas()
    {
        var canvas = UiNode.Canvas("StyleCanvas");
        SceneManager.ActiveScene.AddRoot(canvas.Object);
        return canvas;
    }

    [Fact]
    public void Without_the_atlas_frames_and_buttons_draw_their_colours_and_say_so_once()
    {
        var canvas = Canvas();
        // Cleared here so that the single warning counted at the end comes from the three widgets
        // built below.
        Log.ClearCapture();
        var panel = canvas.Box("A", Place.Center, 300, 200).Panel();
        var other = canvas.Box("B", Place.Center, 300, 200).Panel();
        var button = canvas.Box("C", Place.Center, UiSize.Button).Button("OK", panel, "Nothing");

        Assert.Equal((UIColor.Panel, (Sprite?)null), (panel.Color, panel.Sprite));
        Assert.Null(other.Sprite);
        Assert.Equal(UiStyle.Current.Button("primary").Color, ((UIImage)button.TargetGraphic!).Color);
        Assert.True(button.Sprites.IsEmpty);
        Assert.Single(Log.Captured, l => l.Level == LogLevel.Warning && l.Message.Contains("style"));
    }

    [Fact]
    public void With_the_atlas_a_frame_is_its_sliced_picture_and_a_button_swaps_its_pictures_by_state()
    {
        var primary = UiStyle.Current.Button("primary");
        // Written before any widget is built, so the file is there when sprites are looked up. The
        // names come from the current style, so the test follows a renamed picture.
        Atlas(UiStyle.Current.Frame("panel").Sprite!, primary.Normal!, primary.Pressed!);
        var canvas = Canvas();
        var panel = canvas.Box("A", Place.Center, 300, 200).Panel();
        Assert.Equal((Color.White, ImageType.Sliced, UiStyle.Current.Frame("panel").Sprite), (panel.Color, panel.Type, panel.Sprite?.Name));
        // The atlas entries written above carry no border, so this one has to come from the
        // style's frame.
        Assert.True(panel.Sprite!.HasBorder);

        var button = canvas.Box("C", Place.Center, UiSize.Button).Button("OK", panel, "Nothing");
        var face = (UIImage)button.TargetGraphic!;
        Host.RunFrame();
        Assert.Equal((primary.Normal, Color.White), (face.Sprite?.Name, face.Color));
        Host.PointerDown(ScreenPoints.CenterOf(button.Owner)!.Value);
        Host.RunFrame();
        // The pressed picture shows the press, not a darker tint.
        Assert.Equal((primary.Pressed, Color.White), (face.Sprite?.Name, face.StateTint));
        // The release gets two frames so that the button leaves its pressed state before it is
        // disabled.
        Host.PointerUp();
        Host.RunFrames(2);

        // The atlas has no disabled picture: the normal one shows, dimmed by the tint.
        button.Interactable = false;
        // No frame runs after Interactable changes, so the picture and the tint must already be
        // right without one.
        Assert.Equal(primary.Normal, face.Sprite?.Name);
        Assert.NotEqual(Color.White, face.StateTint);
    }
}
