using System.Reflection;

/// <summary>
/// Finds the class of each table: the type of the store property named after the table.
/// A table whose classes are not written yet has no property and loads as nothing.
/// </summary>
public static class MasterTableTypes
{
    private static readonly Dictionary<string, Type?> s_types = new();

    /// <summary>The table class of the named table, or null when the store has no property for it.</summary>
    public static Type? Of(string name)
    {
        lock (s_types)
        {
            if (!s_types.TryGetValue(name, out Type? type))
            {
                PropertyInfo? property = typeof(MasterDB).GetProperty(name, BindingFlags.Public | BindingFlags.Instance);
                type = property is not null && typeof(MasterTable).IsAssignableFrom(property.PropertyType)
                    ? property.PropertyType
                    : null;
                s_types[name] = type;
            }
            return type;
        }
    }

    /// <summary>A new, empty table object of the named table, or null when it has no class yet.</summary>
    public static MasterTable? Create(string name)
    {
        Type? type = Of(name);
        return type is null ? null : (MasterTable)Activator.CreateInstance(type)!;
    }
}
