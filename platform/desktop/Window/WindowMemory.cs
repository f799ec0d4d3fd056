using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>The window's size and position: put back on start, written to the settings at exit.</summary>
internal static class WindowMemory
{
    /// <summary>Puts the window where it was at the last exit; false when nothing was remembered.</summary>
    public static bool Restore(Settings settings)
    {
        var monitors = Monitors();
        var (size, at) = WindowPlacement.Restore(settings.Get(WindowPlacement.SizeSetting), settings.Get(WindowPlacement.PositionSetting),
            monitors, Raylib.GetCurrentMonitor());
        if (size == null) return false;
        Raylib.SetWindowSize(size.Value.Width, size.Value.Height);
        if (at != null) Raylib.SetWindowPosition(at.Value.X, at.Value.Y);
        else
        {
            // Off every screen now (a monitor gone): centre it on the one it opened on.
            int m = Raylib.GetCurrentMonitor();
            var origin = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            Raylib.SetWindowPosition((int)origin.X + Math.Max(0, (mw - size.Value.Width) / 2), (int)origin.Y + Math.Max(0, (mh - size.Value.Height) / 2));
        }
        return true;
    }

    /// <summary>Writes the window's size and position to the settings file, if they changed.</summary>
    public static void Save(Settings settings)
    {
        // A fullscreen or minimised window says nothing about the window the player wants back.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode) || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var p = Raylib.GetWindowPosition();
        string size = WindowPlacement.FormatSize(w, h), at = WindowPlacement.FormatPosition((int)p.X, (int)p.Y);
        if (settings.Get(WindowPlacement.SizeSetting) == size && settings.Get(WindowPlacement.PositionSetting) == at) return;
        settings.Set(WindowPlacement.SizeSetting, size);
        settings.Set(WindowPlacement.PositionSetting, at);
        settings.Save();
    }

    static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int n = Raylib.GetMonitorCount();
        for (int i = 0; i < n; i++)
        {
            var o = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)o.X, (int)o.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }
}
