/*
 * Times a shop-like screen under several kinds of change and, separately, packs the built-in
 * sprites into one PNG. Run gets the scene, the UI system and the few widgets it will disturb from
 * BuildScreen, warms up, then hands Report one closure per case; pointer raycasts are timed last
 * in a loop of their own. The cases share one scene and run in order, so each starts from where
 * the previous one left the hand, the panel and the text. Sheet uses none of that: it rasterises,
 * places and blends sprites through Composite.
 */
using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Bench;

/// <summary>
/// The UI toolkit's costs on a screen of 300 widgets: layout, hit testing and draw-list building per
/// frame, when nothing changes, when one widget moves, when a whole panel slides, and a forced
/// layout pass. Also writes a contact sheet of the built-in sprites.
/// </summary>
public static class UiBench
{
    public const string Mode = "ui";

    /// <summary>
    /// Gives the contact sheet its own Mode and Run pair, the shape the benches have, since
    /// UiBench.Run is already taken by the timings.
    /// </summary>
    public static class SheetMode
    {
        public const string Mode = "ui-sheet";
        public static int Run(string[] args) => Sheet(args);
    }

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 2000;
        var (scene, ui, hand, panel, label) = BuildScreen();
        Console.WriteLine($"screen: {CountGraphics(scene)} widgets drawn, {ui.DrawList.Count} draw commands");

        // Warm up every path measured below for long enough that the JIT has finished tiering up.
        var warm = Stopwatch.StartNew();
        // Each pass steps the scene twice: once inside MoveOnce with only the hand moved, once
        // after the label has changed.
        for (int i = 0; warm.ElapsedMilliseconds < 1500; i++)
        {
            MoveOnce(scene, hand, i);
            label.Content = (i % 2 == 0) ? "Level 12" : "Level 13";
            scene.Step(1 / 60f);
            _ = ui.IsPointerOverUI;
        }

        // The pointer rests on the screen and is hit-tested every frame, as the strike asks.
        scene.Pointer.MoveTo(new Vector2(540, 900));
        Report("nothing changes (+ IsPointerOverUI)", frames, ui, () => { scene.Step(1 / 60f); _ = ui.IsPointerOverUI; });
        // One counter serves the three changing cases and is not reset between them, so a case's
        // first value depends on how many frames ran before it.
        int k = 0;
        Report("one widget moves (the guide hand)", frames, ui, () => { MoveOnce(scene, hand, k++); _ = ui.IsPointerOverUI; });
        Report("a whole panel slides (local y tween)", frames, ui, () =>
        {
            var lp = panel.Node.LocalPosition;
            // The offset climbs from 0 to 398 in steps of 2 and then jumps back to 0, so the panel
            // has a new position on every frame.
            panel.Node.LocalPosition = new Vector3(lp.X, (k++ % 200) * 2f, lp.Z);
            scene.Step(1 / 60f);
        });
        Report("a text in a grid changes (layout pass)", frames, ui, () =>
        {
            // The text alternates because setting the same string again might leave nothing to lay
            // out; this label sits in a grid cell.
            label.Content = (k++ % 2 == 0) ? "Level 12" : "Level 13";
            scene.Step(1 / 60f);
        });

        var rnd = new Random(7);
        // The points are drawn before the clock starts, so random numbers cost the raycast figure
        // nothing, and the fixed seed repeats them from run to run. The length must stay a power
        // of two: the loop wraps with i & 4095, so cast 5000 uses point 904.
        var pts = new Vector2[4096];
        for (int i = 0; i < pts.Length; i++) pts[i] = new Vector2(rnd.Next(1080), rnd.Next(1920));
        int hits = 0;
        var sw = Stopwatch.StartNew();
        const int casts = 200_000;
        for (int i = 0; i < casts; i++) if (ui.Raycast(pts[i & 4095]) != null) hits++;
        sw.Stop();
        // Milliseconds times 1000 over the casts gives microseconds each: 50 ms for 200,000 casts
        // prints 0.250. The hit share is a whole percentage, rounded down.
        Console.WriteLine($"raycast: {sw.Elapsed.TotalMilliseconds * 1000 / casts:0.000} us each ({hits * 100 / casts}% hit)");
        return 0;
    }

    /// <summary>
    /// Swings the hand up to 200 units either side of centre, keeping its height, and steps the
    /// scene itself, so a measured frame that calls this must not step again.
    /// </summary>
    static void MoveOnce(Scene scene, RectTransform hand, int i)
    {
        hand.AnchoredPosition = new Vector2(MathF.Sin(i * 0.1f) * 200, hand.AnchoredPosition.Y);
        scene.Step(1 / 60f);
    }

    /// <summary>
    /// Runs one case and prints its cost. The UI counters only have meaning as differences, so they
    /// are read before and after. Needs at least one frame, as the mean and percentiles are taken
    /// from the array.
    /// </summary>
    static void Report(string name, int frames, UISystem ui, Action frame)
    {
        int rebuilds = ui.RebuildCount, layouts = ui.LayoutCount;
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gc0 = GC.CollectionCount(0);
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before the sort and the printing, so their allocations stay out of the per-frame
        // figure; it counts this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double mean = times.Average();
        // Percentiles are positions in the sorted times: with 2000 frames, p50 is entry 1000 and
        // p99 entry 1980.
        Console.WriteLine($"{name,-42} mean {mean:0.0000} ms  p50 {times[frames / 2]:0.0000}  p99 {times[frames * 99 / 100]:0.0000}  " +
                          $"alloc {bytes / (double)frames:0.0} B/frame  gen0 {GC.CollectionCount(0) - gc0}  rebuilds {ui.RebuildCount - rebuilds}  layouts {ui.LayoutCount - layouts}");
    }

    static int CountGraphics(Scene s)
    {
        var list = new List<Graphic>();
        s.FindAllActive(list);
        return list.Count;
    }

    // A shop-like screen: a header, a paged grid of 90 cells (background, icon, price) in a scroll
    // view, a bottom bar of buttons with labels, a fade group, and the guide hand on top: 300 widgets.
    static (Scene, UISystem, RectTransform, RectTransform, Text) BuildScreen()
    {
        var scene = new Scene { ThrowExceptions = true };
        scene.Screen.SetSize(1080, 2340);
        var root = new Node("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var ui = scene.GetSystem<UISystem>();
        var rt = canvas.RectTransform;

        var panel = Box(rt, "bg", Vector2.Zero, Vector2.Zero, Vector2.One);
        var bg = panel.Node.AddComponent<Image>();
        bg.Sprite = SpriteLibrary.Find("ui/panel");
        bg.Type = ImageType.Sliced;
        panel.Node.AddComponent<CanvasGroup>();

        var header = Box(panel, "header", new Vector2(700, 120), new(0.5f, 1), new(0.5f, 1), pos: new(0, -100));
        header.Node.AddComponent<Image>().Sprite = SpriteLibrary.Find("ui/panel_header");
        Label(header, "title", "SHOP", 60);

        var view = Box(panel, "view", new Vector2(960, 1400));
        view.Node.AddComponent<Image>().Color = new Color(0, 0, 0, 0.1f);
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Ten pages of 960, anchored and pivoted at the left edge so the first page shows first.
        // Ninety cells in 3 rows make 30 columns: 30 × 280 + 29 × 20 + 60 of padding = 9040, which
        // fits the 9600.
        var content = Box(view, "content", new Vector2(960 * 10, 1400), new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
        scroll.Content = content;
        var grid = content.Node.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(280, 300);
        grid.Spacing = new Vector2(20, 40);
        grid.Padding = new RectOffset(30, 30, 40, 40);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 3;
        Text? firstLabel = null;
        for (int i = 0; i < 90; i++)
        {
            var cell = Box(content, "cell" + i, new Vector2(280, 300));
            var img = cell.Node.AddComponent<Image>();
            img.Sprite = SpriteLibrary.Find("ui/btn_blue");
            img.Type = ImageType.Sliced;
            cell.Node.AddComponent<Button>();
            var icon = Box(cell, "icon", new Vector2(160, 160), pos: new(0, 30));
            icon.Node.AddComponent<Image>().Sprite = SpriteLibrary.Find("commonAtlas/fist_icon_" + (i % 8));
            var t = Label(cell, "price", (500 * (i + 1)).ToString(), 40);
            // Y grows upwards: the icon covers -50 to 110 and the price -130 to -70, so they don't
            // overlap within the cell.
            t.RectTransform.AnchoredPosition = new Vector2(0, -100);
            // Keeps the first cell's price, the text Run changes to force a layout pass.
            firstLabel ??= t;
        }

        var bar = Box(panel, "bottom", new Vector2(1000, 160), new(0.5f, 0), new(0.5f, 0), pos: new(0, 120));
        var h = bar.Node.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 20;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < 4; i++)
        {
            var b = Box(bar, "btn" + i, new Vector2(220, 120));
            var img = b.Node.AddComponent<Image>();
            img.Sprite = SpriteLibrary.Find("ui/btn_green");
            img.Type = ImageType.Sliced;
            b.Node.AddComponent<Button>();
            Label(b, "label", "BTN " + i, 40);
        }
        for (int i = 0; i < 15; i++)
        {
            var dot = Box(panel, "dot" + i, new Vector2(32, 32), new(0.5f, 0), new(0.5f, 0), pos: new(-300 + i * 40, 300));
            dot.Node.AddComponent<Image>().Sprite = SpriteLibrary.Find(i == 0 ? "ui/dot_on" : "ui/dot");
        }
        // A child of the canvas, not of the panel, so sliding the panel leaves it where it is.
        var hand = Box(rt, "hand", new Vector2(128, 128), pos: new(0, -400));
        hand.Node.AddComponent<Image>().Sprite = SpriteLibrary.Find("ui/hand");

        // One step before returning, because Run reads the draw list's count straight away.
        scene.Step(1 / 60f);
        return (scene, ui, hand, panel, firstLabel!);
    }

    /// <summary>
    /// Adds a child rectangle, centred in its parent unless told otherwise. A missing aMax falls
    /// back to aMin, giving a point anchor where size is the real size; with anchors 0 to 1, as for
    /// the background, a zero size fills the parent.
    /// </summary>
    static RectTransform Box(RectTransform parent, string name, Vector2 size, Vector2? aMin = null, Vector2? aMax = null, Vector2? pivot = null, Vector2 pos = default)
    {
        var n = new Node(name, parent.Node);
        var r = n.AddComponent<RectTransform>();
        r.SetAnchors(aMin ?? new(0.5f, 0.5f), aMax ?? aMin ?? new(0.5f, 0.5f));
        if (pivot != null) r.Pivot = pivot.Value;
        r.SizeDelta = size;
        r.AnchoredPosition = pos;
        return r;
    }

    static Text Label(RectTransform parent, string name, string s, int size)
    {
        var r = Box(parent, name, new Vector2(260, 60));
        var t = r.Node.AddComponent<Text>();
        t.Content = s;
        t.FontSize = size;
        t.Alignment = TextAnchor.MiddleCenter;
        t.OutlineWidth = 3;
        // Keeps labels out of hit testing, so a pointer over a button's text reaches the button.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>Rasterises every built-in sprite into one picture: ui-sheet [out.png] [scale] [atlas|-] [font].</summary>
    public static int Sheet(string[] args)
    {
        string path = args.Length > 0 ? args[0] : "sprites.png";
        // Invariant culture, so "0.5" means one half whatever the machine's locale; text that
        // doesn't parse gives 1.
        float scale = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 1f;
        // "-" stands for all atlases, so that the font argument can follow without naming one.
        string? only = args.Length > 2 && args[2] != "-" ? args[2] : null;
        // "font": texts in recipes drawn with the game font, as the window draws them.
        ITextPainter? painter = args.Length > 3 && args[3] == "font" ? new Haymaker.Desktop.UiRendering.GlyphTextPainter() : null;
        var sprites = SpriteLibrary.Atlases.Where(a => only == null || a.Name == only).SelectMany(a => a.Sprites).ToList();
        var sw = Stopwatch.StartNew();
        // ToList forces the rasterising to happen here, between the two clock readings; a lazy
        // query would move it out of the timing.
        var images = sprites.Select(sp => SpriteRasterizer.Rasterize(sp, scale, painter)).ToList();
        sw.Stop();
        const int pad = 12, rowWidth = 1600;
        int x = pad, y = pad, rowH = 0;
        var places = new List<(int X, int Y)>();
        foreach (var img in images)
        {
            // Fills rows left to right. With images 500 wide, x runs 12, 524, 1036; a fourth at
            // 1548 would pass 1600, so it starts a new row below the tallest image of the last.
            if (x + img.Width + pad > rowWidth) { x = pad; y += rowH + pad; rowH = 0; }
            places.Add((x, y));
            x += img.Width + pad;
            rowH = Math.Max(rowH, img.Height);
        }
        // The last row is never closed in the loop, so its height is added here.
        var sheet = new RasterImage(rowWidth, y + rowH + pad);
        // A mid-tone checker so light and dark sprites both show.
        for (int py = 0; py < sheet.Height; py++)
            for (int px = 0; px < sheet.Width; px++)
            {
                int i = (py * sheet.Width + px) * 4;
                // Squares of 16 pixels: pixel (16, 0) gives 1 + 0, odd, hence the lighter 140.
                byte v = ((px / 16 + py / 16) % 2 == 0) ? (byte)120 : (byte)140;
                sheet.Pixels[i] = v; sheet.Pixels[i + 1] = (byte)(v + 20); sheet.Pixels[i + 2] = (byte)(v + 40); sheet.Pixels[i + 3] = 255;
            }
        for (int i = 0; i < images.Count; i++) Composite(sheet, images[i], places[i].X, places[i].Y);
        File.WriteAllBytes(path, sheet.EncodePng());
        Console.WriteLine($"{sprites.Count} sprites rasterised at x{scale} in {sw.Elapsed.TotalMilliseconds:0} ms -> {path}");
        return 0;
    }

    /// <summary>
    /// Blends src over dst at the given offset, weighting colour by the source's alpha: 200 at
    /// alpha 128 over 120 gives 160. The destination's alpha stays at the 255 the checker set.
    /// There is no clipping, so the offsets must keep src inside dst, as Sheet's placing is meant
    /// to ensure.
    /// </summary>
    static void Composite(RasterImage dst, RasterImage src, int ox, int oy)
    {
        for (int y = 0; y < src.Height; y++)
            for (int x = 0; x < src.Width; x++)
            {
                int si = (y * src.Width + x) * 4, di = ((oy + y) * dst.Width + ox + x) * 4;
                float a = src.Pixels[si + 3] / 255f;
                for (int c = 0; c < 3; c++) dst.Pixels[di + c] = (byte)(src.Pixels[si + c] * a + dst.Pixels[di + c] * (1 - a));
            }
    }
}
