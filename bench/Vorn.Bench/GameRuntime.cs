using System.Text.Json;

namespace Vorn.Bench;

/// <summary>
/// The collector settings of the game's executable, read from its runtime config (built next to the benchmarks), so
/// that a benchmark whose result depends on them runs as the game does. A setting the config leaves out has the
/// runtime's default.
/// </summary>
public readonly record struct GameRuntime(bool ServerGc, bool ConcurrentGc)
{
    private const string CONFIG = "Vorn.App.runtimeconfig.json";

    public static GameRuntime Read()
    {
        string path = Path.Combine(AppContext.BaseDirectory, CONFIG);
        using JsonDocument config = JsonDocument.Parse(File.ReadAllText(path));
        JsonElement properties = config.RootElement.GetProperty("runtimeOptions").TryGetProperty("configProperties", out JsonElement p)
            ? p
            : default;
        bool Setting(string name, bool fallback) =>
            properties.ValueKind == JsonValueKind.Object && properties.TryGetProperty(name, out JsonElement value) ? value.GetBoolean() : fallback;
        return new GameRuntime(Setting("System.GC.Server", false), Setting("System.GC.Concurrent", true));
    }
}
