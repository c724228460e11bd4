using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Runtime.CompilerServices;
using Vorn.Engine;

namespace Applet;

/// <summary>Marks a static <c>SceneObject Build()</c> as the builder of the template at an asset path.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class TemplateAttribute(string path) : Attribute
{
    public string Path { get; } = path;
}

/// <summary>
/// Marks a static <c>void Build(Scene)</c> as the builder of a scene: a built-in scene by build index and
/// name, or a bundle scene by asset path.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class SceneAttribute : Attribute
{
    public SceneAttribute(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public SceneAttribute(string bundlePath) => BundlePath = bundlePath;

    public int BuildIndex { get; } = -1;
    public string Name { get; } = "";
    public string? BundlePath { get; }
}

/// <summary>
/// Marks a static <c>void Build(Scene)</c> as the stand-in of a scene that is not built yet: it is registered
/// only when no builder of the assembly is marked <see cref="SceneAttribute"/> for the same scene, so the real
/// screen takes its place as soon as it exists.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class PlaceholderSceneAttribute : Attribute
{
    public PlaceholderSceneAttribute(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public PlaceholderSceneAttribute(string bundlePath) => BundlePath = bundlePath;

    public int BuildIndex { get; } = -1;
    public string Name { get; } = "";
    public string? BundlePath { get; }
}

/// <summary>
/// The one place where scenes and templates are registered: every builder marked with
/// <see cref="SceneAttribute"/> or <see cref="TemplateAttribute"/> in an assembly, found once. The game's own
/// are registered when its code is first used; every later call registers them again, so it restores what
/// a test replaced.
/// </summary>
public static class ScreenRegistry
{
    /// <summary>A registered layout: the scene or template it builds, and a build of it that starts nothing.</summary>
    public sealed record Layout(string Name, Func<IReadOnlyList<SceneObject>> Build)
    {
        public override string ToString() => Name;
    }

    private static readonly Dictionary<Assembly, (Action[] Registrations, Layout[] Layouts)> s_found = [];

#pragma warning disable CA2255 // Every host of the game (the app, a rig, a tool) finds its scenes and templates without asking.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => RegisterAll();
#pragma warning restore CA2255

    /// <summary>Registers every marked builder of the game.</summary>
    public static void RegisterAll() => Register(typeof(ScreenRegistry).Assembly);

    /// <summary>Registers every marked builder of an assembly (the app's sample screens use it too).</summary>
    public static void Register(Assembly assembly)
    {
        foreach (var register in Found(assembly).Registrations)
            register();
    }

    /// <summary>
    /// Every scene and template layout of the assembly that <see cref="Register(Assembly)"/> registers, each with a
    /// build into a detached scene (or a bare template tree), so that what a layout wires can be looked at.
    /// </summary>
    public static IReadOnlyList<Layout> Layouts(Assembly assembly) => Found(assembly).Layouts;

    /// <summary>The game's own layouts.</summary>
    public static IReadOnlyList<Layout> Layouts() => Layouts(typeof(ScreenRegistry).Assembly);

    private static (Action[] Registrations, Layout[] Layouts) Found(Assembly assembly)
    {
        lock (s_found)
        {
            if (!s_found.TryGetValue(assembly, out var found))
                s_found[assembly] = found = Find(assembly);
            return found;
        }
    }

    private static Layout SceneLayout(string name, Action<Scene> build) => new(name, () =>
    {
        var scene = Scene.Detached(name);
        build(scene);
        return scene.Roots;
    });

    private static (Action[] Registrations, Layout[] Layouts) Find(Assembly assembly)
    {
        var found = new List<Action>();
        var built = new HashSet<string>(StringComparer.Ordinal);
        var placeholders = new List<(string Key, Action Register, Layout Layout)>();
        var layouts = new List<Layout>();
        foreach (var method in MarkedMethods(assembly))
        {
            foreach (var template in method.GetCustomAttributes<TemplateAttribute>())
            {
                var build = Bind<Func<SceneObject>>(method, "SceneObject Build()");
                found.Add(() => Templates.Register(template.Path, build));
                layouts.Add(new Layout(template.Path, () => [build()]));
            }
            foreach (var scene in method.GetCustomAttributes<SceneAttribute>())
            {
                var build = Bind<Action<Scene>>(method, "void Build(Scene)");
                built.Add(SceneKey(scene.BundlePath, scene.BuildIndex));
                layouts.Add(SceneLayout(scene.BundlePath ?? scene.Name, build));
                if (scene.BundlePath is { } path)
                    found.Add(() => SceneManager.RegisterBundleScene(path, build));
                else
                    found.Add(() => SceneManager.RegisterBuiltIn(scene.BuildIndex, scene.Name, build));
            }
            foreach (var scene in method.GetCustomAttributes<PlaceholderSceneAttribute>())
            {
                var build = Bind<Action<Scene>>(method, "void Build(Scene)");
                Action register = scene.BundlePath is { } path
                    ? () => SceneManager.RegisterBundleScene(path, build)
                    : () => SceneManager.RegisterBuiltIn(scene.BuildIndex, scene.Name, build);
                placeholders.Add((SceneKey(scene.BundlePath, scene.BuildIndex), register, SceneLayout(scene.BundlePath ?? scene.Name, build)));
            }
        }
        var standIns = placeholders.Where(p => !built.Contains(p.Key)).ToList();
        found.AddRange(standIns.Select(p => p.Register));
        layouts.AddRange(standIns.Select(p => p.Layout));
        return ([.. found], [.. layouts]);
    }

    /// <summary>
    /// The static methods of the assembly that carry a builder's mark, in the order they are declared. They are found
    /// in the assembly's attribute table rather than by walking its types: asking for every type loads all of them,
    /// most of a cold start's registering.
    /// </summary>
    private static unsafe List<MethodInfo> MarkedMethods(Assembly assembly)
    {
        if (!assembly.TryGetRawMetadata(out var blob, out var length))
            throw new InvalidOperationException(assembly.GetName().Name + " has no metadata to find its builders in");
        var reader = new MetadataReader(blob, length);
        var methods = new List<MethodInfo>();
        var last = default(EntityHandle);
        // The table is sorted by what carries each attribute, so a method's marks lie side by side.
        foreach (var handle in reader.CustomAttributes)
        {
            var attribute = reader.GetCustomAttribute(handle);
            if (attribute.Parent.Kind != HandleKind.MethodDefinition || attribute.Parent == last || !IsMark(reader, attribute.Constructor))
                continue;
            last = attribute.Parent;
            if (assembly.ManifestModule.ResolveMethod(MetadataTokens.GetToken(attribute.Parent)) is MethodInfo { IsStatic: true } method)
                methods.Add(method);
        }
        return methods;
    }

    private static readonly string[] MarkNames = [nameof(TemplateAttribute), nameof(SceneAttribute), nameof(PlaceholderSceneAttribute)];

    /// <summary>Whether an attribute's constructor is one of a builder's marks (declared here or referred to from another assembly).</summary>
    private static bool IsMark(MetadataReader reader, EntityHandle constructor)
    {
        StringHandle name, space;
        switch (constructor.Kind)
        {
            case HandleKind.MethodDefinition:
                var declared = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
                (name, space) = (declared.Name, declared.Namespace);
                break;
            case HandleKind.MemberReference when reader.GetMemberReference((MemberReferenceHandle)constructor).Parent is { Kind: HandleKind.TypeReference } parent:
                var referred = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, space) = (referred.Name, referred.Namespace);
                break;
            default:
                return false;
        }
        if (!reader.StringComparer.Equals(space, typeof(TemplateAttribute).Namespace!))
            return false;
        foreach (var mark in MarkNames)
            if (reader.StringComparer.Equals(name, mark))
                return true;
        return false;
    }

    private static string SceneKey(string? bundlePath, int buildIndex) =>
        bundlePath ?? "#" + buildIndex.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static T Bind<T>(MethodInfo method, string shape) where T : Delegate
    {
        try
        {
            return method.CreateDelegate<T>();
        }
        catch (ArgumentException)
        {
            throw new InvalidOperationException($"{method.DeclaringType?.Name}.{method.Name} must be a static {shape}");
        }
    }
}
