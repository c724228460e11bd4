/*
 * Turns timeline text into a BattleScript and back, using tables built once by reflection over the
 * listed order kinds. The registered decoder calls Load, which goes through Read to ReadDocument;
 * that reads each order field by field and then checks the script as a whole. A refusal travels as
 * TimelineFormatException, the one exception Load replaces with the closing order. Write uses the
 * same field tables, so the public fields of an order class are the file format: renaming a class
 * or field changes which files can be read.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Vorn.Engine;

namespace Battle;

/// <summary>A timeline file that cannot be played as written.</summary>
public sealed class TimelineFormatException(string message) : Exception(message);

/// <summary>
/// The timeline file: human-readable JSON holding the skip index and the order list, each order its kind and its
/// public fields by name (vectors and colours as arrays of numbers). A file is checked as it loads: every number
/// finite, every time (<see cref="TIME_FIELDS"/>) within <see cref="ComicScriptFile.TIME_LIMIT"/> either way,
/// every text readable (a lone surrogate is refused like any other malformed text); a refused file is logged once
/// and replaced by the closing order alone.
/// </summary>
public static class TimelineFile
{
    public const string KIND = "kind";
    /// <summary>
    /// The highest magazine number is itself allowed, so 0 to 5 are valid.
    /// </summary>
    public const int MAGAZINE_MAX = 5;

    /// <summary>The fields of orders that hold times in seconds: the start on the timeline's clock and the lengths.</summary>
    public static readonly IReadOnlySet<string> TIME_FIELDS =
        new HashSet<string>(StringComparer.Ordinal) { nameof(Order.m_boot), "m_time", "m_cooltime", "m_stop" };

    /// <summary>
    /// A class must be listed here to be read or written, and it needs a parameterless constructor
    /// and public fields of types that both ReadValue and WriteValue handle. Static fields are
    /// initialised from top to bottom, so this array must stay above the tables built from it.
    /// </summary>
    private static readonly Type[] s_kinds =
    [
        typeof(StartOrder), typeof(EndOrder), typeof(DeadOrder), typeof(MoveUnitOrder), typeof(RollUnitOrder),
        typeof(FallUnitOrder), typeof(PriorityUnitOrder), typeof(SkipOrder),
        typeof(FocusCameraOrder), typeof(ResetCameraOrder), typeof(ShakeCameraOrder), typeof(ZoomCameraOrder),
        typeof(FadeOrder), typeof(PlayCastOrder), typeof(StopCastOrder), typeof(LoadSpellNameOrder),
        typeof(ShowSpellNameOrder), typeof(LoadGameUnitOrder), typeof(ShowGameUnitOrder), typeof(HideGameUnitOrder),
        typeof(FlowGameUnitOrder), typeof(LoadParticleOrder), typeof(PlayParticleOrder), typeof(PlaySkeletalOrder),
        typeof(LoadVoiceOrder), typeof(PlayVoiceOrder), typeof(LoadSEOrder), typeof(PlaySEOrder),
        typeof(PlayEnvOrder), typeof(StopEnvOrder),
        typeof(HitCheckOrder), typeof(HitCheckAllOrder), typeof(SkillUnitOrder),
    ];

    /// <summary>
    /// Class names are the kinds in the file, matched with exact case. Two listed classes with the
    /// same name would make this table fail to build.
    /// </summary>
    private static readonly Dictionary<string, Type> s_byName = s_kinds.ToDictionary(t => t.Name, StringComparer.Ordinal);
    private static readonly Dictionary<Type, FieldInfo[]> s_fields = s_kinds.ToDictionary(t => t, FieldsOf);
    // Looked up once per kind rather than for every order read: by name, and the fields that hold asset paths.
    private static readonly Dictionary<Type, Dictionary<string, FieldInfo>> s_fieldsByName =
        s_fields.ToDictionary(k => k.Key, k => k.Value.ToDictionary(f => f.Name, StringComparer.Ordinal));
    /// <summary>
    /// Only fields marked with AssetPathAttribute get the path check in Check, so a new path field
    /// needs the attribute to be covered.
    /// </summary>
    private static readonly Dictionary<Type, FieldInfo[]> s_pathFields =
        s_fields.ToDictionary(k => k.Key, k => k.Value.Where(f => f.IsDefined(typeof(Comic.AssetPathAttribute))).ToArray());

    /// <summary>Every order kind a timeline may hold.</summary>
    public static IReadOnlyList<Type> Kinds => s_kinds;

#pragma warning disable CA2255 // Timelines load through the asset system in every host of the game.
    /// <summary>
    /// A module initializer runs before other code of the module is used, so the decoder is in
    /// place without any caller having to set it up.
    /// </summary>
    [ModuleInitializer]
    internal static void RegisterDecoder() => AssetDecoders.Register(d => Load(d.Path, d.Text), ".asset");
#pragma warning restore CA2255

    /// <summary>The timeline of a file, or the closing order alone (with one log line) when the file is refused.</summary>
    public static BattleScript Load(string path, string text)
    {
        try
        {
            // Only format refusals are caught below; any other exception passes through to the
            // asset system.
            return Read(text);
        }
        catch (TimelineFormatException ex)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "timeline {0} refused: {1}", path, ex.Message));
            return BattleScript.EndOnly();
        }
    }

    /// <exception cref="TimelineFormatException">The text is not a timeline that can be played.</exception>
    public static BattleScript Read(string text)
    {
        // The JSON reader decodes strings lazily, so malformed text shows up only when a name or
        // value is asked for, well after parsing has succeeded.
        try
        {
            return ReadDocument(text);
        }
        catch (InvalidOperationException ex)
        {
            // The document's refusal of a text it cannot decode, such as a name or kind with a lone surrogate.
            throw new TimelineFormatException("unreadable text: " + ex.Message);
        }
    }

    private static BattleScript ReadDocument(string text)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new TimelineFormatException("not JSON: " + ex.Message);
        }
        // The elements read below belong to the document and are unusable once it is disposed, so
        // the script is completed inside this block and keeps only converted values.
        using (doc)
        {
            var root = doc.RootElement;
            // Checked first because looking up a property on anything but an object throws
            // InvalidOperationException, which Read would report as unreadable text.
            if (root.ValueKind != JsonValueKind.Object)
                throw new TimelineFormatException("the file is not an object");
            var script = new BattleScript();
            // The skip index is optional and keeps the script's initial value when absent, whereas
            // a missing order list refuses the file.
            if (root.TryGetProperty(nameof(BattleScript.m_ordrskip), out var skip))
                script.m_ordrskip = ReadInt(skip, nameof(BattleScript.m_ordrskip));
            if (!root.TryGetProperty(nameof(BattleScript.m_ordrlist), out var list) || list.ValueKind != JsonValueKind.Array)
                throw new TimelineFormatException("no order list");
            // The count before each addition is the order's zero-based index, which the error
            // messages name.
            foreach (var item in list.EnumerateArray())
                script.m_ordrlist.Add(ReadOrder(item, script.m_ordrlist.Count));
            // These checks wait until the list is complete, because the skip index is compared
            // with the number of orders.
            Check(script);
            return script;
        }
    }

    /// <summary>
    /// Values are written as they stand; the rules on ranges, times and paths are applied on
    /// reading. A number that is not finite makes the JSON writer throw ArgumentException.
    /// </summary>
    public static string Write(BattleScript script)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes the last bytes; the stream
        // must not be read before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber(nameof(BattleScript.m_ordrskip), script.m_ordrskip);
            w.WriteStartArray(nameof(BattleScript.m_ordrlist));
            foreach (var order in script.m_ordrlist)
            {
                var type = order.GetType();
                // The lookup is by exact type, so an instance of an unlisted subclass is refused
                // even if its base class is listed.
                if (!s_fields.TryGetValue(type, out var fields))
                    throw new ArgumentException("not a timeline order kind: " + type.Name);
                w.WriteStartObject();
                w.WriteString(KIND, type.Name);
                foreach (var f in fields)
                {
                    w.WritePropertyName(f.Name);
                    WriteValue(w, f.GetValue(order));
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void Check(BattleScript script)
    {
        int count = script.m_ordrlist.Count;
        // An index equal to the count is valid and points just past the last order: four orders
        // allow 0 to 4.
        if (script.m_ordrskip < 0 || script.m_ordrskip > count)
            throw new TimelineFormatException($"skip index {script.m_ordrskip} outside the {count} orders");
        for (int i = 0; i < count; i++)
        {
            var order = script.m_ordrlist[i];
            if (order is HitCheckOrder hit)
            {
                if (hit.m_mgznid < 0 || hit.m_mgznid > MAGAZINE_MAX)
                    throw new TimelineFormatException($"order {i}: magazine {hit.m_mgznid} outside 0 to {MAGAZINE_MAX}");
                // Orders ahead of the skip index may be passed over, and the hit must not be lost.
                // With a skip index of 3, a hit check at 2 is refused and one at 3 is accepted.
                if (i < script.m_ordrskip)
                    throw new TimelineFormatException($"order {i}: a hit check before the skip index {script.m_ordrskip} could be skipped");
            }
            foreach (var f in s_pathFields[order.GetType()])
            {
                // A null path does not match the string pattern and is left unchecked.
                if (f.GetValue(order) is string p && !ComicScriptFile.IsContainedPath(p))
                    throw new TimelineFormatException($"order {i}: {f.Name} leaves the asset root");
            }
        }
    }

    private static Order ReadOrder(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object)
            throw new TimelineFormatException($"order {index} is not an object");
        // The kind is looked up by name, so it may stand anywhere in the object, not just first as
        // Write puts it.
        if (!item.TryGetProperty(KIND, out var kindElement) || kindElement.ValueKind != JsonValueKind.String)
            throw new TimelineFormatException($"order {index} has no kind");
        var kind = kindElement.GetString()!;
        if (!s_byName.TryGetValue(kind, out var type))
            throw new TimelineFormatException($"order {index}: unknown kind \"{kind}\"");
        // The new order begins with its class's own defaults, and fields missing from the file
        // keep them, such as the 0.3 seconds of EndOrder.
        var order = (Order)Activator.CreateInstance(type)!;
        var fields = s_fieldsByName[type];
        foreach (var member in item.EnumerateObject())
        {
            if (member.Name == KIND)
                continue;
            // An unknown name refuses the file, so a misspelt field cannot silently leave a
            // default in place.
            if (!fields.TryGetValue(member.Name, out var f))
                throw new TimelineFormatException($"order {index} ({kind}): unknown field \"{member.Name}\"");
            var value = ReadValue(member.Value, f.FieldType, new Place(index, kind, f.Name));
            // The limit applies only to float fields whose name is in TIME_FIELDS; a new time
            // field under another name would pass with any finite value.
            if (value is float seconds && TIME_FIELDS.Contains(f.Name) && !ComicScriptFile.IsPlayableTime(seconds))
                throw new TimelineFormatException($"order {index} ({kind}) {f.Name}: the time {seconds.ToString(CultureInfo.InvariantCulture)} lies outside {ComicScriptFile.TIME_LIMIT.ToString(CultureInfo.InvariantCulture)} seconds");
            f.SetValue(order, value);
        }
        return order;
    }

    // Base-class fields first, each class in declaration order.
    private static FieldInfo[] FieldsOf(Type type)
    {
        var chain = new List<Type>();
        // Each base class is inserted in front, so MoveUnitOrder gives Order first and itself
        // last.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
            chain.Insert(0, t);
        // DeclaredOnly keeps an inherited field from appearing once per class, which would break
        // the tables keyed by field name. Private state such as m_past, properties and constants
        // stay out of the file.
        return chain.SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)).ToArray();
    }

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        // The cases must match the types ReadValue accepts, or a written file could not be read
        // back.
        switch (value)
        {
            case bool b: w.WriteBooleanValue(b); break;
            case int i: w.WriteNumberValue(i); break;
            case float f: w.WriteNumberValue(f); break;
            case string s: w.WriteStringValue(s); break;
            // JSON null is not written, so a null text comes back as an empty string.
            case null: w.WriteStringValue(""); break;
            case Vector2 v: WriteNumbers(w, v.X, v.Y); break;
            case Vector3 v: WriteNumbers(w, v.X, v.Y, v.Z); break;
            case Color c: WriteNumbers(w, c.R, c.G, c.B, c.A); break;
            default: throw new ArgumentException("no timeline form for " + value.GetType().Name);
        }
    }

    private static void WriteNumbers(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }

    // The field an error names; its text is only put together when there is an error.
    private readonly record struct Place(int Index, string Kind, string Field)
    {
        public override string ToString() => $"order {Index} ({Kind}) {Field}";
    }

    private static object ReadValue(JsonElement e, Type type, Place where)
    {
        // The element getters throw InvalidOperationException for a wrong JSON kind and
        // FormatException for a number that does not fit, such as 1.5 for an int. Both become one
        // message that names the field. The refusal from ReadNumbers is neither type and keeps its
        // own wording.
        try
        {
            if (type == typeof(bool))
                return e.GetBoolean();
            if (type == typeof(int))
                return e.GetInt32();
            if (type == typeof(float))
                return ReadFloat(e);
            // A JSON null is read as an empty string, so text fields taken from a file are not
            // null.
            if (type == typeof(string))
                return e.GetString() ?? "";
            if (type == typeof(Vector2))
            {
                var n = ReadNumbers(e, 2, where);
                return new Vector2(n[0], n[1]);
            }
            if (type == typeof(Vector3))
            {
                var n = ReadNumbers(e, 3, where);
                return new Vector3(n[0], n[1], n[2]);
            }
            if (type == typeof(Color))
            {
                var n = ReadNumbers(e, 4, where);
                return new Color(n[0], n[1], n[2], n[3]);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException)
        {
            throw new TimelineFormatException($"{where}: {e.GetRawText()} is not a {type.Name}");
        }
        throw new TimelineFormatException($"{where}: no timeline form for {type.Name}");
    }

    private static float ReadFloat(JsonElement e)
    {
        float f = e.GetSingle();
        // A number too large for a float, such as 1e50, parses to infinity instead of failing. The
        // FormatException lets ReadValue report it like any other bad number.
        if (!float.IsFinite(f))
            throw new FormatException();
        return f;
    }

    private static float[] ReadNumbers(JsonElement e, int count, Place where)
    {
        // The length must match exactly: a Vector3 field refuses two or four numbers. A wrong
        // element inside an array of the right length is reported by ReadValue with the whole
        // array's text.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count)
            throw new TimelineFormatException($"{where}: expected {count} numbers");
        var n = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            n[i++] = ReadFloat(x);
        return n;
    }

    private static int ReadInt(JsonElement e, string where)
    {
        // The kind is tested first because TryGetInt32 throws on anything but a number. It returns
        // false for 2.5 and for 3000000000, which is beyond the int range.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int v))
            throw new TimelineFormatException($"{where}: {e.GetRawText()} is not a whole number");
        return v;
    }
}
