/*
 * Checks what the UI puts into its draw list, and when it rebuilds that list. A test builds
 * widgets on a UiFixture, runs a frame so that layout and drawing take place, then reads the
 * commands back by their source graphic and compares corners, texture coordinates, clip and
 * colour. Expected positions are in screen pixels with y pointing up; the default fixture is 1080
 * x 1920 at scale 1, so a centred widget lies around (540, 960). A change to a widget shows in the
 * list only after another frame.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class DrawListTests
{
    /// <summary>
    /// Copies and filters the list, which allocates, so it has no place inside a stretch that
    /// measures garbage.
    /// </summary>
    static DrawCommand[] Quads(UiFixture f, Graphic source) =>
        f.Ui.DrawList.Commands.ToArray().Where(c => c.Source == source && c.Kind == DrawCommandKind.Quad).ToArray();

    /// <summary>
    /// Shoelace formula over the four corners in order, the last joined to the first. A 400 x 200
    /// quad sums to 160000, and half of that is 80000. The absolute value makes the winding
    /// irrelevant, and a quad with two equal corners counts as the triangle it is.
    /// </summary>
    static float Area(in DrawCommand c)
    {
        Span<Vector2> p = stackalloc Vector2[] { c.P0, c.P1, c.P2, c.P3 };
        float a = 0;
        for (int i = 0; i < 4; i++) a += p[i].X * p[(i + 1) % 4].Y - p[(i + 1) % 4].X * p[i].Y;
        return MathF.Abs(a) * 0.5f;
    }

    [Fact]
    public void A_quiet_screen_rebuilds_nothing_and_allocates_nothing_and_a_moving_widget_costs_one_rebuild_a_frame()
    {
        var f = new UiFixture();
        var panel = Box(f.Root, "panel", new(800, 1200));
        panel.Node.AddComponent<Image>();
        var grid = panel.Node.AddComponent<GridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        for (int i = 0; i < 12; i++)
        {
            var cell = Box(panel, "cell" + i, new(100, 100));
            cell.Node.AddComponent<Image>();
            cell.Node.AddComponent<Button>();
            var label = Widget<Text>(cell, "label", new(100, 40));
            label.Content = "item " + i;
        }
        f.Frame();
        f.Frame();
        int rebuilds = f.Ui.RebuildCount, layouts = f.Ui.LayoutCount, version = f.Ui.DrawList.Version;
        // The pointer resting on a button, held, must not cost anything either.
        f.Scene.Pointer.Press(f.Screen(new(-300, 500)));
        f.Frame();
        f.Frame();
        // Pressing may change how the button looks, so the rebuild count and version are read
        // again once that has settled. The layout count is not: a press must not cause a layout.
        rebuilds = f.Ui.RebuildCount;
        version = f.Ui.DrawList.Version;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 60; i++) f.Frame();
        long quiet = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, quiet);
        Assert.Equal(rebuilds, f.Ui.RebuildCount);
        Assert.Equal(layouts, f.Ui.LayoutCount);
        Assert.Equal(version, f.Ui.DrawList.Version);

        // A screen tweening its panel's local y: one rebuild a frame, still no garbage.
        before = GC.GetAllocatedBytesForCurrentThread();
        // Thirty frames of 5 units each must arrive in AnchoredPosition as 150, with one rebuild a
        // frame and no layout, since moving the panel leaves its children's arrangement alone.
        for (int i = 0; i < 30; i++)
        {
            var lp = panel.Node.LocalPosition;
            panel.Node.LocalPosition = new Vector3(lp.X, lp.Y + 5, lp.Z);
            f.Frame();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(rebuilds + 30, f.Ui.RebuildCount);
        Assert.Equal(layouts, f.Ui.LayoutCount);
        Assert.Equal(150, panel.AnchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.3f, 0.3f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 0.125f)]   // centre, bottom middle, bottom-left corner
    [InlineData(FillMethod.Radial360, 2, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 1, 0.875f, 0.875f)]
    [InlineData(FillMethod.Radial360, 0, 0f, 0f)]
    public void Filled_images_cover_their_share(FillMethod method, int origin, float amount, float share)
    {
        var f = new UiFixture();
        var img = f.Widget<Image>("bar", new(400, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        f.Frame();
        // The radial share is one of area, not of true angle. For 0.125 the piece is a triangle
        // 200 wide and 100 high, 10000 of 80000, although its angle at the centre of this wide
        // image is more than 45 degrees.
        var quads = Quads(f, img);
        Assert.Equal(400 * 200 * share, quads.Sum(q => Area(q)), 1);
    }

    [Fact]
    public void Filled_bar_trims_its_texture_with_its_quad()
    {
        var f = new UiFixture();
        var img = f.Widget<Image>("bar", new(400, 50));
        img.Sprite = new Sprite("bar", 100, 20);
        img.Type = ImageType.Filled;
        img.FillAmount = 0.25f;
        f.Frame();
        // The bar spans x 340 to 740, so a quarter of it ends at 440. P0 is the lower-left corner
        // and P2 the upper-right; v is 0 at the top of the picture.
        var q = Quads(f, img).Single();
        Near(new(340, 935), q.P0);
        Near(new(440, 985), q.P2);
        Near(new(0.25f, 0), q.Uv2);
        Assert.Equal(img.Sprite, q.Sprite);
        img.FillAmount = 7;                                     // clamped
        f.Frame();
        Near(new(740, 985), Quads(f, img).Single().P2);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_stretch_the_rest()
    {
        var f = new UiFixture();
        var img = f.Widget<Image>("panel", new(300, 100));
        img.Sprite = new Sprite("panel", 100, 100) { Border = new Vector4(20, 10, 30, 40) };
        img.Type = ImageType.Sliced;
        f.Frame();
        // The panel spans x 390 to 690 and y 910 to 1010. The left border of 20 and bottom border
        // of 10 in a 100 x 100 sprite give u = 0.2 and v = 1 - 0.1 = 0.9.
        var q = Quads(f, img);
        Assert.Equal(9, q.Length);
        // Lower-left cell: 20 wide, 10 tall, showing the picture's bottom-left corner.
        Near(new(390, 910), q[0].P0);
        Near(new(410, 920), q[0].P2);
        Near(new(0, 1), q[0].Uv0);
        Near(new(0.2f, 0.9f), q[0].Uv2);
        Assert.Equal(300 * 100, q.Sum(x => Area(x)), 1);
    }

    [Fact]
    public void Masks_clip_and_cull_groups_fade_and_canvases_draw_by_sorting_order()
    {
        var f = new UiFixture();
        var view = Box(f.Root, "view", new(200, 200));
        view.Node.AddComponent<RectMask>();
        var group = view.Node.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        var inside = Widget<Image>(view, "inside", new(100, 100), new(80, 0));      // half out on the right
        inside.Color = new Color(1, 1, 1, 0.5f);
        var outside = Widget<Image>(view, "outside", new(100, 100), new(400, 0));
        var back = new Node("Back").AddComponent<Canvas>();
        back.SortingOrder = -3;
        var backImg = Widget<Image>(back.RectTransform, "backdrop", new(100, 100));
        f.Frame();

        // The graphic wholly outside the mask yields no command, while the one crossing its edge
        // carries the mask's rectangle as its clip. Its alpha is 0.5 of the colour times 0.5 of
        // the group.
        var all = f.Ui.DrawList.Commands.ToArray();
        Assert.DoesNotContain(all, c => c.Source == outside);
        var c1 = all.Single(c => c.Source == inside);
        Assert.True(c1.Clipped);
        Near(new(440, 860), c1.Clip.Min);
        Near(new(640, 1060), c1.Clip.Max);
        Assert.Equal(0.25f, c1.Color.A, 4);
        Assert.Equal(backImg, all[0].Source);
        Assert.Equal(-3, all[0].SortingOrder);

        // Touches follow the clip: the visible half takes them, the clipped half does not.
        Assert.Equal(inside, f.Ui.Raycast(f.Screen(new(60, 0))));
        Assert.Null(f.Ui.Raycast(f.Screen(new(120, 0))));
    }

    [Fact]
    public void A_model_view_hands_its_subtree_and_screen_quad_to_the_renderer()
    {
        var f = new UiFixture();
        var model = new Node("GameObjectOnUI");
        var view = f.Widget<ModelView>("preview", new(400, 400), new(0, 300));
        view.Target = model;
        f.Frame();
        // The view's centre is at (540, 960 + 300), so its 400 x 400 square runs from (340, 1060)
        // to (740, 1460).
        var c = f.Ui.DrawList.Commands.ToArray().Single(x => x.Kind == DrawCommandKind.Model);
        Assert.Same(view, c.Model);
        Assert.Same(model, c.Model!.Target);
        Near(new(340, 1060), c.P0);
        Near(new(740, 1460), c.P2);
    }
}
