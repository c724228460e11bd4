using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace Vorn.Engine;

/// <summary>
/// Draws draw lists in an open Raylib window. Everything goes through rlgl as textured triangles
/// (one batch, flushed only when the texture, shader or clip changes); y is flipped here, since
/// the draw list is y-up and the window is y-down. Materials and post effects run GLSL shaders.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private readonly List<DrawVertex> _vertices = [];
    private readonly Stack<Rect> _clips = new();
    private readonly Dictionary<GlyphAtlasPage, (RlTexture Texture, int Version, int Height)> _atlasTextures = [];
    private readonly List<string> _pendingScreenshots = [];
    private readonly Dictionary<string, Shader?> _shaders = new(StringComparer.Ordinal);
    private readonly System.Collections.Concurrent.ConcurrentQueue<RlTexture> _released = new();
    private RenderTexture2D _target;
    private RenderTexture2D _scratch;
    private bool _hasTargets;
    private bool _inFrame;
    private bool _drawing;
    private readonly StillFrame _still = new();
    private long _framesDrawn, _framesKept;
    private bool _toTarget;
    private float _height;
    private Material? _activeMaterial;
    private GlyphAtlasPage? _textPage;
    private bool _batchOpen;
    private uint _batchTexture;
    private bool _colorSet;
    private uint _color;
    private readonly Dictionary<(uint Shader, string Name), int> _uniforms = [];

    public Vector2 ScreenSize => new(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    public void BeginFrame()
    {
        // GPU copies of textures nobody holds any more are freed here, on the drawing thread.
        while (_released.TryDequeue(out var old))
            Raylib.UnloadTexture(old);
        // Drawing starts in Execute, once the frame's list tells whether the picture changed at all.
        _inFrame = true;
        _drawing = false;
    }

    /// <summary>Whether a frame that draws what the window already shows keeps the picture instead of drawing it again.</summary>
    public bool KeepStillFrames { get; set; } = true;

    /// <summary>Frames drawn and frames that kept the picture, since the window opened.</summary>
    public (long Drawn, long Kept) FrameCounts => (_framesDrawn, _framesKept);

    public void Execute(DrawList list)
    {
        var size = ScreenSize;
        var clear = RenderPipeline.ClearColor;
        var now = Raylib.GetTime();
        if (KeepStillFrames && _pendingScreenshots.Count == 0 && !_drawing && _still.Shows(list, size, clear, now))
            return;
        if (!_drawing)
        {
            Raylib.BeginDrawing();
            _drawing = true;
            _height = Raylib.GetRenderHeight();
            Raylib.ClearBackground(ToRl(clear));
        }
        // Whatever happens while drawing, the next frame draws again rather than trust a half-drawn picture.
        _still.Forget();
        DrawCommands(list);
        _still.Keep(list, size, clear, now);
    }

    private void DrawCommands(DrawList list)
    {
        bool post = false;
        foreach (ref readonly var c in list)
            if (c.Kind == DrawCommandKind.PostEffect)
            {
                post = true;
                break;
            }
        if (post)
        {
            EnsureTargets();
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(ToRl(RenderPipeline.ClearColor));
            _toTarget = true;
        }
        Rlgl.DisableBackfaceCulling();
        // The last frame's batch ended with its drawing, even one that failed half-way.
        _batchOpen = false;
        _colorSet = false;
        _clips.Clear();
        foreach (ref readonly var cmd in list)
        {
            switch (cmd.Kind)
            {
                case DrawCommandKind.Rect:
                case DrawCommandKind.Image:
                    UseMaterial(cmd.Material);
                    _vertices.Clear();
                    DrawGeometry.BuildQuads(cmd, _vertices);
                    if (cmd.Kind == DrawCommandKind.Rect || cmd.Texture == null)
                        DrawSolid(cmd.Material != null, _vertices);
                    else
                        DrawQuads(TextureId(cmd.Texture), _vertices);
                    break;
                case DrawCommandKind.Text:
                    UseMaterial(cmd.Material);
                    DrawText(cmd);
                    break;
                case DrawCommandKind.PushClip:
                    var clip = cmd.Rect;
                    if (_clips.Count > 0)
                        clip = Intersect(clip, _clips.Peek());
                    _clips.Push(clip);
                    ApplyClip();
                    break;
                case DrawCommandKind.PopClip:
                    if (_clips.Count > 0)
                        _clips.Pop();
                    ApplyClip();
                    break;
                case DrawCommandKind.PostEffect:
                    UseMaterial(null);
                    if (cmd.Material != null)
                        ApplyPostEffect(cmd.Material);
                    break;
            }
        }
        EndBatch();
        UseMaterial(null);
        if (_clips.Count > 0)
        {
            _clips.Clear();
            Raylib.EndScissorMode();
        }
        if (_toTarget)
        {
            Raylib.EndTextureMode();
            _toTarget = false;
            BlitToScreen(_target, null);
        }
    }

    public void EndFrame()
    {
        if (!_inFrame)
            return;
        _inFrame = false;
        if (!_drawing)
        {
            // The picture stays as it is; the window still takes in the frame's input events. A screenshot asked
            // for in between waits for the next frame, which draws.
            Raylib.PollInputEvents();
            _framesKept++;
            return;
        }
        _drawing = false;
        _framesDrawn++;
        if (_pendingScreenshots.Count > 0)
        {
            // Vertices still wait in the batch until the frame ends; draw them before reading the screen back.
            Rlgl.DrawRenderBatchActive();
            foreach (var path in _pendingScreenshots)
                Capture(path);
        }
        _pendingScreenshots.Clear();
        Raylib.EndDrawing();
    }

    public void SaveScreenshot(string path) => _pendingScreenshots.Add(path);

    public void Dispose()
    {
        foreach (var (tex, _, _) in _atlasTextures.Values)
            Raylib.UnloadTexture(tex);
        _atlasTextures.Clear();
        while (_released.TryDequeue(out var old))
            Raylib.UnloadTexture(old);
        foreach (var s in _shaders.Values)
            if (s is { } shader)
                Raylib.UnloadShader(shader);
        _shaders.Clear();
        _uniforms.Clear();
        if (_hasTargets)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_scratch);
            _hasTargets = false;
        }
    }

    /// <summary>A texture's GPU copy; when the texture is collected, the copy is queued to be freed.</summary>
    private sealed class UploadedTexture(RaylibRenderBackend owner, RlTexture texture, int version)
    {
        public RaylibRenderBackend Owner { get; } = owner;
        public RlTexture Texture { get; } = texture;
        public int Version { get; } = version;

        ~UploadedTexture() => Owner._released.Enqueue(Texture);
    }

    private void Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok)
                Log.Info($"Screenshot saved: {path}");
            else
                Log.Error($"Screenshot could not be written: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written: {path}: {e.Message}");
        }
    }

    private uint TextureId(Texture texture)
    {
        if (texture.BackendData is UploadedTexture u && u.Version == texture.Version && u.Owner == this)
            return u.Texture.Id;
        if (texture.BackendData is UploadedTexture old && old.Owner == this)
        {
            Raylib.UnloadTexture(old.Texture);
            GC.SuppressFinalize(old);
        }
        RlTexture tex;
        fixed (byte* px = texture.Pixels)
        {
            var image = new Image { Data = px, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // Clamped, or filtering at one edge would bleed in colour from the opposite edge.
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        texture.BackendData = new UploadedTexture(this, tex, texture.Version);
        return tex.Id;
    }

    private RlTexture AtlasTexture(GlyphAtlasPage page)
    {
        if (_atlasTextures.TryGetValue(page, out var entry) && entry.Version == page.Version)
            return entry.Texture;
        var (top, count) = page.TakeDirtyRows();
        fixed (byte* px = page.Pixels)
        {
            if (entry.Texture.Id != 0 && entry.Height == page.Height)
            {
                // Only the rows new glyphs were written to go up again.
                if (count > 0)
                    Raylib.UpdateTextureRec(entry.Texture, new Rectangle(0, top, page.Width, count), px + top * page.Width * 2);
                _atlasTextures[page] = (entry.Texture, page.Version, page.Height);
                return entry.Texture;
            }
            if (entry.Texture.Id != 0)
                Raylib.UnloadTexture(entry.Texture);
            var image = new Image { Data = px, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _atlasTextures[page] = (tex, page.Version, page.Height);
            return tex;
        }
    }

    /// <summary>
    /// Goes on with the open batch when it draws from the same texture, or opens one that does: commands in a row that
    /// share a texture are drawn as one run of quads, as a program drawing them by hand would.
    /// </summary>
    private void UseTexture(uint textureId)
    {
        if (_batchOpen && textureId == _batchTexture)
            return;
        if (_batchOpen)
            Rlgl.End();
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(DrawMode.Quads);
        _batchOpen = true;
        _batchTexture = textureId;
    }

    /// <summary>Closes the open run of quads, before anything that flushes the batch or draws through Raylib itself.</summary>
    private void EndBatch()
    {
        _colorSet = false;
        if (!_batchOpen)
            return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        _batchOpen = false;
    }

    /// <summary>Quads of an image, four vertices each (see <see cref="DrawGeometry.BuildQuads"/>).</summary>
    private void DrawQuads(uint textureId, List<DrawVertex> vertices)
    {
        if (vertices.Count == 0)
            return;
        UseTexture(textureId);
        foreach (ref readonly var v in CollectionsMarshal.AsSpan(vertices))
        {
            Color4(v.Color);
            Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
            Rlgl.Vertex2f(v.Position.X, _height - v.Position.Y);
        }
    }

    /// <summary>
    /// A plain rectangle. Without a material it is drawn from the opaque block of the glyph page that text last
    /// used, so that panels and the text on them share one texture and the batch is not cut between them; a material
    /// may read the coordinates, so it keeps the plain white texture.
    /// </summary>
    private void DrawSolid(bool material, List<DrawVertex> vertices)
    {
        var page = material ? null : _textPage ?? FirstGlyphPage();
        if (page == null)
        {
            DrawQuads(Rlgl.GetTextureIdDefault(), vertices);
            return;
        }
        if (vertices.Count == 0)
            return;
        UseTexture(AtlasTexture(page).Id);
        // Every corner reads the same opaque texel.
        Rlgl.TexCoord2f(page.SolidPoint.X / page.Width, page.SolidPoint.Y / page.Height);
        foreach (ref readonly var v in CollectionsMarshal.AsSpan(vertices))
        {
            Color4(v.Color);
            Rlgl.Vertex2f(v.Position.X, _height - v.Position.Y);
        }
    }

    private static GlyphAtlasPage? FirstGlyphPage()
    {
        var pages = FontLibrary.Shared.Atlas.Pages;
        return pages.Count > 0 ? pages[0] : null;
    }

    private void DrawText(in DrawCommand cmd)
    {
        var glyphs = DrawGeometry.PlacedText(cmd);
        if (glyphs.Length == 0)
            return;
        var pages = cmd.Text!.Fonts.Atlas.Pages;
        var m = cmd.Transform;
        int current = int.MinValue;
        float pw = 1, ph = 1;
        foreach (ref readonly var q in glyphs)
        {
            int page = q.Slot.Page;
            if (page != current)
            {
                current = page;
                if (page >= 0 && page < pages.Count)
                {
                    _textPage = pages[page];
                    UseTexture(AtlasTexture(pages[page]).Id);
                    pw = pages[page].Width;
                    ph = pages[page].Height;
                }
                else
                {
                    UseTexture(Rlgl.GetTextureIdDefault());
                    pw = ph = 1;
                }
            }
            float u0 = q.Slot.X / pw, u1 = (q.Slot.X + q.Slot.Width) / pw;
            float vTop = q.Slot.Y / ph, vBottom = (q.Slot.Y + q.Slot.Height) / ph;
            if (page < 0)
            {
                u0 = vTop = 0;
                u1 = vBottom = 1;
            }
            Color4(q.Color);
            var p0 = Vector2.Transform(q.P0, m);
            var p1 = Vector2.Transform(q.P1, m);
            var p2 = Vector2.Transform(q.P2, m);
            var p3 = Vector2.Transform(q.P3, m);
            Rlgl.TexCoord2f(u0, vTop);
            Rlgl.Vertex2f(p3.X, _height - p3.Y);
            Rlgl.TexCoord2f(u0, vBottom);
            Rlgl.Vertex2f(p0.X, _height - p0.Y);
            Rlgl.TexCoord2f(u1, vBottom);
            Rlgl.Vertex2f(p1.X, _height - p1.Y);
            Rlgl.TexCoord2f(u1, vTop);
            Rlgl.Vertex2f(p2.X, _height - p2.Y);
        }
    }

    /// <summary>Sets the colour the next vertices take, unless they take it already: rlgl keeps it from vertex to vertex.</summary>
    private void Color4(Color c)
    {
        byte r = Texture.ToByte(c.R), g = Texture.ToByte(c.G), b = Texture.ToByte(c.B), a = Texture.ToByte(c.A);
        uint packed = (uint)(r | g << 8 | b << 16 | a << 24);
        if (_colorSet && packed == _color)
            return;
        Rlgl.Color4ub(r, g, b, a);
        _color = packed;
        _colorSet = true;
    }

    private void ApplyClip()
    {
        EndBatch();
        if (_clips.Count == 0)
        {
            Raylib.EndScissorMode();
            return;
        }
        var c = _clips.Peek();
        int x0 = (int)MathF.Floor(c.XMin), x1 = (int)MathF.Ceiling(c.XMax);
        int yTop = (int)MathF.Floor(_height - c.YMax), yBottom = (int)MathF.Ceiling(_height - c.YMin);
        Raylib.BeginScissorMode(x0, yTop, Math.Max(0, x1 - x0), Math.Max(0, yBottom - yTop));
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    private void UseMaterial(Material? material)
    {
        // Parameters are read once a frame per material, so a repeat needs no new shader pass.
        if (ReferenceEquals(material, _activeMaterial))
            return;
        EndBatch();
        if (_activeMaterial != null)
        {
            Raylib.EndShaderMode();
            _activeMaterial = null;
        }
        // A material without a shader (one that only carries colours) draws plainly.
        if (material == null || material.ShaderName.Length == 0)
            return;
        var shader = GetShader(material.ShaderName);
        if (shader is not { } s)
            return;
        Raylib.BeginShaderMode(s);
        SetUniforms(s, material);
        _activeMaterial = material;
    }

    private void SetUniforms(Shader shader, Material material)
    {
        foreach (var (name, value) in material.Floats)
        {
            int loc = UniformLocation(shader, name);
            if (loc >= 0)
                Raylib.SetShaderValue(shader, loc, value, ShaderUniformDataType.Float);
        }
        foreach (var (name, c) in material.Colors)
        {
            int loc = UniformLocation(shader, name);
            if (loc >= 0)
                Raylib.SetShaderValue(shader, loc, new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        }
        int time = UniformLocation(shader, "_Time");
        if (time >= 0)
            Raylib.SetShaderValue(shader, time, (float)Raylib.GetTime(), ShaderUniformDataType.Float);
    }

    /// <summary>A uniform's location, asked of the driver once per shader and name: the asking compares names.</summary>
    private int UniformLocation(Shader shader, string name)
    {
        if (!_uniforms.TryGetValue((shader.Id, name), out var loc))
            _uniforms[(shader.Id, name)] = loc = Raylib.GetShaderLocation(shader, name);
        return loc;
    }

    private Shader? GetShader(string name)
    {
        if (_shaders.TryGetValue(name, out var cached))
            return cached;
        Shader? result = null;
        var source = ShaderLibrary.FragmentSource(name);
        if (source == null)
        {
            Log.Warning($"Shader not found: {name}; drawn without it");
        }
        else
        {
            var bytes = Encoding.UTF8.GetBytes(source + "\0");
            fixed (byte* fs = bytes)
            {
                var shader = Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
                if (Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault())
                    result = shader;
                else
                    Log.Error($"Shader failed to compile: {name}; drawn without it");
            }
        }
        _shaders[name] = result;
        return result;
    }

    private void EnsureTargets()
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (_hasTargets && _target.Texture.Width == w && _target.Texture.Height == h)
            return;
        if (_hasTargets)
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadRenderTexture(_scratch);
        }
        _target = Raylib.LoadRenderTexture(w, h);
        _scratch = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(_scratch.Texture, TextureFilter.Bilinear);
        _hasTargets = true;
    }

    private void ApplyPostEffect(Material material)
    {
        if (!_toTarget)
            return;
        EndBatch();
        bool clipped = _clips.Count > 0;
        if (clipped)
            Raylib.EndScissorMode();
        Raylib.EndTextureMode();
        Raylib.BeginTextureMode(_scratch);
        BlitToScreen(_target, material);
        Raylib.EndTextureMode();
        (_target, _scratch) = (_scratch, _target);
        Raylib.BeginTextureMode(_target);
        if (clipped)
            ApplyClip();
    }

    private void BlitToScreen(RenderTexture2D source, Material? material)
    {
        EndBatch();
        UseMaterial(material);
        var tex = source.Texture;
        // The copy replaces the whole screen, alpha included, so it is drawn without blending.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        // Render textures are stored bottom-up; a negative source height turns them the right way.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, tex.Width, tex.Height), Vector2.Zero, 0, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        UseMaterial(null);
    }

    private static RlColor ToRl(Color c) => new(Texture.ToByte(c.R), Texture.ToByte(c.G), Texture.ToByte(c.B), Texture.ToByte(c.A));
}
