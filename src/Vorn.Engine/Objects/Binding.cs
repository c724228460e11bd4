/*
 * Stores a call as data and resolves it by reflection each time it is invoked, so the method name
 * is checked only at that moment. Invoke looks the method up on the target's runtime type, and a
 * missing target or method is logged rather than thrown.
 */
using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// A stored call: a method by name on a target component, with an optional constant argument. Templates wire
/// UI actions as bindings, so that copies made by <see cref="SceneObject.Instantiate"/> call their own components.
/// </summary>
public sealed class Binding
{
    public Component? Target;
    public string Method = "";
    public object? Argument;
    public bool HasArgument;

    public Binding()
    {
    }

    public Binding(Component target, string method)
    {
        Target = target;
        Method = method;
    }

    public Binding(Component target, string method, object? argument)
    {
        Target = target;
        Method = method;
        Argument = argument;
        HasArgument = true;
    }

    public void Invoke()
    {
        if (Target == null || Target.IsDestroyed)
        {
            Log.Warning($"binding {Method}: target is missing");
            return;
        }
        var m = Find(Target.GetType(), Method, HasArgument ? Argument?.GetType() : null);
        if (m == null)
        {
            Log.Error($"binding: {Target.GetType().Name} has no method {Method}");
            return;
        }
        m.Invoke(Target, m.GetParameters().Length == 0 ? null : new[] { Argument });
    }

    /// <summary>
    /// Returns the first match in reflection order, or null. With an argument type, only a
    /// one-parameter method that accepts it matches: an int argument fits M(int) or M(object), not
    /// M(long). With no type (no argument, or a null one), a parameterless method matches, and so
    /// does one taking a reference type, which then receives null.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, Type? argType)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in type.GetMethods(flags))
        {
            if (m.Name != name) continue;
            var ps = m.GetParameters();
            if (argType == null && ps.Length == 0) return m;
            if (ps.Length == 1 && (argType == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsAssignableFrom(argType)))
                return m;
        }
        return null;
    }

    /// <summary>
    /// Remaps the argument too, since it may refer to an object being copied.
    /// </summary>
    internal Binding CopyWith(Func<object?, object?> remap) =>
        new() { Target = remap(Target) as Component, Method = Method, Argument = remap(Argument), HasArgument = HasArgument };
}
