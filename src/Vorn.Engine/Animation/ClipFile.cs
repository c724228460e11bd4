using System.Globalization;
using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Clips written as data: a JSON file of named clips, read once and bound to the objects that play them.
/// <code>
/// { "clips": [ { "name": "PanelIn", "loop": false, "length": 0.4,
///     "curves": [ { "path": "Frame", "property": "anchoredPosition", "relative": true,
///                   "keys": [ { "t": 0, "v": [0, -120], "ease": "outQuad" }, { "t": 0.3, "v": [0, 0] } ] } ],
///     "events": [ { "t": 0.3, "call": "OnShown", "arg": 1 } ] } ] }
/// </code>
/// A key's value is a number, a list of up to four numbers, a colour "#RRGGBB" or "#RRGGBBAA", or true and false for
/// the active flag. A key with "ease" eases to the next key, one with "step" holds its value, others are linear. A
/// relative curve holds offsets from where the object rests when the clips are bound: positions and rotation add to
/// it, scale multiplies it, so one clip slides or pops any panel from wherever its layout put it.
/// </summary>
public sealed class ClipFile
{
    private readonly List<AnimationClip> _clips = [];
    private readonly HashSet<ClipCurve> _relative = [];

    public string Name { get; }

    /// <summary>The clips as read; a relative curve's keys hold its offsets.</summary>
    public IReadOnlyList<AnimationClip> Clips => _clips;

    private ClipFile(string name) => Name = name;

    public AnimationClip? Find(string clip) => _clips.FirstOrDefault(c => c.Name == clip);

    /// <summary>Reads a clip file; throws <see cref="FormatException"/> naming the file, clip and curve at fault.</summary>
    public static ClipFile Parse(string name, string json)
    {
        var file = new ClipFile(name);
        object? root;
        try
        {
            root = Json.Parse(json);
        }
        catch (JsonFormatException e)
        {
            throw new FormatException($"{name}: {e.Message}", e);
        }
        var reader = new Reader(name);
        if (root is not JsonMap map || map.Get("clips") is not List<object?> clips)
            throw reader.Fault("a clip file is an object with a list \"clips\"");
        foreach (var item in clips)
        {
            var clip = file.ReadClip(reader, item);
            if (file.Find(clip.Name) != null)
                throw reader.Fault($"clip \"{clip.Name}\" is written twice");
            file._clips.Add(clip);
        }
        return file;
    }

    /// <summary>
    /// The clips for one object: a clip without relative curves is shared as it is; one with them is made anew, its
    /// offsets added to (or, for scale, multiplied by) what the object at each curve's path holds now.
    /// </summary>
    public List<AnimationClip> BindTo(SceneObject target, IEnumerable<string>? names = null)
    {
        var wanted = names?.ToHashSet(StringComparer.Ordinal);
        var bound = new List<AnimationClip>();
        foreach (var clip in _clips)
        {
            if (wanted != null && !wanted.Contains(clip.Name))
                continue;
            if (!clip.Curves.Any(_relative.Contains))
            {
                bound.Add(clip);
                continue;
            }
            var copy = new AnimationClip(clip.Name, clip.Loop) { Length = clip.Length };
            foreach (var curve in clip.Curves)
                copy.Add(_relative.Contains(curve) ? Resolve(curve, target) : curve);
            copy.Events.AddRange(clip.Events);
            bound.Add(copy);
        }
        return bound;
    }

    private static ClipCurve Resolve(ClipCurve curve, SceneObject target)
    {
        var at = curve.Path.Length == 0 ? target : target.Find(curve.Path);
        return ClipCurve.Relative(curve.Path, curve.Property, curve.Keys.ToArray(), at?.Transform);
    }

    private AnimationClip ReadClip(Reader reader, object? item)
    {
        if (item is not JsonMap map || map.Get("name") is not string { Length: > 0 } clipName)
            throw reader.Fault("every clip is an object with a \"name\"");
        reader.Clip = clipName;
        var clip = new AnimationClip(clipName, map.Get("loop") is true);
        if (map.Get("curves") is List<object?> curves)
        {
            for (int i = 0; i < curves.Count; i++)
            {
                reader.Curve = i + 1;
                clip.Add(ReadCurve(reader, curves[i]));
            }
            reader.Curve = 0;
        }
        else if (map.ContainsKey("curves"))
        {
            throw reader.Fault("\"curves\" is a list");
        }
        if (map.Get("events") is List<object?> events)
        {
            foreach (var e in events)
            {
                if (e is not JsonMap em || em.Get("call") is not string { Length: > 0 } method)
                    throw reader.Fault("every event is an object with a method to \"call\"");
                object? argument = em.Get("arg") switch
                {
                    null => null,
                    long l => (int)l,
                    double d => (float)d,
                    string s => s,
                    _ => throw reader.Fault($"event {method}: \"arg\" is a number or a text"),
                };
                clip.AddEvent(reader.Time(em.Get("t"), "event " + method), method, argument);
            }
        }
        if (map.Get("length") is { } length)
            clip.Length = reader.Time(length, "length");
        if (clip.Length <= 0)
            throw reader.Fault("the clip has no length: give it keys after 0 or a \"length\"");
        reader.Clip = null;
        return clip;
    }

    private ClipCurve ReadCurve(Reader reader, object? item)
    {
        if (item is not JsonMap map)
            throw reader.Fault("a curve is an object");
        var propertyName = map.Get("property") as string ?? "";
        if (!Enum.TryParse<ClipProperty>(propertyName, ignoreCase: true, out var property) || !Enum.IsDefined(property)
            || property is ClipProperty.Sprite or ClipProperty.Field)
            throw reader.Fault($"unknown property \"{propertyName}\"; a clip file drives position, anchoredPosition, scale, rotation, alpha, color or active");
        bool relative = map.Get("relative") is true;
        if (relative && property is not (ClipProperty.Position or ClipProperty.AnchoredPosition or ClipProperty.Scale or ClipProperty.Rotation))
            throw reader.Fault($"a {propertyName} curve cannot be relative");
        if (map.Get("keys") is not List<object?> { Count: > 0 } keyItems)
            throw reader.Fault("a curve has a list of \"keys\"");
        var keys = new List<ClipKey>();
        foreach (var k in keyItems)
        {
            if (k is not JsonMap km)
                throw reader.Fault("a key is an object with \"t\" and \"v\"");
            float time = reader.Time(km.Get("t"), "key");
            if (keys.Count > 0 && time <= keys[^1].Time)
                throw reader.Fault($"key at {time.ToString(CultureInfo.InvariantCulture)} s is not after the one before it");
            var key = new ClipKey(time, ReadValue(reader, property, km.Get("v")));
            if (km.Get("ease") is string easeName)
            {
                if (!Enum.TryParse<Ease>(easeName, ignoreCase: true, out var ease) || !Enum.IsDefined(ease))
                    throw reader.Fault($"unknown ease \"{easeName}\"");
                key.Interpolation = KeyInterpolation.Eased;
                key.Ease = ease;
            }
            else if (km.Get("step") is true)
            {
                key.Interpolation = KeyInterpolation.Constant;
            }
            keys.Add(key);
        }
        var path = map.Get("path") as string ?? "";
        var curve = new ClipCurve(path, property, keys.ToArray());
        if (relative)
            _relative.Add(curve);
        return curve;
    }

    private static Vector4 ReadValue(Reader reader, ClipProperty property, object? value)
    {
        switch (property)
        {
            case ClipProperty.Active:
                return value is bool flag ? new Vector4(flag ? 1 : 0, 0, 0, 0) : throw reader.Fault("an active key's value is true or false");
            case ClipProperty.Color when value is string hex:
                return Color.TryParseHex(hex, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : throw reader.Fault($"\"{hex}\" is not a colour");
        }
        int size = property switch
        {
            ClipProperty.Position or ClipProperty.Scale => 3,
            ClipProperty.AnchoredPosition => 2,
            ClipProperty.Color => 4,
            _ => 1,
        };
        var numbers = value switch
        {
            long or double => [Convert.ToSingle(value, CultureInfo.InvariantCulture)],
            List<object?> list when list.All(n => n is long or double) => list.Select(n => Convert.ToSingle(n, CultureInfo.InvariantCulture)).ToArray(),
            _ => throw reader.Fault($"a {property} key's value is a number or a list of numbers"),
        };
        if (numbers.Length > size || (property == ClipProperty.Color && numbers.Length < 3))
            throw reader.Fault($"a {property} key has {size} numbers at most, not {numbers.Length}");
        // What a shorter value leaves out: z of a position is 0, of a scale 1; a colour without alpha is opaque.
        float rest = property is ClipProperty.Scale or ClipProperty.Color ? 1 : 0;
        var v = new Vector4(rest);
        for (int i = 0; i < numbers.Length; i++) v[i] = numbers[i];
        if (property == ClipProperty.Scale && numbers.Length == 1) v = new Vector4(numbers[0], numbers[0], 1, 1);
        return v;
    }

    /// <summary>Where the reading is, for its messages.</summary>
    private sealed class Reader(string file)
    {
        public string? Clip;
        public int Curve;

        public FormatException Fault(string message)
        {
            var at = Clip == null ? file : Curve > 0 ? $"{file}: clip \"{Clip}\", curve {Curve}" : $"{file}: clip \"{Clip}\"";
            return new FormatException($"{at}: {message}");
        }

        public float Time(object? value, string what) => value switch
        {
            long l when l >= 0 => l,
            double d when d >= 0 && double.IsFinite(d) => (float)d,
            _ => throw Fault($"{what}: not a time in seconds (0 or more)"),
        };
    }
}
