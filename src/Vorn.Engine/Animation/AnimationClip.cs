using System.Numerics;
using System.Reflection;
using System.Runtime.InteropServices;

namespace Vorn.Engine;

/// <summary>What a curve of a clip drives on its target object.</summary>
public enum ClipProperty
{
    /// <summary>Transform.LocalPosition (x, y, z).</summary>
    Position,
    /// <summary>RectTransform.AnchoredPosition (x, y).</summary>
    AnchoredPosition,
    /// <summary>Transform.LocalScale (x, y, z).</summary>
    Scale,
    /// <summary>Transform.LocalRotation (degrees about z, in x).</summary>
    Rotation,
    /// <summary>The first <see cref="IAlphaTarget"/> of the object (in x).</summary>
    Alpha,
    /// <summary>The first <see cref="IColorTarget"/> of the object (r, g, b, a).</summary>
    Color,
    /// <summary>The object's active flag (x above 0.5 is active); always stepped.</summary>
    Active,
    /// <summary>The first <see cref="ISpriteTarget"/> of the object (the key's Reference); always stepped.</summary>
    Sprite,
    /// <summary>A named number field or property of a component of the object (in x); integers are rounded.</summary>
    Field,
}

public enum KeyInterpolation
{
    /// <summary>Straight from this key's value to the next key's.</summary>
    Linear,
    /// <summary>Holds this key's value until the next key.</summary>
    Constant,
    /// <summary>From this key's value to the next key's along the key's ease.</summary>
    Eased,
}

/// <summary>One key frame; the interpolation applies from this key to the next.</summary>
public struct ClipKey
{
    public float Time;
    public Vector4 Value;
    public object? Reference;
    public KeyInterpolation Interpolation;
    public Ease Ease;

    public ClipKey(float time, Vector4 value, KeyInterpolation interpolation = KeyInterpolation.Linear, Ease ease = Ease.Linear)
    {
        Time = time;
        Value = value;
        Reference = null;
        Interpolation = interpolation;
        Ease = ease;
    }

    public static ClipKey Number(float time, float value, KeyInterpolation i = KeyInterpolation.Linear, Ease ease = Ease.Linear) =>
        new(time, new Vector4(value, 0, 0, 0), i, ease);

    public static ClipKey Vector(float time, Vector3 value, KeyInterpolation i = KeyInterpolation.Linear, Ease ease = Ease.Linear) =>
        new(time, new Vector4(value, 0), i, ease);

    public static ClipKey Vector(float time, Vector2 value, KeyInterpolation i = KeyInterpolation.Linear, Ease ease = Ease.Linear) =>
        new(time, new Vector4(value, 0, 0), i, ease);

    public static ClipKey Colour(float time, Color value, KeyInterpolation i = KeyInterpolation.Linear, Ease ease = Ease.Linear) =>
        new(time, new Vector4(value.R, value.G, value.B, value.A), i, ease);

    public static ClipKey Flag(float time, bool value) => new(time, new Vector4(value ? 1 : 0, 0, 0, 0), KeyInterpolation.Constant);

    public static ClipKey Sprite(float time, Sprite? sprite) =>
        new(time, Vector4.Zero, KeyInterpolation.Constant) { Reference = sprite };
}

/// <summary>The keys of one property of one object below the animated object.</summary>
public sealed class ClipCurve
{
    /// <summary>Path from the animated object ("" for itself, "A/B" for a descendant).</summary>
    public string Path = "";
    public ClipProperty Property;
    /// <summary>For <see cref="ClipProperty.Field"/>: the component type and the field or property name.</summary>
    public Type? ComponentType;
    public string FieldName = "";
    public readonly List<ClipKey> Keys = new();

    /// <summary>
    /// For a curve bound relative to where its object rests, its keys as offsets from that rest, so that the rest can
    /// be taken again when the layout moves or rescales the object (see <see cref="RestOn"/>); null for other curves.
    /// </summary>
    public ClipKey[]? Offsets;

    public ClipCurve(string path, ClipProperty property, params ClipKey[] keys)
    {
        Path = path;
        Property = property;
        Keys.AddRange(keys);
        Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public float EndTime => Keys.Count == 0 ? 0 : Keys[^1].Time;

    /// <summary>A relative curve's keys for an object resting at this transform: positions and rotation add, scale multiplies.</summary>
    public static ClipCurve Relative(string path, ClipProperty property, ClipKey[] offsets, Transform? rest)
    {
        var curve = new ClipCurve(path, property) { Offsets = offsets };
        curve.RestOn(rest);
        return curve;
    }

    /// <summary>Takes a relative curve's rest again from the transform (nothing for a curve that is not relative).</summary>
    public void RestOn(Transform? t)
    {
        if (Offsets == null)
            return;
        Vector4 rest = Property switch
        {
            ClipProperty.Position => new Vector4(t?.LocalPosition ?? Vector3.Zero, 0),
            ClipProperty.AnchoredPosition => new Vector4(t is RectTransform rt ? rt.AnchoredPosition : Vector2.Zero, 0, 0),
            ClipProperty.Scale => new Vector4(t?.LocalScale ?? Vector3.One, 1),
            _ => new Vector4(t?.LocalRotation ?? 0, 0, 0, 0),
        };
        Keys.Clear();
        foreach (var offset in Offsets)
        {
            var k = offset;
            k.Value = Property == ClipProperty.Scale ? k.Value * rest : k.Value + rest;
            Keys.Add(k);
        }
        Keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    /// <summary>The value at a time: the first key's before it, the last key's after it.</summary>
    public ClipKey Sample(float time)
    {
        int from = 0;
        return Sample(time, ref from);
    }

    /// <summary>
    /// The same, looking for the time's keys from <paramref name="from"/> on, and leaving there the key it found: a
    /// player samples each frame a little after the last, so the search starts where the last one ended instead of
    /// at the first key. A start past the time (the clip played again from its start) searches from the first key.
    /// </summary>
    internal ClipKey Sample(float time, ref int from)
    {
        ref readonly var a = ref KeyAt(time, ref from, out var value);
        var key = a;
        key.Value = value;
        return key;
    }

    /// <summary>
    /// The key the time falls after (or the first or last one outside the keys) and, in <paramref name="value"/>, the
    /// value there: a player asks every curve it plays each frame, so nothing is copied but the value it needs.
    /// </summary>
    private ref readonly ClipKey KeyAt(float time, ref int from, out Vector4 value)
    {
        var keys = CollectionsMarshal.AsSpan(Keys);
        int n = keys.Length;
        if (n == 0)
        {
            value = default;
            return ref NoKey;
        }
        if (time <= keys[0].Time)
        {
            value = keys[0].Value;
            return ref keys[0];
        }
        if (time >= keys[n - 1].Time)
        {
            value = keys[n - 1].Value;
            return ref keys[n - 1];
        }
        // Keys are sorted by time, so a key at or before the time is never past the one the time falls after.
        int i = (uint)from < (uint)(n - 1) && keys[from].Time <= time ? from : 0;
        while (keys[i + 1].Time <= time) i++;
        from = i;
        ref readonly var a = ref keys[i];
        bool stepped = a.Interpolation == KeyInterpolation.Constant || Property is ClipProperty.Active or ClipProperty.Sprite;
        if (stepped)
        {
            value = a.Value;
            return ref a;
        }
        ref readonly var b = ref keys[i + 1];
        float u = (time - a.Time) / (b.Time - a.Time);
        if (a.Interpolation == KeyInterpolation.Eased) u = Easing.Evaluate(a.Ease, u);
        value = Vector4.Lerp(a.Value, b.Value, u);
        return ref a;
    }

    private static readonly ClipKey NoKey = default;

    /// <summary>
    /// Applies the value at the time to the target, the keys searched from <paramref name="from"/> (see
    /// <see cref="Sample(float, ref int)"/>); <paramref name="part"/> keeps the component the value went to, taken
    /// again while it stays on the target and is not destroyed.
    /// </summary>
    internal void Apply(SceneObject target, float time, ref int from, ref Component? part)
    {
        ref readonly var key = ref KeyAt(time, ref from, out var v);
        var t = target.Transform;
        switch (Property)
        {
            case ClipProperty.Position: t.LocalPosition = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.AnchoredPosition:
                if (t is RectTransform rt) rt.AnchoredPosition = new Vector2(v.X, v.Y);
                break;
            case ClipProperty.Scale: t.LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case ClipProperty.Rotation: t.LocalRotation = v.X; break;
            case ClipProperty.Alpha:
                if (Part<IAlphaTarget>(target, ref part) is { } alpha) alpha.Alpha = v.X;
                break;
            case ClipProperty.Color:
                if (Part<IColorTarget>(target, ref part) is { } colour) colour.Color = new Color(v.X, v.Y, v.Z, v.W);
                break;
            case ClipProperty.Active:
                if (target.ActiveSelf != v.X > 0.5f) target.SetActive(v.X > 0.5f);
                break;
            case ClipProperty.Sprite:
                if (Part<ISpriteTarget>(target, ref part) is { } sprite && sprite.Sprite != key.Reference as Sprite) sprite.Sprite = key.Reference as Sprite;
                break;
            case ClipProperty.Field:
                if (ComponentType == null)
                    break;
                if (part == null || !Kept(part, target) || !ComponentType.IsInstanceOfType(part))
                    part = target.GetComponent(ComponentType);
                if (part != null) NumberMember.Set(part, FieldName, v.X);
                break;
        }
    }

    // The target's first component of the kind, as GetComponent finds it: components join an object at its end, so
    // the one found stays the first while it is there.
    private static T? Part<T>(SceneObject target, ref Component? part) where T : class
    {
        if (part is T kept && Kept(part, target))
            return kept;
        var found = target.GetComponent<T>();
        part = found as Component;
        return found;
    }

    private static bool Kept(Component part, SceneObject target) => !part.IsDestroyed && part.HasOwner && ReferenceEquals(part.Owner, target);
}

/// <summary>An event at a set time of a clip: a method called by name on the components of the animated object.</summary>
public sealed class ClipEvent
{
    public float Time;
    public string Method = "";
    /// <summary>Null, or an int, float or string argument.</summary>
    public object? Argument;

    public ClipEvent(float time, string method, object? argument = null)
    {
        if (argument is not (null or int or float or string))
            throw new ArgumentException("A clip event takes an int, float or string argument");
        Time = time;
        Method = method;
        Argument = argument;
    }
}

/// <summary>A named clip of key frames and events. Clips are data: players share them and never change them.</summary>
public sealed class AnimationClip
{
    public string Name;
    public bool Loop;
    public readonly List<ClipCurve> Curves = new();
    public readonly List<ClipEvent> Events = new();
    private float? _length;

    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>Seconds; the last key or event unless set.</summary>
    public float Length
    {
        get => _length ?? LastKeyOrEvent();
        set => _length = Math.Max(0, value);
    }

    // A playing clip asks for its length every frame: a plain walk, with nothing made for it.
    private float LastKeyOrEvent()
    {
        float last = 0;
        foreach (var c in Curves) last = Math.Max(last, c.EndTime);
        foreach (var e in Events) last = Math.Max(last, e.Time);
        return last;
    }

    public AnimationClip Add(ClipCurve curve)
    {
        Curves.Add(curve);
        return this;
    }

    public AnimationClip Add(string path, ClipProperty property, params ClipKey[] keys) => Add(new ClipCurve(path, property, keys));

    public AnimationClip AddField(string path, Type componentType, string fieldName, params ClipKey[] keys) =>
        Add(new ClipCurve(path, ClipProperty.Field, keys) { ComponentType = componentType, FieldName = fieldName });

    public AnimationClip AddEvent(float time, string method, object? argument = null)
    {
        Events.Add(new ClipEvent(time, method, argument));
        Events.Sort((a, b) => a.Time.CompareTo(b.Time));
        return this;
    }
}

/// <summary>Sets a named number field or property of a component, converting to its type.</summary>
internal static class NumberMember
{
    private static readonly Dictionary<(Type, string), (FieldInfo?, PropertyInfo?)> Cache = new();

    public static void Set(object target, string name, float value)
    {
        var key = (target.GetType(), name);
        if (!Cache.TryGetValue(key, out var member))
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            member = (key.Item1.GetField(name, flags), key.Item1.GetProperty(name, flags));
            Cache[key] = member;
            if (member.Item1 == null && member.Item2?.CanWrite != true)
                Log.Warning($"clip: {key.Item1.Name} has no number member {name}");
        }
        var type = member.Item1?.FieldType ?? member.Item2?.PropertyType;
        if (type == null || (member.Item1 == null && member.Item2?.CanWrite != true)) return;
        object boxed = Type.GetTypeCode(type) switch
        {
            TypeCode.Single => value,
            TypeCode.Double => (double)value,
            TypeCode.Int32 => (int)MathF.Round(value),
            TypeCode.Int64 => (long)MathF.Round(value),
            TypeCode.Int16 => (short)MathF.Round(value),
            TypeCode.Byte => (byte)Math.Clamp(MathF.Round(value), 0, 255),
            TypeCode.Boolean => value > 0.5f,
            _ => value,
        };
        if (boxed.GetType() != type) return;
        // A field set this way bypasses whatever setter would tell the hover and the canvases of the change, so they
        // are told here.
        SceneChanges.Bump();
        if (member.Item1 != null) member.Item1.SetValue(target, boxed);
        else member.Item2!.SetValue(target, boxed);
        if (target is Component component) DrawChanges.Touched(component);
    }
}
