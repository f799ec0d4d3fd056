using Haymaker.Desktop;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Tests.Desktop;

/// <summary>A small window with no multisampling, and the pixels of one scene step drawn in it.</summary>
internal static class DrawnFrames
{
    public static DesktopWindow Open(int width, int height)
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--size", $"{width}x{height}", "--set", "msaa=0" }, out var o, out var e), e);
        var window = DesktopWindow.Open(o);
        Assert.NotNull(window);
        return window!;
    }

    /// <summary>Steps <paramref name="scene"/> once and returns what its 3D pass drew (RGBA, bottom row first as raylib reads it).</summary>
    public static byte[] Step(DesktopWindow window, Scene scene, int width, int height)
    {
        window.BeginFrame(scene, feedPointer: false);
        byte[]? pixels = null;
        scene.Draw = s =>
        {
            Raylib.BeginDrawing();
            window.Renderer.Draw(s, width, height);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            pixels = new byte[width * height * 4];
            unsafe { new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels); }
            Raylib.UnloadImage(image);
            Raylib.EndDrawing();
        };
        scene.Step(GameLoop.FixedDelta);
        return pixels!;
    }
}
