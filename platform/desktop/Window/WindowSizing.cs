namespace Haymaker.Desktop;

/// <summary>Window size arithmetic, kept apart from the window so it can be checked without one.</summary>
public static class WindowSizing
{
    /// <summary>Room left for a title bar and a task bar when fitting the window to the monitor.</summary>
    public const int MonitorMargin = 48;

    /// <summary>
    /// The requested size, shrunk (keeping its aspect) until it fits a monitor of the given size less
    /// the margin; an unknown monitor (0) leaves it alone.
    /// </summary>
    public static (int Width, int Height) FitToMonitor(int width, int height, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0) return (width, height);
        float room = Math.Min((monitorWidth - MonitorMargin) / (float)width, (monitorHeight - MonitorMargin) / (float)height);
        if (room >= 1f) return (width, height);
        room = Math.Max(room, 0.1f);
        return (Math.Max(16, (int)(width * room)), Math.Max(16, (int)(height * room)));
    }
}
