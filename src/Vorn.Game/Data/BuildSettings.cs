using System.Text.Json;

namespace Applet;

/// <summary>
/// Settings fixed when the app is built, read from the built-in resource "BuildSettings" (a JSON
/// file in the built-in resources folder). Every value has its built-in default here, so a build
/// without the file, or a file that leaves a member out, behaves exactly as the defaults say.
/// </summary>
public sealed class BuildSettings
{
    public const string RESOURCE_NAME = "BuildSettings";
    public const string DEFAULT_INITIAL_ENCRYPTION_KEY = "vR7mK2pQ9xL4nT6w";

    /// <summary>
    /// The built-in key: the key of the settings file and the API body key until the first reply
    /// hands out a session key. 16 ASCII characters (AES-128).
    /// </summary>
    public string InitialEncryptionKey { get; private init; } = DEFAULT_INITIAL_ENCRYPTION_KEY;

    private static BuildSettings? s_current;
    private static Func<BuildSettings> s_loader = LoadBuiltIn;

    /// <summary>The settings of this build, loaded on first use.</summary>
    public static BuildSettings Current => s_current ??= s_loader();

    /// <summary>Chooses how <see cref="Current"/> is loaded and forgets the loaded value.</summary>
    public static void SetLoader(Func<BuildSettings> loader)
    {
        s_loader = loader;
        s_current = null;
    }

    /// <summary>
    /// Reads the settings from JSON text. Members that are missing or invalid keep their defaults;
    /// each problem is added to <paramref name="problems"/> so the caller can log it.
    /// </summary>
    public static BuildSettings Parse(string json, List<string> problems)
    {
        var settings = new BuildSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException ex)
        {
            problems.Add("BuildSettings is not JSON: " + ex.Message);
            return settings;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problems.Add("BuildSettings is not a JSON object");
                return settings;
            }
            if (doc.RootElement.TryGetProperty(nameof(InitialEncryptionKey), out var key))
            {
                var text = key.ValueKind == JsonValueKind.String ? key.GetString() : null;
                if (IsValidKey(text))
                    settings = new BuildSettings { InitialEncryptionKey = text! };
                else
                    // The key itself stays out of the message: it is a secret.
                    problems.Add("BuildSettings." + nameof(InitialEncryptionKey) + " is not 16 ASCII characters; the built-in default is used");
            }
        }
        return settings;
    }

    /// <summary>The settings of the built-in resource; the defaults when it is absent.</summary>
    public static BuildSettings LoadBuiltIn()
    {
        var text = BuiltInResources.Load<string>(RESOURCE_NAME);
        if (text == null)
            return new BuildSettings();
        var problems = new List<string>();
        var settings = Parse(text, problems);
        foreach (var problem in problems)
            Vorn.Engine.Log.Error(problem);
        return settings;
    }

    private static bool IsValidKey(string? key) =>
        key is { Length: 16 } && key.All(c => c is > ' ' and <= '~');
}
