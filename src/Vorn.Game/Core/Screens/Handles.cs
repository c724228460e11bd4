using System.Reflection;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// Marks a public scene-object or component field of a controller that its layout may leave unset. Every other
/// such field is a handle: the layout that builds the controller must set it, and the wiring test fails on one
/// left null. Say at the field why it may stay null (filled at run time, set only by some layouts, ...).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OptionalHandleAttribute(string why) : Attribute
{
    public string Why { get; } = why;
}

/// <summary>The handles of a layout's controllers that the layout left unset.</summary>
public static class Handles
{
    /// <summary>
    /// A handle is a public instance field of a game controller whose type is a scene object or a component, not
    /// left out of copies (<see cref="NotCopiedAttribute"/>) and not marked <see cref="OptionalHandleAttribute"/>.
    /// </summary>
    public static bool IsHandle(FieldInfo field) =>
        field is { IsPublic: true, IsStatic: false, IsInitOnly: false }
        && (field.FieldType == typeof(SceneObject) || typeof(Component).IsAssignableFrom(field.FieldType))
        && field.DeclaringType?.Assembly == typeof(Handles).Assembly
        && !field.IsDefined(typeof(NotCopiedAttribute))
        && !field.IsDefined(typeof(OptionalHandleAttribute));

    /// <summary>"Object path: Controller.field" for every handle of the trees' game controllers that is null.</summary>
    public static List<string> Unwired(IEnumerable<SceneObject> roots)
    {
        var missing = new List<string>();
        foreach (var root in roots)
            Walk(root, root.Name, missing);
        return missing;
    }

    private static void Walk(SceneObject obj, string path, List<string> missing)
    {
        foreach (var component in obj.Components)
        {
            var type = component.GetType();
            if (type.Assembly != typeof(Handles).Assembly)
                continue;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (IsHandle(field) && field.GetValue(component) is null)
                    missing.Add($"{path}: {type.Name}.{field.Name}");
            }
        }
        foreach (var child in obj.Children)
            Walk(child, path + "/" + child.Name, missing);
    }
}
