namespace Vorn.Engine;

/// <summary>A number over time through keys with slopes (cubic Hermite between neighbouring keys); before the
/// first key and after the last the curve holds their values.</summary>
public sealed class Curve
{
    public readonly record struct Key(float Time, float Value, float InSlope = 0, float OutSlope = 0);

    private readonly List<Key> _keys = new();

    public Curve(params Key[] keys)
    {
        _keys.AddRange(keys);
        _keys.Sort((a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<Key> Keys => _keys;

    public float Evaluate(float time)
    {
        if (_keys.Count == 0) return 0;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        int i = 0;
        while (_keys[i + 1].Time <= time) i++;
        var a = _keys[i];
        var b = _keys[i + 1];
        float span = b.Time - a.Time;
        float u = (time - a.Time) / span;
        float u2 = u * u, u3 = u2 * u;
        return (2 * u3 - 3 * u2 + 1) * a.Value + (u3 - 2 * u2 + u) * span * a.OutSlope
             + (-2 * u3 + 3 * u2) * b.Value + (u3 - u2) * span * b.InSlope;
    }
}
