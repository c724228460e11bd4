namespace Vorn.Engine;

/// <summary>
/// A shader by name with named parameters. Floats and colours are what the built-in shaders read;
/// a backend that cannot run a shader draws as if no material were set.
/// </summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    public Material(string shaderName, string name = "")
    {
        ShaderName = shaderName;
        Name = name;
    }

    /// <summary>Copies the name, the shader and every parameter.</summary>
    public Material(Material source)
    {
        ShaderName = source.ShaderName;
        Name = source.Name;
        foreach (var kv in source._floats)
            _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors)
            _colors[kv.Key] = kv.Value;
    }

    /// <summary>
    /// The material's own name (a material file's name, or the name the file gives), which content may key on;
    /// "" for a material made in code.
    /// </summary>
    public string Name { get; set; }

    /// <summary>The shader; changing it keeps the parameters (a shader reads those it knows).</summary>
    public string ShaderName
    {
        get => _shaderName;
        set
        {
            _shaderName = value;
            Version++;
        }
    }

    private string _shaderName = "";

    /// <summary>Bumped whenever the shader or a parameter is set, so a drawer can tell a frame that looks the same.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, float> Floats => _floats;
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.White;
    public bool HasProperty(string name) => _floats.ContainsKey(name) || _colors.ContainsKey(name);
}

/// <summary>Names of the shaders the engine ships, and the parameters each reads.</summary>
public static class ShaderNames
{
    /// <summary>Dissolves a graphic into noise: "_Threshold" 0 (whole) .. 1 (gone).</summary>
    public const string Dissolve = "Vorn/UI/Dissolve";

    /// <summary>Turns the hue: "_Hue" in turns (0..1 is a full circle).</summary>
    public const string HueShift = "Vorn/UI/HueShift";

    /// <summary>Full-screen grey scale tinted by "_Color" (1, 0.84, 0.53 gives sepia).</summary>
    public const string Monotone = "Vorn/PostEffect/Monotone";

    /// <summary>Full-screen negative.</summary>
    public const string NegaPosi = "Vorn/PostEffect/NegaPosi";

    /// <summary>
    /// Scrolls its picture sideways, wrapping around: "_Offset" in turns of the picture's width. A
    /// <see cref="MaterialScroll"/> advances the offset by the material's "_Speed".
    /// </summary>
    public const string Scroll = "Vorn/World/Scroll";

    public const string ThresholdParam = "_Threshold";
    public const string HueParam = "_Hue";
    public const string ColorParam = "_Color";
    public const string OffsetParam = "_Offset";
    public const string SpeedParam = "_Speed";
}
