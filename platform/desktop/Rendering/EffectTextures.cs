using Raylib_cs;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The renderer's own pictures for effects, drawn in code at start-up: a soft dot (what particles
/// show without a texture), a five-pointed star ("Effects/Star"), a ring ("Effects/Ring") and plain
/// white ("Effects/White"). White pictures, so particle and line colours tint them.
/// </summary>
internal sealed unsafe class EffectTextures : ISpriteSource
{
    public const string DotName = "Effects/Dot";
    public const string StarName = "Effects/Star";
    public const string RingName = "Effects/Ring";
    public const string WhiteName = "Effects/White";

    public readonly Texture2D Dot, Star, Ring, White;

    public EffectTextures()
    {
        Dot = Make(64, static (x, y) => Smooth(1f, 0.35f, Radius(x, y)));
        Star = Make(64, static (x, y) =>
        {
            float d = Radius(x, y);
            // a point straight up: angle from +v
            float a = MathF.Atan2(x, y);
            float edge = 0.42f + 0.5f * MathF.Pow(MathF.Abs(MathF.Cos(2.5f * a)), 4f);
            return Smooth(edge + 0.03f, edge - 0.06f, d);
        });
        Ring = Make(64, static (x, y) =>
        {
            float d = MathF.Abs(Radius(x, y) - 0.78f);
            return Smooth(0.2f, 0.06f, d);
        });
        White = Make(4, static (_, _) => 1f);
    }

    public SpriteImage? GetSprite(string name) => name switch
    {
        DotName => new SpriteImage(Dot),
        StarName => new SpriteImage(Star),
        RingName => new SpriteImage(Ring),
        WhiteName => new SpriteImage(White),
        _ => null,
    };

    // Distance from the middle, 1 at the edge's midpoints; x and y run -1..1 with y up.
    static float Radius(float x, float y) => MathF.Sqrt(x * x + y * y);

    // 0 at or beyond `outer`, 1 at or within `inner`, smooth between.
    static float Smooth(float outer, float inner, float d)
    {
        float t = Math.Clamp((outer - d) / (outer - inner), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static Texture2D Make(int size, Func<float, float, float> alpha)
    {
        // Every level of the mip chain in one block, the way raylib uploads an image with mipmaps.
        int levels = size > 4 ? MipLevels(size) : 1;
        var pixels = (byte*)Raylib.MemAlloc((uint)MipChainBytes(size, levels));
        for (int py = 0; py < size; py++)
        {
            for (int px = 0; px < size; px++)
            {
                float x = (px + 0.5f) / size * 2f - 1f, y = 1f - (py + 0.5f) / size * 2f;
                int o = (py * size + px) * 4;
                pixels[o] = pixels[o + 1] = pixels[o + 2] = 255;
                pixels[o + 3] = (byte)Math.Clamp((int)MathF.Round(alpha(x, y) * 255f), 0, 255);
            }
        }
        // The smaller levels are averaged here rather than by the driver: a software renderer
        // compiles a shader for its first mipmap (a tenth of a second before the first picture).
        if (levels > 1) FillMipChain(new Span<byte>(pixels, MipChainBytes(size, levels)), size, levels);
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (levels > 1) Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>Levels of a full mip chain of a square picture: down to 1 × 1.</summary>
    internal static int MipLevels(int size)
    {
        int levels = 1;
        while (size > 1) { size = Math.Max(1, size / 2); levels++; }
        return levels;
    }

    internal static int MipChainBytes(int size, int levels)
    {
        int bytes = 0;
        for (int l = 0; l < levels; l++, size = Math.Max(1, size / 2)) bytes += size * size * 4;
        return bytes;
    }

    /// <summary>
    /// Fills levels 1.. of an RGBA mip chain (level 0 first, each level straight after the one
    /// before) with the rounded average of each 2 × 2 block of the level above, as a driver's box
    /// filter does.
    /// </summary>
    internal static void FillMipChain(Span<byte> chain, int size, int levels)
    {
        int from = 0;
        for (int l = 1; l < levels; l++)
        {
            int src = size, dst = Math.Max(1, size / 2);
            int to = from + src * src * 4;
            for (int y = 0; y < dst; y++)
            {
                int y0 = Math.Min(src - 1, y * 2), y1 = Math.Min(src - 1, y * 2 + 1);
                for (int x = 0; x < dst; x++)
                {
                    int x0 = Math.Min(src - 1, x * 2), x1 = Math.Min(src - 1, x * 2 + 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[from + (y0 * src + x0) * 4 + c] + chain[from + (y0 * src + x1) * 4 + c]
                            + chain[from + (y1 * src + x0) * 4 + c] + chain[from + (y1 * src + x1) * 4 + c];
                        chain[to + (y * dst + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
            from = to;
            size = dst;
        }
    }

    public void Unload()
    {
        Raylib.UnloadTexture(Dot);
        Raylib.UnloadTexture(Star);
        Raylib.UnloadTexture(Ring);
        Raylib.UnloadTexture(White);
    }
}
