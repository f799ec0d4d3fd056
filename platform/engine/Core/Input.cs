/*
 * Forwards pointer reads to the active scene's Pointer, looked up again on each read, so a change
 * of scene shows at once.
 */
using System.Numerics;

namespace Haymaker.Engine;

/// <summary>The active scene's pointer.</summary>
public static class Input
{
    static PointerInput P => Scene.Active?.Pointer ?? Fallback;
    /// <summary>
    /// Answers reads while no scene is active.
    /// </summary>
    static readonly PointerInput Fallback = new();

    public static bool PointerDown => P.Down;
    public static bool PointerHeld => P.Held;
    public static bool PointerUp => P.Up;
    public static Vector2 PointerPosition => P.Position;
    public static bool SecondaryHeld => P.SecondaryHeld;
    public static bool MiddleHeld => P.MiddleHeld;
}
