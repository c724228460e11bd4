using System.Numerics;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>A vertex in screen pixels (y up) with texture coordinates (0..1, y up).</summary>
public readonly record struct DrawVertex(Vector2 Position, Vector2 Uv, Color Color);

/// <summary>A glyph's quad in screen pixels (y up; corners bottom-left, bottom-right, top-right, top-left) and its atlas slot.</summary>
public readonly record struct GlyphQuad(GlyphSlot Slot, Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Color Color);

/// <summary>
/// Turns draw commands into triangles and glyph quads, the same for every backend: simple, sliced
/// and filled images, and text placed by its layout.
/// </summary>
public static class DrawGeometry
{
    private const float ItalicSlant = 0.2f;

    /// <summary>Triangles of a rectangle or image command, appended three vertices at a time.</summary>
    public static void Build(in DrawCommand cmd, List<DrawVertex> output) => Build(cmd, output, quads: false);

    /// <summary>
    /// The same triangles as <see cref="Build(in DrawCommand, List{DrawVertex})"/> as quads, appended four vertices at a
    /// time: a quad (v0, v1, v2, v3) stands for the triangles (v0, v1, v2) and (v0, v2, v3), so a rectangle's two
    /// triangles take four vertices instead of six, and a lone triangle repeats its last corner.
    /// </summary>
    public static void BuildQuads(in DrawCommand cmd, List<DrawVertex> output) => Build(cmd, output, quads: true);

    private static void Build(in DrawCommand cmd, List<DrawVertex> output, bool quads)
    {
        var r = cmd.Rect;
        var uv = cmd.Uv;
        if (r.Width == 0 || r.Height == 0)
            return;
        if (cmd.Kind == DrawCommandKind.Rect)
        {
            Quad(output, quads, cmd.Transform, r.XMin, r.YMin, r.XMax, r.YMax, 0, 0, 1, 1, cmd.Color);
            return;
        }
        if (cmd.Kind != DrawCommandKind.Image)
            return;
        var style = cmd.Style;
        if (style.PreserveAspect && style.Type != ImageType.Sliced && cmd.Texture != null)
            r = FitAspect(r, uv.Width * cmd.Texture.Width, uv.Height * cmd.Texture.Height);
        switch (style.Type)
        {
            case ImageType.Sliced:
                Sliced(output, quads, cmd, r);
                break;
            case ImageType.Filled:
                Filled(output, quads, cmd, r);
                break;
            default:
                Quad(output, quads, cmd.Transform, r.XMin, r.YMin, r.XMax, r.YMax, uv.XMin, uv.YMin, uv.XMax, uv.YMax, cmd.Color);
                break;
        }
    }

    /// <summary>
    /// Glyph quads of a text command. Glyphs are rasterised at the size they cover on screen, so
    /// text stays sharp under any canvas scale, while placement follows the layout's measurement.
    /// </summary>
    public static void BuildText(in DrawCommand cmd, List<GlyphQuad> output) => BuildText(cmd, output, local: false);

    /// <param name="local">Leave the corners in the text's own space, to be put through the command's transform later.</param>
    private static void BuildText(in DrawCommand cmd, List<GlyphQuad> output, bool local)
    {
        var layout = cmd.Text;
        if (layout == null)
            return;
        var m = cmd.Transform;
        float screenScale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
        if (screenScale <= 0)
            return;
        var fonts = layout.Fonts;
        for (int li = 0; li < layout.Lines.Count; li++)
        {
            var line = layout.Lines[li];
            var origin = layout.LineOrigin(li, cmd.Rect, cmd.Alignment);
            for (int gi = line.FirstGlyph; gi < line.FirstGlyph + line.GlyphCount; gi++)
            {
                var g = layout.Glyphs[gi];
                // Spaces, the full-width one too, take their room and draw nothing.
                if (g.Codepoint is ' ' or 0x3000 or 0xA0 || g.Codepoint < 0x20)
                    continue;
                var run = layout.Runs[g.Run];
                int px = Math.Clamp((int)MathF.Round(run.Size * screenScale), 1, 512);
                float k = px / run.Size;
                var metrics = fonts.GetGlyph(g.Codepoint, px);
                var color = run.Color * cmd.Color;
                float x0 = origin.X + g.X + metrics.OffsetX / k;
                float yTop = origin.Y - metrics.Top / k;
                float w = metrics.Width / k, h = metrics.Height / k;
                if (metrics.FontIndex < 0 || metrics.Width == 0)
                {
                    // No font: a hollow box would need four quads; a faint block keeps the text's extent visible.
                    if (metrics.FontIndex < 0)
                        output.Add(Box(local ? Matrix3x2.Identity : m, origin.X + g.X + g.Advance * 0.1f, origin.Y, g.Advance * 0.8f, run.Size * 0.7f, color * new Color(1, 1, 1, 0.4f)));
                    continue;
                }
                var slot = fonts.GetSlot(g.Codepoint, px);
                float slant = run.Italic ? ItalicSlant : 0f;
                int passes = run.Bold ? 2 : 1;
                float boldShift = Math.Max(1f, px / 24f) / k;
                for (int p = 0; p < passes; p++)
                {
                    float dx = p * boldShift;
                    float yBottom = yTop - h;
                    var p0 = new Vector2(x0 + dx + slant * (yBottom - origin.Y), yBottom);
                    var p1 = new Vector2(x0 + dx + w + slant * (yBottom - origin.Y), yBottom);
                    var p2 = new Vector2(x0 + dx + w + slant * (yTop - origin.Y), yTop);
                    var p3 = new Vector2(x0 + dx + slant * (yTop - origin.Y), yTop);
                    output.Add(local
                        ? new GlyphQuad(slot, p0, p1, p2, p3, color)
                        : new GlyphQuad(slot, Vector2.Transform(p0, m), Vector2.Transform(p1, m), Vector2.Transform(p2, m), Vector2.Transform(p3, m), color));
                }
            }
        }
    }

    /// <summary>
    /// The glyph quads of a text command in the text's own space: put through the command's transform, they are the
    /// quads <see cref="BuildText(in DrawCommand, List{GlyphQuad})"/> places. They are placed again only when the layout
    /// was laid out again, or is drawn in another rectangle, alignment or colour, or scaled or turned otherwise, since it
    /// was last placed; a text that stands still or only moves (a scrolled list) costs no glyph look-ups. The quads are
    /// kept on the layout, and the span holds until the layout is next placed.
    /// </summary>
    public static ReadOnlySpan<GlyphQuad> PlacedText(in DrawCommand cmd)
    {
        var layout = cmd.Text;
        if (layout == null)
            return default;
        var placed = layout.Placed ??= new PlacedGlyphs();
        if (!placed.Holds(cmd))
        {
            placed.Quads.Clear();
            BuildText(cmd, placed.Quads, local: true);
            placed.Remember(cmd);
            DrawCounts.TextsPlaced++;
        }
        return CollectionsMarshal.AsSpan(placed.Quads);
    }

    /// <summary>
    /// The box around every corner of a text's glyph quads as <see cref="PlacedText"/> places them, in the command's own
    /// space (before its transform); false when it places none.
    /// </summary>
    public static bool PlacedTextReach(in DrawCommand cmd, out Rect reach)
    {
        var quads = PlacedText(in cmd);
        reach = default;
        if (quads.IsEmpty) return false;
        reach = cmd.Text!.Placed!.Reach();
        return true;
    }

    private static GlyphQuad Box(Matrix3x2 m, float x, float y, float w, float h, Color c) =>
        new(new GlyphSlot(-1, 0, 0, 0, 0), Vector2.Transform(new Vector2(x, y), m), Vector2.Transform(new Vector2(x + w, y), m),
            Vector2.Transform(new Vector2(x + w, y + h), m), Vector2.Transform(new Vector2(x, y + h), m), c);

    private static Rect FitAspect(Rect r, float srcW, float srcH)
    {
        if (srcW <= 0 || srcH <= 0)
            return r;
        float aspect = srcW / srcH;
        if (r.Width / r.Height > aspect)
        {
            float w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        float h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private static void Sliced(List<DrawVertex> output, bool quads, in DrawCommand cmd, Rect r)
    {
        var uv = cmd.Uv;
        float l = cmd.Border.X, b = cmd.Border.Y, rt = cmd.Border.Z, t = cmd.Border.W;
        // A rectangle smaller than its borders shrinks them in proportion, as the corners would overlap.
        if (l + rt > r.Width && l + rt > 0)
        {
            float s = r.Width / (l + rt);
            l *= s;
            rt *= s;
        }
        if (b + t > r.Height && b + t > 0)
        {
            float s = r.Height / (b + t);
            b *= s;
            t *= s;
        }
        Span<float> xs = [r.XMin, r.XMin + l, r.XMax - rt, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b, r.YMax - t, r.YMax];
        Span<float> us = [uv.XMin, uv.XMin + cmd.BorderUv.X, uv.XMax - cmd.BorderUv.Z, uv.XMax];
        Span<float> vs = [uv.YMin, uv.YMin + cmd.BorderUv.Y, uv.YMax - cmd.BorderUv.W, uv.YMax];
        for (int iy = 0; iy < 3; iy++)
        {
            for (int ix = 0; ix < 3; ix++)
            {
                if (ix == 1 && iy == 1 && !cmd.Style.FillCenter)
                    continue;
                if (xs[ix + 1] <= xs[ix] || ys[iy + 1] <= ys[iy])
                    continue;
                Quad(output, quads, cmd.Transform, xs[ix], ys[iy], xs[ix + 1], ys[iy + 1], us[ix], vs[iy], us[ix + 1], vs[iy + 1], cmd.Color);
            }
        }
    }

    private static void Filled(List<DrawVertex> output, bool quads, in DrawCommand cmd, Rect r)
    {
        var uv = cmd.Uv;
        float amount = Math.Clamp(cmd.Style.FillAmount, 0f, 1f);
        if (amount <= 0)
            return;
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        float u0 = uv.XMin, u1 = uv.XMax, v0 = uv.YMin, v1 = uv.YMax;
        switch (cmd.Style.FillMethod)
        {
            case FillMethod.Horizontal:
                if (cmd.Style.FillOrigin == 1)
                {
                    x0 = x1 - r.Width * amount;
                    u0 = u1 - uv.Width * amount;
                }
                else
                {
                    x1 = x0 + r.Width * amount;
                    u1 = u0 + uv.Width * amount;
                }
                Quad(output, quads, cmd.Transform, x0, y0, x1, y1, u0, v0, u1, v1, cmd.Color);
                return;
            case FillMethod.Vertical:
                if (cmd.Style.FillOrigin == 1)
                {
                    y0 = y1 - r.Height * amount;
                    v0 = v1 - uv.Height * amount;
                }
                else
                {
                    y1 = y0 + r.Height * amount;
                    v1 = v0 + uv.Height * amount;
                }
                Quad(output, quads, cmd.Transform, x0, y0, x1, y1, u0, v0, u1, v1, cmd.Color);
                return;
            default:
                Radial(output, quads, cmd, r, amount);
                return;
        }
    }

    private static void Radial(List<DrawVertex> output, bool quads, in DrawCommand cmd, Rect r, float amount)
    {
        if (amount >= 1f)
        {
            var uvf = cmd.Uv;
            Quad(output, quads, cmd.Transform, r.XMin, r.YMin, r.XMax, r.YMax, uvf.XMin, uvf.YMin, uvf.XMax, uvf.YMax, cmd.Color);
            return;
        }
        float start = (cmd.Style.FillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float dir = cmd.Style.FillClockwise ? -1f : 1f;
        float sweep = amount * 360f;
        float hw = r.Width / 2, hh = r.Height / 2;
        var center = r.Center;
        float cornerAngle = MathF.Atan2(hh, hw) * 180f / MathF.PI;
        Span<float> corners = [cornerAngle, 180f - cornerAngle, 180f + cornerAngle, 360f - cornerAngle];
        Span<float> offsets = stackalloc float[6];
        int n = 0;
        offsets[n++] = 0;
        foreach (var c in corners)
        {
            // Offset of the corner from the start, measured in the fill's direction.
            float off = ((c - start) * dir % 360f + 360f) % 360f;
            if (off > 0 && off < sweep)
                offsets[n++] = off;
        }
        offsets[n++] = sweep;
        offsets[..n].Sort();
        Vector2 prev = default;
        for (int i = 0; i < n; i++)
        {
            float a = (start + dir * offsets[i]) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue);
            var p = center + d * t;
            if (i > 0)
            {
                var last = Vertex(cmd, r, p);
                output.Add(Vertex(cmd, r, center));
                output.Add(Vertex(cmd, r, prev));
                output.Add(last);
                if (quads)
                    output.Add(last);
            }
            prev = p;
        }
    }

    private static DrawVertex Vertex(in DrawCommand cmd, Rect r, Vector2 local)
    {
        var uv = cmd.Uv;
        float fu = (local.X - r.XMin) / r.Width, fv = (local.Y - r.YMin) / r.Height;
        return new DrawVertex(Vector2.Transform(local, cmd.Transform), new Vector2(uv.XMin + fu * uv.Width, uv.YMin + fv * uv.Height), cmd.Color);
    }

    private static void Quad(List<DrawVertex> output, bool quads, Matrix3x2 m, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color c)
    {
        var a = new DrawVertex(Vector2.Transform(new Vector2(x0, y0), m), new Vector2(u0, v0), c);
        var b = new DrawVertex(Vector2.Transform(new Vector2(x1, y0), m), new Vector2(u1, v0), c);
        var d = new DrawVertex(Vector2.Transform(new Vector2(x1, y1), m), new Vector2(u1, v1), c);
        var e = new DrawVertex(Vector2.Transform(new Vector2(x0, y1), m), new Vector2(u0, v1), c);
        output.Add(a);
        output.Add(b);
        output.Add(d);
        if (!quads)
        {
            output.Add(a);
            output.Add(d);
        }
        output.Add(e);
    }
}

/// <summary>A layout's glyph quads as last placed, in its own space, with what they were placed for.</summary>
internal sealed class PlacedGlyphs
{
    public readonly List<GlyphQuad> Quads = [];
    private bool _any;
    private int _version;
    /// <summary>The transform's scale and turn: glyphs are rasterised at the size they cover on screen.</summary>
    private Vector4 _linear;
    private Rect _rect;
    private TextAlignment _alignment;
    private Color _color;

    public bool Holds(in DrawCommand cmd) =>
        _any && cmd.Text!.Version == _version && cmd.Alignment == _alignment
        && DrawList.SameBits(Linear(cmd.Transform), _linear) && DrawList.SameBits(cmd.Rect, _rect) && DrawList.SameBits(cmd.Color, _color);

    // the box around the quads' corners, worked out once they are asked for (see DrawGeometry.PlacedTextReach)
    private bool _reached;
    private Rect _reach;

    public Rect Reach()
    {
        if (_reached) return _reach;
        var (min, max) = (new Vector2(float.PositiveInfinity), new Vector2(float.NegativeInfinity));
        foreach (ref readonly var q in CollectionsMarshal.AsSpan(Quads))
        {
            min = Vector2.Min(Vector2.Min(Vector2.Min(min, q.P0), Vector2.Min(q.P1, q.P2)), q.P3);
            max = Vector2.Max(Vector2.Max(Vector2.Max(max, q.P0), Vector2.Max(q.P1, q.P2)), q.P3);
        }
        (_reach, _reached) = (Rect.FromMinMax(min, max), true);
        return _reach;
    }

    public void Remember(in DrawCommand cmd)
    {
        _reached = false;
        _any = true;
        _version = cmd.Text!.Version;
        _linear = Linear(cmd.Transform);
        _rect = cmd.Rect;
        _alignment = cmd.Alignment;
        _color = cmd.Color;
    }

    private static Vector4 Linear(in Matrix3x2 m) => new(m.M11, m.M12, m.M21, m.M22);
}
