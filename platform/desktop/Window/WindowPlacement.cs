using System.Globalization;

namespace Haymaker.Desktop;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>
/// The window's size and position remembered between runs, as texts in the settings file
/// ("windowSize": "540x960", "windowPosition": "120,80"), and the checks on the way back: a size is
/// kept to the minimum and shrunk to fit the monitor, a position that would put the window off every
/// monitor is not used. Kept apart from the window so it can be checked without one.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The smallest window: half the default width, and tall enough for a 3:4 tablet's layout at it.</summary>
    public const int MinWidth = 270;
    public const int MinHeight = 360;
    /// <summary>How much of the window's top edge must lie on a monitor for a position to be used.</summary>
    public const int GripWidth = 100, GripHeight = 40;

    public static readonly Engine.Setting<string> SizeSetting =
        new("windowSize", "", "the window's size at the last exit, WIDTHxHEIGHT; empty: 540x960 shrunk to fit the screen");
    public static readonly Engine.Setting<string> PositionSetting =
        new("windowPosition", "", "the window's position at the last exit, X,Y; empty: centred");

    /// <summary>Declares the placement settings; the program calls it as a run starts, before the settings file is opened.</summary>
    public static void DeclareSettings()
    {
        Engine.Settings.Declare(SizeSetting);
        Engine.Settings.Declare(PositionSetting);
    }

    /// <summary>A remembered size, at least the minimum; null when none is remembered or it does not read.</summary>
    public static (int Width, int Height)? ParseSize(string? text)
    {
        if (!TryPair(text, 'x', out int w, out int h) || w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
        return (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
    }

    public static (int X, int Y)? ParsePosition(string? text) =>
        TryPair(text, ',', out int x, out int y) ? (x, y) : null;

    public static string FormatSize(int width, int height) => width.ToString(CultureInfo.InvariantCulture) + "x" + height.ToString(CultureInfo.InvariantCulture);

    public static string FormatPosition(int x, int y) => x.ToString(CultureInfo.InvariantCulture) + "," + y.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Whether a window of <paramref name="width"/> at (<paramref name="x"/>, <paramref name="y"/>) can
    /// be grabbed: enough of its top edge lies on one of the monitors (the layout may have changed since).
    /// </summary>
    public static bool OnSomeMonitor(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        int gripW = Math.Min(GripWidth, width);
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            int left = Math.Max(x, m.X), right = Math.Min(x + width, m.X + m.Width);
            int top = Math.Max(y, m.Y), bottom = Math.Min(y + GripHeight, m.Y + m.Height);
            if (right - left >= gripW && bottom - top >= GripHeight) return true;
        }
        return false;
    }

    /// <summary>
    /// Where the window goes on start from the remembered texts: the size (shrunk to fit the monitor
    /// it starts on) and the position if it is still on a monitor; nulls where nothing is to be restored.
    /// </summary>
    public static ((int Width, int Height)? Size, (int X, int Y)? Position) Restore(string? sizeText, string? positionText,
        IReadOnlyList<MonitorArea> monitors, int currentMonitor)
    {
        var size = ParseSize(sizeText);
        if (size == null) return (null, null);
        var (w, h) = size.Value;
        if (currentMonitor >= 0 && currentMonitor < monitors.Count)
            (w, h) = WindowSizing.FitToMonitor(w, h, monitors[currentMonitor].Width, monitors[currentMonitor].Height);
        // The window cannot go below its minimum anyway; say so here rather than let it differ.
        (w, h) = (Math.Max(MinWidth, w), Math.Max(MinHeight, h));
        var at = ParsePosition(positionText);
        if (at != null && !OnSomeMonitor(at.Value.X, at.Value.Y, w, monitors)) at = null;
        return ((w, h), at);
    }

    static bool TryPair(string? text, char separator, out int a, out int b)
    {
        a = b = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int cut = text.IndexOf(separator);
        if (cut <= 0) return false;
        return int.TryParse(text.AsSpan(0, cut).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out a)
            && int.TryParse(text.AsSpan(cut + 1).Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out b);
    }
}
