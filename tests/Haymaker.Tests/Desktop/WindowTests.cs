/*
 * Checks in a real window that the renderer puts things where the engine's camera says they are.
 * Both tests project a world position with WorldToScreenPoint and read the colour at that pixel,
 * one from a saved screenshot, the other from the live frame. The second also steps the scene by
 * hand through its Draw hook, so it can measure what the renderer allocates. The tests share the
 * window collection, and each disposes its window in a finally block, since one process holds one
 * window at a time.
 */
using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Demo;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class WindowTests
{
    // The whole GL path: what the engine's camera says is at a pixel is what the window drew there.
    [DisplayFact]
    public void The_window_draws_shapes_where_the_engine_camera_projects_them()
    {
        // The Guid gives each run its own file, so a leftover from another run cannot be read as
        // this one's result.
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
            // Both points are projected before the loop runs, so the colour checks hold only while
            // the camera and the two shapes stay put for the three frames.
            red = cam.WorldToScreenPoint(follower.Position, 270, 480);
            blue = cam.WorldToScreenPoint(scene.Find("Sphere")!.Position, 270, 480);
            new GameLoop(scene, window!, o.Frames, o.Screenshot).Run();
        }
        finally
        {
            window!.Dispose();
        }

        // The window is already closed here: raylib decodes an image file in ordinary memory and
        // needs no GL context for it.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((270, 480), (image.Width, image.Height));
            // Screen points count Y up from the bottom and image rows count down from the top,
            // hence the flip: in a 480-high image y = 0 reads row 479.
            Raylib_cs.Color At(Vector3 p) => Raylib.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
            var r = At(red);
            var b = At(blue);
            Assert.True(r.R > 150 && r.G < 110 && r.B < 110, $"expected the red ball at {red}, found {r.R},{r.G},{r.B}");
            Assert.True(b.B > 150 && b.R < 120, $"expected the blue sphere at {blue}, found {b.R},{b.G},{b.B}");
            // 135 is half the 270 px width. This catches a picture mirrored left to right, which
            // the colour checks miss because the projection would be mirrored with it.
            Assert.True(red.X > 135, "the ball stands at +X, right of the middle");
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    // The physics demo in a real window: the arm's line and the emoji are drawn where the camera puts
    // them, and once every kind of effect has been on screen a frame's drawing allocates nothing.
    [DisplayFact]
    public void The_renderer_draws_the_demo_effects_where_they_are_and_allocates_nothing_once_warm()
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--size", "270x480" }, out var o, out var e), e);
        var window = DesktopWindow.Open(o);
        Assert.NotNull(window);
        var colours = new Dictionary<string, Raylib_cs.Color>();
        long allocated = 0;
        int effectDraws = 0;
        try
        {
            var scene = PhysicsDemo.Build();
            scene.ThrowExceptions = true;
            var strike = scene.FindAnyActive<GloveStrike>()!;
            var face = scene.FindIncludingInactive("Face")!;
            int frame = 0;
            scene.Draw = s =>
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Raylib.BeginDrawing();
                long before = GC.GetAllocatedBytesForCurrentThread();
                window!.Renderer.Draw(s, w, h);
                // Counts twenty frames, 115 to 134, after the earlier ones have warmed things up.
                // The difference is taken before the pixel readback below, so the image loaded at
                // frame 130 is not charged to the renderer.
                if (frame >= 115 && frame < 135) allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                // Keeps the busiest frame's count, so the check at the end does not depend on
                // which frame that was.
                effectDraws = Math.Max(effectDraws, window.Renderer.EffectDraws);
                if (frame == 75 || frame == 130)
                {
                    // Two moments of one run: the arm's line is sampled at its point 7 on frame
                    // 75, the face at frame 130.
                    var at = frame == 75 ? strike.Arm.GetPosition(7) : face.Position;
                    var p = Camera.Main!.WorldToScreenPoint(at, w, h);
                    // Raylib batches its draw calls, so whatever is still queued must be flushed
                    // before the screen is read or it would be missing from the image.
                    Rlgl.DrawRenderBatchActive();
                    var image = Raylib.LoadImageFromScreen();
                    colours[frame == 75 ? "arm" : "emoji"] = Raylib.GetImageColor(image, (int)p.X, image.Height - 1 - (int)p.Y);
                    Raylib.UnloadImage(image);
                }
                Raylib.EndDrawing();
                frame++;
            };
            // 140 steps carry the run past the last measured frame. The frame counter advances
            // inside the Draw hook, so a step that did not draw would shift the sampled moments.
            for (int i = 0; i < 140; i++)
            {
                window!.BeginFrame(scene, feedPointer: false);
                scene.Step(GameLoop.FixedDelta);
            }
        }
        finally
        {
            window!.Dispose();
        }

        var arm = colours["arm"];
        Assert.True(arm.R > 200 && arm.G > 120 && arm.G < 200 && arm.B < 150, $"expected the orange arm, found {arm.R},{arm.G},{arm.B}");
        var emoji = colours["emoji"];
        Assert.True(emoji.R > 230 && emoji.G > 180 && emoji.G < 225 && emoji.B < 110, $"expected the yellow face, found {emoji.R},{emoji.G},{emoji.B}");
        Assert.True(effectDraws >= 5, $"only {effectDraws} effect draws at most");
        Assert.Equal(0, allocated);
    }
}
