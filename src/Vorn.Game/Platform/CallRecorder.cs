/// <summary>
/// Base of the stand-ins that record what the game asked of an outside service, so that tests
/// (and a developer reading the log) can see each call. Safe to use from worker threads.
/// </summary>
public abstract class CallRecorder
{
    private readonly List<string> m_calls = [];

    /// <summary>Every call so far, oldest first, as "Name(arg, ...)".</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (m_calls)
                return m_calls.ToArray();
        }
    }

    public void ClearCalls()
    {
        lock (m_calls)
            m_calls.Clear();
    }

    protected void Record(string name, params object?[] args)
    {
        var text = name + "(" + string.Join(", ", args.Select(FormatArg)) + ")";
        lock (m_calls)
            m_calls.Add(text);
    }

    private static string FormatArg(object? arg) => arg switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, System.Globalization.CultureInfo.InvariantCulture),
        _ => arg.ToString() ?? "",
    };
}
