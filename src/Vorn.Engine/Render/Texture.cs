using Raylib_cs;

namespace Vorn.Engine;

/// <summary>
/// An image in memory: RGBA pixels, rows top-down. Decoding needs no window; a drawing backend
/// uploads the pixels on first use (and again when <see cref="Version"/> changes).
/// </summary>
public sealed class Texture
{
    private static Texture? _white;

    private Texture(string name, int width, int height, byte[] pixels, string? missingPath, Engine.Placeholder.Look? look = null)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        MissingPath = missingPath;
        PlaceholderLook = look;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA, four bytes a pixel, rows from the top.</summary>
    public byte[] Pixels { get; }

    /// <summary>The path of the asset this stands in for, when it could not be found or read.</summary>
    public string? MissingPath { get; }

    public bool IsPlaceholder => MissingPath != null;

    /// <summary>How a placeholder draws (its colour and name); set on placeholders only.</summary>
    internal Engine.Placeholder.Look? PlaceholderLook { get; }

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

    /// <summary>The largest side, in pixels, of an image the game decodes.</summary>
    public static int MaxSide { get; set; } = 8192;

    /// <summary>The most pixels an image the game decodes may hold (64 MiB of RGBA at the default).</summary>
    public static long MaxPixels { get; set; } = 4096L * 4096;

    /// <summary>
    /// Decodes PNG (or JPEG) bytes; bytes that do not decode, or whose header declares a size beyond
    /// <see cref="MaxSide"/> or <see cref="MaxPixels"/>, give a placeholder for <paramref name="name"/>, and a
    /// log line. The size is read from the header first, so an oversized image costs nothing to refuse.
    /// </summary>
    public static unsafe Texture FromPng(byte[] bytes, string name = "")
    {
        if (!ImageHeader.TryReadSize(bytes, out int declaredWidth, out int declaredHeight))
        {
            Log.Warning($"Texture could not be decoded: {name} (not a PNG or JPEG image)");
            return Placeholder(name);
        }
        if (declaredWidth > MaxSide || declaredHeight > MaxSide || (long)declaredWidth * declaredHeight > MaxPixels)
        {
            Log.Warning($"Texture refused: {name} declares {declaredWidth} x {declaredHeight}, beyond the limit of " +
                        $"{MaxSide} pixels a side and {MaxPixels} pixels");
            return Placeholder(name);
        }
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
        // A missing picture asked for again (a damage digit, a list row) is the same picture: made once, not per call.
        lock (Placeholders)
        {
            if (!Placeholders.TryGetValue(path ?? "", out var made))
                Placeholders[path ?? ""] = made = MakePlaceholder(path);
            return made;
        }
    }

    private static readonly Dictionary<string, Texture> Placeholders = new(StringComparer.Ordinal);

    static Texture() => EngineTestReset.Register(static () =>
    {
        lock (Placeholders)
            Placeholders.Clear();
    });

    private static Texture MakePlaceholder(string? path)
    {
        var look = new Engine.Placeholder.Look(path);
        var c = look.Color;
        int size = Engine.Placeholder.DefaultSize;
        var px = new byte[size * size * 4];
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = ToByte(c.R);
            px[i + 1] = ToByte(c.G);
            px[i + 2] = ToByte(c.B);
            px[i + 3] = 255;
        }
        return new Texture(Engine.Placeholder.LabelFor(path), size, size, px, path ?? "", look);
    }

    public void MarkChanged() => Version++;

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Reads the pixel size an image file declares, without decoding it.</summary>
public static class ImageHeader
{
    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The size of a PNG (from its IHDR chunk) or a JPEG (from its first frame header); false for
    /// anything else or a header cut short.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        if (bytes.StartsWith(PngSignature))
        {
            if (bytes.Length < 24 || !bytes.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
            width = ReadInt32BigEndian(bytes[16..]);
            height = ReadInt32BigEndian(bytes[20..]);
            return width > 0 && height > 0;
        }
        if (bytes.Length >= 4 && bytes[0] == 0xFF && bytes[1] == 0xD8)
            return TryReadJpegSize(bytes, out width, out height);
        return false;
    }

    private static bool TryReadJpegSize(ReadOnlySpan<byte> bytes, out int width, out int height)
    {
        width = height = 0;
        int at = 2;
        while (at + 4 <= bytes.Length)
        {
            if (bytes[at] != 0xFF) return false;
            byte marker = bytes[at + 1];
            if (marker == 0xFF) { at++; continue; }
            if (marker is 0xD8 or 0x01 or (>= 0xD0 and <= 0xD7)) { at += 2; continue; }
            int length = bytes[at + 2] << 8 | bytes[at + 3];
            if (length < 2) return false;
            bool frame = marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (at + 9 > bytes.Length) return false;
                height = bytes[at + 5] << 8 | bytes[at + 6];
                width = bytes[at + 7] << 8 | bytes[at + 8];
                return width > 0 && height > 0;
            }
            at += 2 + length;
        }
        return false;
    }

    private static int ReadInt32BigEndian(ReadOnlySpan<byte> b) =>
        (int)Math.Min(int.MaxValue, (uint)(b[0] << 24 | b[1] << 16 | b[2] << 8 | b[3]));
}
