/*
 * Makes PNG bytes in memory for tests, in two ways. Png paints an image pixel by pixel and lets
 * raylib encode it, so it suits checks of exact colours. BlankPng writes the file format by hand,
 * passing its header, compressed rows and end marker through Chunk in that order, so large sizes
 * need no image in memory.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Vorn.Engine.Tests.Render;

internal static unsafe class TestImages
{
    /// <summary>PNG bytes of an image whose pixels (rows from the top) come from a function.</summary>
    public static byte[] Png(int w, int h, Func<int, int, (byte R, byte G, byte B, byte A)> pixel)
    {
        var image = Raylib.GenImageColor(w, h, new RlColor(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                Raylib.ImageDrawPixel(&image, x, y, new RlColor(r, g, b, a));
            }
        int size = 0;
        byte* data;
        // Native code reads a C string, so the literal carries its own terminating zero and stays
        // pinned during the call.
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        // The bytes lie in native memory, so they are copied to a managed array before MemFree
        // releases them.
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        Raylib.UnloadImage(image);
        return bytes;
    }

    /// <summary>A valid PNG of the given size, one bit a pixel, all black: it compresses to little, whatever its size.</summary>
    public static byte[] BlankPng(int w, int h)
    {
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), h);
        header[8] = 1; // bit depth; colour type 0 (grey), deflate, no filter, no interlace
        Chunk(png, "IHDR", header);
        using (var pixels = new MemoryStream())
        {
            // Must be disposed before pixels is read, as closing writes the end of the compressed
            // data; leaveOpen keeps pixels usable afterwards.
            using (var z = new System.IO.Compression.ZLibStream(pixels, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // One filter byte, then eight pixels to a byte, rounded up: a width of 10 gives 1
                // + 17 / 8 = 3 bytes.
                var row = new byte[1 + (w + 7) / 8];
                for (int y = 0; y < h; y++) z.Write(row);
            }
            Chunk(png, "IDAT", pixels.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        // The checksum covers type and data together, while the length written first counts the
        // data alone.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        Span<byte> number = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        png.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(number, Crc32.Compute(typed));
        png.Write(number);
    }
}
