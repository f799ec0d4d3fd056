using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;
using Color = Haymaker.Engine.Color;

namespace Haymaker.Tests.Desktop;

public class UiWindowTests
{
    // Runs frames in a real window, handing the drawn frame to a probe before it is shown.
    static void RunWindow(int w, int h, Scene scene, int frames, Action<int, DesktopWindow> probe)
    {
        Assert.True(LaunchOptions.TryParse(new[] { "--size", $"{w}x{h}" }, out var o, out var e), e);
        var window = DesktopWindow.Open(o);
        Assert.NotNull(window);
        try
        {
            scene.ThrowExceptions = true;
            int frame = 0;
            scene.Draw = s =>
            {
                Raylib.BeginDrawing();
                window!.Renderer.Draw(s, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                window.Ui.Draw(s, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                probe(frame++, window);
                Raylib.EndDrawing();
            };
            for (int i = 0; i < frames; i++)
            {
                window!.BeginFrame(scene, feedPointer: false);
                scene.Step(GameLoop.FixedDelta);
            }
        }
        finally
        {
            window!.Dispose();
        }
    }

    static Raylib_cs.Color Pixel(Vector2 screenYUp)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return Raylib.GetImageColor(image, (int)screenYUp.X, image.Height - 1 - (int)screenYUp.Y); }
        finally { Raylib.UnloadImage(image); }
    }

    // The preview model shows inside its widget, lit, over the widget's background, and the main
    // camera does not draw it where it stands in the world.
    [DisplayFact]
    public void A_model_view_draws_its_model_inside_the_widget_and_the_main_pass_leaves_it_out()
    {
        var scene = new Scene("mv");
        var cam = new Node("Main Camera") { Position = new Vector3(0, 0, -5) }.AddComponent<Camera>();
        cam.ClearColor = Color.FromBytes(0, 160, 0);
        // In plain sight of the main camera, but on the UI layer.
        var model = new Node("GameObjectOnUI") { Layer = Layers.UI };
        var ball = new Node("Ball", model) { Layer = Layers.UI };
        MeshRenderer.Create(ball, PrimitiveShape.Sphere, Color.FromBytes(230, 30, 30)).Material!.Unlit = true;

        var canvas = new Node("Canvas").AddComponent<Canvas>();
        canvas.Node.AddComponent<CanvasScaler>();
        var box = new Node("View", canvas.Node).AddComponent<RectTransform>();
        box.SizeDelta = new Vector2(400, 400);
        box.AnchoredPosition = new Vector2(-300, 600);
        var view = box.Node.AddComponent<ModelView>();
        view.Target = model;
        view.Background = Color.FromBytes(0, 0, 230);
        view.CameraOffset = new Vector3(0, 0, -3);

        Raylib_cs.Color middle = default, corner = default, worldSpot = default;
        RunWindow(270, 480, scene, 4, (f, win) =>
        {
            if (f != 3) return;
            var r = box.GetScreenRect();
            middle = Pixel(r.Center);
            corner = Pixel(new Vector2(r.XMin + 4, r.YMin + 4));
            worldSpot = Pixel(new Vector2(135, 240));
        });
        Assert.True(middle.R > 180 && middle.G < 80 && middle.B < 80, $"expected the red ball in the view, found {middle.R},{middle.G},{middle.B}");
        Assert.True(corner.B > 180 && corner.R < 60, $"expected the view's blue background, found {corner.R},{corner.G},{corner.B}");
        Assert.True(worldSpot.G > 120 && worldSpot.R < 60, $"the main pass drew the UI-layer model: {worldSpot.R},{worldSpot.G},{worldSpot.B}");
    }
}
