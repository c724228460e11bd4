using Raylib_cs;

namespace Vorn.Engine;

/// <summary>
/// An image in memory: RGBA pixels, rows top-down. Decoding needs no window; a drawing backend
/// uploads the pixels on first use (and again when <see cref="Version"/> changes).
/// </summary>
public sealed class Texture
{
    private static Texture? _white;

    private Texture(string name, int width, int height, byte[] pixels, string? missingPath)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        MissingPath = missingPath;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, four bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The path of the asset this stands in for, when it could not be found or read.</summary>
    public string? MissingPath { get; }

    public bool IsPlaceholder => MissingPath != null;

    /// <summary>Bumped by <see cref="MarkChanged"/>; backends re-upload on change.</summary>
    public int Version { get; private set; }

    /// <summary>Backend-owned data (the GPU texture); set and read only by a backend.</summary>
    internal object? BackendData { get; set; }

    /// <summary>A 1 x 1 white texture, for untextured quads.</summary>
    public static Texture White => _white ??= FromPixels(1, 1, [255, 255, 255, 255], "White");

    public static Texture FromPixels(int width, int height, byte[] rgba, string name = "")
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size");
        return new Texture(name, width, height, rgba, null);
    }

    /// <summary>Decodes PNG bytes; bytes that do not decode give a placeholder for <paramref name="name"/>, and a log line.</summary>
    public static unsafe Texture FromPng(byte[] bytes, string name = "")
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image;
        fixed (byte* data = bytes)
        fixed (byte* type = ".png\0"u8)
            image = bytes.Length == 0 ? default : Raylib.LoadImageFromMemory((sbyte*)type, data, bytes.Length);
        if (image.Data == null || image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning($"Texture could not be decoded: {name}");
            return Placeholder(name);
        }
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var pixels = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
            return new Texture(name, image.Width, image.Height, pixels, null);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The stand-in for a texture that cannot be found: its colour comes from the path, and it draws its last name.</summary>
    public static Texture Placeholder(string path)
    {
        var c = Engine.Placeholder.ColorFor(path);
        int size = Engine.Placeholder.DefaultSize;
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = 255;
        }
        return new Texture(Engine.Placeholder.LabelFor(path), size, size, px, path ?? "");
    }

    public void MarkChanged() => Version++;

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
