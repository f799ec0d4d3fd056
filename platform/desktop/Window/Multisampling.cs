using System.Runtime.InteropServices;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// How many samples a pixel of the window gets. On a software renderer every sample is paid for on
/// the CPU (4× cost about two thirds of the frame there), and the art's thick outlines and chunky
/// shapes keep their edges clean without it; a real GPU gets 4×.
/// </summary>
public static class Multisampling
{
    public const int Auto = -1;

    /// <summary>0, 2 or 4 samples; -1 picks by the renderer (off on a software one, 4 elsewhere).</summary>
    public static readonly Setting<int> Setting =
        new("msaa", Auto, "multisampling: 0 (off), 2 or 4; -1 picks it by the renderer (off on a software renderer, 4 elsewhere)");

    /// <summary>Declares the setting; the program calls it as a run starts, before the settings file is opened.</summary>
    public static void DeclareSettings() => Settings.Declare(Setting);

    /// <summary>The setting as the window can have it: -1, 0 or 4 (the window layer only offers 4×; 2 asks for it).</summary>
    public static int Wanted(int value)
    {
        switch (value)
        {
            case Auto or 0 or 4: return value;
            case 2:
                Log.Warning("window: msaa 2 is not offered by the window layer: using 4");
                return 4;
            default:
                Log.Error($"window: msaa {value} is not 0, 2 or 4: picking it by the renderer");
                return Auto;
        }
    }

    /// <summary>Whether GL_RENDERER names one of Mesa's software rasterisers.</summary>
    public static bool IsSoftware(string? renderer) =>
        renderer != null && (renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase));

    const uint GlRenderer = 0x1F01;

    /// <summary>GL_RENDERER of the current context; null where it cannot be read.</summary>
    public static unsafe string? CurrentRenderer()
    {
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glGetString", out var fn)) continue;
            var text = ((delegate* unmanaged<uint, byte*>)fn)(GlRenderer);
            if (text != null) return Marshal.PtrToStringUTF8((nint)text);
        }
        return null;
    }

    static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" }
        : OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" }
        : new[] { "libGL.so.1", "libOpenGL.so.0", "libGL.so" };
}
