namespace Haymaker.Desktop;

/// <summary>
/// What the window tells the frame loop besides the pointer: the back key, focus and minimising.
/// The window reads them from raylib; tests hand in a fake.
/// </summary>
public interface IWindowEvents
{
    /// <summary>Esc or the mouse's back button went down since the last frame.</summary>
    bool BackPressed();

    bool Focused { get; }

    bool Minimised { get; }

    /// <summary>While minimised: wait a moment and take in the window's events, drawing nothing.</summary>
    void Idle();
}
