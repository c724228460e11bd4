namespace Vorn.Engine.Tests;

/// <summary>Puts a stand-in desktop helper program on PATH that writes each argument it got on a line of its own.</summary>
public sealed class FakeProgram : IDisposable
{
    private readonly string? _oldPath = Environment.GetEnvironmentVariable("PATH");
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-bin-" + Guid.NewGuid().ToString("N"));

    public FakeProgram(params string[] names)
    {
        Directory.CreateDirectory(_dir);
        foreach (var name in names)
        {
            string script = Path.Combine(_dir, name);
            File.WriteAllText(script, $"#!/bin/sh\nfor a in \"$@\"; do printf '%s\\n' \"$a\"; done > \"{_dir}/{name}.args.tmp\"\nmv \"{_dir}/{name}.args.tmp\" \"{_dir}/{name}.args\"\n");
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        Environment.SetEnvironmentVariable("PATH", _dir + Path.PathSeparator + "/usr/bin:/bin");
    }

    /// <summary>Hides every helper program: PATH holds only an empty folder.</summary>
    public static FakeProgram None() => new();

    /// <summary>The arguments of the program's last run, waiting a little for it to finish.</summary>
    public string[]? Arguments(string name)
    {
        string file = Path.Combine(_dir, name + ".args");
        var until = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists(file) && DateTime.UtcNow < until) Thread.Sleep(10);
        return File.Exists(file) ? File.ReadAllLines(file) : null;
    }

    public bool Ran(string name) => File.Exists(Path.Combine(_dir, name + ".args"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("PATH", _oldPath);
        // a helper started by a test may still be writing its file: try again briefly
        for (var i = 0; ; i++)
        {
            try
            {
                Directory.Delete(_dir, true);
                return;
            }
            catch (IOException) when (i < 50)
            {
                Thread.Sleep(20);
            }
        }
    }
}
