using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using Raylib_cs;
using Color = Haymaker.Engine.Color;

namespace Haymaker.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class UiWindowTests
{
    // Runs frames in a real window, handing the drawn frame to a probe before it is shown.
    static void RunWindow(int w, int h, Scene scene, int frames, Action<int, DesktopWindow> probe, Action<int, long>? measure = null)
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
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.Ui.Draw(s, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                measure?.Invoke(frame, GC.GetAllocatedBytesForCurrentThread() - before);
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

    // The game's HUD and toast layer on screen, the cheer word and the toast's plate painted
    // opaque (the real plate is a see-through shade): where the toast covers the cheer the window
    // shows the plate, the cheer shows where it is not covered, and the toast's icon is on top.
    [DisplayFact]
    public void A_toast_is_drawn_over_the_cheer_word()
    {
        using var g = new Haymaker.Tests.Game.Play.GameHarness(screens: false, setUp: Haymaker.Desktop.UiRendering.UiFonts.Install);
        g.StartPlay();
        var hud = g.PanelParent.GetComponentsInChildren<MainUI>(includeInactive: true).Single();
        var layer = g.Scene.Find("prompt_dialog_box")!.GetComponent<prompt_dialog_box>()!;
        hud.ShowScreenText();
        // Half over the cheer, which stands 330 above the middle.
        GameSystem.Instance.show_prompt_dialog_box("+150", "coin", "Coins", 390);
        Raylib_cs.Color covered = default, uncovered = default, onIcon = default;
        bool placed = false;
        int shownAt = -1;
        RunWindow(540, 960, g.Scene, 40, (f, win) =>
        {
            if (layer.m_tiles.Count == 0) return;
            var tile = layer.m_tiles[0];
            if (shownAt < 0)
            {
                // The tile keeps still and keeps its colours for its first 0.2 s.
                shownAt = f;
                Paint(tile.plate!, new Color(0.8f, 0, 0.8f, 1));
                Paint(hud.screenTextImg!, new Color(0, 0.8f, 0, 1));
            }
            if (f != shownAt + 6) return;
            var cheer = hud.screenTextImg!.RectTransform.GetScreenRect();
            var box = tile.obj!.GetComponent<RectTransform>()!.GetScreenRect();
            // Both clear of the tile's texts and icon: the left ends of the two boxes.
            var inBoth = new Vector2(MathF.Max(box.XMin, cheer.XMin) + 8, (MathF.Max(box.YMin, cheer.YMin) + MathF.Min(box.YMax, cheer.YMax)) / 2);
            var cheerOnly = new Vector2(cheer.XMin + 8, (cheer.YMin + box.YMin) / 2);
            placed = cheer.Contains(inBoth) && box.Contains(inBoth) && cheer.Contains(cheerOnly) && !box.Contains(cheerOnly);
            covered = Pixel(inBoth);
            uncovered = Pixel(cheerOnly);
            onIcon = Pixel(tile.icon!.RectTransform.GetScreenRect().Center);
        });
        Assert.True(shownAt >= 0 && placed, "the toast was not shown half over the cheer");
        Assert.True(uncovered.G > 150 && uncovered.R < 60, $"expected the cheer, found {uncovered.R},{uncovered.G},{uncovered.B}");
        Assert.True(covered.R > 150 && covered.G < 60 && covered.B > 150, $"expected the plate over the cheer, found {covered.R},{covered.G},{covered.B}");
        Assert.False(onIcon.R > 150 && onIcon.G < 60 && onIcon.B > 150, "the icon is hidden under its own plate");
    }

    static void Paint(Haymaker.Engine.UI.Image image, Color colour)
    {
        image.SpritePath = "ui/white";
        image.Type = ImageType.Simple;
        image.Color = colour;
    }

    // The demo screen in a window: its buttons and its white title letters are where the layout
    // put them, and once every texture exists a frame's UI pass allocates nothing, rebuilt or not.
    [DisplayFact]
    public void The_demo_screen_draws_its_widgets_and_text_and_allocates_nothing_once_warm()
    {
        var run = new RunContext();
        Haymaker.Desktop.UiRendering.UiFonts.Install(run);
        var scene = Haymaker.Desktop.Demo.UiDemo.Build(run);
        long allocated = 0;
        int builds = 0, whiteInTitle = 0, drawCalls = 0;
        Raylib_cs.Color button = default;
        RunWindow(540, 960, scene, 150, (f, win) =>
        {
            if (f == 100) builds = win.Ui.BatchBuilds;
            if (f == 149)
            {
                builds = win.Ui.BatchBuilds - builds;
                drawCalls = win.Ui.DrawCalls;
                button = Pixel(new Vector2(38, 960 - 190)); // the green button, left of its label
                var title = scene.FindIncludingInactive("Title")!.GetComponent<RectTransform>()!.GetScreenRect();
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                for (int y = (int)title.YMin; y < (int)title.YMax; y += 2)
                    for (int x = (int)title.XMin; x < (int)title.XMax; x += 2)
                    {
                        var c = Raylib.GetImageColor(image, x, image.Height - 1 - y);
                        if (c.R > 235 && c.G > 235 && c.B > 235) whiteInTitle++;
                    }
                Raylib.UnloadImage(image);
            }
        }, measure: (f, bytes) => { if (f >= 100) allocated += bytes; });
        Assert.True(button.G > 150 && button.G > button.R + 40 && button.G > button.B + 40, $"expected the green button, found {button.R},{button.G},{button.B}");
        Assert.True(whiteInTitle > 200, $"only {whiteInTitle} white pixels in the title");
        Assert.True(builds > 40, $"the animated screen was rebuilt only {builds} times");
        // Sprites, glyphs and plain quads share texture pages: a few runs, split by the grid's clip and the model view.
        Assert.InRange(drawCalls, 1, 12);
        Assert.Equal(0, allocated);
    }

    // A bigger window draws the sprites from new rasters at the new scale (not the small ones blown
    // up); a sprite popping in from a fifth of its size is rasterised a few times on the way, not at
    // every scale step, and ends on a raster of its final size.
    [DisplayFact]
    public void Sprites_are_rasterised_again_for_a_bigger_window_and_only_a_few_times_while_they_grow()
    {
        var scene = new Scene("resize");
        new Node("Main Camera").AddComponent<Camera>();
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        canvas.Node.AddComponent<CanvasScaler>();
        var box = new Node("Coin", canvas.Node).AddComponent<RectTransform>();
        box.SizeDelta = new Vector2(300, 300);
        box.Node.AddComponent<Haymaker.Engine.UI.Image>().SpritePath = "commonAtlas/coin";
        var coin = Haymaker.Engine.UI.SpriteLibrary.Find("commonAtlas/coin")!;
        int small = 0, big = 0, grown = 0;
        float smallWidth = 0, bigWidth = 0;
        bool finalRaster = false;
        long mostWhileGrowing = 0;
        RunWindow(270, 480, scene, 60, (f, win) =>
        {
            if (f == 3)
            {
                small = win.Ui.Sprites.Rasterised;
                smallWidth = box.GetScreenRect().Width;
                Raylib.SetWindowSize(540, 960);
            }
            if (f == 19)
            {
                big = win.Ui.Sprites.Rasterised;
                bigWidth = box.GetScreenRect().Width;
                box.Node.LocalScale = new Vector3(0.2f, 0.2f, 1);
            }
            // Twelve frames of growth back to full size, then rest.
            if (f > 19 && f <= 31) box.Node.LocalScale = new Vector3(0.2f + 0.8f * (f - 19) / 12f, 0.2f + 0.8f * (f - 19) / 12f, 1);
            if (f == 59)
            {
                grown = win.Ui.Sprites.Rasterised - big;
                finalRaster = win.Ui.Sprites.HasRaster(coin, Haymaker.Desktop.UiRendering.SpriteTextures.ScaleStep(150f / coin.Width));
            }
        }, (f, bytes) => { if (f > 19) mostWhileGrowing = Math.Max(mostWhileGrowing, bytes); });
        Assert.Equal(1, small);
        Assert.Equal(75f, smallWidth, 1);
        Assert.Equal(150f, bigWidth, 1);
        Assert.Equal(2, big);
        Assert.InRange(grown, 1, 4);
        Assert.True(finalRaster, "the grown sprite was left on a stand-in raster");
        // Its new rasters are painted in buffers made ready with the window's size: no canvas per raster
        // (a 150 px raster used to cost some 600 KB), only the small note of where it went.
        Assert.InRange(mostWhileGrowing, 0, 1024);
    }

    // A picture first shown in the middle of play (a cheer popping in) is painted in buffers made
    // ready with the window: the frame it appears in makes no canvas for it.
    [DisplayFact]
    public void A_sprite_first_shown_mid_play_allocates_no_raster_buffers()
    {
        var scene = new Scene("late");
        new Node("Main Camera").AddComponent<Camera>();
        var canvas = new Node("Canvas").AddComponent<Canvas>();
        canvas.Node.AddComponent<CanvasScaler>();
        var first = new Node("Coin", canvas.Node).AddComponent<RectTransform>();
        first.SizeDelta = new Vector2(100, 100);
        first.Node.AddComponent<Haymaker.Engine.UI.Image>().SpritePath = "commonAtlas/coin";
        int rastersBefore = 0, rastersAfter = 0;
        long appearing = -1;
        RunWindow(540, 960, scene, 8, (f, win) =>
        {
            if (f == 3)
            {
                rastersBefore = win.Ui.Sprites.Rasterised;
                // The same quad with a new picture, so only the picture is new to the renderer.
                first.SizeDelta = new Vector2(360, 360);
                first.Node.GetComponent<Haymaker.Engine.UI.Image>()!.SpritePath = "commonAtlas/diamond";
            }
            if (f == 7) rastersAfter = win.Ui.Sprites.Rasterised;
        }, (f, bytes) => { if (f == 4) appearing = bytes; });
        Assert.Equal(rastersBefore + 1, rastersAfter);
        Assert.InRange(appearing, 0, 1024);
    }

    // Pictures go onto a shared page at the place they are told, each with its own edge around it;
    // when the pages are full they are emptied and the new picture still finds room.
    [DisplayFact]
    public unsafe void Texture_pages_place_pictures_apart_and_start_again_when_full()
    {
        var scene = new Scene("pages");
        new Node("Main Camera").AddComponent<Camera>();
        var seen = new List<(int Generation, Raylib_cs.Color Centre, Raylib_cs.Color Edge, bool Inside)>();
        RunWindow(64, 64, scene, 1, (f, win) =>
        {
            using var pages = new Haymaker.Desktop.UiRendering.UiTexturePages(side: 64, maxPages: 1);
            Assert.False(pages.Fits(63, 10));
            for (int i = 0; i < 5; i++)
            {
                // 20 x 20 of one colour each: two to a row with their edges, four to the page.
                var px = new byte[20 * 20 * 4];
                for (int k = 0; k < px.Length; k += 4) { px[k] = (byte)(50 * i); px[k + 1] = 200; px[k + 2] = 10; px[k + 3] = 255; }
                Assert.True(pages.Add(px, 20, 20, out uint tex, out var uv));
                var texture = new Texture2D { Id = tex, Width = 64, Height = 64, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                var image = Raylib.LoadImageFromTexture(texture);
                var centre = Raylib.GetImageColor(image, (int)((uv.X + uv.Z) * 32), (int)((uv.Y + uv.W) * 32));
                // The texel just outside the picture repeats its edge.
                var edge = Raylib.GetImageColor(image, (int)(uv.X * 64) - 1, (int)(uv.Y * 64) - 1);
                Raylib.UnloadImage(image);
                seen.Add((pages.Generation, centre, edge, uv.X >= 0 && uv.Z <= 1 && uv.Y >= 0 && uv.W <= 1 && Math.Abs((uv.Z - uv.X) * 64 - 20) < 1e-3));
            }
        });
        Assert.Equal(new[] { 0, 0, 0, 0, 1 }, seen.Select(s => s.Generation));
        for (int i = 0; i < 5; i++)
        {
            Assert.True(seen[i].Inside);
            Assert.Equal((50 * i, 200, 10), (seen[i].Centre.R, seen[i].Centre.G, seen[i].Centre.B));
            Assert.Equal((50 * i, 200, 10), (seen[i].Edge.R, seen[i].Edge.G, seen[i].Edge.B));
        }
    }
}
