using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vorn.App.Tests;

/// <summary>
/// An Xvfb server of a test's own. The server picks a free display number itself and writes it to its output
/// once it listens: a number chosen from the lock files could be taken at the same moment by a test run in
/// another process, whose server then dies under this one's window and takes the test with it.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    /// <summary>The display's name, such as ":93".</summary>
    public string Name { get; }

    public PrivateDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp" })
            psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        var number = _server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || !int.TryParse(number.Result, out var n))
        {
            _server.Kill();
            throw new InvalidOperationException("Xvfb did not say which display it serves");
        }
        Name = $":{n}";
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int NativeKill(int pid, int signal);

    public void Dispose()
    {
        // A polite stop lets the server remove its lock and socket files.
        NativeKill(_server.Id, 15);
        if (!_server.WaitForExit(5000))
            _server.Kill();
        _server.Dispose();
    }
}
