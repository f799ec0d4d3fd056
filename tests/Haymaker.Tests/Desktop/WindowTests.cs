using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Tests.Desktop;

public class WindowTests
{
    // The whole GL path: what the engine's camera says is at a pixel is what the window drew there.
    [DisplayFact]
    public void The_window_draws_shapes_where_the_engine_camera_projects_them()
    {
        var shot = Path.Combine(Path.GetTempPath(), "hm-window-" + Guid.NewGuid() + ".png");
        Assert.True(LaunchOptions.TryParse(new[] { "--size", "270x480", "--frames", "3", "--screenshot", shot }, out var o, out var e), e);
        var window = DesktopWindow.Open(o);
        Assert.NotNull(window);
        Vector3 red, blue;
        try
        {
            var scene = TestScene.Build();
            scene.ThrowExceptions = true;
            var follower = scene.Find(TestScene.FollowerName)!;
            follower.Position = new Vector3(3f, 0.45f, 1f); // right of the path, near the camera
            var cam = Camera.Main!;
            red = cam.WorldToScreenPoint(follower.Position, 270, 480);
            blue = cam.WorldToScreenPoint(scene.Find("Sphere")!.Position, 270, 480);
            new GameLoop(scene, window!, o.Frames, o.Screenshot).Run();
        }
        finally
        {
            window!.Dispose();
        }

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((270, 480), (image.Width, image.Height));
            Raylib_cs.Color At(Vector3 p) => Raylib.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
            var r = At(red);
            var b = At(blue);
            Assert.True(r.R > 150 && r.G < 110 && r.B < 110, $"expected the red ball at {red}, found {r.R},{r.G},{r.B}");
            Assert.True(b.B > 150 && b.R < 120, $"expected the blue sphere at {blue}, found {b.R},{b.G},{b.B}");
            Assert.True(red.X > 135, "the ball stands at +X, right of the middle");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
