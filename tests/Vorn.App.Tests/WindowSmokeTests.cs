using Raylib_cs;

namespace Vorn.App.Tests;

/// <summary>Runs only where a virtual display can be had; in CI it always runs, so a missing Xvfb fails loudly.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && (WindowSmokeTests.FindOnPath("Xvfb") == null || WindowSmokeTests.FindOnPath("xdotool") == null))
            Skip = "Xvfb or xdotool is not installed (run scripts/deps.sh); the window tests need them";
    }
}

public sealed class WindowSmokeTests
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    [WindowFact]
    public void TheAppOpensAWindowAndDrawsLatinAndChineseGlyphs()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-shot");
        try
        {
            var (w, h, rows) = AppWindow.Screenshot(dir.FullName, 100);
            Assert.Equal((1280, 720), (w, h));
            // The title sits at 56% of the height from the bottom, the Chinese loading line at 40%.
            int title = DistinctAlongBestRow(rows, w, h - (int)(h * 0.56f), 20);
            int loading = DistinctAlongBestRow(rows, w, h - (int)(h * 0.40f), 20);
            Assert.True(title >= 12, $"title row has only {title} distinct pixel values");
            Assert.True(loading >= 12, $"loading row has only {loading} distinct pixel values");
        }
        finally
        {
            dir.Delete(true);
        }
    }

    /// <summary>The most distinct colours on any row within a band around a centre row (text edges are antialiased).</summary>
    private static int DistinctAlongBestRow(uint[][] rows, int width, int centre, int band)
    {
        int best = 0;
        for (int y = Math.Max(0, centre - band); y < Math.Min(rows.Length, centre + band); y++)
            best = Math.Max(best, rows[y].Distinct().Count());
        return best;
    }

    internal static unsafe (int W, int H, uint[][] Rows) ReadRows(string path)
    {
        var image = Raylib.LoadImage(path);
        // An image that cannot be read would pass for a 0 x 0 picture and fail far from here.
        if (image.Width <= 0 || image.Height <= 0)
        {
            Raylib.UnloadImage(image);
            throw new InvalidDataException(File.Exists(path)
                ? $"the shot {path} cannot be read ({new FileInfo(path).Length} bytes on disk)"
                : $"the shot {path} was never written");
        }
        try
        {
            Raylib.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            var px = (uint*)image.Data;
            var rows = new uint[image.Height][];
            for (int y = 0; y < image.Height; y++)
                rows[y] = new ReadOnlySpan<uint>(px + y * image.Width, image.Width).ToArray();
            return (image.Width, image.Height, rows);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>True when a screenshot pixel (RGBA word) is within a small step of a colour.</summary>
    internal static bool Near(uint px, Vorn.Engine.Color c) =>
        Math.Abs((int)(px & 0xFF) - (int)(c.R * 255)) < 12 && Math.Abs((int)((px >> 8) & 0xFF) - (int)(c.G * 255)) < 12 &&
        Math.Abs((int)((px >> 16) & 0xFF) - (int)(c.B * 255)) < 12;
}
