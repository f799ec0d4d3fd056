using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The sound device: opened with the window, closed before it; without one the game plays silent.</summary>
public static class AudioOutput
{
    public static bool IsReady { get; private set; }

    public static void Open(bool verbose)
    {
        // Without a device raylib and the sound system both say so at length; one line of ours is enough.
        RaylibLog.Hush = !verbose;
        try
        {
            using (QuietNative.Mute(!verbose)) Raylib.InitAudioDevice();
        }
        finally
        {
            RaylibLog.Hush = false;
        }
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("no sound device: the game goes on silent");
        else device = new RaylibAudioOutput();
    }

    static RaylibAudioOutput? device;

    /// <summary>The open device (null when silent); the program gives it to its run.</summary>
    public static IAudioOutput? Device => device;

    /// <summary>Silences the device as a whole (the window lost focus); the game's own switches stay as they are.</summary>
    public static void SetMuted(bool muted)
    {
        if (IsReady) Raylib.SetMasterVolume(muted ? 0f : 1f);
    }

    public static void Close()
    {
        if (device != null)
        {
            device.Dispose();
            device = null;
        }
        if (IsReady) Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
