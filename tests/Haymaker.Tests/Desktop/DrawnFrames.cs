using System.Numerics;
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

    /// <summary>
    /// A new scene with a camera at <paramref name="camAt"/> looking at <paramref name="lookAt"/> under a
    /// pale sky, a sun, and a lawn of <paramref name="lawnScale"/> at <paramref name="lawnAt"/>.
    /// </summary>
    public static Scene Lawn(string name, Vector3 camAt, Vector3 lookAt, float farClip, Vector3 lawnScale, Vector3 lawnAt)
    {
        var scene = new Scene(name) { ThrowExceptions = true };
        var camNode = new Node("Camera") { Position = camAt };
        camNode.LookAt(lookAt);
        var cam = camNode.AddComponent<Camera>();
        cam.FarClip = farClip;
        cam.ClearColor = Haymaker.Engine.Color.FromBytes(178, 222, 246);
        var sun = new Node("Sun") { Rotation = MathX.Euler(52f, -28f, 0f) };
        sun.AddComponent<Light>();
        var ground = new Node("Ground") { LocalScale = lawnScale, Position = lawnAt };
        MeshRenderer.Create(ground, PrimitiveShape.Plane, Haymaker.Engine.Color.FromBytes(130, 196, 110)).CastShadow = false;
        return scene;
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
