using Vorn.Engine;

namespace Vorn.App.Tests;

[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}

/// <summary>
/// Draws a known frame in a real window on a private Xvfb display and reads the pixels back:
/// the y-up convention, texture orientation, clipping, materials and a post effect.
/// </summary>
[Collection("Window")]
public sealed class RaylibBackendTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-backend");

    public void Dispose() => _session.Dispose();

    private sealed class Scene : IDrawSource
    {
        public int SortKey => 0;

        public static readonly Texture TopGreen = MakeTexture();

        private static Texture MakeTexture()
        {
            // 4 x 4: the top two rows green, the bottom two blue.
            var px = new byte[4 * 4 * 4];
            for (int i = 0; i < 16; i++)
            {
                bool top = i < 8;
                px[i * 4 + 1] = (byte)(top ? 255 : 0);
                px[i * 4 + 2] = (byte)(top ? 0 : 255);
                px[i * 4 + 3] = 255;
            }
            return Texture.FromPixels(4, 4, px, "test");
        }

        public void Collect(DrawList list)
        {
            // Bottom-left corner in y-up space.
            list.AddRect(new Rect(0, 0, 100, 100), new Color(1, 0, 0));
            list.AddImage(Sprite.Create(TopGreen), new Rect(200, 200, 100, 100), Color.White);
            list.PushClip(new Rect(400, 0, 50, 100));
            list.AddRect(new Rect(400, 0, 200, 100), new Color(0, 1, 0));
            list.PopClip();
            var gone = new Material(ShaderNames.Dissolve);
            gone.SetFloat(ShaderNames.ThresholdParam, 1f);
            list.AddRect(new Rect(700, 0, 100, 100), Color.White, material: gone);
            var shift = new Material(ShaderNames.HueShift);
            shift.SetFloat(ShaderNames.HueParam, 0.5f);
            list.AddRect(new Rect(900, 0, 100, 100), new Color(1, 0, 0), material: shift);
            list.AddText("Vorn 0.1.0 載入中…", 48, Color.White, new Rect(0, 500, 1280, 100), TextAlignment.MiddleCenter);
            list.AddPostEffect(new Material(ShaderNames.NegaPosi));
        }
    }

    [WindowFact]
    public void AKnownFrameDrawsWhereTheDrawListSays()
    {
        var shot = Path.Combine(_session.Dir.FullName, "frame.png");
        RenderPipeline.Register(new Scene());
        RenderPipeline.ClearColor = Color.Black;
        using (var host = new WindowHost(new WindowHostOptions { Frames = 3, ScreenshotPath = shot }))
            Assert.Equal(0, host.Run());
        Assert.True(File.Exists(shot));
        var (w, h, rows) = WindowSmokeTests.ReadRows(shot);
        Assert.Equal((1280, 720), (w, h));
        (int R, int G, int B) At(int x, int yUp)
        {
            uint p = rows[h - 1 - yUp][x];
            return ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF));
        }
        // Everything is seen through the negative: black clears show white, red shows cyan.
        Assert.Equal((255, 255, 255), At(640, 300));
        Assert.Equal((0, 255, 255), At(50, 50));
        Assert.Equal((255, 255, 255), At(50, 150));
        // The texture's top rows are at the top of its rect: green -> magenta, blue -> yellow.
        Assert.Equal((255, 0, 255), At(250, 290));
        Assert.Equal((255, 255, 0), At(250, 210));
        // Inside the clip the green is drawn (magenta); beyond it nothing (white).
        Assert.Equal((255, 0, 255), At(425, 50));
        Assert.Equal((255, 255, 255), At(500, 50));
        // A full dissolve leaves nothing; a half-turn hue shift moves red away from red.
        Assert.Equal((255, 255, 255), At(750, 50));
        var shifted = At(950, 50);
        Assert.NotEqual((0, 255, 255), shifted);
        // The text line has glyph detail.
        int distinct = rows[h - 1 - 550].Distinct().Count();
        Assert.True(distinct >= 12, $"only {distinct} distinct values along the text line");
    }

    private sealed class StillThenChanged(int changeAt) : IDrawSource
    {
        public int SortKey => 0;
        public int Frames;

        public void Collect(DrawList list)
        {
            // Still until the frame named, then another colour: the window must show the change, not the kept picture.
            list.AddRect(new Rect(0, 0, 100, 100), Frames++ < changeAt ? new Color(1, 0, 0) : new Color(0, 0, 1));
        }
    }

    [WindowFact]
    public void AStillFrameKeepsItsPictureAndAChangeIsDrawn()
    {
        var shot = Path.Combine(_session.Dir.FullName, "still.png");
        var source = new StillThenChanged(changeAt: 20);
        RenderPipeline.Register(source);
        RenderPipeline.ClearColor = Color.Black;
        using var host = new WindowHost(new WindowHostOptions { Frames = 24, ScreenshotPath = shot });
        Assert.Equal(0, host.Run());
        var (drawn, kept) = ((RaylibRenderBackend)RenderPipeline.Backend!).FrameCounts;
        Assert.Equal(24, drawn + kept);
        // The first frame, the change and the screenshot draw; frames in between keep the picture (one more draw
        // each half second however still the screen is, whatever the machine's speed).
        Assert.True(kept >= 10, $"{drawn} drawn, {kept} kept");
        var (w, h, rows) = WindowSmokeTests.ReadRows(shot);
        uint p = rows[h - 1 - 50][50];
        Assert.Equal((0, 0, 255), ((int)(p & 0xFF), (int)((p >> 8) & 0xFF), (int)((p >> 16) & 0xFF)));
    }
}
