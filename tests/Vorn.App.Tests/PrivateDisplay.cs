using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Vorn.App.Tests;

/// <summary>
/// An Xvfb server of a test's own. The server picks a free display number itself and writes it to its output
/// once it listens: a number chosen from the lock files could be taken at the same moment by a test run in
/// another process, whose server then dies under this one's window and takes the test with it.
/// Listening is not yet serving: on a loaded machine a server can say its number and then refuse clients or
/// exit while it sets up. The display is handed out only once a client has opened it; a server that never gets
/// there is stopped and a fresh one started.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private const int Attempts = 3;
    private static readonly TimeSpan ServeLimit = TimeSpan.FromSeconds(20);

    private readonly Process _server;

    /// <summary>The display's name, such as ":93".</summary>
    public string Name { get; }

    /// <summary>A display of the given size in pixels (the window tests' usual 1280 x 720 unless asked).</summary>
    public PrivateDisplay(int width = 1280, int height = 720)
    {
        var problems = new List<string>();
        for (int attempt = 1; ; attempt++)
        {
            var (server, name, problem) = Start(width, height);
            if (problem == null)
            {
                (_server, Name) = (server, name!);
                return;
            }
            problems.Add(problem);
            if (attempt == Attempts)
                throw new InvalidOperationException("no private display could be started: " + string.Join("; ", problems));
        }
    }

    private static (Process Server, string? Name, string? Problem) Start(int width, int height)
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        var screen = width.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x" + height.ToString(System.Globalization.CultureInfo.InvariantCulture) + "x24";
        // Without -noreset the server resets each time its last client leaves, and a window opened meanwhile (the
        // next window of the same test, or the first one just after the serve check below) finds no display.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                errors.Enqueue(e.Data);
        };
        server.BeginErrorReadLine();
        string? Fail(string what)
        {
            Stop(server);
            return what + (errors.IsEmpty ? "" : " (Xvfb: " + string.Join(" | ", errors.TakeLast(5)) + ")");
        }

        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(ServeLimit) || !int.TryParse(number.Result, out var n))
            return (server, null, Fail("Xvfb did not say which display it serves"));
        var name = $":{n}";
        var clock = Stopwatch.StartNew();
        while (!server.HasExited && clock.Elapsed < ServeLimit)
        {
            var display = XOpenDisplay(name);
            if (display != IntPtr.Zero)
            {
                XCloseDisplay(display);
                return (server, name, null);
            }
            Thread.Sleep(50);
        }
        return (server, null, Fail(server.HasExited ? $"Xvfb on {name} exited before it served a client" : $"display {name} did not accept a client"));
    }

    [DllImport("libc", EntryPoint = "kill")]
    private static extern int NativeKill(int pid, int signal);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static void Stop(Process server)
    {
        // A polite stop lets the server remove its lock and socket files.
        if (!server.HasExited)
            NativeKill(server.Id, 15);
        if (!server.WaitForExit(5000))
            server.Kill();
        server.Dispose();
    }

    public void Dispose() => Stop(_server);
}
