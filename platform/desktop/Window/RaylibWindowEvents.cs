using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The window's keys and state as raylib saw them at the end of the last frame.</summary>
public sealed class RaylibWindowEvents : IWindowEvents
{
    public bool BackPressed() => Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Back);

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimised => Raylib.IsWindowMinimized();

    public void Idle()
    {
        // Nothing is drawn, so nothing else would take the events in (restore, close).
        Raylib.WaitTime(0.05);
        Raylib.PollInputEvents();
    }
}
