namespace Haymaker.Engine.UI;

/// <summary>A named set of sprites ("commonAtlas", "Icons", ...), looked up by sprite name.</summary>
public sealed class SpriteAtlas
{
    readonly Dictionary<string, Sprite> byName = new(StringComparer.Ordinal);
    readonly List<Sprite> ordered = new();

    public SpriteAtlas(string name) => Name = name;

    public string Name { get; }

    public int Count => ordered.Count;

    public IReadOnlyList<Sprite> Sprites => ordered;

    /// <summary>Adds a sprite, replacing one of the same name.</summary>
    public Sprite Add(Sprite sprite)
    {
        if (sprite.AtlasName.Length != 0 && sprite.AtlasName != Name)
            throw new InvalidOperationException($"sprite '{sprite.Name}' already belongs to '{sprite.AtlasName}'");
        sprite.AtlasName = Name;
        if (byName.TryGetValue(sprite.Name, out var old)) ordered.Remove(old);
        byName[sprite.Name] = sprite;
        ordered.Add(sprite);
        return sprite;
    }

    /// <summary>The sprite of that name, or null.</summary>
    public Sprite? GetSprite(string name) => name != null && byName.TryGetValue(name, out var s) ? s : null;

    public bool Contains(string name) => byName.ContainsKey(name);

    public override string ToString() => $"{Name} ({Count} sprites)";
}
