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
    /// A handle is a public instance field of a controller (a component of the game, not of the engine) whose type is
    /// a scene object or a component, or an array of them whose every slot the layout sets; a field left out of copies
    /// (<see cref="NotCopiedAttribute"/>) or marked <see cref="OptionalHandleAttribute"/> is not one.
    /// </summary>
    public static bool IsHandle(FieldInfo field) =>
        field is { IsPublic: true, IsStatic: false, IsInitOnly: false }
        && IsHandleType(field.FieldType.IsArray ? field.FieldType.GetElementType()! : field.FieldType)
        && field.DeclaringType?.Assembly != Engine
        && !field.IsDefined(typeof(NotCopiedAttribute))
        && !field.IsDefined(typeof(OptionalHandleAttribute));

    // The engine's own parts (images, buttons, scroll views) have fields a layout sets only when it needs them.
    private static readonly Assembly Engine = typeof(SceneObject).Assembly;

    private static bool IsHandleType(Type type) => type == typeof(SceneObject) || typeof(Component).IsAssignableFrom(type);

    /// <summary>"Object path: Controller.field" for every handle of the trees' controllers that is null (an array's slot by its index).</summary>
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
            if (type.Assembly == Engine)
                continue;
            foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.Public))
            {
                if (!IsHandle(field))
                    continue;
                switch (field.GetValue(component))
                {
                    case null:
                        missing.Add($"{path}: {type.Name}.{field.Name}");
                        break;
                    case Array array:
                        for (int i = 0; i < array.Length; i++)
                        {
                            if (array.GetValue(i) is null)
                                missing.Add($"{path}: {type.Name}.{field.Name}[{i}]");
                        }
                        break;
                }
            }
        }
        foreach (var child in obj.Children)
            Walk(child, path + "/" + child.Name, missing);
    }
}
