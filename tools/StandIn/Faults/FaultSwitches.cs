namespace StandIn.Faults;

/// <summary>
/// The fault switches, by API name (as in "app/{name}") and by file path (the URL path, such as
/// "resource/file/ServerConfig.json"). Safe to change from a test while the server runs.
/// </summary>
public sealed class FaultSwitches
{
    private readonly Lock _gate = new();
    private readonly Dictionary<string, Fault> _apis = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Fault> _files = new(StringComparer.Ordinal);

    public void ForApi(string apiName, Fault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(apiName);
        ArgumentNullException.ThrowIfNull(fault);
        lock (_gate)
        {
            _apis[apiName] = fault;
        }
    }

    /// <summary>Sets a fault for a file path; a leading slash is ignored. Files have no envelope, so no status.</summary>
    public void ForFile(string path, Fault fault)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(fault);
        if (fault.Status is not null)
        {
            throw new ArgumentException("A file answer has no envelope status; use an HTTP status.", nameof(fault));
        }
        lock (_gate)
        {
            _files[NormaliseFile(path)] = fault;
        }
    }

    public void ClearApi(string apiName)
    {
        lock (_gate)
        {
            _apis.Remove(apiName);
        }
    }

    public void ClearFile(string path)
    {
        lock (_gate)
        {
            _files.Remove(NormaliseFile(path));
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            _apis.Clear();
            _files.Clear();
        }
    }

    /// <summary>The switches now set: (kind "api" or "file", name, fault).</summary>
    public IReadOnlyList<(string Kind, string Name, Fault Fault)> Snapshot()
    {
        lock (_gate)
        {
            return _apis.Select(p => ("api", p.Key, p.Value))
                .Concat(_files.Select(p => ("file", p.Key, p.Value)))
                .ToList();
        }
    }

    internal Fault? TakeForApi(string apiName) => Take(_apis, apiName);

    internal Fault? TakeForFile(string path) => Take(_files, NormaliseFile(path));

    /// <summary>The fault for one request, counting it against a limited switch, which ends when used up.</summary>
    private Fault? Take(Dictionary<string, Fault> table, string name)
    {
        lock (_gate)
        {
            if (!table.TryGetValue(name, out var fault))
            {
                return null;
            }
            if (fault.Times is int left)
            {
                if (left <= 1)
                {
                    table.Remove(name);
                }
                else
                {
                    table[name] = fault with { Times = left - 1 };
                }
            }
            return fault;
        }
    }

    private static string NormaliseFile(string path) => path.TrimStart('/');
}
