using System.Numerics;

namespace Vorn.Engine.Tests.Render;

/// <summary>A frame's list holding kept commands by reference, some of them moved on the screen as the list is read.</summary>
public sealed class DrawListTests
{
    private static DrawList Drawn(params (float X, float Y)[] at)
    {
        var list = new DrawList();
        foreach (var (x, y) in at)
            list.AddRect(new Rect(0, 0, 10, 10), Color.FromHex("#FF0000"), Matrix3x2.CreateTranslation(x, y));
        return list;
    }

    private static List<(float, float)> Places(IEnumerable<DrawCommand> commands) =>
        commands.Select(c => (c.Transform.M31, c.Transform.M32)).ToList();

    [Fact]
    public void KeptCommandsAddedMovedReadMovedByTheBackendsWalkItsViewAndAKeepingOfThem()
    {
        // Three kept rectangles, the middle two of which are added again moved between written commands, beside a clip
        // that is not moved: the backends' walk, the list's view and a drawing kept of the whole all see them moved,
        // and the kept array itself stays as it was kept.
        var kept = new KeptCommands();
        var source = Drawn((1, 1), (2, 2), (3, 3));
        kept.Keep(source, 0);
        var list = Drawn((100, 100));
        list.PushClip(new Rect(0, 0, 50, 50));
        kept.AddMovedTo(list, 1, 2, new Vector2(10, -20));
        list.PopClip();
        list.AddRect(new Rect(0, 0, 5, 5), Color.FromHex("#00FF00"), Matrix3x2.CreateTranslation(7, 7));
        var expected = new List<(float, float)> { (100, 100), (0, 0), (12, -18), (13, -17), (0, 0), (7, 7) };
        var walked = new List<DrawCommand>();
        foreach (ref readonly var c in list)
            walked.Add(c);
        Assert.Equal(expected, Places(walked));
        Assert.Equal(expected, Places(list.Commands));
        Assert.Equal((12f, -18f), (list.Commands[2].Transform.M31, list.Commands[2].Transform.M32));
        var whole = new KeptCommands();
        whole.Keep(list, 0);
        Assert.Equal(expected, Places(whole.Span.ToArray()));
        Assert.Equal([(1f, 1f), (2f, 2f), (3f, 3f)], Places(kept.Span.ToArray()));
        Assert.Equal(Rect.FromMinMax(Vector2.Zero, new Vector2(50, 50)), walked[1].Rect);
    }

    [Fact]
    public void EachFrameThroughTheBackendHoldsWhatAFreshListWritesAfterLongerFramesInTheSameRoom()
    {
        // A list's room is not cleared for the next frame where that frame writes over it, so every writer must write
        // its commands whole: a texture, material, text, border or style left from a command drawn there before fails.
        var texture = Texture.FromPixels(4, 4, new byte[64], "tile");
        var sliced = new Sprite(texture, new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), new Vector4(1, 1, 1, 1));
        var material = new Material("monotone");
        var text = TextLayout.Build("7", 12, Color.White);
        var at = Matrix3x2.CreateTranslation(3, 4);
        void Busy(DrawList l)
        {
            for (var i = 0; i < 40; i++)
            {
                l.AddImage(sliced, new Rect(i, 0, 8, 8), Color.White, ImageStyle.Sliced, at, material);
                l.AddText(text, new Rect(0, i, 20, 20), TextAlignment.MiddleCenter, Color.White, at, material);
            }
        }
        var frames = new (string What, Action<DrawList> Write)[]
        {
            ("a long frame", Busy),
            ("rectangles", l =>
            {
                l.AddRect(new Rect(1, 1, 2, 2), Color.FromHex("#336699"), at);
                l.AddRect(new Rect(0, 0, 5, 5), Color.FromHex("#FF0000"));
            }),
            ("a long frame again", Busy),
            ("squares written together, one of them unseen", l =>
            {
                var room = l.BeginWriting(3);
                var written = 0;
                foreach (var a in new[] { 1f, 0f, 0.5f })
                    if (DrawList.WriteRect(room, written, new Rect(a, a, 1, 1), new Color(1, 0, 0, a), in at)) written++;
                l.EndWriting(written);
            }),
            ("an image, a texture and a clip", l =>
            {
                l.PushClip(new Rect(0, 0, 50, 50), at);
                l.AddImage(Sprite.Create(texture), new Rect(0, 0, 4, 4), Color.White);
                l.AddTexture(texture, new Rect(0, 0, 4, 4), new Rect(0, 0, 0.5f, 0.5f), Color.White, at);
                l.PopClip();
                l.AddPostEffect(material);
            }),
            ("nothing", _ => { }),
            ("a sliced image alone", l => l.AddImage(sliced, new Rect(0, 0, 8, 8), Color.White, ImageStyle.Sliced)),
        };
        var backend = new NullRenderBackend();
        var list = new DrawList();
        foreach (var (what, write) in frames)
        {
            write(list);
            backend.Execute(list);
            var fresh = new DrawList();
            write(fresh);
            Assert.True(fresh.Commands.SequenceEqual(backend.LastCommands), what);
            Assert.Equal(0, list.Count);
        }
    }
}
