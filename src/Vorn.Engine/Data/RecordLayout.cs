/*
 * Sorts .NET types into the kinds of value that JSON can carry and works out which fields of a
 * record take part. RecordType.Of is the way in: it classifies a type once and shares the cached
 * result process-wide. Classifying a container also classifies its element, but a record's fields
 * are not looked at until Layout is first read. RecordLayout then walks the inheritance chain and
 * wraps the usable fields in RecordField, which calls back into RecordType.Of. This delay lets a
 * type refer to itself, such as a Node with a List<Node> field.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vorn.Engine;

/// <summary>How a value of a field is carried in JSON by <see cref="RecordJson"/>.</summary>
internal enum RecordKind
{
    Unsupported,
    Bool,
    SByte, Byte, Int16, UInt16, Int32, UInt32, Int64, UInt64,
    Single, Double, Decimal,
    String,
    Enum,
    Record,
    List,
    Array,
}

/// <summary>A type as the record utility sees it: its kind and, for containers, the element type.</summary>
internal sealed class RecordType
{
    private static readonly ConcurrentDictionary<Type, RecordType> Cache = new();

    public readonly Type Type;
    public readonly RecordKind Kind;
    public readonly Type? Element;
    private RecordLayout? _layout;

    private RecordType(Type type, RecordKind kind, Type? element)
    {
        Type = type;
        Kind = kind;
        Element = element;
    }

    /// <summary>
    /// Classify can run twice when threads race on a new type, but GetOrAdd hands all of them the
    /// one stored instance.
    /// </summary>
    public static RecordType Of(Type type) => Cache.GetOrAdd(type, Classify);

    /// <summary>
    /// Only for List and Array kinds; Element is null for the others, and the lookup throws.
    /// </summary>
    public RecordType ElementType => Of(Element!);

    /// <summary>Public fields of a record type, base class first, each in declaration order.</summary>
    public RecordLayout Layout => _layout ??= new RecordLayout(Type);

    /// <summary>
    /// Accepts a non-public parameterless constructor, matching the check in IsRecordType. Array
    /// types have no such constructor, so this throws for them.
    /// </summary>
    public object Create() => Activator.CreateInstance(Type, nonPublic: true)!;

    private static RecordType Classify(Type type)
    {
        RecordKind kind = Type.GetTypeCode(type) switch
        {
            TypeCode.Boolean => RecordKind.Bool,
            TypeCode.SByte => RecordKind.SByte,
            TypeCode.Byte => RecordKind.Byte,
            TypeCode.Int16 => RecordKind.Int16,
            TypeCode.UInt16 => RecordKind.UInt16,
            TypeCode.Int32 => RecordKind.Int32,
            TypeCode.UInt32 => RecordKind.UInt32,
            TypeCode.Int64 => RecordKind.Int64,
            TypeCode.UInt64 => RecordKind.UInt64,
            TypeCode.Single => RecordKind.Single,
            TypeCode.Double => RecordKind.Double,
            TypeCode.Decimal => RecordKind.Decimal,
            TypeCode.String => RecordKind.String,
            _ => RecordKind.Unsupported,
        };
        // Must come before the kind test: GetTypeCode reports an enum's underlying type, so an
        // enum over byte would otherwise be classified as Byte.
        if (type.IsEnum) return new RecordType(type, RecordKind.Enum, null);
        if (kind != RecordKind.Unsupported) return new RecordType(type, kind, null);

        if (type.IsArray)
        {
            var element = type.GetElementType()!;
            // Only one-dimensional arrays pass: int[] is an Array, while int[,] fails on rank and
            // int[][] on its element.
            return type.GetArrayRank() == 1 && IsElement(element)
                ? new RecordType(type, RecordKind.Array, element)
                : new RecordType(type, RecordKind.Unsupported, null);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return IsElement(element)
                ? new RecordType(type, RecordKind.List, element)
                : new RecordType(type, RecordKind.Unsupported, null);
        }
        return IsRecordType(type)
            ? new RecordType(type, RecordKind.Record, null)
            : new RecordType(type, RecordKind.Unsupported, null);
    }

    // Lists of lists are not carried, as a plain record never needs them.
    private static bool IsElement(Type element) =>
        !element.IsArray && !(element.IsGenericType && element.GetGenericTypeDefinition() == typeof(List<>))
        && Of(element).Kind != RecordKind.Unsupported;

    private static bool IsRecordType(Type type)
    {
        if (type.IsPrimitive || type.IsPointer || type.IsByRef || type.IsInterface || type.IsAbstract) return false;
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsGenericTypeDefinition || type.ContainsGenericParameters) return false;
        // Nullable<T> is itself a struct, so without this line int? would pass as a record below.
        if (Nullable.GetUnderlyingType(type) != null) return false;
        if (typeof(System.Collections.IEnumerable).IsAssignableFrom(type)) return false;
        // Structs are accepted before the constructor test, because reflection finds no
        // parameterless constructor on a struct that declares none.
        if (type.IsValueType) return true;
        return type.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) != null;
    }
}

internal sealed class RecordField
{
    public readonly string Name;
    public readonly FieldInfo Info;
    public readonly RecordType Type;

    public RecordField(FieldInfo info)
    {
        Name = info.Name;
        Info = info;
        Type = RecordType.Of(info.FieldType);
    }
}

internal sealed class RecordLayout
{
    public readonly RecordField[] Fields;
    private readonly Dictionary<string, RecordField> _byName = new(StringComparer.Ordinal);

    public RecordLayout(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<RecordField>();
        foreach (var t in chain)
        {
            foreach (var info in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            {
                if (info.IsInitOnly || info.IsLiteral) continue;
                var field = new RecordField(info);
                // Skipped before the name check, so an unsupported derived field leaves a base
                // field of the same name in place.
                if (field.Type.Kind == RecordKind.Unsupported) continue;
                // A derived field that hides a base field of the same name takes its place.
                if (_byName.TryGetValue(info.Name, out var hidden)) fields.Remove(hidden);
                _byName[info.Name] = field;
                fields.Add(field);
            }
        }
        Fields = OrderByChain(fields, chain);
    }

    /// <summary>
    /// Reflection promises no field order, so it is fixed here: by position in the chain, base
    /// first, then by metadata token within one class. A field that replaced a hidden one therefore
    /// sits with its derived class.
    /// </summary>
    private static RecordField[] OrderByChain(List<RecordField> fields, List<Type> chain) =>
        fields.OrderBy(f => chain.IndexOf(f.Info.DeclaringType!)).ThenBy(f => f.Info.MetadataToken).ToArray();

    /// <summary>
    /// Case-sensitive; null for an unknown name and for a field the constructor skipped, such as a
    /// readonly one.
    /// </summary>
    public RecordField? Find(string name) => _byName.GetValueOrDefault(name);
}
