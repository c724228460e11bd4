/*
 * Checks how a recorded draw command becomes triangles, quads or glyph quads, by measuring the
 * result: covered area, outermost positions, texture coordinates and vertex counts. The image
 * tests mostly go through Build, which records one image in a new DrawList and expands that
 * command; the text tests record a layout and expand it with BuildText or PlacedText. Two further
 * tests look at DrawList itself: how it flattens a world matrix and how it records clips. Y grows
 * upwards throughout, so the larger Y of a shape is its top.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Render;

// In the engine's collection: the placing counter is process-wide, and the draw lists written here move the counts
// the drawing tests read.
[Collection("Engine")]
public sealed class DrawGeometryTests
{
    /// <summary>
    /// Twice as wide as high, which the aspect test relies on. The pixel array holds four bytes for
    /// each of the 64 x 32 pixels.
    /// </summary>
    private static readonly Texture Tex = Texture.FromPixels(64, 32, new byte[64 * 32 * 4], "tex");

    /// <summary>
    /// Single throws unless the image was recorded as exactly one command, so the vertices returned
    /// all belong to the image asked for.
    /// </summary>
    private static List<DrawVertex> Build(Sprite sprite, Rect rect, ImageStyle style, Matrix3x2? m = null)
    {
        var list = new DrawList();
        list.AddImage(sprite, rect, Color.White, style, m);
        var verts = new List<DrawVertex>();
        DrawGeometry.Build(list.Commands.Single(), verts);
        return verts;
    }

    /// <summary>
    /// Adds up half the absolute cross product of two edges of each triangle, so winding does not
    /// matter but overlapping triangles count twice. For (0,0), (100,0), (100,50) that is |100 * 50
    /// - 100 * 0| / 2 = 2500. It reads vertices in threes, so it fits the output of
    /// DrawGeometry.Build and not that of BuildQuads.
    /// </summary>
    private static float Area(List<DrawVertex> v)
    {
        float a = 0;
        for (int i = 0; i + 2 < v.Count; i += 3)
        {
            var (p, q, r) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
            a += MathF.Abs((q.X - p.X) * (r.Y - p.Y) - (r.X - p.X) * (q.Y - p.Y)) / 2;
        }
        return a;
    }

    [Fact]
    public void ASpriteMapsItsPixelRectToTextureCoordinates()
    {
        // The pixel rect runs from 16 to 48 across a width of 64 and from 8 to 24 up a height of
        // 32, so both coordinates go from 0.25 to 0.75.
        var sprite = new Sprite(Tex, new Rect(16, 8, 32, 16), new Vector2(0.5f, 0.5f));
        var v = Build(sprite, new Rect(10, 20, 100, 50), ImageStyle.Simple);
        Assert.Equal(6, v.Count);
        // The smallest X + Y picks the corner (10, 20) and the largest picks (110, 70), whatever
        // order the vertices come in.
        Assert.Equal(new Vector2(0.25f, 0.25f), v.MinBy(x => x.Position.X + x.Position.Y).Uv);
        Assert.Equal(new Vector2(0.75f, 0.75f), v.MaxBy(x => x.Position.X + x.Position.Y).Uv);
        Assert.Equal(5000, Area(v), 2);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndShrinksThemWhenTooSmall()
    {
        // The 10s of the border apply along X: on a rect 200 wide the inner cuts fall at 10 and
        // 200 - 10 = 190.
        var sprite = new Sprite(Tex, new Rect(0, 0, 64, 32), Vector2.Zero, new Vector4(10, 4, 10, 4));
        var big = Build(sprite, new Rect(0, 0, 200, 100), ImageStyle.Sliced);
        // Three columns by three rows give nine patches, each of two triangles with six vertices.
        Assert.Equal(9 * 6, big.Count);
        var xs = big.Select(p => p.Position.X).Distinct().Order().ToArray();
        Assert.Equal([0f, 10f, 190f, 200f], xs);

        // The two side borders need 20 but the rect has 10, so both shrink by half to 5. They meet
        // at X = 5 and the middle column has no width left, which is why three distinct values
        // remain instead of four.
        var small = Build(sprite, new Rect(0, 0, 10, 100), ImageStyle.Sliced);
        Assert.Equal([0f, 5f, 10f], small.Select(p => p.Position.X).Distinct().Order().ToArray());

        var frame = ImageStyle.Sliced;
        frame.FillCenter = false;
        // Without the centre patch eight of the nine remain, 48 vertices.
        Assert.Equal(8 * 6, Build(sprite, new Rect(0, 0, 200, 100), frame).Count);
    }

    /// <summary>
    /// The area can be compared with the amount for radial fills only because their amounts are
    /// multiples of an eighth of a turn. Swept by angle from the middle of a side, an eighth covers
    /// half a quadrant of the square, 1250 of 10000. An amount such as 0.3 would not cover exactly
    /// 0.3 of the square, so a new radial row must keep to eighths.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f)]
    [InlineData(FillMethod.Radial360, 1, 0.5f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 1f)]
    [InlineData(FillMethod.Radial360, 0, 0f)]
    public void AFilledImageCoversItsFillAmount(FillMethod method, int origin, float amount)
    {
        var sprite = Sprite.Create(Tex);
        var v = Build(sprite, new Rect(0, 0, 100, 100), ImageStyle.Filled(method, amount, origin));
        // An amount of 0 passes with no vertices at all or with triangles of no area, since both
        // sum to 0.
        Assert.Equal(10000 * amount, Area(v), 1);
    }

    [Fact]
    public void AHorizontalFillFromTheRightKeepsTheRightEdge()
    {
        // Origin 1 fills from the right: 0.3 of 100 leaves X from 70 to 100. The texture
        // coordinate starts at 0.7 as well, so the image is cropped and not squeezed into the
        // narrower shape.
        var v = Build(Sprite.Create(Tex), new Rect(0, 0, 100, 10), ImageStyle.Filled(FillMethod.Horizontal, 0.3f, origin: 1));
        Assert.Equal(70, v.Min(p => p.Position.X), 3);
        Assert.Equal(0.7f, v.Min(p => p.Uv.X), 3);
    }

    [Fact]
    public void ARadialFillStartsAtItsOriginAndTurnsTheWayAsked()
    {
        // A quarter from the top, clockwise, covers the top-right quadrant; anticlockwise the top-left.
        var cw = Build(Sprite.Create(Tex), new Rect(0, 0, 100, 100), ImageStyle.Filled(FillMethod.Radial360, 0.25f, 2, clockwise: true));
        // The centre of the sweep, (50, 50), lies right on the edge of the quadrant, so the bounds
        // leave 0.01 for rounding.
        Assert.True(cw.All(p => p.Position.X >= 50 - 0.01f && p.Position.Y >= 50 - 0.01f));
        var ccw = Build(Sprite.Create(Tex), new Rect(0, 0, 100, 100), ImageStyle.Filled(FillMethod.Radial360, 0.25f, 2, clockwise: false));
        Assert.True(ccw.All(p => p.Position.X <= 50 + 0.01f && p.Position.Y >= 50 - 0.01f));
    }

    [Fact]
    public void PreserveAspectCentresTheSpriteInsideTheRect()
    {
        var style = ImageStyle.Simple;
        style.PreserveAspect = true;
        var v = Build(Sprite.Create(Tex), new Rect(0, 0, 100, 100), style);
        // A 64 x 32 sprite in a square of 100 is limited by its width, so it becomes 100 x 50, and
        // the 50 left over is split into 25 below and 25 above.
        Assert.Equal(25, v.Min(p => p.Position.Y), 3);
        Assert.Equal(75, v.Max(p => p.Position.Y), 3);
    }

    [Fact]
    public void TextGlyphsAreRasterisedAtTheirScreenSizeAndStayInsideTheMeasuredBox()
    {
        // The text mixes Latin letters, a space, ideographs and an ellipsis, so one layout takes
        // glyphs from more than one font.
        var layout = TextLayout.Build("Vorn 載入中…", 60, Color.White, fonts: TestFonts.Library);
        var rect = new Rect(100, 100, layout.Width, layout.Height);
        // With a size of 60 these scales put glyphs on screen at 60, 40 and 90 pixels.
        foreach (float scale in new[] { 1f, 2f / 3f, 1.5f })
        {
            var list = new DrawList();
            list.AddText(layout, rect, TextAlignment.UpperLeft, Color.White, Matrix3x2.CreateScale(scale));
            var quads = new List<GlyphQuad>();
            DrawGeometry.BuildText(list.Commands.Single(), quads);
            // A space takes up width in the layout but yields no quad, so it is left out of the
            // expected count.
            Assert.Equal(layout.Glyphs.Count(g => g.Codepoint != ' '), quads.Count);
            var box = DrawList.Bounds(rect, Matrix3x2.CreateScale(scale));
            foreach (var q in quads)
            {
                foreach (var p in new[] { q.P0, q.P1, q.P2, q.P3 })
                {
                    // The box is put through the same scale as the text, and a glyph may reach up
                    // to two units past it on either side.
                    Assert.InRange(p.X, box.XMin - 2, box.XMax + 2);
                    Assert.InRange(p.Y, box.YMin - 2, box.YMax + 2);
                }
                // The glyph bitmap is about as large on screen as its slot: drawn near 1:1, not stretched.
                Assert.InRange(q.P1.X - q.P0.X, q.Slot.Width * 0.9f - 1, q.Slot.Width * 1.1f + 1);
            }
        }
    }

    /// <summary>
    /// Each transform negates one axis, which alone would mirror the letters, and the translation
    /// brings the result back to positive coordinates: under the first, X = 100 lands at 900 - 100
    /// = 800.
    /// </summary>
    public static TheoryData<string, Matrix3x2> Mirrors() => new()
    {
        { "turned to face left", Matrix3x2.CreateScale(-1, 1) * Matrix3x2.CreateTranslation(900, 0) },
        { "turned and through a camera", Matrix3x2.CreateScale(-1.5f, 1.5f) * Matrix3x2.CreateTranslation(1200, 40) },
        { "upside down", Matrix3x2.CreateScale(1, -1) * Matrix3x2.CreateTranslation(0, 600) },
    };

    /// <summary>A text under a mirroring transform reads forwards, inside the box the transform puts it in.</summary>
    [Theory]
    [MemberData(nameof(Mirrors))]
    public void TextUnderAMirroringTransformIsNotMirrorWritten(string why, Matrix3x2 mirror)
    {
        var layout = TextLayout.Build("AB", 60, Color.White, fonts: TestFonts.Library);
        // The rect is 40 wider than the text, so centring has to leave 20 on each side and a
        // wrongly mirrored offset has room to show.
        var rect = new Rect(100, 100, layout.Width + 40, layout.Height);
        var list = new DrawList();
        list.AddText(layout, rect, TextAlignment.MiddleCenter, Color.White, mirror);
        var quads = new List<GlyphQuad>();
        DrawGeometry.BuildText(list.Commands.Single(), quads);
        // Both letters must yield a quad, because the order check below compares the first with
        // the second.
        Assert.Equal(2, quads.Count);
        foreach (var q in quads)
            Assert.True(q.P1.X > q.P0.X, $"{why}: a glyph is drawn mirrored");
        // Upright glyphs alone are not enough: each letter could be turned the right way and still
        // stand in mirrored order, B before A.
        Assert.True(quads[0].P0.X < quads[1].P0.X, $"{why}: the letters run backwards");
        var box = DrawList.Bounds(rect, mirror);
        foreach (var p in quads.SelectMany(q => new[] { q.P0, q.P1, q.P2, q.P3 }))
        {
            Assert.InRange(p.X, box.XMin - 2, box.XMax + 2);
            Assert.InRange(p.Y, box.YMin - 2, box.YMax + 2);
        }
    }

    [Fact]
    public void AWorldMatrixFlattensToTheSameTwoDimensionalMapping()
    {
        // The points tested have Z = 0, so the depth scale and the move of 7 along Z add nothing
        // to X and Y and can be dropped.
        var world = Matrix4x4.CreateScale(2, 3, 1) * Matrix4x4.CreateRotationZ(0.4f) * Matrix4x4.CreateTranslation(50, -20, 7);
        var flat = DrawList.To2D(world);
        // Three points that are not on one line determine an affine mapping, so agreement here
        // means agreement across the plane.
        foreach (var p in new[] { Vector2.Zero, new Vector2(10, 5), new Vector2(-3, 8) })
        {
            var expected = Vector3.Transform(new Vector3(p, 0), world);
            var actual = Vector2.Transform(p, flat);
            Assert.Equal(expected.X, actual.X, 3);
            Assert.Equal(expected.Y, actual.Y, 3);
        }
    }

    [Fact]
    public void AClipIsTheScreenBoundsOfItsTransformedRect()
    {
        var list = new DrawList();
        // A pop with no clip open records nothing, as the list of kinds below shows: it holds only
        // the push and the pop that matches it.
        list.PopClip();
        list.PushClip(new Rect(0, 0, 10, 20), Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(100, 100));
        list.PopClip();
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PopClip], list.Commands.Select(c => c.Kind));
        // A quarter turn sends (x, y) to (-y, x), and the move then adds 100 to both. X therefore
        // runs from 100 - 20 = 80 to 100 and Y from 100 to 110, so width and height change places.
        var r = list.Commands[0].Rect;
        Assert.Equal(80, r.X, 3);
        Assert.Equal(100, r.Y, 3);
        Assert.Equal(20, r.Width, 3);
        Assert.Equal(10, r.Height, 3);
    }

    /// <summary>The triangles a list of vertices draws, three at a time or as quads, leaving out those that cover nothing.</summary>
    private static List<(DrawVertex, DrawVertex, DrawVertex)> Triangles(List<DrawVertex> v, bool quads)
    {
        var all = new List<(DrawVertex, DrawVertex, DrawVertex)>();
        if (quads)
        {
            Assert.Equal(0, v.Count % 4);
            for (int i = 0; i < v.Count; i += 4)
            {
                // A quad a, b, c, d is split along a-c into a, b, c and a, c, d. The split and its
                // order must match the triangle list, because the two are compared position by
                // position.
                all.Add((v[i], v[i + 1], v[i + 2]));
                all.Add((v[i], v[i + 2], v[i + 3]));
            }
        }
        else
        {
            for (int i = 0; i + 2 < v.Count; i += 3)
                all.Add((v[i], v[i + 1], v[i + 2]));
        }
        // A lone triangle written as four vertices splits into itself and one with a repeated
        // corner, which the triangle list does not have. Dropping triangles with two equal corners
        // from both sides makes them comparable.
        return all.Where(t => t.Item1.Position != t.Item2.Position && t.Item2.Position != t.Item3.Position && t.Item1.Position != t.Item3.Position).ToList();
    }

    public static TheoryData<string, ImageStyle, Matrix3x2> Shapes()
    {
        // Paired with the turned matrix below, so the patches left around the missing centre are
        // also compared off the axes.
        var hollow = ImageStyle.Sliced;
        hollow.FillCenter = false;
        var turned = Matrix3x2.CreateRotation(0.3f) * Matrix3x2.CreateTranslation(40, 10);
        return new()
        {
            { "simple", ImageStyle.Simple, Matrix3x2.Identity },
            { "simple, turned", ImageStyle.Simple, turned },
            { "sliced", ImageStyle.Sliced, Matrix3x2.Identity },
            { "sliced without its centre", hollow, turned },
            { "filled across", ImageStyle.Filled(FillMethod.Horizontal, 0.4f, 1), Matrix3x2.Identity },
            { "filled round, an odd number of triangles", ImageStyle.Filled(FillMethod.Radial360, 0.3f), Matrix3x2.Identity },
            { "filled round past three corners", ImageStyle.Filled(FillMethod.Radial360, 0.8f, 2), turned },
        };
    }

    /// <summary>Quads stand for exactly the triangles, corners, colours and coordinates included, in the same order.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void QuadsDrawTheSameTrianglesAsTheTriangleList(string why, ImageStyle style, Matrix3x2 m)
    {
        // The border gives the sliced shapes nine patches to compare; the other styles use the
        // same sprite.
        var sprite = new Sprite(Tex, new Rect(0, 0, 64, 32), Vector2.Zero, new Vector4(10, 4, 10, 4));
        var list = new DrawList();
        // The four colour components all differ, so a swapped or lost one would show in the
        // comparison.
        list.AddImage(sprite, new Rect(5, 5, 200, 100), new Color(1, 0.5f, 0.25f, 0.8f), style, m);
        // A plain rectangle follows as a second command, so each case also covers a command that
        // has no image style.
        list.AddRect(new Rect(0, 0, 30, 20), Color.White, m);
        foreach (var cmd in list.Commands)
        {
            List<DrawVertex> triangles = [], quads = [];
            DrawGeometry.Build(cmd, triangles);
            DrawGeometry.BuildQuads(cmd, quads);
            // A rectangle's two triangles are one quad; a round fill's triangles stand alone.
            var round = cmd.Kind == DrawCommandKind.Image && style.Type == ImageType.Filled && style.FillMethod == FillMethod.Radial360;
            // For example, a sliced image of 54 triangle vertices makes 54 / 6 * 4 = 36 quad
            // vertices, while three radial triangles make 9 / 3 * 4 = 12, four for each triangle.
            Assert.True(quads.Count == (round ? triangles.Count / 3 * 4 : triangles.Count / 6 * 4), $"{why}: {quads.Count} vertices as quads for {triangles.Count}");
            Assert.Equal(Triangles(triangles, quads: false), Triangles(quads, quads: true));
        }
    }

    /// <summary>
    /// A text's glyph quads are reused while it is drawn where it was or only moved, and placed afresh after each change
    /// of its layout, rectangle, alignment, colour or scale; put through the transform, they equal a placing from scratch.
    /// </summary>
    [Fact]
    public void PlacedTextIsReusedWhileItOnlyMovesAndPlacedAfreshAfterEachOtherChange()
    {
        var layout = TextLayout.Build("Vorn 12", 30, Color.White, fonts: TestFonts.Library);
        var rect = new Rect(10, 10, 200, 50);
        var wider = new Rect(10, 10, 201, 50);
        var red = new Color(1, 0, 0, 1);
        // The offsets are fractions of a unit, so a move that is not by whole pixels must count as
        // only a move too.
        var moved = Matrix3x2.CreateTranslation(0.5f, -37.25f);
        var big = Matrix3x2.CreateScale(1.5f) * moved;
        // The order matters: each step is judged against what the step before left behind, and
        // each one that expects a fresh placing changes one thing more. Moving or removing a step
        // changes what the next should expect.
        var steps = new (string Why, Action<DrawList> Draw, bool Afresh)[]
        {
            ("first drawn", l => l.AddText(layout, rect, TextAlignment.UpperLeft, Color.White), true),
            ("drawn again as it was", l => l.AddText(layout, rect, TextAlignment.UpperLeft, Color.White), false),
            ("moved by its transform", l => l.AddText(layout, rect, TextAlignment.UpperLeft, Color.White, moved), false),
            ("in a wider rectangle", l => l.AddText(layout, wider, TextAlignment.UpperLeft, Color.White, moved), true),
            ("aligned otherwise", l => l.AddText(layout, wider, TextAlignment.MiddleRight, Color.White, moved), true),
            ("tinted", l => l.AddText(layout, wider, TextAlignment.MiddleRight, red, moved), true),
            ("scaled", l => l.AddText(layout, wider, TextAlignment.MiddleRight, red, big), true),
            ("laid out again with other text", l =>
            {
                // Relay changes the same layout object in place, so reuse cannot be decided by the
                // object's identity alone.
                layout.Relay([new TextRun("Other", 30, Color.White)], null, 1f, null, TestFonts.Library);
                l.AddText(layout, wider, TextAlignment.MiddleRight, red, big);
            }, true),
            ("then still", l => l.AddText(layout, wider, TextAlignment.MiddleRight, red, big), false),
        };
        foreach (var (why, draw, afresh) in steps)
        {
            var list = new DrawList();
            draw(list);
            var cmd = list.Commands.Single();
            // The counter runs on for the whole process, so only the difference across this one
            // call means anything.
            var before = DrawCounts.TextsPlaced;
            var m = cmd.Transform;
            // PlacedText gives the quads before the command's transform, which is why it can reuse
            // them after a move; the transform is applied here. ToArray copies them before
            // BuildText runs below.
            var placed = DrawGeometry.PlacedText(cmd).ToArray()
                .Select(q => q with { P0 = Vector2.Transform(q.P0, m), P1 = Vector2.Transform(q.P1, m), P2 = Vector2.Transform(q.P2, m), P3 = Vector2.Transform(q.P3, m) });
            // Checked before BuildText is called, so that call cannot enter the count.
            Assert.True(DrawCounts.TextsPlaced - before == (afresh ? 1 : 0), $"{why}: placed afresh {DrawCounts.TextsPlaced - before} times");
            var fresh = new List<GlyphQuad>();
            DrawGeometry.BuildText(cmd, fresh);
            Assert.NotEmpty(fresh);
            // Compared exactly and in order, with no tolerance.
            Assert.True(fresh.SequenceEqual(placed), $"{why}: the quads differ from a placing from scratch");
        }
    }
}
