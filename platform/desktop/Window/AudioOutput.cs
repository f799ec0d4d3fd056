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
        Ready();
    }

    static RaylibAudioOutput? device;
    static Thread? opening;
    static volatile bool opened;

    /// <summary>
    /// Starts the device on another thread (it takes a quarter of a second or more, mostly probing
    /// devices), so the first picture does not wait for it. <see cref="Poll"/>, on the game's thread,
    /// hands it to the game once it is there (the audio system and the log belong to that thread);
    /// sounds asked for before then are not heard. <see cref="Close"/> waits for it.
    /// </summary>
    public static void OpenInBackground(bool verbose)
    {
        opened = false;
        opening = new Thread(() =>
        {
            using (QuietNative.Mute(!verbose)) Raylib.InitAudioDevice();
            opened = true;
        }) { IsBackground = true, Name = "sound device" };
        opening.Start();
    }

    /// <summary>Once the device opened in the background is ready, gives it to the game (call every frame).</summary>
    public static void Poll()
    {
        if (opening == null || !opened) return;
        opening.Join();
        opening = null;
        Ready();
    }

    static void Ready()
    {
        IsReady = Raylib.IsAudioDeviceReady();
        if (!IsReady) Log.Warning("no sound device: the game goes on silent");
        else AudioSystem.Output = device = new RaylibAudioOutput();
    }

    public static void Close()
    {
        if (opening != null)
        {
            opening.Join();
            opening = null;
            IsReady = Raylib.IsAudioDeviceReady();
        }
        if (device != null)
        {
            if (AudioSystem.Output == device) AudioSystem.Output = null;
            device.Dispose();
            device = null;
        }
        if (IsReady) Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
