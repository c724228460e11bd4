using System.Diagnostics;
using Raylib_cs;

namespace Vorn.App.Tests;

/// <summary>Runs only where a virtual display can be had; in CI it always runs, so a missing Xvfb fails loudly.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && (WindowSmokeTests.FindOnPath("xvfb-run") == null || WindowSmokeTests.FindOnPath("Xvfb") == null))
            Skip = "Xvfb is not installed (run scripts/deps.sh); the window tests need it";
    }
}

public sealed class WindowSmokeTests
{
    public static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string AppDll()
    {
        // The app is built beside this test project (it is a project reference).
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorn.App.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        return dll;
    }

    [WindowFact]
    public void TheAppOpensAWindowAndDrawsLatinAndChineseGlyphs()
    {
        var dir = Directory.CreateTempSubdirectory("vorn-shot");
        try
        {
            var shot = Path.Combine(dir.FullName, "shot.png");
            var psi = new ProcessStartInfo("xvfb-run")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", AppDll(), "--frames", "100", "--screenshot", shot, "--data", dir.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the app did not finish 100 frames in time");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
            Assert.True(File.Exists(shot), $"no screenshot: {stderr.Result}");

            var (w, h, rows) = ReadRows(shot);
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
}
