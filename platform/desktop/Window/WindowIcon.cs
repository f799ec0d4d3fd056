using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The window's icon: the game's red glove, rasterised by the game's own sprite painter.</summary>
public static unsafe class WindowIcon
{
    public const string SpritePath = "ui/glove";
    public const int Side = 64;

    /// <summary>The icon's pixels (RGBA, first row at the top), or null when the sprite is missing.</summary>
    public static RasterImage? Paint()
    {
        var sprite = SpriteLibrary.Find(SpritePath);
        if (sprite == null) return null;
        float scale = Side / (float)Math.Max(1, Math.Max(sprite.Width, sprite.Height));
        return SpriteRasterizer.Rasterize(sprite, scale);
    }

    public static void Set()
    {
        var picture = Paint();
        if (picture == null)
        {
            Log.Warning("window icon: the sprite " + SpritePath + " is missing; the window keeps the default icon");
            return;
        }
        fixed (byte* pixels = picture.Pixels)
        {
            var image = new Raylib_cs.Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            // raylib copies the pixels into the window system: the array may go afterwards.
            Raylib.SetWindowIcon(image);
        }
    }
}
