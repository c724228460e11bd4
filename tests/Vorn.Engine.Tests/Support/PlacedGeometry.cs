using System.Numerics;

namespace Vorn.Engine.Tests;

/// <summary>
/// What a backend draws from a frame's commands: each command's quads in screen pixels (a rectangle's or image's
/// triangles with their texture coordinates, a text's glyph quads), their texture, material and colours, and the
/// clip they are cut to. Two frames compare by it where a drawing may be added moved by reference: a moved
/// placeholder then carries its name's screen place in its transform rather than its rectangle, which draws the same
/// up to float rounding but not with the same command bits.
/// </summary>
public static class PlacedGeometry
{
    /// <summary>One command as drawn: <see cref="Points"/> are positions (and texture coordinates) in order.</summary>
    public sealed record Item(DrawCommandKind Kind, Texture? Texture, Material? Material, string? Text, Rect Clip, float[] Points, Color[] Colors, GlyphSlot[] Slots)
    {
        public override string ToString() =>
            $"{Kind} {Texture?.MissingPath ?? Texture?.GetHashCode().ToString()} \"{Text}\" clip {(Clip == NoClip ? "none" : Clip.ToString())} at [{string.Join(", ", Points.Take(8).Select(p => p.ToString("F2")))}{(Points.Length > 8 ? ", ..." : "")}]";
    }

    private static readonly Rect NoClip = new(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public static List<Item> Of(IEnumerable<DrawCommand> commands)
    {
        var items = new List<Item>();
        var clips = new Stack<Rect>();
        var vertices = new List<DrawVertex>();
        var glyphs = new List<GlyphQuad>();
        foreach (var c in commands)
        {
            var clip = clips.Count > 0 ? clips.Peek() : NoClip;
            switch (c.Kind)
            {
                case DrawCommandKind.PushClip:
                    clips.Push(c.Rect);
                    items.Add(new Item(c.Kind, null, null, null, c.Rect, [], [], []));
                    break;
                case DrawCommandKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    items.Add(new Item(c.Kind, null, null, null, clip, [], [], []));
                    break;
                case DrawCommandKind.PostEffect:
                    items.Add(new Item(c.Kind, null, c.Material, null, clip, [], [], []));
                    break;
                case DrawCommandKind.Text:
                    glyphs.Clear();
                    DrawGeometry.BuildText(c, glyphs);
                    items.Add(new Item(c.Kind, null, c.Material, c.Text?.Text, clip,
                        glyphs.SelectMany(g => new[] { g.P0, g.P1, g.P2, g.P3 }).SelectMany(p => new[] { p.X, p.Y }).ToArray(),
                        glyphs.Select(g => g.Color).ToArray(), glyphs.Select(g => g.Slot).ToArray()));
                    break;
                default:
                    vertices.Clear();
                    DrawGeometry.Build(c, vertices);
                    items.Add(new Item(c.Kind, c.Texture, c.Material, null, clip,
                        vertices.SelectMany(v => new[] { v.Position.X, v.Position.Y, v.Uv.X, v.Uv.Y }).ToArray(),
                        vertices.Select(v => v.Color).ToArray(), []));
                    break;
            }
        }
        return items;
    }

    /// <summary>
    /// Whether two frames place the same geometry: item for item the same kind, texture, material, text, colours
    /// and glyphs, and points within <paramref name="tolerance"/> pixels. <paramref name="why"/> names the first
    /// difference.
    /// </summary>
    public static bool Same(IReadOnlyList<Item> a, IReadOnlyList<Item> b, out string why, float tolerance = 0.01f)
    {
        why = "";
        if (a.Count != b.Count)
        {
            why = $"{a.Count} items against {b.Count}";
            return false;
        }
        for (var i = 0; i < a.Count; i++)
        {
            var (x, y) = (a[i], b[i]);
            var same = x.Kind == y.Kind && ReferenceEquals(x.Texture, y.Texture) && ReferenceEquals(x.Material, y.Material) && x.Text == y.Text
                && Near(x.Clip, y.Clip, tolerance) && x.Colors.SequenceEqual(y.Colors) && x.Slots.SequenceEqual(y.Slots)
                && x.Points.Length == y.Points.Length && x.Points.Zip(y.Points).All(p => MathF.Abs(p.First - p.Second) <= tolerance);
            if (!same)
            {
                why = $"item {i}: {x} against {y}";
                return false;
            }
        }
        return true;
    }

    /// <summary>Same as <see cref="Same(IReadOnlyList{Item}, IReadOnlyList{Item}, out string, float)"/>, from the commands.</summary>
    public static bool Same(IEnumerable<DrawCommand> a, IEnumerable<DrawCommand> b, out string why) => Same(Of(a), Of(b), out why);

    private static bool Near(Rect a, Rect b, float tolerance) =>
        a == b || (MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance
            && MathF.Abs(a.Width - b.Width) <= tolerance && MathF.Abs(a.Height - b.Height) <= tolerance);

}
