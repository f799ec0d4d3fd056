using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The sound device: opened with the window, closed before it; without one the game plays silent.</summary>
public static class AudioOutput
{
    public static bool IsReady { get; private set; }

    public static void Open(bool verbose)
    {
        OpenDevice(verbose);
        Ready();
    }

    static RaylibAudioOutput? device;
    static Thread? opening;
    static volatile bool opened;

    /// <summary>The open device (null when silent, or still opening); the program gives it to its run.</summary>
    public static IAudioOutput? Device => device;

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
            OpenDevice(verbose);
            opened = true;
        }) { IsBackground = true, Name = "sound device" };
        opening.Start();
    }

    static void OpenDevice(bool verbose)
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
    }

    /// <summary>Once the device opened in the background is ready, gives it to the game's run (call every frame).</summary>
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
        else
        {
            device = new RaylibAudioOutput();
            // Opened in the background: the run of the scene being stepped takes it now.
            if (RunContext.Current is { } run) run.Audio = device;
        }
    }

    /// <summary>Silences the device as a whole (the window lost focus); the game's own switches stay as they are.</summary>
    public static void SetMuted(bool muted)
    {
        if (IsReady) Raylib.SetMasterVolume(muted ? 0f : 1f);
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
            if (RunContext.Current is { } run && run.Audio == device) run.Audio = null;
            device.Dispose();
            device = null;
        }
        if (IsReady) Raylib.CloseAudioDevice();
        IsReady = false;
    }
}
