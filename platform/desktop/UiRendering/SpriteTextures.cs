using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Sprite recipes rasterised at the scale they are shown and uploaded as textures (premultiplied
/// alpha, bilinear, clamped), cached by sprite, recipe version and scale step. Scales are rounded
/// up to quarter octaves, so a sprite is never drawn more than 19% larger than its raster and a
/// resize does not rasterise on every frame. GL thread only.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Longest side of a sprite raster; larger sprites are drawn from a smaller one.</summary>
    public const int MaxSide = 2048;

    readonly Dictionary<(int Id, int Version, int Step), Entry> entries = new();
    readonly List<(int, int, int)> evict = new();
    readonly ITextPainter? textPainter;

    sealed class Entry
    {
        public Texture2D Texture;
        public long LastUsed;
    }

    public SpriteTextures(ITextPainter? textPainter = null) => this.textPainter = textPainter;

    public int Count => entries.Count;

    /// <summary>Rasterisations done so far.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The quarter-octave step at or above a scale: 2^(step/4) ≥ scale.</summary>
    public static int ScaleStep(float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        return (int)MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-4f);
    }

    public static float StepScale(int step) => MathF.Pow(2f, step / 4f);

    /// <summary>The texture for a sprite shown at <paramref name="scale"/> screen pixels per sprite pixel.</summary>
    public uint Get(Sprite sprite, float scale, long frame)
    {
        int step = ScaleStep(scale);
        // Keep the raster within the size limit.
        while (step > -40 && MathF.Max(sprite.Width, sprite.Height) * StepScale(step) > MaxSide) step--;
        var key = (sprite.Id, sprite.Version, step);
        if (!entries.TryGetValue(key, out var e))
        {
            e = new Entry { Texture = Upload(SpriteRasterizer.Rasterize(sprite, StepScale(step), textPainter)) };
            Rasterised++;
            entries[key] = e;
        }
        e.LastUsed = frame;
        return e.Texture.Id;
    }

    /// <summary>Frees textures not used since <paramref name="before"/>.</summary>
    public void EvictUnusedSince(long before)
    {
        evict.Clear();
        foreach (var kv in entries)
            if (kv.Value.LastUsed < before) evict.Add(kv.Key);
        foreach (var k in evict)
        {
            Raylib.UnloadTexture(entries[k].Texture);
            entries.Remove(k);
        }
        evict.Clear();
    }

    /// <summary>Uploads straight-alpha RGBA (first row at the top) as a premultiplied texture.</summary>
    public static Texture2D Upload(RasterImage img)
    {
        var px = new byte[img.Pixels.Length];
        var src = img.Pixels;
        for (int i = 0; i < px.Length; i += 4)
        {
            int a = src[i + 3];
            px[i] = (byte)((src[i] * a + 127) / 255);
            px[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            px[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            px[i + 3] = (byte)a;
        }
        fixed (byte* p = px)
        {
            var image = new Raylib_cs.Image { Data = p, Width = img.Width, Height = img.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (tex.Id == 0) Log.Error($"ui: a {img.Width}x{img.Height} sprite texture could not be made");
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) Raylib.UnloadTexture(e.Texture);
        entries.Clear();
    }
}
