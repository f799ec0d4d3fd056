using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// The primary pointer (the finger; the left mouse button) plus the secondary and middle buttons,
/// in screen pixels with the origin at the bottom-left. The window or a test feeds it between
/// frames; a frame reads a stable snapshot.
/// </summary>
public sealed class PointerInput
{
    bool held, pendingDown, pendingUp;
    Vector2 position;
    bool secondary, middle;

    public bool Down { get; private set; }
    public bool Held { get; private set; }
    public bool Up { get; private set; }
    public Vector2 Position { get; private set; }
    public bool SecondaryHeld { get; private set; }
    public bool MiddleHeld { get; private set; }

    /// <summary>Pointer goes down at <paramref name="at"/> (seen by the next frame).</summary>
    public void Press(Vector2 at)
    {
        position = at;
        if (!held) pendingDown = true;
        held = true;
    }

    public void MoveTo(Vector2 at) => position = at;

    public void Release()
    {
        if (held) pendingUp = true;
        held = false;
    }

    public void Release(Vector2 at)
    {
        position = at;
        Release();
    }

    public void SetButtons(bool secondaryHeld, bool middleHeld)
    {
        secondary = secondaryHeld;
        middle = middleHeld;
    }

    internal void BeginFrame()
    {
        Down = pendingDown;
        Up = pendingUp;
        Held = held;
        Position = position;
        SecondaryHeld = secondary;
        MiddleHeld = middle;
        pendingDown = pendingUp = false;
    }
}

/// <summary>Size of the screen (window) in pixels.</summary>
public sealed class ScreenInfo
{
    public int Width { get; private set; } = 1080;
    public int Height { get; private set; } = 1920;

    /// <summary>Bumped whenever the size changes, so watchers can compare cheaply.</summary>
    public int Version { get; private set; }

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Version++;
    }
}

/// <summary>The active scene's pointer.</summary>
public static class Input
{
    static PointerInput P => Scene.Active?.Pointer ?? Fallback;
    static readonly PointerInput Fallback = new();

    public static bool PointerDown => P.Down;
    public static bool PointerHeld => P.Held;
    public static bool PointerUp => P.Up;
    public static Vector2 PointerPosition => P.Position;
    public static bool SecondaryHeld => P.SecondaryHeld;
    public static bool MiddleHeld => P.MiddleHeld;
}

/// <summary>The active scene's screen size.</summary>
public static class Screen
{
    static ScreenInfo S => Scene.Active?.Screen ?? Fallback;
    static readonly ScreenInfo Fallback = new();

    public static int Width => S.Width;
    public static int Height => S.Height;
}
