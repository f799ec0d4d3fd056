using System.Numerics;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The GPU copies of glyph atlas pages: on the shared <see cref="UiTexturePages"/> when they fit
/// (as premultiplied white, so glyphs and sprites share draw runs), else as textures of their own;
/// uploaded again when the atlas was repacked or the shared pages were emptied. GL thread only.
/// </summary>
public sealed unsafe class GlyphTextures : IDisposable
{
    struct Placed
    {
        public Texture2D Own;
        public uint Texture;
        public Vector4 Uv;
    }

    sealed class Uploaded
    {
        public Placed[] Pages = Array.Empty<Placed>();
        public int Version = -1, Generation = -1;
    }

    readonly Dictionary<GlyphAtlas, Uploaded> atlases = new(ReferenceEqualityComparer.Instance);
    readonly UiTexturePages? shared;
    byte[] rgba = Array.Empty<byte>();

    public GlyphTextures(UiTexturePages? shared = null) => this.shared = shared;

    /// <summary>Page uploads done so far.</summary>
    public int Uploads { get; private set; }

    /// <summary>The texture of one page of an atlas (0 when it has no such page) and the page's UV box in it.</summary>
    public uint Get(GlyphAtlas atlas, int page, out Vector4 uv)
    {
        if (!atlases.TryGetValue(atlas, out var u))
        {
            u = new Uploaded();
            atlases[atlas] = u;
        }
        if (u.Version != atlas.PixelsVersion || (shared != null && u.Generation != shared.Generation))
        {
            for (int attempt = 0; attempt < 2; attempt++)
            {
                int before = shared?.Generation ?? 0;
                Unload(u);
                u.Pages = new Placed[atlas.PageCount];
                for (int i = 0; i < u.Pages.Length; i++) u.Pages[i] = Upload(atlas, atlas.Page(i));
                // A later page emptied the shared pages under an earlier one: place them all again.
                if ((shared?.Generation ?? 0) == before) break;
            }
            u.Version = atlas.PixelsVersion;
            u.Generation = shared?.Generation ?? 0;
        }
        if ((uint)page >= (uint)u.Pages.Length)
        {
            uv = default;
            return 0;
        }
        uv = u.Pages[page].Uv;
        return u.Pages[page].Texture;
    }

    public uint Get(GlyphAtlas atlas, int page) => Get(atlas, page, out _);

    Placed Upload(GlyphAtlas atlas, GlyphPage page)
    {
        Uploads++;
        if (shared != null && shared.Fits(page.Width, page.Height))
        {
            int n = page.Width * page.Height;
            if (rgba.Length < n * 4) rgba = new byte[n * 4];
            var src = page.Pixels;
            for (int i = 0; i < n; i++)
            {
                byte a = src[i * 2 + 1];
                rgba[i * 4] = rgba[i * 4 + 1] = rgba[i * 4 + 2] = rgba[i * 4 + 3] = a;
            }
            if (shared.Add(rgba.AsSpan(0, n * 4), page.Width, page.Height, out uint tex, out var uv))
                return new Placed { Texture = tex, Uv = uv };
        }
        fixed (byte* p = page.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = page.Width, Height = page.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (tex.Id == 0) Log.Error($"fonts: the {page.Width}x{page.Height} glyph page at {atlas.LoadSize} px could not be uploaded");
            return new Placed { Own = tex, Texture = tex.Id, Uv = new Vector4(0, 0, 1, 1) };
        }
    }

    static void Unload(Uploaded u)
    {
        foreach (var p in u.Pages)
            if (p.Own.Id != 0) Raylib.UnloadTexture(p.Own);
        u.Pages = Array.Empty<Placed>();
    }

    public void Dispose()
    {
        foreach (var u in atlases.Values) Unload(u);
        atlases.Clear();
    }
}
