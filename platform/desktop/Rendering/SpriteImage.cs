using System.Numerics;
using Raylib_cs;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// A picture for a sprite: a texture and the part of it to show, in texture coordinates (0..1, v
/// down as raylib loads images). The texture stays owned by whoever made it.
/// </summary>
public readonly record struct SpriteImage(Texture2D Texture, Vector2 UvMin, Vector2 UvMax)
{
    /// <summary>The whole texture.</summary>
    public SpriteImage(Texture2D texture) : this(texture, Vector2.Zero, Vector2.One) { }
}
