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
    private readonly PrivateDisplay? _xvfb;
    private readonly string? _oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");

    public DirectoryInfo Dir { get; }

    /// <summary>The display is 1280 x 720 unless a test asks for another size, for a window that large.</summary>
    public WindowTestSession(string folderPrefix, int width = 1280, int height = 720)
    {
        EngineTestReset.ResetAll();
        Dir = Directory.CreateTempSubdirectory(folderPrefix);
        if (!string.IsNullOrEmpty(_oldDisplay) || WindowSmokeTests.FindOnPath("Xvfb") == null)
            return;
        _xvfb = new PrivateDisplay(width, height);
        SetDisplay(_xvfb.Name);
    }

    // The window library reads the native environment, which Environment.SetEnvironmentVariable does not change.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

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
        _xvfb.Dispose();
    }
}
