using System.Numerics;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The textures a UI batch draws with, by id (0: nothing to draw). The window supplies GL textures;
/// tests supply made-up ids, so the batch can be checked without a GL context.
/// </summary>
public interface IUiTextures
{
    /// <summary>Plain white, for quads without a sprite (the UV box may be a single texel).</summary>
    uint White(out Vector4 uv);

    /// <summary>
    /// The sprite's picture rasterised for <paramref name="scale"/> screen pixels per sprite pixel,
    /// and where in the texture it lies (u0, v0 at its top-left, u1, v1 at its bottom-right).
    /// </summary>
    uint Sprite(Sprite sprite, float scale, out Vector4 uv);

    /// <summary>One page of a glyph atlas (brought up to date first) and where in the texture it lies.</summary>
    uint GlyphPage(GlyphAtlas atlas, int page, out Vector4 uv);

    /// <summary>The picture of a model view, drawn at this on-screen size in pixels; bottom row first.</summary>
    uint Model(ModelView view, int width, int height);
}
