/*
 * Starts the built app as a child process for a set number of frames, waits for it to exit, and
 * judges the run by its exit code and the picture left in the caller's folder.
 */
using System.Diagnostics;

namespace Vorn.App.Tests;

/// <summary>Runs the app in a window on a private virtual display and returns its screenshot's pixels.</summary>
internal static class AppWindow
{
    public static (int W, int H, uint[][] Rows) Screenshot(string folder, int frames, params string[] appArgs)
    {
        var shot = Path.Combine(folder, "shot.png");
        var dll = Path.Combine(AppContext.BaseDirectory, "Vorn.App.dll");
        Assert.True(File.Exists(dll), $"the app is not built: {dll}");
        // Declared before the process, so disposal in reverse order keeps the display until the
        // process handle is released.
        using var display = new PrivateDisplay();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = display.Name;
        psi.ArgumentList.Add(dll);
        foreach (var a in appArgs.Concat(["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--data", folder]))
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the app runs; a full one would block its writes and keep it
        // from exiting.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), $"the app did not finish {frames} frames in time");
        // The message is built even when the check passes, so this also waits for both streams to
        // end.
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {stdout.Result}{stderr.Result}");
        Assert.True(File.Exists(shot), $"no screenshot: {stderr.Result}");
        return WindowSmokeTests.ReadRows(shot);
    }
}
