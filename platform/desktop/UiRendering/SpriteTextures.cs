using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Sprite recipes rasterised at the scale they are shown and uploaded (premultiplied alpha,
/// bilinear) onto the shared <see cref="UiTexturePages"/>, or as a texture of their own when too
/// large for a page, cached by sprite, recipe version and scale step. Scales are rounded
/// up to quarter octaves, so a sprite is never drawn more than 19% larger than its raster and a
/// resize does not rasterise on every frame. A sprite whose scale keeps changing (a pop-in tween)
/// is rasterised at most once every <see cref="RasterInterval"/> frames: in between it is drawn
/// from its nearest raster and <see cref="Substituted"/> asks the caller to look again later.
/// GL thread only.
/// </summary>
public sealed unsafe class SpriteTextures : IDisposable
{
    /// <summary>Longest side of a sprite raster; larger sprites are drawn from a smaller one.</summary>
    public const int MaxSide = 2048;

    /// <summary>Frames between two rasterisations of the same sprite while its scale moves.</summary>
    public const int RasterInterval = 8;

    readonly Dictionary<(int Id, int Version, int Step), Entry> entries = new();
    readonly Dictionary<int, long> lastRaster = new();
    readonly List<(int, int, int)> evict = new();
    readonly ITextPainter? textPainter;
    readonly SpriteRasterBuffers scratch = new();

    readonly UiTexturePages? pages;
    int generation;

    sealed class Entry
    {
        /// <summary>A texture of its own (id 0 when the picture is on a shared page).</summary>
        public Texture2D Own;
        public uint Texture;
        public Vector4 Uv;
        public long LastUsed;
    }

    /// <param name="pages">Shared pages to pack small sprites into (null: every sprite its own texture).</param>
    public SpriteTextures(ITextPainter? textPainter = null, UiTexturePages? pages = null)
    {
        this.textPainter = textPainter;
        this.pages = pages;
    }

    public int Count => entries.Count;

    /// <summary>Set when a sprite was drawn from a raster of another scale; the caller clears it.</summary>
    public bool Substituted { get; set; }

    /// <summary>Rasterisations done so far.</summary>
    public int Rasterised { get; private set; }

    /// <summary>The quarter-octave step at or above a scale: 2^(step/4) ≥ scale.</summary>
    public static int ScaleStep(float scale)
    {
        if (!(scale > 0) || !float.IsFinite(scale)) scale = 1f;
        return (int)MathF.Ceiling(MathF.Log2(scale) * 4f - 1e-4f);
    }

    public static float StepScale(int step) => MathF.Pow(2f, step / 4f);

    /// <summary>The texture for a sprite shown at <paramref name="scale"/> screen pixels per sprite pixel, and the sprite's UV box in it.</summary>
    public uint Get(Sprite sprite, float scale, long frame, out Vector4 uv)
    {
        DropLostPlaces();
        int step = ScaleStep(scale);
        // Keep the raster within the size limit.
        while (step > -40 && MathF.Max(sprite.Width, sprite.Height) * StepScale(step) > MaxSide) step--;
        var key = (sprite.Id, sprite.Version, step);
        if (!entries.TryGetValue(key, out var e))
        {
            if (lastRaster.TryGetValue(sprite.Id, out long at) && frame - at < RasterInterval && Nearest(sprite, step) is { } near)
            {
                Substituted = true;
                near.LastUsed = frame;
                uv = near.Uv;
                return near.Texture;
            }
            if (ready.Remove(key, out var done)) e = Make(done.Pixels.Span, done.Width, done.Height);
            else
            {
                // Painted in the kept buffers: a sprite at a new scale mid-play costs no garbage.
                var px = SpriteRasterizer.RasterizePremultiplied(sprite, StepScale(step), textPainter, scratch, out int w, out int h);
                e = Make(px, w, h);
            }
            Rasterised++;
            entries[key] = e;
            lastRaster[sprite.Id] = frame;
        }
        e.LastUsed = frame;
        uv = e.Uv;
        return e.Texture;
    }

    public uint Get(Sprite sprite, float scale, long frame) => Get(sprite, scale, frame, out _);

    /// <summary>Grows the kept raster and copying buffers for pictures of up to this area now rather than mid-play.</summary>
    public void Reserve(int width, int height)
    {
        scratch.Ensure(Math.Max(1, width) * Math.Max(1, height));
        pages?.Reserve(width, height);
    }

    /// <summary>Pixels the kept raster buffers hold without growing.</summary>
    public int ReservedPixels => scratch.Distances.Length;

    // Rasters made ahead of their first use, on every core, waiting to be uploaded.
    readonly Dictionary<(int Id, int Version, int Step), (ReadOnlyMemory<byte> Pixels, int Width, int Height)> ready = new();
    readonly List<(Sprite Sprite, int Step)> missing = new();

    /// <summary>
    /// Rasterises, side by side on every core, the sprites about to be shown for the first time (a
    /// new screen's worth), so that their <see cref="Get"/> only uploads. Sprites already drawn at
    /// some scale are left to <see cref="Get"/>, which paces their new rasters.
    /// </summary>
    public void Prefetch(ReadOnlySpan<DrawCommand> commands)
    {
        // What the last screen did not use after all is not kept.
        if (ready.Count > 0) ready.Clear();
        missing.Clear();
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var c = ref commands[i];
            if (c.Kind != DrawCommandKind.Quad || c.Sprite == null) continue;
            var sprite = c.Sprite;
            if (lastRaster.ContainsKey(sprite.Id)) continue;
            int step = ScaleStep(c.SpriteScale);
            while (step > -40 && MathF.Max(sprite.Width, sprite.Height) * StepScale(step) > MaxSide) step--;
            var key = (sprite.Id, sprite.Version, step);
            if (entries.ContainsKey(key) || ready.ContainsKey(key)) continue;
            bool listed = false;
            foreach (var m in missing) if (m.Sprite == sprite && m.Step == step) { listed = true; break; }
            if (!listed) missing.Add((sprite, step));
        }
        if (missing.Count < 2) return;
        RasterizeMissing();
        missing.Clear();
    }

    /// <summary>
    /// Where a new screen's rasters are kept between runs (null: nowhere): a raster found there is
    /// only uploaded, and one painted here is written there for the next start.
    /// </summary>
    public RasterCache? Cache { get; set; }

    // Apart from Prefetch, so that its quiet calls do not make the lambda's closure.
    void RasterizeMissing()
    {
        var results = new (ReadOnlyMemory<byte> Pixels, int Width, int Height)[missing.Count];
        var work = missing;
        var painter = textPainter;
        var cache = Cache;
        var keys = cache != null ? new byte[work.Count][] : null;
        var painted = new bool[work.Count];
        Func<string, byte[]?>? fontData = painter is GlyphTextPainter g ? g.FontData : null;
        // Each raster on its own core: read back from the cache when it is there (checked), painted otherwise.
        Parallel.For(0, work.Count, i =>
        {
            float scale = StepScale(work[i].Step);
            if (cache != null)
            {
                keys![i] = SpriteRasterKey.Of(work[i].Sprite, scale, fontData);
                if (cache.TryRead(keys[i]) is { } kept && Unpack(kept) is { } raster)
                {
                    results[i] = raster;
                    return;
                }
            }
            var img = SpriteRasterizer.Rasterize(work[i].Sprite, scale, painter);
            results[i] = (Premultiply(img), img.Width, img.Height);
            painted[i] = true;
        });
        if (cache != null)
        {
            for (int i = 0; i < work.Count; i++)
                if (painted[i]) cache.Write(keys![i], results[i], static r => Pack(r.Pixels.Span, r.Width, r.Height));
            cache.ReportProblems(Log.Warning);
        }
        for (int i = 0; i < work.Count; i++) ready[(work[i].Sprite.Id, work[i].Sprite.Version, work[i].Step)] = results[i];
    }

    /// <summary>A raster as the cache keeps it: width, height, then the premultiplied RGBA bytes.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> pixels, int width, int height)
    {
        var b = new byte[8 + pixels.Length];
        BitConverter.TryWriteBytes(b.AsSpan(0), width);
        BitConverter.TryWriteBytes(b.AsSpan(4), height);
        pixels.CopyTo(b.AsSpan(8));
        return b;
    }

    /// <summary>The raster of <see cref="Pack"/> (its bytes, not a copy), or null when the sizes and the bytes disagree.</summary>
    public static (ReadOnlyMemory<byte> Pixels, int Width, int Height)? Unpack(ReadOnlyMemory<byte> kept)
    {
        if (kept.Length < 8) return null;
        var span = kept.Span;
        int w = BitConverter.ToInt32(span), h = BitConverter.ToInt32(span[4..]);
        if (w <= 0 || h <= 0 || w > MaxSide || h > MaxSide || (long)w * h * 4 != kept.Length - 8) return null;
        return (kept[8..], w, h);
    }

    Entry Make(ReadOnlySpan<byte> px, int width, int height)
    {
        var img = (Width: width, Height: height);
        if (pages != null && pages.Add(px, img.Width, img.Height, out uint tex, out var uv))
        {
            // Adding may have emptied the pages: what was placed before is gone, this one is not.
            DropLostPlaces();
            return new Entry { Texture = tex, Uv = uv };
        }
        var own = Upload(px, img.Width, img.Height);
        return new Entry { Own = own, Texture = own.Id, Uv = new Vector4(0, 0, 1, 1) };
    }

    // Entries on pages that were emptied since are forgotten (their rasters are made again on use).
    void DropLostPlaces()
    {
        if (pages == null || pages.Generation == generation) return;
        generation = pages.Generation;
        evict.Clear();
        foreach (var kv in entries)
            if (kv.Value.Own.Id == 0) evict.Add(kv.Key);
        foreach (var k in evict) entries.Remove(k);
        evict.Clear();
    }

    // The raster of this sprite closest in scale, preferring a larger one (drawn down, not blown up).
    Entry? Nearest(Sprite sprite, int step)
    {
        Entry? best = null;
        int bestCost = int.MaxValue;
        for (int d = 1; d <= 40; d++)
        {
            if (entries.TryGetValue((sprite.Id, sprite.Version, step + d), out var up)) return up;
            if (best == null && entries.TryGetValue((sprite.Id, sprite.Version, step - d), out var down)) { best = down; bestCost = d; }
            if (best != null && d >= bestCost + 4) break;
        }
        return best;
    }

    /// <summary>Whether a raster of the sprite's current recipe exists at this scale step.</summary>
    public bool HasRaster(Sprite sprite, int step) => entries.ContainsKey((sprite.Id, sprite.Version, step));

    /// <summary>Frees the own textures not used since <paramref name="before"/>.</summary>
    public void EvictUnusedSince(long before)
    {
        evict.Clear();
        // Only textures of their own: a picture on a shared page costs nothing more to keep, and
        // dropping it would only fill the pages with the same picture again.
        foreach (var kv in entries)
            if (kv.Value.LastUsed < before && kv.Value.Own.Id != 0) evict.Add(kv.Key);
        foreach (var k in evict)
        {
            var own = entries[k].Own;
            if (own.Id != 0) Raylib.UnloadTexture(own);
            entries.Remove(k);
        }
        evict.Clear();
    }

    /// <summary>Straight-alpha RGBA as premultiplied bytes.</summary>
    public static byte[] Premultiply(RasterImage img)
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
        return px;
    }

    /// <summary>Uploads premultiplied RGBA (first row at the top) as a texture of its own.</summary>
    public static Texture2D Upload(ReadOnlySpan<byte> px, int width, int height)
    {
        fixed (byte* p = px)
        {
            var image = new Raylib_cs.Image { Data = p, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            if (tex.Id == 0) Log.Error($"ui: a {width}x{height} sprite texture could not be made");
            return tex;
        }
    }

    public void Dispose()
    {
        foreach (var e in entries.Values)
            if (e.Own.Id != 0) Raylib.UnloadTexture(e.Own);
        entries.Clear();
    }
}
