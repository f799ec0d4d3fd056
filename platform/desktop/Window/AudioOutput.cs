using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The sound device: opened with the window, closed before it; without one the game plays silent.</summary>
public static class AudioOutput
{
    public static bool IsReady { get; private set; }

    public static void Open(bool verbose)
    {
        using (QuietNative.Mute(!verbose)) Raylib.InitAudioDevice();
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("no sound device: the game goes on silent");
        else device = new RaylibAudioOutput();
    }

    static RaylibAudioOutput? device;

    /// <summary>The open device (null when silent); the program gives it to its run.</summary>
    public static IAudioOutput? Device => device;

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
