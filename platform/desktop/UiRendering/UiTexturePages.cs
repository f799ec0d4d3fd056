using System.Numerics;
using System.Runtime.InteropServices;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// A few large RGBA textures that the UI's sprites and glyph pages are packed into, so that a screen
/// of buttons, icons and labels draws as a handful of runs instead of one per picture. Each picture
/// keeps a one-pixel copy of its own edge around it, so bilinear sampling at its border behaves as
/// with a texture of its own. Space is handed out on shelves and never given back one by one: when
/// every page is full, all are emptied at once (<see cref="Generation"/> moves) and whoever holds
/// places must ask again. GL thread only.
/// </summary>
public sealed unsafe class UiTexturePages : IDisposable
{
    public const int DefaultSide = 2048;
    public const int DefaultMaxPages = 4;
    const int Edge = 1;

    sealed class Page
    {
        public Texture2D Texture;
        public int X, Y, Row;
    }

    readonly List<Page> pages = new();
    readonly int side, maxPages;
    byte[] scratch = Array.Empty<byte>();
    uint whiteTexture;
    Vector4 whiteUv;
    int whiteGeneration = -1;

    public UiTexturePages(int side = DefaultSide, int maxPages = DefaultMaxPages)
    {
        this.side = side;
        this.maxPages = Math.Max(1, maxPages);
    }

    /// <summary>Moves each time the pages were emptied: every place handed out before is gone.</summary>
    public int Generation { get; private set; }

    public int PageCount => pages.Count;

    /// <summary>Makes the copying buffer ready for pictures of up to <paramref name="width"/> x <paramref name="height"/> pixels' area.</summary>
    public void Reserve(int width, int height)
    {
        long w = Math.Min(side, (long)width + 2 * Edge), h = Math.Min(side, (long)height + 2 * Edge);
        if (w > 0 && h > 0 && scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
    }

    /// <summary>Whether a picture of this size can go on a page at all.</summary>
    public bool Fits(int width, int height) => width > 0 && height > 0 && width + 2 * Edge <= side && height + 2 * Edge <= side;

    /// <summary>
    /// Copies a premultiplied RGBA picture (first row at the top) onto a page; its texture and UV
    /// box (u0, v0, u1, v1) come back. False when it is too large for a page.
    /// </summary>
    public bool Add(ReadOnlySpan<byte> rgba, int width, int height, out uint texture, out Vector4 uv)
    {
        texture = 0;
        uv = default;
        if (!Fits(width, height)) return false;
        int w = width + 2 * Edge, h = height + 2 * Edge;
        var page = Place(w, h, out int x, out int y);
        if (page == null)
        {
            // Every page is full of pictures, many of them no longer shown: start again empty.
            Clear();
            Generation++;
            page = Place(w, h, out x, out y)!;
        }
        Extrude(rgba, width, height);
        fixed (byte* p = scratch)
            Raylib.UpdateTextureRec(page.Texture, new Rectangle(x, y, w, h), p);
        texture = page.Texture.Id;
        float k = 1f / side;
        uv = new Vector4((x + Edge) * k, (y + Edge) * k, (x + Edge + width) * k, (y + Edge + height) * k);
        return true;
    }

    /// <summary>
    /// A patch of white on a page, for plain-colour quads, so they share runs with the pictures:
    /// the UV box is the patch's middle texel (every corner samples pure white).
    /// </summary>
    public uint White(out Vector4 uv)
    {
        if (whiteGeneration != Generation || whiteTexture == 0)
        {
            Span<byte> white = stackalloc byte[4 * 4 * 4];
            white.Fill(255);
            if (!Add(white, 4, 4, out whiteTexture, out var box)) whiteTexture = 0;
            var mid = new Vector2((box.X + box.Z) * 0.5f, (box.Y + box.W) * 0.5f);
            whiteUv = new Vector4(mid.X, mid.Y, mid.X, mid.Y);
            whiteGeneration = Generation;
        }
        uv = whiteUv;
        return whiteTexture;
    }

    Page? Place(int w, int h, out int x, out int y)
    {
        foreach (var p in pages)
            if (TryShelf(p, w, h, out x, out y)) return p;
        if (pages.Count < maxPages)
        {
            var p = NewPage();
            if (p != null && TryShelf(p, w, h, out x, out y)) return p;
        }
        x = y = 0;
        return null;
    }

    bool TryShelf(Page p, int w, int h, out int x, out int y)
    {
        if (p.X + w > side)
        {
            p.Y += p.Row;
            p.X = 0;
            p.Row = 0;
        }
        x = p.X;
        y = p.Y;
        if (p.Y + h > side) return false;
        p.X += w;
        p.Row = Math.Max(p.Row, h);
        return true;
    }

    Page? NewPage()
    {
        // The page starts from a blank picture (made without one, the software renderer draws every
        // frame after it a quarter slower). Zeroed memory from the system is that picture already:
        // painting it transparent pixel by pixel cost the first screen some 10 ms for nothing.
        var blank = NativeMemory.AllocZeroed((nuint)side * (nuint)side * 4);
        Texture2D tex;
        try
        {
            tex = new Texture2D
            {
                Id = Rlgl.LoadTexture(blank, side, side, PixelFormat.UncompressedR8G8B8A8, 1),
                Width = side, Height = side, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
            };
        }
        finally { NativeMemory.Free(blank); }
        if (tex.Id == 0)
        {
            Log.Error($"ui: a {side}x{side} texture page could not be made");
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        var p = new Page { Texture = tex };
        pages.Add(p);
        return p;
    }

    // The picture with a copy of its outermost pixels around it, into the scratch buffer.
    void Extrude(ReadOnlySpan<byte> rgba, int width, int height)
    {
        int w = width + 2 * Edge, h = height + 2 * Edge;
        if (scratch.Length < w * h * 4) scratch = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - Edge, 0, height - 1);
            var src = rgba.Slice(sy * width * 4, width * 4);
            var dst = scratch.AsSpan(y * w * 4, w * 4);
            src.CopyTo(dst.Slice(Edge * 4));
            for (int e = 0; e < Edge; e++)
            {
                src.Slice(0, 4).CopyTo(dst.Slice(e * 4));
                src.Slice((width - 1) * 4, 4).CopyTo(dst.Slice((Edge + width + e) * 4));
            }
        }
    }

    void Clear()
    {
        foreach (var p in pages) Raylib.UnloadTexture(p.Texture);
        pages.Clear();
        whiteTexture = 0;
    }

    public void Dispose() => Clear();
}
