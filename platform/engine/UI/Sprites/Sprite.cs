using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>
/// A picture the UI draws: its size in pixels, a border for nine-slicing, a pivot and the recipe the
/// desktop rasterises it from. Sprites are drawn from shapes, so the desktop can rasterise them at
/// whatever pixel size the screen needs and they stay crisp.
/// </summary>
public sealed class Sprite
{
    static int nextId;

    public Sprite(string name, int width, int height, SpriteRecipe? recipe = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Recipe = recipe ?? new SpriteRecipe();
        Id = Interlocked.Increment(ref nextId);
    }

    public string Name { get; }

    /// <summary>The atlas that holds it ("" until it is added to one).</summary>
    public string AtlasName { get; internal set; } = "";

    /// <summary>"atlas/name", the path <see cref="SpriteLibrary.Find"/> takes.</summary>
    public string Path => AtlasName.Length == 0 ? Name : AtlasName + "/" + Name;

    /// <summary>Unique per sprite in the process; the desktop can key its textures on it.</summary>
    public int Id { get; }

    public int Width { get; }
    public int Height { get; }
    public Vector2 Size => new(Width, Height);

    /// <summary>Nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; init; }

    public bool HasBorder => Border != Vector4.Zero;

    /// <summary>Pivot as a fraction of the size (0,0 lower-left).</summary>
    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Sprite pixels per world unit; at 100 a sprite pixel is one canvas unit.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public SpriteRecipe Recipe { get; private set; }

    /// <summary>Bumped when the recipe is replaced, so cached rasters can be refreshed.</summary>
    public int Version { get; private set; }

    public void SetRecipe(SpriteRecipe recipe)
    {
        Recipe = recipe ?? throw new ArgumentNullException(nameof(recipe));
        Version++;
    }

    public override string ToString() => $"{Path} ({Width}x{Height})";
}
