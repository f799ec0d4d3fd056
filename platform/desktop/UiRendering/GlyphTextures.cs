using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>The GPU copies of glyph atlas pages, re-uploaded when a page was repacked. GL thread only.</summary>
public sealed unsafe class GlyphTextures : IDisposable
{
    readonly Dictionary<GlyphAtlas, (Texture2D Texture, int Version)> pages = new(ReferenceEqualityComparer.Instance);

    /// <summary>Uploads done so far.</summary>
    public int Uploads { get; private set; }

    public Texture2D this[GlyphAtlas atlas]
    {
        get
        {
            if (pages.TryGetValue(atlas, out var p) && p.Version == atlas.PixelsVersion) return p.Texture;
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
            var tex = Upload(atlas);
            pages[atlas] = (tex, atlas.PixelsVersion);
            return tex;
        }
    }

    Texture2D Upload(GlyphAtlas atlas)
    {
        if (atlas.PageWidth == 0) return default;
        Uploads++;
        fixed (byte* p = atlas.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = atlas.PageWidth, Height = atlas.PageHeight, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (tex.Id == 0) Log.Error($"fonts: the {atlas.PageWidth}x{atlas.PageHeight} glyph page at {atlas.LoadSize} px could not be uploaded");
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var p in pages.Values)
            if (p.Texture.Id != 0) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
    }
}
