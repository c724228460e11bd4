using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using Vorn.Engine;

namespace UserData;

/// <summary>Base of every container and element of the user model: fills itself from a reply's delta.</summary>
public abstract class UserObject
{
    /// <summary>Applies a parsed delta value (a <see cref="JsonMap"/> for an object) to this object in place.</summary>
    public abstract void Update(object? value);
}

/// <summary>Names the field that is the primary key of a keyed element type.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class UserElementAttribute : Attribute
{
    public UserElementAttribute(string primaryKeyName) => PrimaryKeyName = primaryKeyName;

    public string PrimaryKeyName { get; }
}

/// <summary>Base of every keyed element of a user list; lists merge by the key field its attribute names.</summary>
public abstract class UserElement<K> : UserObject where K : struct, IEquatable<K>
{
    public K PrimaryKey
    {
        get
        {
            var keyField = UserHelper.PrimaryField(GetType());
            return keyField is null ? default : (K)keyField.GetValue(this)!;
        }
    }
}

/// <summary>Process-wide cache of the key field of each element type.</summary>
public static class UserHelper
{
    public static readonly ConcurrentDictionary<Type, FieldInfo> PrimaryFieldInfoDic = new();

    /// <summary>Enters the key field of an element type; a type without the attribute gets no entry.</summary>
    public static void PrimaryFieldInfoAdd(Type type)
    {
        if (PrimaryFieldInfoDic.ContainsKey(type))
            return;
        var attribute = type.GetCustomAttribute<UserElementAttribute>();
        if (attribute is null)
            return;
        var field = type.GetField(attribute.PrimaryKeyName, BindingFlags.Public | BindingFlags.Instance);
        if (field is not null)
            PrimaryFieldInfoDic[type] = field;
    }

    internal static FieldInfo? PrimaryField(Type type)
    {
        PrimaryFieldInfoAdd(type);
        return PrimaryFieldInfoDic.GetValueOrDefault(type);
    }
}

/// <summary>A delta value that does not fit the field it names; the member is left as it was.</summary>
public sealed class UserDataConversionException : Exception
{
    public UserDataConversionException(string member, string reason) : base("[" + member + "] " + reason) => Member = member;

    public string Member { get; }
}

/// <summary>How delta values (as the general JSON reader gives them) read as field values.</summary>
internal static class UserValue
{
    /// <summary>The text form of a value: numbers in invariant form (3.0 reads "3"), booleans as "True"/"False".</summary>
    public static string Text(object? value) => value switch
    {
        null => "",
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        bool b => b ? "True" : "False",
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public static bool TryInt(object? value, out int result)
    {
        // A JSON integer arrives as a long: read it as the number it is rather than write its text and parse that.
        if (value is long l)
        {
            bool fits = l is >= int.MinValue and <= int.MaxValue;
            result = fits ? (int)l : 0;
            return fits;
        }
        return int.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
    }

    public static bool TryLong(object? value, out long result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case double d when d == Math.Floor(d) && d >= long.MinValue && d < 9.2233720368547758E18:
                result = (long)d;
                return true;
            default:
                return long.TryParse(Text(value), NumberStyles.Integer, CultureInfo.InvariantCulture, out result);
        }
    }

    public static bool TryDouble(object? value, out double result)
    {
        switch (value)
        {
            case long l:
                result = l;
                return true;
            case double d:
                result = d;
                return true;
            default:
                return double.TryParse(Text(value), NumberStyles.Float, CultureInfo.InvariantCulture, out result);
        }
    }

    public static bool TryBool(object? value, out bool result)
    {
        switch (value)
        {
            case bool b:
                result = b;
                return true;
            case long l:
                result = l != 0;
                return true;
            default:
                return bool.TryParse(Text(value), out result);
        }
    }

    /// <summary>A key value as its key type: a 32-bit key parsed from its text, a 64-bit one likewise.</summary>
    public static bool TryKey<K>(object? value, out K key) where K : struct
    {
        if (typeof(K) == typeof(int))
        {
            bool ok = TryInt(value, out int i);
            key = (K)(object)i;
            return ok;
        }
        if (typeof(K) == typeof(long))
        {
            bool ok = TryLong(value, out long l);
            key = (K)(object)l;
            return ok;
        }
        key = default;
        return false;
    }
}

/// <summary>Reports delta members that cannot be converted.</summary>
public static class UserUpdateReport
{
    public static void BadMember(UserDataConversionException e)
    {
        string message = "ユーザデータを変換できません " + e.Message;
        Log.Error(message);
        ZvEvent.app_error(message, ZvEvent.errorCode.DEF);
    }
}

/// <summary>The list action of a container: the member name and what to do with its value.</summary>
public sealed class UserActions : Dictionary<string, Action<object?>>
{
    public UserActions() : base(StringComparer.Ordinal) { }
}

/// <summary>The generic update of a container or element: the public fields of the declared type T.</summary>
public static class UserApplet<T> where T : UserObject
{
    // What each field holds is worked out once per type: a reply sets dozens of fields, and asking the
    // field's type what it is for each of them costs more than setting it.
    private enum Kind { Int, Long, Double, Bool, Text, Object, IntList, LongList, ObjectList, OtherList, Other }

    private sealed record Member(FieldInfo Field, Kind Kind);

    private static readonly Dictionary<string, Member> Fields = typeof(T)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => !f.IsInitOnly)
        .GroupBy(f => f.Name)
        .ToDictionary(g => g.Key, g => new Member(g.First(), KindOf(g.First().FieldType)), StringComparer.Ordinal);

    private static Kind KindOf(Type type)
    {
        if (type == typeof(int))
            return Kind.Int;
        if (type == typeof(long))
            return Kind.Long;
        if (type == typeof(double))
            return Kind.Double;
        if (type == typeof(bool))
            return Kind.Bool;
        if (type == typeof(string))
            return Kind.Text;
        if (typeof(UserObject).IsAssignableFrom(type) && !type.IsAbstract)
            return Kind.Object;
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            if (element == typeof(int))
                return Kind.IntList;
            if (element == typeof(long))
                return Kind.LongList;
            return typeof(UserObject).IsAssignableFrom(element) ? Kind.ObjectList : Kind.OtherList;
        }
        return Kind.Other;
    }

    /// <summary>
    /// Applies each member of the delta in document order: an action by name, else the field of that
    /// name. A member whose value does not fit its field is reported and left as it was; the members
    /// after it are still applied, so one bad value does not lose the rest of the reply.
    /// </summary>
    public static void Update(T target, object? delta, UserActions? actions)
    {
        if (delta is not JsonMap map)
            return;
        foreach (var (name, value) in map)
        {
            try
            {
                if (actions is not null && actions.TryGetValue(name, out var action))
                {
                    action(value);
                    continue;
                }
                if (!Fields.TryGetValue(name, out var member))
                    continue;
                SetField(target, member, name, value);
            }
            catch (UserDataConversionException e)
            {
                UserUpdateReport.BadMember(e);
            }
        }
    }

    private static void SetField(T target, Member member, string name, object? value)
    {
        var field = member.Field;
        var type = field.FieldType;
        if (name == "progress_value" && target is UserImpl impl && UserValue.TryInt(value, out int step) && step == 8)
            impl.OnTutorialComplete(UserValue.Text(value));

        switch (member.Kind)
        {
            case Kind.Int:
            {
                if (!UserValue.TryInt(value, out int i)) throw Bad(name, value, type);
                field.SetValue(target, i);
                break;
            }
            case Kind.Long:
            {
                if (!UserValue.TryLong(value, out long l)) throw Bad(name, value, type);
                // A JSON integer is already a boxed long: it is set as it came.
                field.SetValue(target, value is long ? value : l);
                break;
            }
            case Kind.Double:
            {
                if (!UserValue.TryDouble(value, out double d)) throw Bad(name, value, type);
                field.SetValue(target, d);
                break;
            }
            case Kind.Bool:
            {
                if (!UserValue.TryBool(value, out bool b)) throw Bad(name, value, type);
                field.SetValue(target, b);
                break;
            }
            case Kind.Text:
                if (value is JsonMap or List<object?>) throw Bad(name, value, type);
                field.SetValue(target, UserValue.Text(value));
                break;
            case Kind.Object:
            {
                var current = (UserObject?)field.GetValue(target);
                if (current is null)
                {
                    current = (UserObject)Activator.CreateInstance(type)!;
                    field.SetValue(target, current);
                }
                current.Update(value);
                break;
            }
            case Kind.IntList or Kind.LongList:
            {
                if (value is not List<object?> items) throw Bad(name, value, type);
                field.SetValue(target, PrimitiveList(name, member.Kind == Kind.IntList ? typeof(int) : typeof(long), items));
                break;
            }
            case Kind.ObjectList:
                Log.Warning("UserObjectのGenericTypeはupdateActionを使ってください。");
                break;
            case Kind.OtherList:
                Log.Warning("予期しないユーザデータカラム[" + name + "]");
                break;
            default:
                Log.Warning("予期しないユーザデータカラム[" + name + "][" + type.Name + "]");
                break;
        }
    }

    private static IList PrimitiveList(string name, Type element, List<object?> items)
    {
        if (element == typeof(int))
        {
            var list = new List<int>(items.Count);
            foreach (var item in items)
            {
                if (!UserValue.TryInt(item, out int i)) throw Bad(name, item, element);
                list.Add(i);
            }
            return list;
        }
        var longs = new List<long>(items.Count);
        foreach (var item in items)
        {
            if (!UserValue.TryLong(item, out long l)) throw Bad(name, item, element);
            longs.Add(l);
        }
        return longs;
    }

    private static UserDataConversionException Bad(string name, object? value, Type type) =>
        new(name, "\"" + Shorten(UserValue.Text(value)) + "\" is no " + type.Name);

    private static string Shorten(string text) => text.Length <= 40 ? text : text[..40] + "...";
}

/// <summary>The list operations over keyed elements of type T with key type K.</summary>
public static class UserApplet<T, K>
    where T : UserElement<K>, new()
    where K : struct, IEquatable<K>
{
    private static readonly string? KeyName = typeof(T).GetCustomAttribute<UserElementAttribute>()?.PrimaryKeyName;

    // A merge looks for its key in every element it passes; read by reflection, each look boxes the key and
    // asks the type's field again. An element of exactly this type reads its key field directly.
    private static readonly Func<T, K>? KeyField = KeyReader();

    private static Func<T, K>? KeyReader()
    {
        var field = UserHelper.PrimaryField(typeof(T));
        if (field is null || field.FieldType != typeof(K))
            return null;
        var element = Expression.Parameter(typeof(T), "element");
        return Expression.Lambda<Func<T, K>>(Expression.Field(element, field), element).Compile();
    }

    private static K KeyOf(T element) =>
        KeyField is not null && element.GetType() == typeof(T) ? KeyField(element) : element.PrimaryKey;

    /// <summary>Merges each item of an array into the list by key, in order.</summary>
    public static void UpdateList(List<T> list, object? delta)
    {
        if (delta is not List<object?> items)
            return;
        foreach (var item in items)
            UpdateElement(list, item);
    }

    /// <summary>
    /// Updates the first element with the item's key in place, or appends a new one; an item without
    /// the key member (or whose key does not read as a number) is skipped.
    /// </summary>
    public static void UpdateElement(List<T> list, object? item)
    {
        UserHelper.PrimaryFieldInfoAdd(typeof(T));
        if (item is not JsonMap map || KeyName is null || !map.TryGetValue(KeyName, out var keyValue))
            return;
        if (!UserValue.TryKey(keyValue, out K key))
        {
            UserUpdateReport.BadMember(new UserDataConversionException(KeyName, "key \"" + UserValue.Text(keyValue) + "\" is no number"));
            return;
        }
        map[KeyName] = Convert.ToInt64(key, CultureInfo.InvariantCulture);
        var element = Find(list, key);
        if (element is null)
        {
            element = new T();
            element.Update(map);
            list.Add(element);
        }
        else
        {
            element.Update(map);
        }
    }

    /// <summary>Removes the elements of every id in an array.</summary>
    public static void RemoveList(List<T> list, object? delta)
    {
        if (delta is not List<object?> ids)
            return;
        foreach (var id in ids)
        {
            if (UserValue.TryKey(id, out K key))
                RemoveElement(list, key);
        }
    }

    /// <summary>Removes every element with the key.</summary>
    public static void RemoveElement(List<T> list, K key) => list.RemoveAll(e => KeyOf(e).Equals(key));

    public static T? Find(List<T> list, K key)
    {
        foreach (var element in list)
        {
            if (KeyOf(element).Equals(key))
                return element;
        }
        return null;
    }
}
