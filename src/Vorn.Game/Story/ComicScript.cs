using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Vorn.Engine;

/// <summary>A story script: the orders in play order and the order indices of its skip points.</summary>
public sealed class ComicScript
{
    public List<Comic.Order> m_odrlist = [];
    public List<int> m_skplist = [];

    /// <summary>The runner plays a copy; the copy shares the order objects, which keep their own run state.</summary>
    public ComicScript Copy() => new() { m_odrlist = [.. m_odrlist], m_skplist = [.. m_skplist] };
}

namespace Comic
{
    /// <summary>Marks an order field that names a file below the asset root; a script whose value would leave it is refused.</summary>
    [AttributeUsage(AttributeTargets.Field)]
    public sealed class AssetPathAttribute : Attribute
    {
    }
}

/// <summary>The int constants that scripts use.</summary>
public static class ComicDefine
{
    public const int KeyPlayer = 1;
    public const int KeyHero = 2;
    public const int KeyIntroGacha = 3;
    public const int ValSpecialName = 1;
    public const int ValError = 1000;
    public const int ValIntroGacha = 1001;
    public const int TalkStay = 1;
    public const int TalkWhiteProof = 2;
    public const int TalkGrayProof = 4;
    public const int TalkWhitening = 8;
    public const int TalkReplace = 16;
}

/// <summary>
/// The story script file: a JSON object with "orders" (each an object whose "kind" names the order class and
/// whose other members are its authored fields) and "skip" (order indices, ascending). Vectors and colours are
/// arrays of numbers. A file is refused whole when it names an unknown kind, a skip point outside the order list,
/// a path that would leave the asset root, a number that is not finite, or a time (<see cref="TIME_FIELDS"/>)
/// longer than <see cref="TIME_LIMIT"/> either way.
/// </summary>
public static class ComicScriptFile
{
    /// <summary>
    /// The longest time in seconds, forward or back, that a story script or a battle timeline may name: an hour, far
    /// longer than any real clip, fade or wait, so that a damaged file cannot hold a scene for ever.
    /// </summary>
    public const float TIME_LIMIT = 3600f;

    /// <summary>The fields of story orders that hold times in seconds.</summary>
    public static readonly IReadOnlySet<string> TIME_FIELDS = new HashSet<string>(StringComparer.Ordinal) { "m_time", "m_span" };

    /// <summary>True for a time that lies within <see cref="TIME_LIMIT"/> either way (and so is finite).</summary>
    public static bool IsPlayableTime(float seconds) => seconds is >= -TIME_LIMIT and <= TIME_LIMIT;

    /// <summary>Where every story script lives in the asset catalogue.</summary>
    public const string ROOT = "Assets/Vorn/Comics/uo/";

    /// <summary>Where the units' talks live, one folder per unit.</summary>
    public const string UNIT_ROOT = "Assets/Vorn/Units/";

    /// <summary>True for a path that stays inside one of the folders scripts are read from.</summary>
    public static bool IsScriptPath(string path) =>
        new[] { ROOT, UNIT_ROOT }.Any(root => path.StartsWith(root, StringComparison.Ordinal) && IsContainedPath(path[root.Length..]));

    private static readonly Dictionary<string, Type> Kinds = typeof(Comic.Order).Assembly.GetTypes()
        .Where(t => t.Namespace == "Comic" && t.IsSubclassOf(typeof(Comic.Order)) && !t.IsAbstract)
        .ToDictionary(t => t.Name, StringComparer.Ordinal);

    /// <summary>The order kinds a file may name.</summary>
    public static IReadOnlyCollection<string> KindNames => Kinds.Keys;

    private static FieldInfo[] Fields(Type t) =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.MetadataToken).ToArray();

    /// <summary>True when the relative path stays below the root it is joined to.</summary>
    public static bool IsContainedPath(string path)
    {
        if (path.Length == 0)
            return true;
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        return path.Split('/').All(part => part != "..");
    }

    /// <summary>Reads a script; null with the reason when the file is refused.</summary>
    public static ComicScript? Parse(string text, out string? error)
    {
        try
        {
            error = null;
            var script = Read(text, ref error);
            return error == null ? script : null;
        }
        catch (JsonFormatException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    private static ComicScript? Read(string text, ref string? error)
    {
        if (Json.Parse(text) is not JsonMap doc || doc.Get("orders") is not List<object?> orders)
        {
            error = "no order list";
            return null;
        }
        var script = new ComicScript();
        for (int i = 0; i < orders.Count; i++)
        {
            if (orders[i] is not JsonMap item || item.Get("kind") is not string kind)
            {
                error = $"order {i} has no kind";
                return null;
            }
            if (!Kinds.TryGetValue(kind, out var type))
            {
                error = $"order {i} has the unknown kind \"{kind}\"";
                return null;
            }
            var order = (Comic.Order)Activator.CreateInstance(type)!;
            foreach (var field in Fields(type))
            {
                if (!item.TryGetValue(field.Name, out var value))
                    continue;
                if (!TryConvert(value, field.FieldType, out var converted))
                {
                    error = $"order {i} ({kind}): {field.Name} is not a {field.FieldType.Name}";
                    return null;
                }
                if (converted is float seconds && TIME_FIELDS.Contains(field.Name) && !IsPlayableTime(seconds))
                {
                    error = $"order {i} ({kind}): the time {field.Name} {Json.Write(value)} lies outside {TIME_LIMIT} seconds";
                    return null;
                }
                if (field.IsDefined(typeof(Comic.AssetPathAttribute)) && converted is string path && !IsContainedPath(path))
                {
                    error = $"order {i} ({kind}): the path \"{path}\" leaves the asset root";
                    return null;
                }
                field.SetValue(order, converted);
            }
            script.m_odrlist.Add(order);
        }
        if (doc.Get("skip") is List<object?> skips)
        {
            foreach (var s in skips)
            {
                if (s is not long n || n < 0 || n >= orders.Count || (script.m_skplist.Count > 0 && n <= script.m_skplist[^1]))
                {
                    error = $"the skip point {Json.Write(s)} is out of range or out of order";
                    return null;
                }
                script.m_skplist.Add((int)n);
            }
        }
        return script;
    }

    private static bool TryConvert(object? value, Type type, out object? result)
    {
        result = null;
        if (type == typeof(string))
        {
            result = value as string;
            return value is string;
        }
        if (type == typeof(bool))
        {
            result = value as bool?;
            return value is bool;
        }
        if (type == typeof(int))
        {
            if (value is long l && l is >= int.MinValue and <= int.MaxValue)
                result = (int)l;
            return result != null;
        }
        if (type == typeof(float))
        {
            if (Number(value) is { } f)
                result = f;
            return result != null;
        }
        if (value is not List<object?> list)
            return false;
        var numbers = list.Select(Number).ToArray();
        if (numbers.Any(n => n == null))
            return false;
        if (type == typeof(Vector2) && numbers.Length == 2)
            result = new Vector2(numbers[0]!.Value, numbers[1]!.Value);
        else if (type == typeof(Vector3) && numbers.Length == 3)
            result = new Vector3(numbers[0]!.Value, numbers[1]!.Value, numbers[2]!.Value);
        else if (type == typeof(Color) && numbers.Length == 4)
            result = new Color(numbers[0]!.Value, numbers[1]!.Value, numbers[2]!.Value, numbers[3]!.Value);
        return result != null;
    }

    // A number too large for a float (it would read as infinity) is no number a script can use.
    private static float? Number(object? value) => value switch
    {
        long l => l,
        double d when float.IsFinite((float)d) => (float)d,
        _ => null,
    };

    // The shortest decimal that reads back as the same float, so authored values stay as written.
    private static object Num(float f) => double.Parse(f.ToString("R", CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    /// <summary>Writes a script in the same form, one order a line, so that authored files stay readable.</summary>
    public static string Write(ComicScript script)
    {
        var sb = new StringBuilder("{\n  \"orders\": [\n");
        for (int i = 0; i < script.m_odrlist.Count; i++)
        {
            var order = script.m_odrlist[i];
            var map = new JsonMap { ["kind"] = order.GetType().Name };
            foreach (var field in Fields(order.GetType()))
                map[field.Name] = ToJsonValue(field.GetValue(order));
            sb.Append("    ").Append(Json.Write(map)).Append(i + 1 < script.m_odrlist.Count ? ",\n" : "\n");
        }
        sb.Append("  ],\n  \"skip\": ").Append(Json.Write(script.m_skplist.Select(i => (object?)(long)i).ToList())).Append("\n}\n");
        return sb.ToString();
    }

    private static object? ToJsonValue(object? value) => value switch
    {
        int i => (long)i,
        float f => Num(f),
        Vector2 v => new List<object?> { Num(v.X), Num(v.Y) },
        Vector3 v => new List<object?> { Num(v.X), Num(v.Y), Num(v.Z) },
        Color c => new List<object?> { Num(c.R), Num(c.G), Num(c.B), Num(c.A) },
        null => "",
        _ => value,
    };

}
