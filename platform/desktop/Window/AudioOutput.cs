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
        else AudioSystem.Output = device = new RaylibAudioOutput();
    }

    static RaylibAudioOutput? device;
    static Thread? opening;

    /// <summary>
    /// Opens the device on another thread (it takes a quarter of a second or more, mostly probing
    /// devices), so the first picture does not wait for it; sounds asked for before it is ready are
    /// not heard. <see cref="Close"/> waits for it.
    /// </summary>
    public static void OpenInBackground(bool verbose)
    {
        opening = new Thread(() =>
        {
            try { Open(verbose); }
            catch (Exception e) { Log.Error("sound: the device could not be opened: " + e.Message); }
        }) { IsBackground = true, Name = "sound device" };
        opening.Start();
    }

    public static void Close()
    {
        opening?.Join();
        opening = null;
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
