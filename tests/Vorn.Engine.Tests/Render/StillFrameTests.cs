/*
 * Checks when StillFrame lets a kept picture stand in for a new drawing. Keep records a draw list
 * with its size, clear colour and time, and Shows is then asked about a freshly drawn list. Scene
 * builds that list anew on each Draw, but from the same texture, material and text objects, so
 * changes made inside those objects must be noticed although the references stay equal.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Render;

/// <summary>
/// A window keeps its picture only while a frame would draw exactly the same: every change a player could see must
/// draw again, including the ones made in place (a relaid text, a material parameter, a texture's pixels).
/// </summary>
[Collection("Engine")]
public sealed class StillFrameTests
{
    private sealed class Scene
    {
        public readonly Texture Texture = Texture.FromPixels(2, 2, new byte[16], "t");
        public readonly Material Material = new(ShaderNames.Dissolve);
        public readonly TextLayout Text = TextLayout.Build("Lv.1", 20, Color.White, fonts: TestFonts.Library);
        public Rect Box = new(0, 0, 100, 50);
        public Color Tint = Color.White;
        public bool Extra;

        public DrawList Draw()
        {
            var list = new DrawList();
            list.AddRect(Box, Tint);
            list.AddTexture(Texture, new Rect(10, 10, 20, 20), new Rect(0, 0, 1, 1), Color.White, material: Material);
            list.AddText(Text, new Rect(0, 0, 200, 40), TextAlignment.MiddleLeft, Color.White);
            if (Extra)
                list.AddRect(new Rect(5, 5, 5, 5), Color.Black);
            return list;
        }
    }

    private static readonly Vector2 Size = new(1280, 720);

    public static TheoryData<string> Changes => new()
    {
        "moved", "tinted", "added", "text relaid", "material parameter", "texture pixels", "resized", "clear colour", "kept too long",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyVisibleChangeDrawsAgain(string change)
    {
        var scene = new Scene();
        var still = new StillFrame { MaxKeepSeconds = 0.5 };
        still.Keep(scene.Draw(), Size, Color.Black, now: 10);
        // The control: an unchanged scene 0.1 seconds later is still shown, although its list is a
        // new object. A false at the end therefore comes from the one change applied below.
        Assert.True(still.Shows(scene.Draw(), Size, Color.Black, now: 10.1));

        var size = Size;
        var clear = Color.Black;
        // This is 0.2 seconds after Keep, inside the 0.5 second limit, so time plays no part in
        // the other cases. Only "kept too long" passes the limit, at 10.6 - 10 = 0.6 seconds.
        var now = 10.2;
        // The names must match those in Changes: an unmatched name would change nothing, and the
        // last assertion would fail.
        switch (change)
        {
            case "moved": scene.Box = new Rect(1, 0, 100, 50); break;
            case "tinted": scene.Tint = new Color(1f, 1f, 1f, 0.5f); break;
            case "added": scene.Extra = true; break;
            case "text relaid": scene.Text.Relay([new TextRun("Lv.2", 20, Color.White)], null, 1f, null, TestFonts.Library); break;
            case "material parameter": scene.Material.SetFloat(ShaderNames.ThresholdParam, 0.3f); break;
            case "texture pixels": scene.Texture.MarkChanged(); break;
            case "resized": size = new Vector2(720, 1280); break;
            case "clear colour": clear = Color.White; break;
            case "kept too long": now = 10.6; break;
        }
        Assert.False(still.Shows(scene.Draw(), size, clear, now));
    }

    [Fact]
    public void NothingIsKeptBeforeTheFirstDrawingOrAfterItIsForgotten()
    {
        var scene = new Scene();
        var still = new StillFrame();
        Assert.False(still.Shows(scene.Draw(), Size, Color.Black, 0));
        still.Keep(scene.Draw(), Size, Color.Black, 0);
        still.Forget();
        Assert.False(still.Shows(scene.Draw(), Size, Color.Black, 0));
    }
}
