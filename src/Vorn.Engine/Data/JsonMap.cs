namespace Vorn.Engine;

/// <summary>
/// A JSON object as read by <see cref="Json"/>: member name to value, in document order.
/// Values are <see cref="JsonMap"/>, <see cref="List{T}"/> of object, long, double, string, bool or null.
/// </summary>
public sealed class JsonMap : OrderedDictionary<string, object?>
{
    public JsonMap() : base(StringComparer.Ordinal) { }

    public JsonMap(int capacity) : base(capacity, StringComparer.Ordinal) { }

    /// <summary>The member's value, or null when the member is absent.</summary>
    public object? Get(string name) => TryGetValue(name, out var value) ? value : null;
}
