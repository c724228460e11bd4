namespace Vorn.Engine;

/// <summary>
/// What the headless host's soft-lock watchdog asks each frame: is anything in the works that explains
/// input being off? Outside work that a routine waits on (a request, an asset or scene load, a worker
/// task) and a scene load always count; a game adds its own kinds of pending work (a data load polled
/// frame by frame) with <see cref="AddPendingSource"/>.
/// </summary>
public static class SoftLockWatchdog
{
    private static readonly List<(string Name, Func<bool> IsPending)> Sources = new();

    /// <summary>Adds a kind of pending work for the life of the process; a second call with the same name replaces the first.</summary>
    public static void AddPendingSource(string name, Func<bool> isPending)
    {
        lock (Sources)
        {
            Sources.RemoveAll(s => s.Name == name);
            Sources.Add((name, isPending));
        }
    }

    /// <summary>The name of some work now pending, or null when nothing is.</summary>
    public static string? PendingWork()
    {
        if (SceneManager.IsLoading)
            return "scene load";
        if (RoutineScheduler.WaitingOnOutsideWork() is { } op)
            return op.GetType().Name;
        lock (Sources)
        {
            foreach (var (name, isPending) in Sources)
            {
                if (isPending())
                    return name;
            }
        }
        return null;
    }
}

/// <summary>Input stayed off on a screen with nothing pending that could switch it on again.</summary>
public sealed class SoftLockException : Exception
{
    public SoftLockException(string screen, float seconds)
        : base($"soft lock on screen \"{screen}\": input has been off for {seconds:0.0} game seconds with no dialog, load or request pending")
    {
        Screen = screen;
    }

    /// <summary>The active scene when the watchdog fired.</summary>
    public string Screen { get; }
}
