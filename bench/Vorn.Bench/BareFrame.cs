using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;
using RlTexture = Raylib_cs.Texture2D;

namespace Vorn.Bench;

/// <summary>
/// One frame of a screen as bare quads: every rectangle, picture and glyph the game's draw list held, flattened to
/// screen-space quads (positions, texture coordinates, colours) in runs of one texture, with the clips between them.
/// A bare Raylib-cs loop draws it frame after frame through rlgl, as a program without the engine would draw the same
/// quads and text: the baseline of the window bench. Materials and post effects are left out (drawn plain).
/// </summary>
public sealed unsafe class BareFrame
{
    private readonly record struct Vertex(Vector2 Position, Vector2 Uv, Engine.Color Color);

    /// <summary>A run of quads of one texture (an engine texture, a glyph page, or none for plain colour), or a clip (null for none).</summary>
    private sealed class Step
    {
        public object? Texture;
        public readonly List<Vertex> Quads = [];
        public Rect? Clip;
        public bool IsClip;
    }

    private readonly List<Step> _steps = [];

    public int QuadCount => _steps.Sum(s => s.Quads.Count / 4);

    /// <summary>Flattens the draw list the screen would draw now, in place of what was taken before; textures uploaded before stay.</summary>
    public void Capture()
    {
        _steps.Clear();
        var vertices = new List<DrawVertex>();
        var glyphs = new List<GlyphQuad>();
        var clips = new Stack<Rect>();
        foreach (var cmd in RenderPipeline.Collect().Commands)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Rect:
                case DrawCommandKind.Image:
                    vertices.Clear();
                    DrawGeometry.BuildQuads(cmd, vertices);
                    var quads = Run(cmd.Kind == DrawCommandKind.Image ? cmd.Texture : null);
                    foreach (var v in vertices)
                        quads.Add(new Vertex(v.Position, new Vector2(v.Uv.X, 1f - v.Uv.Y), v.Color));
                    break;
                case DrawCommandKind.Text:
                    glyphs.Clear();
                    DrawGeometry.BuildText(cmd, glyphs);
                    var pages = cmd.Text!.Fonts.Atlas.Pages;
                    foreach (var q in glyphs)
                    {
                        if (q.Slot.Page < 0 || q.Slot.Page >= pages.Count)
                            continue;
                        var page = pages[q.Slot.Page];
                        var run = Run(page);
                        float u0 = q.Slot.X / (float)page.Width, u1 = (q.Slot.X + q.Slot.Width) / (float)page.Width;
                        float v0 = q.Slot.Y / (float)page.Height, v1 = (q.Slot.Y + q.Slot.Height) / (float)page.Height;
                        run.Add(new Vertex(q.P3, new Vector2(u0, v0), q.Color));
                        run.Add(new Vertex(q.P0, new Vector2(u0, v1), q.Color));
                        run.Add(new Vertex(q.P1, new Vector2(u1, v1), q.Color));
                        run.Add(new Vertex(q.P2, new Vector2(u1, v0), q.Color));
                    }
                    break;
                case DrawCommandKind.PushClip:
                    clips.Push(clips.Count > 0 ? clips.Peek().Intersect(cmd.Rect) : cmd.Rect);
                    _steps.Add(new Step { IsClip = true, Clip = clips.Peek() });
                    break;
                case DrawCommandKind.PopClip:
                    if (clips.Count > 0)
                        clips.Pop();
                    _steps.Add(new Step { IsClip = true, Clip = clips.Count > 0 ? clips.Peek() : null });
                    break;
            }
        }
    }

    private List<Vertex> Run(object? texture)
    {
        if (_steps.Count == 0 || _steps[^1].IsClip || !ReferenceEquals(_steps[^1].Texture, texture))
            _steps.Add(new Step { Texture = texture });
        return _steps[^1].Quads;
    }

    private readonly Dictionary<object, RlTexture> _uploaded = new(ReferenceEqualityComparer.Instance);

    /// <summary>Uploads the textures the frame draws from, in the open window.</summary>
    public void Upload()
    {
        foreach (var step in _steps)
        {
            if (step.Texture is null || _uploaded.ContainsKey(step.Texture))
                continue;
            var (pixels, width, height, format) = step.Texture switch
            {
                Engine.Texture t => (t.Pixels, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8),
                GlyphAtlasPage p => (p.Pixels, p.Width, p.Height, PixelFormat.UncompressedGrayAlpha),
                _ => throw new InvalidOperationException("a texture of no known kind"),
            };
            fixed (byte* px = pixels)
            {
                var image = new Image { Data = px, Width = width, Height = height, Mipmaps = 1, Format = format };
                var texture = Raylib.LoadTextureFromImage(image);
                Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
                _uploaded[step.Texture] = texture;
            }
        }
    }

    public void Unload()
    {
        foreach (var texture in _uploaded.Values)
            Raylib.UnloadTexture(texture);
        _uploaded.Clear();
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Draws the frame: one begin and end of quads per run, a scissor per clip, y flipped for the window.</summary>
    public void Draw(Engine.Color clear)
    {
        float height = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(ToByte(clear.R), ToByte(clear.G), ToByte(clear.B), (byte)255));
        var clipped = false;
        foreach (var step in _steps)
        {
            if (step.IsClip)
            {
                if (clipped)
                    Raylib.EndScissorMode();
                clipped = step.Clip is not null;
                if (step.Clip is { } c)
                    Raylib.BeginScissorMode((int)c.X, (int)(height - c.YMax), (int)c.Width, (int)c.Height);
                continue;
            }
            Rlgl.SetTexture(step.Texture is null ? Rlgl.GetTextureIdDefault() : _uploaded[step.Texture].Id);
            Rlgl.Begin(DrawMode.Quads);
            // rlgl keeps the colour from vertex to vertex: it is set only where it changes, as the game sets it.
            uint? color = null;
            foreach (ref readonly var v in CollectionsMarshal.AsSpan(step.Quads))
            {
                byte r = ToByte(v.Color.R), g = ToByte(v.Color.G), b = ToByte(v.Color.B), a = ToByte(v.Color.A);
                uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
                if (packed != color)
                {
                    Rlgl.Color4ub(r, g, b, a);
                    color = packed;
                }
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, height - v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (clipped)
            Raylib.EndScissorMode();
        Raylib.EndDrawing();
    }
}
