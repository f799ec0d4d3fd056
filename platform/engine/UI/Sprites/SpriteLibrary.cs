namespace Haymaker.Engine.UI;

/// <summary>
/// Every sprite atlas of the program, by name. The built-in atlases (common icons, buttons,
/// panels, the cheer words, skin icons) are registered on first use; code or JSON may add more or
/// replace sprites. Paths are "atlas/sprite" ("Icons/coin", "commonAtlas/fist_icon_2").
/// </summary>
public static class SpriteLibrary
{
    static readonly object gate = new();
    static readonly Dictionary<string, SpriteAtlas> atlases = new(StringComparer.Ordinal);
    static readonly List<SpriteAtlas> order = new();
    static bool builtIns;
    static int version;

    /// <summary>Bumped whenever sprites are added or replaced.</summary>
    public static int Version { get { EnsureBuiltIns(); return Volatile.Read(ref version); } }

    static void EnsureBuiltIns()
    {
        if (Volatile.Read(ref builtIns)) return;
        lock (gate)
        {
            if (builtIns) return;
            builtIns = true;
            BuiltInSprites.RegisterAll();
        }
    }

    /// <summary>The atlas of that name, or null.</summary>
    public static SpriteAtlas? GetAtlas(string name)
    {
        EnsureBuiltIns();
        lock (gate) return atlases.TryGetValue(name, out var a) ? a : null;
    }

    /// <summary>The atlas of that name, made empty if there is none yet.</summary>
    public static SpriteAtlas GetOrCreateAtlas(string name)
    {
        EnsureBuiltIns();
        lock (gate) return GetOrCreateLocked(name);
    }

    static SpriteAtlas GetOrCreateLocked(string name)
    {
        if (!atlases.TryGetValue(name, out var a))
        {
            a = new SpriteAtlas(name);
            atlases[name] = a;
            order.Add(a);
        }
        return a;
    }

    /// <summary>Adds a sprite to an atlas (made if needed), replacing one of the same name.</summary>
    public static Sprite Register(string atlasName, Sprite sprite)
    {
        EnsureBuiltIns();
        lock (gate)
        {
            GetOrCreateLocked(atlasName).Add(sprite);
            version++;
        }
        return sprite;
    }

    // Used by the built-in set while the gate is already held.
    internal static Sprite RegisterLocked(string atlasName, Sprite sprite)
    {
        GetOrCreateLocked(atlasName).Add(sprite);
        version++;
        return sprite;
    }

    /// <summary>
    /// A sprite by path: "atlas/name" (split at the last slash), or a bare name searched in every
    /// atlas in registration order. Null when not found.
    /// </summary>
    public static Sprite? Find(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        EnsureBuiltIns();
        lock (gate)
        {
            int slash = path.LastIndexOf('/');
            if (slash > 0)
                return atlases.TryGetValue(path[..slash], out var a) ? a.GetSprite(path[(slash + 1)..]) : null;
            foreach (var a in order)
            {
                var s = a.GetSprite(path);
                if (s != null) return s;
            }
            return null;
        }
    }

    public static IReadOnlyList<SpriteAtlas> Atlases
    {
        get
        {
            EnsureBuiltIns();
            lock (gate) return order.ToArray();
        }
    }

    /// <summary>
    /// Registers the atlases of a JSON text (format in <see cref="SpriteJson"/>). A malformed text
    /// or sprite is logged with <paramref name="source"/> and skipped; the rest still loads.
    /// Returns the number of sprites registered.
    /// </summary>
    public static int LoadJson(string json, string source = "sprites")
    {
        EnsureBuiltIns();
        var loaded = SpriteJson.Read(json, source);
        lock (gate)
        {
            foreach (var (atlas, sprite) in loaded) RegisterLocked(atlas, sprite);
        }
        return loaded.Count;
    }
}
