/*
 * Checks how the camera, the canvas and single widgets adapt to the screen's shape, measured
 * against a 1080 × 1920 reference. Rig builds an adapted camera and canvas for the tests of screen
 * measurement and resizing, while Screen and Box build plain canvases for the widget tests. A test
 * sets the screen size, steps the scene so that the adapters run, then reads the resulting sizes.
 * Some tests leave out the step on purpose, to show that adaptation happens as soon as a component
 * is added or enabled.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Adaptation;

public class AdaptationTests
{
    /// <summary>A scene holding a 2D camera and a scaled canvas, both adapted, on a screen of the given size.</summary>
    sealed class Rig
    {
        /// <summary>
        /// Created before the constructor body runs, so the nodes made there without a parent join
        /// this scene. ThrowExceptions lets an error inside a component fail the test.
        /// </summary>
        public readonly Scene Scene = new() { ThrowExceptions = true };
        public readonly Camera Camera;
        public readonly AdaptationCamera2D CameraAdapter;
        public readonly Canvas Canvas;
        public readonly CanvasScaler Scaler;
        public readonly AdaptationCanvas CanvasAdapter;

        public Rig(int w, int h)
        {
            // The size is set before any adapter exists, so the first measurement already sees the
            // shape under test.
            Scene.Screen.SetSize(w, h);
            var cam = new Node("Camera2D");
            Camera = cam.AddComponent<Camera>();
            Camera.Orthographic = true;
            CameraAdapter = cam.AddComponent<AdaptationCamera2D>();
            var canvas = new Node("Canvas");
            Canvas = canvas.AddComponent<Canvas>();
            Scaler = canvas.AddComponent<CanvasScaler>();
            CanvasAdapter = canvas.AddComponent<AdaptationCanvas>();
        }

        public void Frame() => Scene.Step(1 / 60f);
        public AdaptationManager Manager => AdaptationManager.Instance;
    }

    /// <summary>
    /// The reference ratio is 1080 / 1920 = 0.5625. On 1080 × 2340 the ratio is 0.4615, so the
    /// camera size grows by 0.5625 / 0.4615 = 1.21875, and 15.76 × 1.21875 = 19.2075. The tablet's
    /// 0.75 is wider than the reference and keeps 15.76. Landscape gives 15.76 × 0.5625 = 8.865.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 19.2075f, 0f)]   // tall phone: the whole authored width shows; match width
    [InlineData(1536, 2048, 15.76f, 1f)]     // tablet: the reference height; match height
    [InlineData(1080, 1920, 15.76f, 0f)]     // the reference itself
    [InlineData(1920, 1080, 8.865f, 0f)]     // landscape: width × 0.5; match left as it was
    public void Camera_and_canvas_fit_the_first_frame_of_each_screen_shape(int w, int h, float orthoSize, float match)
    {
        var rig = new Rig(w, h);
        rig.Frame();
        Assert.Equal(orthoSize, rig.Camera.OrthographicSize, 2);
        Assert.Equal(match, rig.Scaler.MatchWidthOrHeight);
        Assert.Equal(w > h, rig.Manager.wideMode);
        Assert.Equal(0.5625f, rig.Manager.defaultRatio, 5);
        Assert.Equal(new Vector2(w, h), rig.Manager.screenSize);
        Assert.Equal(new Vector2(1080, 1920), rig.Scaler.ReferenceResolution);
    }

    [Theory]
    [InlineData(9, 21)]
    [InlineData(9, 19.5)]
    [InlineData(9, 16)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    public void Every_portrait_shape_from_9_21_to_3_4_shows_the_whole_reference_canvas(double wr, double hr)
    {
        // The width is rounded to whole pixels, for example 1600 × 9 / 19.5 = 738.46 to 738, so
        // the ratio is slightly off and the checks below allow half a unit.
        int h = 1600, w = (int)Math.Round(h * wr / hr);
        var rig = new Rig(w, h);
        rig.Frame();
        var size = rig.Canvas.RectTransform.Size;
        // The 1080 × 1920 layout fits whole and one side fills the screen exactly.
        Assert.True(size.X >= 1080 - 0.5f && size.Y >= 1920 - 0.5f, $"canvas {size} on {w}x{h}");
        // Without this check a canvas far larger than the layout would pass too. At 3:4 the height
        // is 1920 and the width 1440; at 9:21 the width is 1080 and the height about 2519.
        Assert.True(MathF.Abs(size.X - 1080) < 0.5f || MathF.Abs(size.Y - 1920) < 0.5f, $"canvas {size} on {w}x{h}");
    }

    [Fact]
    public void A_resize_during_play_re_adapts_on_the_next_frame_and_only_then()
    {
        var rig = new Rig(1080, 2340);
        int calls = 0;
        // The first frame makes the initial measurement before the listener is added, so only
        // later resizes are counted.
        rig.Frame();
        rig.Manager.onScreenResize += () => calls++;
        rig.Scene.Run(30);
        Assert.Equal(0, calls);

        rig.Scene.Screen.SetSize(1536, 2048);
        rig.Frame();
        Assert.Equal(1, calls);
        Assert.Equal(15.76f, rig.Camera.OrthographicSize, 2);
        Assert.Equal(1f, rig.Scaler.MatchWidthOrHeight);
        // With the height matched, the scale is the screen height over the reference height, 2048
        // / 1920 = 1.0667.
        Assert.Equal(2048f / 1920f, rig.Canvas.ScaleFactor, 4);

        // To landscape the canvas keeps matching what it matched.
        rig.Scene.Screen.SetSize(1920, 1080);
        rig.Frame();
        Assert.Equal(2, calls);
        Assert.Equal(8.865f, rig.Camera.OrthographicSize, 3);
        Assert.Equal(1f, rig.Scaler.MatchWidthOrHeight);

        rig.Scene.Screen.SetSize(1080, 2340);
        // Five frames pass but the count rises by one only: a resize is announced once, not on
        // each frame that follows it.
        rig.Scene.Run(5);
        Assert.Equal(3, calls);
        Assert.Equal(0f, rig.Scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void Each_camera_adaptation_posts_ChangeOrthographicSize()
    {
        var rig = new Rig(1080, 2340);
        var heard = new Heard();
        MessageCenter.Instance.add_handle(heard);
        rig.Scene.Run(3);
        // Three frames yield one message, so adapting is tied to a measured change and not to the
        // frame.
        Assert.Single(heard.Types, "ChangeOrthographicSize");
        rig.Scene.Screen.SetSize(1080, 1920);
        rig.Scene.Run(3);
        Assert.Equal(2, heard.Types.Count);
        // Thirty frames at an unchanged size add nothing to the two messages.
        rig.Scene.Run(30);
        Assert.Equal(2, heard.Types.Count);
    }

    [Fact]
    public void A_destroyed_adapter_hears_nothing_more_and_one_made_later_adapts_at_once()
    {
        var rig = new Rig(1080, 2340);
        rig.Frame();
        Node.Destroy(rig.Camera.Node);
        // A frame passes between the destruction and the resize, so the adapter is gone before the
        // next notification.
        rig.Frame();
        rig.Scene.Screen.SetSize(1536, 2048);
        rig.Frame();                                    // would throw on a destroyed camera's scene
        // The size is still the tall phone's. Had the destroyed adapter heard the resize to 1536 ×
        // 2048, it would be 15.76.
        Assert.Equal(19.2075f, rig.Camera.OrthographicSize, 2);

        // A screen's canvas made after the first measurement matches height straight away on a tablet.
        var late = new Node("LateCanvas");
        late.AddComponent<Canvas>();
        var scaler = late.AddComponent<CanvasScaler>();
        // The adapter is added last because it needs the scaler on its node. No frame is stepped
        // before the check, so the adapter must use the measurement already taken instead of
        // waiting for a resize.
        late.AddComponent<AdaptationCanvas>();
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Fact]
    public void In_OnEnable_mode_the_first_notification_already_knows_the_reference_ratio()
    {
        var scene = new Scene { ThrowExceptions = true };
        scene.Screen.SetSize(1080, 2340);
        var holder = new Node("Adaptation");
        // The node is inactive while the component is added, which leaves time to choose the
        // resize type before enabling triggers the measurement.
        holder.SetActive(false);
        var manager = holder.AddComponent<AdaptationManager>();
        manager.resizeType = AdaptationManager.ResizeType.OnEnable;
        holder.SetActive(true);                         // measured on enable, before its start
        Assert.Same(manager, AdaptationManager.Instance);
        var cam = new Node("Camera2D");
        var camera = cam.AddComponent<Camera>();
        cam.AddComponent<AdaptationCamera2D>();
        // No frame has been stepped. Reaching 19.2075 needs the 0.5625 reference ratio, so that
        // ratio must be known by the time of enabling.
        Assert.Equal(19.2075f, camera.OrthographicSize, 2);
    }

    // ---------------------------------------------------------------- widgets

    static RectTransform Box(Node parent, string name, Vector2 pos, Vector2 size)
    {
        var rt = new Node(name, parent).AddComponent<RectTransform>();
        rt.SizeDelta = size;
        rt.AnchoredPosition = pos;
        return rt;
    }

    /// <summary>
    /// Makes a scene with a scaled canvas but no adapter on it, so size changes in the widget tests
    /// come from the component under test. The new scene takes the parentless canvas node, so a
    /// second call in one test builds a separate world.
    /// </summary>
    static (Scene, RectTransform Root) Screen(int w, int h)
    {
        var scene = new Scene { ThrowExceptions = true };
        scene.Screen.SetSize(w, h);
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        return (scene, canvas.GetComponent<RectTransform>()!);
    }

    [Fact]
    public void A_column_stretches_and_its_gaps_grow_on_a_tall_screen()
    {
        var (scene, root) = Screen(1080, 2340);
        var column = Box(root.Node, "Column", new Vector2(30, 0), new Vector2(800, 1200));
        var a = Box(column.Node, "A", new Vector2(0, 400), new Vector2(600, 100));
        var b = Box(column.Node, "B", new Vector2(0, 250), new Vector2(600, 100));
        var c = Box(column.Node, "C", new Vector2(0, -50), new Vector2(600, 100));
        var ui = column.Node.AddComponent<AdaptationUI>();
        // The listed order matters: intervals are measured between neighbours in this list, from
        // top to bottom.
        ui.m_trans.AddRange(new[] { a.Node, b.Node, c.Node });
        scene.Step(1 / 60f);

        // f = 1.21875 is how much taller than the reference the screen is, and s = 1.27275 adds a
        // fixed 0.054 to it.
        float f = 0.5625f / (1080f / 2340f), s = f + 0.054f;
        // The authored gaps are 400 - 250 = 150 and 250 - (-50) = 300; they are stored
        // unstretched.
        Assert.Equal(new[] { 150f, 300f }, ui.m_intervals);
        // The top widget moves down by half the extra stretch of its own height: 400 - 0.21875 ×
        // 0.5 × 400 = 356.25.
        float y0 = 400 - MathF.Abs((f - 1) * 0.5f * 400);
        // The widgets were placed at x = 0 but end at 30, the column's own x.
        UiNear(new Vector2(30, y0), a.AnchoredPosition);
        // Each following widget hangs from the one above by its gap times s: 356.25 - 190.9125 =
        // 165.3375, then 165.3375 - 381.825 = -216.4875.
        UiNear(new Vector2(30, y0 - 150 * s), b.AnchoredPosition);
        UiNear(new Vector2(30, y0 - 150 * s - 300 * s), c.AnchoredPosition);
        Assert.All(new[] { a, b, c }, r => Assert.Equal(new Vector3(1, s, 1), r.Node.LocalScale));
        // The stretch goes to the listed widgets; scaling the column as well would apply it twice.
        Assert.Equal(Vector3.One, column.Node.LocalScale);
    }

    [Fact]
    public void A_lone_widget_and_a_scroll_view_stretch_on_a_tall_screen_and_nothing_moves_on_the_reference()
    {
        float f = 0.5625f / (1080f / 2340f), s = f + 0.054f;
        var (scene, root) = Screen(1080, 2340);
        var lone = Box(root.Node, "Lone", new Vector2(10, 600), new Vector2(300, 200));
        lone.Node.AddComponent<AdaptationUI>();
        var view = Box(root.Node, "View", new Vector2(0, -200), new Vector2(900, 1000));
        view.Node.AddComponent<ScrollRect>();
        view.Node.AddComponent<AdaptationUI>();
        scene.Step(1 / 60f);
        // For a lone widget the 0.054 also counts in the shift: 600 - 600 × 0.27275 × 0.5 =
        // 518.175.
        UiNear(new Vector2(10, 600 - MathF.Abs(600 * ((f - 1 + 0.054f) * 0.5f))), lone.AnchoredPosition);
        Assert.Equal(new Vector3(1, s, 1), lone.Node.LocalScale);
        // A scroll view gets a taller rect, 1000 × 1.27275 = 1272.75, in place of a scale, so its
        // content is not distorted.
        UiNear(new Vector2(900, 1000 * s), view.SizeDelta, 0.01f);
        UiNear(new Vector2(0, -200 * s), view.AnchoredPosition);
        Assert.Equal(Vector3.One, view.Node.LocalScale);

        var (refScene, refRoot) = Screen(1080, 1920);
        var same = Box(refRoot.Node, "Lone", new Vector2(10, 600), new Vector2(300, 200));
        same.Node.AddComponent<AdaptationUI>();
        refScene.Step(1 / 60f);
        // Exact equality is meant: at the reference ratio not even the fixed 0.054 is applied.
        Assert.Equal(new Vector2(10, 600), same.AnchoredPosition);
        Assert.Equal(Vector3.One, same.Node.LocalScale);
    }

    [Fact]
    public void Content_is_sized_to_its_items_and_keeps_the_measured_item_until_reset()
    {
        var (scene, root) = Screen(1080, 1920);
        var row = Box(root.Node, "Row", Vector2.Zero, new Vector2(100, 300));
        // Anchors and pivot on the left edge make the row grow to the right, so its left offset
        // stays 0 while the right one equals the width.
        row.SetAnchors(new Vector2(0, 0.5f), new Vector2(0, 0.5f));
        row.Pivot = new Vector2(0, 0.5f);
        var hlg = row.Node.AddComponent<HorizontalLayoutGroup>();
        hlg.Spacing = 10;
        hlg.Padding = new RectOffset(20, 20, 0, 0);
        for (int i = 0; i < 5; i++) Box(row.Node, "Item" + i, Vector2.Zero, new Vector2(200, 200));
        var adapt = row.Node.AddComponent<ContentAdapt>();
        adapt.StartToAdapt(false);
        Assert.Equal(880f, row.Size.X, 3);
        Assert.Equal((0f, 880f), (row.OffsetMin.X, row.OffsetMax.X));
        Assert.Equal(300f, row.Size.Y);

        var col = Box(root.Node, "Column", Vector2.Zero, new Vector2(500, 10));
        var vlg = col.Node.AddComponent<VerticalLayoutGroup>();
        vlg.Spacing = 5;
        vlg.Padding = new RectOffset(0, 0, 30, 10);
        var first = Box(col.Node, "Cell0", Vector2.Zero, new Vector2(400, 120));
        for (int i = 1; i < 4; i++) Box(col.Node, "Cell" + i, Vector2.Zero, new Vector2(400, 120));
        var cv = col.Node.AddComponent<ContentAdapt>();
        cv.type = ContentAdapt.LayoutType.Verrtical;
        cv.StartToAdapt(false);
        // Three gaps of 5, padding of 30 + 10 and four items of 120 give 535.
        Assert.Equal(new Vector2(0, 15 + 40 + 480), col.SizeDelta);

        first.SizeDelta = new Vector2(400, 150);
        cv.StartToAdapt(false);                         // cached item height
        // The first cell is now 150 high, yet the total stays at 535 because the height measured
        // by the first call is reused.
        Assert.Equal(535f, col.SizeDelta.Y);
        cv.StartToAdapt(true);
        // Passing true measures again: the first cell's 150 is taken for all four items, giving
        // 600, although the others are still 120.
        Assert.Equal(15 + 40 + 600f, col.SizeDelta.Y);

        // No items: left alone.
        var empty = Box(root.Node, "Empty", Vector2.Zero, new Vector2(70, 80));
        empty.Node.AddComponent<ContentAdapt>().StartToAdapt(true);
        Assert.Equal(new Vector2(70, 80), empty.SizeDelta);
    }

    sealed class Heard : IMessage
    {
        public readonly List<string> Types = new();
        public void message(s_message m) { if (m.m_type != null) Types.Add(m.m_type); }
    }

    /// <summary>
    /// Compares by distance, because stretched positions carry float rounding that exact equality
    /// would reject.
    /// </summary>
    static void UiNear(Vector2 expected, Vector2 actual, float eps = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");
}
