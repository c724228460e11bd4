namespace Vorn.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, int Frame);

/// <summary>
/// The log the game writes through. <see cref="Enabled"/> is the global switch the game turns off at start;
/// <see cref="DeveloperOverride"/> keeps output on regardless. <see cref="Captured"/> records every line whatever
/// the switch says, so tests can read what would have been written.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static readonly List<LogEntry> Capture = new();
    private const int CaptureLimit = 20000;
    // The capture also holds at most this many characters, so a flood of long lines cannot take the memory;
    // a single line longer than EntryLimit keeps its start and says how long it was.
    internal const int CaptureCharLimit = 8 << 20;
    internal const int EntryLimit = 64 << 10;
    private static long s_captureChars;
    private static readonly HashSet<(string, string)> Reported = new();

    public static bool Enabled { get; set; } = true;
    public static bool DeveloperOverride { get; set; }

    /// <summary>Where visible lines go; the default writes to standard error.</summary>
    public static Action<LogEntry>? Sink { get; set; } = DefaultSink;

    public static bool IsOutputOn => Enabled || DeveloperOverride;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        message ??= "";
        if (message.Length > EntryLimit)
            message = string.Concat(message.AsSpan(0, EntryLimit), "... (", message.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");
        var entry = new LogEntry(level, message, Time.FrameCount);
        lock (Gate)
        {
            if (Capture.Count >= CaptureLimit) Drop(CaptureLimit / 2);
            if (s_captureChars + message.Length > CaptureCharLimit)
            {
                // The oldest lines go until half the characters are free again.
                int n = 0;
                long freed = 0;
                while (n < Capture.Count && s_captureChars - freed + message.Length > CaptureCharLimit / 2)
                    freed += Capture[n++].Message.Length;
                Drop(n);
            }
            Capture.Add(entry);
            s_captureChars += message.Length;
        }
        if (IsOutputOn) Sink?.Invoke(entry);
    }

    /// <summary>
    /// True the first time this session that the pair is asked about, false after. A warning about something that
    /// is missing and asked for again and again (a clip, an animation, a sprite) is written once that way, and a
    /// repeat costs no text.
    /// </summary>
    public static bool FirstReport(string what, string where)
    {
        lock (Gate) return Reported.Add((what, where));
    }

    public static IReadOnlyList<LogEntry> Captured
    {
        get { lock (Gate) return Capture.ToArray(); }
    }

    public static void ClearCapture()
    {
        lock (Gate)
        {
            Capture.Clear();
            s_captureChars = 0;
        }
    }

    /// <summary>The characters the capture holds now.</summary>
    internal static long CapturedChars
    {
        get { lock (Gate) return s_captureChars; }
    }

    // Called with the gate held.
    private static void Drop(int count)
    {
        for (int i = 0; i < count; i++)
            s_captureChars -= Capture[i].Message.Length;
        Capture.RemoveRange(0, count);
    }

    public static bool CapturedContains(string fragment, LogLevel? level = null)
    {
        lock (Gate) return Capture.Any(e => (level == null || e.Level == level) && e.Message.Contains(fragment, StringComparison.Ordinal));
    }

    private static void DefaultSink(LogEntry e) =>
        Console.Error.WriteLine($"[{e.Level.ToString().ToUpperInvariant()}] {e.Message}");

    internal static void Reset()
    {
        Enabled = true;
        DeveloperOverride = false;
        Sink = DefaultSink;
        ClearCapture();
        lock (Gate) Reported.Clear();
    }
}
