/*
 * Starts the app under xvfb-run with a folder of its own for data and screenshot, waits for it to
 * exit, and hands back the picture's size and pixel rows.
 */
using System.Diagnostics;

namespace Vorn.App.Tests;

/// <summary>Runs a sample screen of the app in a real window on a virtual display and reads its screenshot.</summary>
internal static class SampleWindow
{
    public static (int W, int H, uint[][] Rows) Shoot(string sample, int frames)
    {
        var dir = Directory.CreateTempSubdirectory("vorn-sample-" + sample);
        try
        {
            var shot = Path.Combine(dir.FullName, sample + ".png");
            var dll = Path.Combine(AppContext.BaseDirectory, "Vorn.App.dll");
            var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "dotnet", dll, "--sample", sample, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", dir.FullName })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read while the app runs; a full pipe would otherwise block it and
            // use up the two minutes.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            Assert.True(p.WaitForExit(120_000), "the sample did not finish its frames in time");
            Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
            Assert.True(File.Exists(shot), $"no screenshot: {stderr.Result}");
            // The rows are read before the finally block deletes the folder with the screenshot in
            // it.
            return WindowSmokeTests.ReadRows(shot);
        }
        finally
        {
            dir.Delete(true);
        }
    }
}
