using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The window's keys and state as raylib saw them at the end of the last frame.</summary>
public sealed class RaylibWindowEvents : IWindowEvents
{
    public bool BackPressed()
    {
        bool back = Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsMouseButtonPressed(MouseButton.Back);
        // A key pressed and let go within one slow frame leaves no state behind, only its place in
        // the queue of keys pressed: read that too (the queue starts empty again every frame).
        for (int key = (int)Raylib.GetKeyPressed(); key != 0; key = (int)Raylib.GetKeyPressed())
            if (key == (int)KeyboardKey.Escape) back = true;
        return back;
    }

    public bool Focused => Raylib.IsWindowFocused();

    public bool Minimised => Raylib.IsWindowMinimized();

    public void Idle()
    {
        // Nothing is drawn, so nothing else would take the events in (restore, close).
        Raylib.WaitTime(0.05);
        Raylib.PollInputEvents();
    }
}
