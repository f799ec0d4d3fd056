using System.Runtime.InteropServices;

namespace Haymaker.Tests.Desktop;

/// <summary>Tests that open the real window: one process has one window and one GL context, so they run one at a time, alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<DisplayHold>
{
    public const string Name = "Window";
}

/// <summary>
/// Keeps one connection to the X display open while the window tests run. Xvfb resets itself when
/// its last client leaves, and a window opened during that reset fails to connect and takes the
/// test process down inside the window library; with this one staying, every close is not the last.
/// </summary>
public sealed class DisplayHold : IDisposable
{
    readonly IntPtr display;

    public DisplayHold()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try { display = XOpenDisplay(null); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
    }

    [DllImport("libX11.so.6")]
    static extern IntPtr XOpenDisplay(string? name);

    [DllImport("libX11.so.6")]
    static extern int XCloseDisplay(IntPtr display);
}
