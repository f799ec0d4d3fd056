using Raylib_cs;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// The renderer's own pictures for effects, drawn in code at start-up: a soft dot (what particles
/// show without a texture), a five-pointed star ("Effects/Star"), a ring ("Effects/Ring") and plain
/// white ("Effects/White"). White pictures, so particle and line colours tint them. Their mipmaps
/// are made by the driver at <see cref="FinishMipmaps"/>, not here: a software renderer compiles a
/// shader for its first mipmap (a tenth of a second), which the first picture need not wait for.
/// </summary>
internal sealed unsafe class EffectTextures : ISpriteSource
{
    public const string DotName = "Effects/Dot";
    public const string StarName = "Effects/Star";
    public const string RingName = "Effects/Ring";
    public const string WhiteName = "Effects/White";

    public Texture2D Dot, Star, Ring, White;
    bool mipmapped;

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
        var pixels = (byte*)Raylib.MemAlloc((uint)(size * size * 4));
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
        var image = new Image { Data = pixels, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        var tex = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        return tex;
    }

    /// <summary>
    /// Gives the pictures their mipmaps (trilinear from then on); call it before anything is drawn
    /// with them. Once only; later calls do nothing.
    /// </summary>
    public void FinishMipmaps()
    {
        if (mipmapped) return;
        mipmapped = true;
        Mipmap(ref Dot);
        Mipmap(ref Star);
        Mipmap(ref Ring);
    }

    public bool Mipmapped => mipmapped;

    /// <summary>Whether a texture is one of the pictures that get mipmaps (white needs none).</summary>
    public bool NeedsMipmaps(uint textureId) => textureId != 0 && (textureId == Dot.Id || textureId == Star.Id || textureId == Ring.Id);

    static void Mipmap(ref Texture2D tex)
    {
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
    }

    public void Unload()
    {
        Raylib.UnloadTexture(Dot);
        Raylib.UnloadTexture(Star);
        Raylib.UnloadTexture(Ring);
        Raylib.UnloadTexture(White);
    }
}
