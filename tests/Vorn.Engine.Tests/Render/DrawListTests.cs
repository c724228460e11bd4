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
}
