using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The UI's screen space (pixels, origin bottom-left, y up; sprite UVs from the picture's top-left)
/// turned into raylib's window space (pixels, origin top-left, y down; texture rows from the top).
/// </summary>
public static class UiGeometry
{
    /// <summary>A UI screen point in window pixels.</summary>
    public static Vector2 ToWindow(Vector2 screen, float screenHeight) => new(screen.X, screenHeight - screen.Y);

    /// <summary>
    /// A quad command's four corners as window vertices, its UVs mapped into the picture's box
    /// (u0, v0, u1, v1) in its texture (pictures are uploaded first row first, so v keeps its direction).
    /// </summary>
    public static void QuadVertices(in DrawCommand c, float screenHeight, Vector4 box, uint rgba, Span<UiVertex> into)
    {
        into[0] = Corner(c.P0, Map(c.Uv0, box), screenHeight, rgba);
        into[1] = Corner(c.P1, Map(c.Uv1, box), screenHeight, rgba);
        into[2] = Corner(c.P2, Map(c.Uv2, box), screenHeight, rgba);
        into[3] = Corner(c.P3, Map(c.Uv3, box), screenHeight, rgba);
    }

    static Vector2 Map(Vector2 uv, Vector4 box) => new(box.X + uv.X * (box.Z - box.X), box.Y + uv.Y * (box.W - box.Y));

    /// <summary>
    /// A model view's quad showing its whole render texture. Model commands carry no UVs, and a
    /// render texture's first row is the bottom of its picture.
    /// </summary>
    public static void ModelVertices(in DrawCommand c, float screenHeight, uint rgba, Span<UiVertex> into)
    {
        into[0] = Corner(c.P0, new Vector2(0, 0), screenHeight, rgba);
        into[1] = Corner(c.P1, new Vector2(0, 1), screenHeight, rgba);
        into[2] = Corner(c.P2, new Vector2(1, 1), screenHeight, rgba);
        into[3] = Corner(c.P3, new Vector2(1, 0), screenHeight, rgba);
    }

    static UiVertex Corner(Vector2 p, Vector2 uv, float h, uint rgba) =>
        new() { X = p.X, Y = h - p.Y, U = uv.X, V = uv.Y, Rgba = rgba };

    /// <summary>
    /// A clip rectangle (screen pixels, y up) as a scissor box in window pixels (top-left origin),
    /// grown to whole pixels and kept inside the window. False when nothing of it is on screen.
    /// </summary>
    public static bool Scissor(Rect clip, int screenWidth, int screenHeight, out int x, out int y, out int width, out int height)
    {
        float x0 = MathF.Max(0, clip.XMin), x1 = MathF.Min(screenWidth, clip.XMax);
        float yTop = MathF.Max(0, screenHeight - clip.YMax), yBottom = MathF.Min(screenHeight, screenHeight - clip.YMin);
        x = (int)MathF.Floor(x0 + 1e-3f);
        y = (int)MathF.Floor(yTop + 1e-3f);
        width = (int)MathF.Ceiling(x1 - 1e-3f) - x;
        height = (int)MathF.Ceiling(yBottom - 1e-3f) - y;
        if (width <= 0 || height <= 0 || !float.IsFinite(clip.Width) || !float.IsFinite(clip.Height))
        {
            width = height = 0;
            return false;
        }
        return true;
    }

    /// <summary>A straight-alpha colour as premultiplied RGBA bytes (low byte red), what the UI pass blends with.</summary>
    public static uint Premultiplied(Color c)
    {
        float a = Math.Clamp(c.A, 0f, 1f);
        return Byte(c.R * a) | (uint)Byte(c.G * a) << 8 | (uint)Byte(c.B * a) << 16 | (uint)Byte(a) << 24;
    }

    static uint Byte(float v) => (uint)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
