using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The textures a UI batch draws with, by id (0: nothing to draw). The window supplies GL textures;
/// tests supply made-up ids, so the batch can be checked without a GL context.
/// </summary>
public interface IUiTextures
{
    /// <summary>A plain white texel, for quads without a sprite.</summary>
    uint White { get; }

    /// <summary>The sprite's picture rasterised for <paramref name="scale"/> screen pixels per sprite pixel.</summary>
    uint Sprite(Sprite sprite, float scale);

    /// <summary>One page of a glyph atlas (brought up to date first).</summary>
    uint GlyphPage(GlyphAtlas atlas, int page);

    /// <summary>The picture of a model view, drawn at this on-screen size in pixels; bottom row first.</summary>
    uint Model(ModelView view, int width, int height);
}
