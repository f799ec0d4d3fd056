using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>The GPU copies of glyph atlas pages, re-uploaded when the atlas was repacked. GL thread only.</summary>
public sealed unsafe class GlyphTextures : IDisposable
{
    sealed class Uploaded
    {
        public Texture2D[] Pages = Array.Empty<Texture2D>();
        public int Version = -1;
    }

    readonly Dictionary<GlyphAtlas, Uploaded> atlases = new(ReferenceEqualityComparer.Instance);

    /// <summary>Page uploads done so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The texture of one page of an atlas (0 when it has no such page).</summary>
    public uint Get(GlyphAtlas atlas, int page)
    {
        if (!atlases.TryGetValue(atlas, out var u))
        {
            u = new Uploaded();
            atlases[atlas] = u;
        }
        if (u.Version != atlas.PixelsVersion)
        {
            Unload(u);
            u.Pages = new Texture2D[atlas.PageCount];
            for (int i = 0; i < u.Pages.Length; i++) u.Pages[i] = Upload(atlas, atlas.Page(i));
            u.Version = atlas.PixelsVersion;
        }
        return (uint)page < (uint)u.Pages.Length ? u.Pages[page].Id : 0;
    }

    Texture2D Upload(GlyphAtlas atlas, GlyphPage page)
    {
        Uploads++;
        fixed (byte* p = page.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (tex.Id == 0) Log.Error($"fonts: the {page.Width}x{page.Height} glyph page at {atlas.LoadSize} px could not be uploaded");
            return tex;
        }
    }

    static void Unload(Uploaded u)
    {
        foreach (var t in u.Pages)
            if (t.Id != 0) Raylib.UnloadTexture(t);
        u.Pages = Array.Empty<Texture2D>();
    }

    public void Dispose()
    {
        foreach (var u in atlases.Values) Unload(u);
        atlases.Clear();
    }
}
