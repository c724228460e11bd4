using System.Collections.Concurrent;

namespace StandIn.Api;

/// <summary>Answers one API call. Runs with the player's state to itself: calls are handled one at a time.</summary>
public delegate ApiReply ApiHandler(ApiContext context);

/// <summary>One registered API.</summary>
/// <param name="NeedsSession">True for every API that only a logged-in player may call.</param>
public sealed record ApiEntry(string Name, ApiHandler Handler, bool NeedsSession);

/// <summary>
/// A group of APIs that belong together (one screen's calls). The server finds every module in its assembly
/// and registers it at start, so a new screen adds its APIs in a file of its own.
/// </summary>
public interface IApiModule
{
    void Register(ApiRegistry apis);
}

/// <summary>The APIs the stand-in answers, by name.</summary>
public sealed class ApiRegistry
{
    private readonly ConcurrentDictionary<string, ApiEntry> _entries = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces an API.</summary>
    public void Register(string name, ApiHandler handler, bool needsSession = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(handler);
        _entries[name] = new ApiEntry(name, handler, needsSession);
    }

    public bool TryGet(string name, out ApiEntry entry) => _entries.TryGetValue(name, out entry!);

    public IReadOnlyCollection<string> Names => _entries.Keys.ToList();

    /// <summary>A registry holding every <see cref="IApiModule"/> of this assembly.</summary>
    internal static ApiRegistry WithBuiltInModules()
    {
        var registry = new ApiRegistry();
        var modules = typeof(ApiRegistry).Assembly.GetTypes()
            .Where(t => typeof(IApiModule).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
        foreach (var type in modules)
        {
            ((IApiModule)Activator.CreateInstance(type)!).Register(registry);
        }
        return registry;
    }
}
