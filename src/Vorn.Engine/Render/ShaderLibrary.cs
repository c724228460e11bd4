/*
 * Supplies GLSL fragment source by name from two tables, one fixed and one filled at run time,
 * with the run-time table consulted first. RaylibRenderBackend asks for a source when a material's
 * shader name first comes up, compiles it and keeps the result, even a failed one, until it is
 * disposed. A source therefore has to be registered before its name is first drawn to have an
 * effect on that backend.
 */
namespace Vorn.Engine;

/// <summary>
/// GLSL fragment shaders by name, for the Raylib backend (desktop GL 3.3, Raylib's default vertex
/// shader: fragTexCoord, fragColor, texture0, colDiffuse). Systems may register more.
/// </summary>
public static class ShaderLibrary
{
    /// <summary>
    /// Joined in front of the built-in bodies only; a registered source must bring its own version
    /// line and declarations. The version line has to come first in a GLSL source, and the blank
    /// last line makes each body start on a new line.
    /// </summary>
    private const string Header = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;

        """;

    /// <summary>
    /// Uniforms a material doesn't set read as zero, so Monotone takes an all-zero _Color as white.
    /// Dissolve's noise weights add up to 1: at _Threshold 0.5, noise 0.4 is discarded, 0.53 is
    /// half edge colour and 0.56 or more is the plain picture. At 0 the edge is switched off, or
    /// low noise would still be tinted. _Hue counts in full turns, and Scroll wraps with fract (0.8
    /// + 0.3 gives 0.1) because the backend clamps its textures.
    /// </summary>
    private static readonly Dictionary<string, string> BuiltIn = new(StringComparer.Ordinal)
    {
        [ShaderNames.Dissolve] = Header + """
            uniform float _Threshold;
            float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
            float noise(vec2 p)
            {
                vec2 i = floor(p), f = fract(p);
                vec2 u = f * f * (3.0 - 2.0 * f);
                return mix(mix(hash(i), hash(i + vec2(1, 0)), u.x), mix(hash(i + vec2(0, 1)), hash(i + vec2(1, 1)), u.x), u.y);
            }
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                float n = noise(fragTexCoord * 24.0) * 0.65 + noise(fragTexCoord * 64.0) * 0.35;
                if (n < _Threshold) discard;
                float edge = smoothstep(_Threshold, _Threshold + 0.06, n);
                finalColor = vec4(mix(vec3(1.0, 0.85, 0.5), c.rgb, _Threshold <= 0.0 ? 1.0 : edge), c.a);
            }
            """,
        [ShaderNames.HueShift] = Header + """
            uniform float _Hue;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                const mat3 toYiq = mat3(0.299, 0.596, 0.211, 0.587, -0.274, -0.523, 0.114, -0.322, 0.312);
                const mat3 toRgb = mat3(1.0, 1.0, 1.0, 0.956, -0.272, -1.106, 0.621, -0.647, 1.703);
                vec3 yiq = toYiq * c.rgb;
                float a = _Hue * 6.28318530718;
                float ca = cos(a), sa = sin(a);
                yiq.yz = vec2(yiq.y * ca - yiq.z * sa, yiq.y * sa + yiq.z * ca);
                finalColor = vec4(clamp(toRgb * yiq, 0.0, 1.0), c.a);
            }
            """,
        [ShaderNames.Monotone] = Header + """
            uniform vec4 _Color;
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
                vec4 tint = _Color == vec4(0.0) ? vec4(1.0) : _Color;
                finalColor = vec4(g * tint.rgb, c.a);
            }
            """,
        [ShaderNames.Scroll] = Header + """
            uniform float _Offset;
            void main()
            {
                vec2 uv = vec2(fract(fragTexCoord.x + _Offset), fragTexCoord.y);
                finalColor = texture(texture0, uv) * fragColor * colDiffuse;
            }
            """,
        [ShaderNames.NegaPosi] = Header + """
            void main()
            {
                vec4 c = texture(texture0, fragTexCoord) * fragColor * colDiffuse;
                finalColor = vec4(vec3(1.0) - c.rgb, c.a);
            }
            """,
    };

    /// <summary>
    /// Kept apart from the built-ins, so a replaced one comes back when this is cleared.
    /// </summary>
    private static readonly Dictionary<string, string> Registered = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a shader. The source is a full GLSL 330 fragment shader.</summary>
    public static void Register(string name, string fragmentSource) => Registered[name] = fragmentSource;

    public static bool Has(string name) => Registered.ContainsKey(name) || BuiltIn.ContainsKey(name);

    /// <summary>
    /// Null for a name in neither table; the backend then logs a warning and draws without a
    /// shader.
    /// </summary>
    public static string? FragmentSource(string name) =>
        Registered.TryGetValue(name, out var s) ? s : BuiltIn.GetValueOrDefault(name);

    /// <summary>
    /// Shaders a backend has already compiled stay in its own cache.
    /// </summary>
    public static void Reset() => Registered.Clear();
}
