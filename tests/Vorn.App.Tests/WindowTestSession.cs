using System.Diagnostics;
using System.Runtime.InteropServices;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// What an in-process window test runs in: a reset engine, a temporary folder, and a private Xvfb display set
/// as DISPLAY for the process while it lives. No display is started when one is already set or Xvfb is
/// missing (the window tests skip then).
/// </summary>
public sealed class WindowTestSession : IDisposable
{
    private readonly Process? _xvfb;
    private readonly string? _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public DirectoryInfo Dir { get; }

    public WindowTestSession(string folderPrefix)
    {
        EngineTestReset.ResetAll();
        Dir = Directory.CreateTempSubdirectory(folderPrefix);
        if (!string.IsNullOrEmpty(_oldDisplay) || WindowSmokeTests.FindOnPath("Xvfb") == null)
            return;
        // The server picks a free display number itself and writes it to its output once it listens: a number
        // chosen here from the lock files could be taken at the same moment by a test run in another process,
        // whose server then dies under this one's window and takes the test host with it.
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        _xvfb = Process.Start(psi)!;
        _xvfb.ErrorDataReceived += (_, _) => { };
        _xvfb.BeginErrorReadLine();
        var number = _xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out var n))
            throw new InvalidOperationException("Xvfb did not say which display it serves");
        SetDisplay($":{n}");
    }

    // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int NativeKill(int pid, int signal);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int NativeUnsetEnv(string name);

    private static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null)
            NativeUnsetEnv("DISPLAY");
        else
            NativeSetEnv("DISPLAY", value, 1);
    }

    public void Dispose()
    {
        EngineTestReset.ResetAll();
        Dir.Delete(true);
        if (_xvfb == null)
            return;
        SetDisplay(_oldDisplay);
        // A polite stop lets the server remove its lock and socket files.
        NativeKill(_xvfb.Id, 15);
        if (!_xvfb.WaitForExit(5000))
            _xvfb.Kill();
        _xvfb.Dispose();
    }
}
