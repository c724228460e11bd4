using System.Collections;
using System.Linq.Expressions;
using System.Reflection;

namespace Vorn.Engine;

/// <summary>
/// Deep copies of object trees. Every instance field of every component is copied; a reference to an object or
/// component inside the copied tree points to its copy (fields, lists, arrays, dictionaries and bindings);
/// other references are shared; delegates are not copied.
/// </summary>
internal static class Copier
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly Dictionary<Type, CopyPlan> Plans = new();
    // Compiling a type's copy costs about as much as a few hundred reflected copies, so only a type copied this
    // often (pooled feedback, list rows) is compiled; the rest keep the reflected copy. The compiling runs on a
    // worker (the first one in a process also compiles the expression compiler itself, tens of milliseconds), and
    // the type keeps the reflected copy, which does the same, until it is done.
    private const int COMPILE_AFTER = 16;

    private sealed class CopyPlan
    {
        public int Copies;
        public Task? Compiling;
        public Action<Component, Component, Dictionary<object, object>>? Compiled;
    }
    private static readonly MethodInfo RemapMethod = typeof(Copier).GetMethod(nameof(Remap), BindingFlags.Static | BindingFlags.NonPublic)!;

    internal static SceneObject Instantiate(SceneObject original, SceneObject? parent)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        var pairs = new List<(Component From, Component To)>();
        foreach (var (from, to) in map)
            if (from is Component fc) pairs.Add((fc, (Component)to));
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        foreach (var (from, to) in pairs) to.OnCopied(from);
        copy.RecountTree();
        if (parent != null) copy.SetParent(parent);
        else SceneManager.ActiveScene.AddRoot(copy);
        return copy;
    }

    internal static Component InstantiateComponent(Component original, SceneObject? parent)
    {
        var copyRoot = Instantiate(original.Owner, parent);
        var idx = original.Owner.ComponentList.IndexOf(original);
        return copyRoot.ComponentList[idx];
    }

    private static SceneObject CopyStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = new SceneObject(src.Name, src.Transform is RectTransform)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc.Owner = dst;
            dst.Take(cc);
            map[c] = cc;
        }
        foreach (var ch in src.ChildList)
        {
            if (ch.IsDestroyed) continue;
            var cch = CopyStructure(ch, map);
            cch.SetParent(dst);
        }
        return dst;
    }

    private static FieldInfo[] FieldsOf(Type t)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(t, out var f)) return f;
            var list = new List<FieldInfo>();
            var chain = new List<Type>();
            for (var x = t; x != null && x != typeof(object); x = x.BaseType) chain.Add(x);
            chain.Reverse();
            foreach (var x in chain)
                foreach (var fi in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (fi.IsDefined(typeof(NotCopiedAttribute))) continue;
                    list.Add(fi);
                }
            f = list.ToArray();
            FieldCache[t] = f;
            return f;
        }
    }

    private static void CopyFields(Component from, Component to, Dictionary<object, object> map)
    {
        var type = from.GetType();
        Action<Component, Component, Dictionary<object, object>>? compiled;
        lock (Plans)
        {
            if (!Plans.TryGetValue(type, out var plan))
                Plans[type] = plan = new CopyPlan();
            if (plan.Compiled == null && plan.Compiling == null && ++plan.Copies >= COMPILE_AFTER)
                plan.Compiling = Task.Run(() => Compile(type, plan));
            compiled = plan.Compiled;
        }
        if (compiled != null)
        {
            compiled(from, to, map);
            return;
        }
        foreach (var f in FieldsOf(type))
            f.SetValue(to, Remap(f.GetValue(from), map));
    }

    private static void Compile(Type type, CopyPlan plan)
    {
        try
        {
            var copier = FieldCopier(type);
            lock (Plans)
                plan.Compiled = copier;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // The reflected copy does the same; it stays.
            Log.Warning($"copies of {type.Name} are not compiled: {e.Message}");
        }
    }

    /// <summary>Whether copies of the type are compiled, once a compiling under way (if any) has ended.</summary>
    internal static bool IsCompiled(Type type)
    {
        Task? compiling;
        lock (Plans)
            compiling = Plans.TryGetValue(type, out var plan) ? plan.Compiling : null;
        compiling?.Wait();
        lock (Plans)
            return Plans.TryGetValue(type, out var plan) && plan.Compiled != null;
    }

    /// <summary>
    /// The field copy of a component type, compiled: the same as the reflected copy, but a value-type field is
    /// assigned as it is (<see cref="Remap"/> gives any value back unchanged) and only other fields are remapped.
    /// Read-only fields cannot be assigned by compiled code, so they keep the reflected copy.
    /// </summary>
    private static Action<Component, Component, Dictionary<object, object>> FieldCopier(Type type)
    {
        var from = Expression.Parameter(typeof(Component), "from");
        var to = Expression.Parameter(typeof(Component), "to");
        var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
        var source = Expression.Variable(type, "source");
        var target = Expression.Variable(type, "target");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(from, type)),
            Expression.Assign(target, Expression.Convert(to, type)),
        };
        var readOnly = new List<FieldInfo>();
        foreach (var f in FieldsOf(type))
        {
            if (f.IsInitOnly)
            {
                readOnly.Add(f);
                continue;
            }
            Expression value = Expression.Field(source, f);
            if (!f.FieldType.IsValueType)
                value = Expression.Convert(Expression.Call(RemapMethod, Expression.Convert(value, typeof(object)), map), f.FieldType);
            body.Add(Expression.Assign(Expression.Field(target, f), value));
        }
        var compiled = Expression.Lambda<Action<Component, Component, Dictionary<object, object>>>(
            Expression.Block([source, target], body), from, to, map).Compile();
        if (readOnly.Count == 0)
            return compiled;
        var slow = readOnly.ToArray();
        return (f, t, m) =>
        {
            compiled(f, t, m);
            foreach (var field in slow)
                field.SetValue(t, Remap(field.GetValue(f), m));
        };
    }

    internal static object? Remap(object? v, Dictionary<object, object> map)
    {
        switch (v)
        {
            case null:
                return null;
            case string:
                return v;
            case Delegate:
                return null;
            case SceneObject or Component:
                return map.TryGetValue(v, out var m) ? m : v;
            case Binding b:
                return b.CopyWith(x => Remap(x, map));
            case Array arr:
            {
                var copy = (Array)arr.Clone();
                var et = arr.GetType().GetElementType()!;
                if (!et.IsPrimitive && et != typeof(string))
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            }
        }
        var type = v.GetType();
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            if (def == typeof(List<>))
            {
                var src = (IList)v;
                var dst = (IList)Activator.CreateInstance(type, src.Count)!;
                foreach (var e in src) dst.Add(Remap(e, map));
                return dst;
            }
            if (def == typeof(Dictionary<,>))
            {
                var src = (IDictionary)v;
                var dst = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry e in src) dst[Remap(e.Key, map)!] = Remap(e.Value, map);
                return dst;
            }
        }
        return v;
    }
}

/// <summary>
/// Templates: dormant object trees built by C# builder functions registered under an asset path
/// (for example "Graphics/UI/Prefab/PopupObject"). Each is built once and copied with Instantiate.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<SceneObject>> Builders = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SceneObject> Built = new(StringComparer.Ordinal);

    public static void Register(string path, Func<SceneObject> builder)
    {
        lock (Builders)
        {
            Builders[path] = builder;
            Built.Remove(path);
        }
    }

    public static bool Has(string path)
    {
        lock (Builders) return Builders.ContainsKey(path);
    }

    public static IReadOnlyCollection<string> Paths
    {
        get { lock (Builders) return Builders.Keys.ToArray(); }
    }

    /// <summary>The dormant template of a path; false (and nothing built) when none is registered.</summary>
    public static bool TryGet(string path, out SceneObject template)
    {
        Func<SceneObject>? b;
        lock (Builders)
        {
            if (Built.TryGetValue(path, out template!) && !template.IsDestroyed) return true;
            if (!Builders.TryGetValue(path, out b)) return false;
        }
        template = b();
        if (template.IsLive) throw new InvalidOperationException($"template builder {path} attached its tree to a scene");
        lock (Builders) Built[path] = template;
        return true;
    }

    /// <summary>Copies the template of a path into the live tree, or logs and returns null when there is none.</summary>
    public static SceneObject? Instantiate(string path, SceneObject? parent = null)
    {
        if (!TryGet(path, out var t))
        {
            Log.Error($"template not found: {path}");
            return null;
        }
        return SceneObject.Instantiate(t, parent);
    }

    /// <summary>Forgets built copies (builders stay registered).</summary>
    internal static void ResetBuilt()
    {
        lock (Builders) Built.Clear();
    }
}
