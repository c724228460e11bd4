namespace Vorn.Engine;

/// <summary>Sprites found by name.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    // The stand-ins handed out for names the atlas lacks, so a name asked for on every use is looked up, not made.
    private readonly Dictionary<string, Sprite> _missing = new(StringComparer.Ordinal);

    public SpriteAtlas(string name, IEnumerable<Sprite>? sprites = null)
    {
        Name = name;
        foreach (var s in sprites ?? [])
            Add(s);
    }

    public string Name { get; }
    public int Count => _sprites.Count;
    /// <summary>Moves on whenever a sprite is added, so that sprites kept from the atlas can tell they may be stale.</summary>
    public int Version { get; private set; }
    public IEnumerable<string> Names => _sprites.Keys;

    /// <summary>Adds a sprite under its name (a later one with the same name replaces it).</summary>
    public void Add(Sprite sprite)
    {
        _sprites[sprite.Name] = sprite;
        _missing.Remove(sprite.Name);
        Version++;
    }

    public bool Has(string name) => _sprites.ContainsKey(name);

    /// <summary>The sprite, or null when the atlas has none of that name.</summary>
    public Sprite? Find(string name) => _sprites.GetValueOrDefault(name);

    /// <summary>The sprite, or a placeholder for "atlas/name" when it is missing (logged the first time).</summary>
    public Sprite FindOrPlaceholder(string name)
    {
        if (_sprites.TryGetValue(name, out var s) || _missing.TryGetValue(name, out s))
            return s;
        var path = $"{Name}/{name}";
        if (Log.FirstReport(path, nameof(SpriteAtlas)))
            Log.Warning($"Sprite not found: {path}");
        return _missing[name] = Sprite.Placeholder(path);
    }
}
