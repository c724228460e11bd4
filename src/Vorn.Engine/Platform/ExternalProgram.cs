using System.Diagnostics;

namespace Vorn.Engine;

/// <summary>Starts a desktop helper program with each argument passed as one argument: never through a shell,
/// so no text in an argument can become a command.</summary>
internal static class ExternalProgram
{
    public static string? Find(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public static bool Start(string program, params string[] args)
    {
        var exe = Find(program);
        if (exe == null) return false;
        var info = new ProcessStartInfo(exe) { UseShellExecute = false, CreateNoWindow = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"{program} could not be started: {e.Message}");
            return false;
        }
    }
}
