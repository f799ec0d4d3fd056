/*
 * Reads the size from this thread's active scene, or 1080 by 1920 when there is none.
 */
using System.Numerics;

namespace Haymaker.Engine;

/// <summary>The active scene's screen size.</summary>
public static class Screen
{
    static ScreenInfo S => Scene.Active?.Screen ?? Fallback;
    static readonly ScreenInfo Fallback = new();

    public static int Width => S.Width;
    public static int Height => S.Height;
}
