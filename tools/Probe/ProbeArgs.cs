namespace Probe;

/// <summary>A wrong command line: the message says what was expected.</summary>
public sealed class ProbeUsageException(string message) : Exception(message);

/// <summary>Positional words and "--name value" options of one command line.</summary>
public sealed class ProbeArgs
{
    public List<string> Words { get; } = [];
    public Dictionary<string, string> Options { get; } = new(StringComparer.Ordinal);
    /// <summary>The words as given, for command groups that read their own line.</summary>
    public string[] Raw { get; private set; } = [];

    public static ProbeArgs Parse(IEnumerable<string> args)
    {
        var parsed = new ProbeArgs();
        var list = args.ToList();
        parsed.Raw = list.ToArray();
        using var e = list.GetEnumerator();
        while (e.MoveNext())
        {
            if (e.Current.StartsWith("--", StringComparison.Ordinal) && e.Current.Length > 2)
            {
                var name = e.Current[2..];
                if (!e.MoveNext())
                    throw new ProbeUsageException($"--{name} needs a value");
                parsed.Options[name] = e.Current;
            }
            else
            {
                parsed.Words.Add(e.Current);
            }
        }
        return parsed;
    }

    public string Word(int index, string usage) =>
        index < Words.Count ? Words[index] : throw new ProbeUsageException(usage);

    public string Option(string name, string usage) =>
        Options.TryGetValue(name, out var value) ? value : throw new ProbeUsageException(usage);
}
