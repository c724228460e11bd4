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
        fixed (byte* type = ".png\0"u8)
            data = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
        var bytes = new ReadOnlySpan<byte>(data, size).ToArray();
        Raylib.MemFree(data);
        Raylib.UnloadImage(image);
        return bytes;
    }
}
