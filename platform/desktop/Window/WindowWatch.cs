using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// Between frames: hands the back key to the game, mutes the sound while the window has no focus
/// (setting "muteOnFocusLoss"), and holds the game still while the window is minimised, as a phone
/// holds an app in the background. The profile's sound and music switches are never touched: the
/// mute is the device's, so focus coming back leaves them as they were.
/// </summary>
public sealed class WindowWatch
{
    public static readonly Setting<bool> MuteOnFocusLossSetting =
        new("muteOnFocusLoss", true, "mute sound and music while the window is not focused");

    /// <summary>Declares the window's settings; the program calls it as a run starts, before the settings file is opened.</summary>
    public static void DeclareSettings() => Settings.Declare(MuteOnFocusLossSetting);

    readonly IWindowEvents events;
    readonly Action<bool> setMuted;
    readonly bool feedKeys;

    /// <param name="setMuted">Mutes (true) or unmutes the sound device.</param>
    /// <param name="feedKeys">Hand the back key to the game; a script plays without the keyboard.</param>
    public WindowWatch(IWindowEvents events, Action<bool> setMuted, bool feedKeys = true)
    {
        this.events = events;
        this.setMuted = setMuted;
        this.feedKeys = feedKeys;
    }

    /// <summary>The window is minimised: no frame runs.</summary>
    public bool Paused { get; private set; }

    /// <summary>This frame is the first after a pause: it steps a plain frame, not the time spent minimised.</summary>
    public bool Resumed { get; private set; }

    public bool Muted { get; private set; }

    /// <summary>Before each frame.</summary>
    public void Poll(Scene scene)
    {
        bool minimised = events.Minimised;
        Resumed = Paused && !minimised;
        Paused = minimised;
        // A paused game is not heard either: its music would stutter with nothing feeding it.
        bool mute = minimised || (!events.Focused && MuteOnFocusLossSetting.Value);
        if (mute != Muted)
        {
            Muted = mute;
            setMuted(mute);
        }
        if (events.BackPressed() && feedKeys && !minimised) scene.Pointer.PressBack();
    }

    public void Idle() => events.Idle();
}
