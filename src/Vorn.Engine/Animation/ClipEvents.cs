using System.Reflection;

namespace Vorn.Engine;

/// <summary>Delivers clip and model events: calls the named method on every component of an object that has it.</summary>
public static class ClipEvents
{
    private static readonly Dictionary<(Type, string, Type?), MethodInfo?> Cache = new();

    /// <summary>Calls the method on each component of the object that has a matching one; false when none had it.</summary>
    public static bool Send(SceneObject target, string method, object? argument)
    {
        bool received = false;
        foreach (var component in target.Components.ToArray())
        {
            if (component.IsDestroyed) continue;
            var m = Find(component.GetType(), method, argument?.GetType());
            if (m == null) continue;
            received = true;
            try
            {
                m.Invoke(component, m.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e)
            {
                Log.Error($"clip event {method} on {component}: {e.InnerException}");
            }
        }
        return received;
    }

    private static MethodInfo? Find(Type type, string name, Type? argType)
    {
        var key = (type, name, argType);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var cached)) return cached;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            MethodInfo? found = null, noArgs = null;
            for (var t = type; t != null && found == null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (ps.Length == 0) noArgs ??= m;
                    else if (ps.Length == 1 && argType != null && ps[0].ParameterType == argType) { found = m; break; }
                }
            }
            // A method without a parameter also receives an event that carries an argument.
            found ??= noArgs;
            Cache[key] = found;
            return found;
        }
    }
}
