using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class RectTransformTests
{
    // Anchors, pivot, anchored position and size delta against rectangles worked out by hand on a
    // 1080 x 1920 canvas drawn at scale 1 (and at 0.5 on a half-size screen).
    public static TheoryData<string, int, float, float, float, float> Cases => new()
    {
        // name, screen width, expected x min, y min, x max, y max (screen pixels)
        { "centred", 1080, 440, 810, 840, 1010 },
        { "stretched with offsets", 1080, 20, 30, 1040, 1870 },
        { "top-left corner", 1080, 10, 1800, 310, 1900 },
        { "bottom strip", 1080, 50, 40, 1030, 190 },
        { "nested in the top-right corner", 1080, 785, 955, 835, 1005 },
        { "centred, half-size screen", 540, 220, 405, 420, 505 },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Rectangle_on_screen_matches_hand_computation(string name, int width, float x0, float y0, float x1, float y1)
    {
        var f = new UiFixture(width, width * 1920 / 1080);
        var centred = Box(f.Root, "centred", new(400, 200), pos: new(100, -50));
        RectTransform rt = name switch
        {
            "centred" or "centred, half-size screen" => centred,
            "stretched with offsets" => StretchedWithOffsets(f.Root),
            "top-left corner" => Box(f.Root, name, new(300, 100), new(0, 1), new(0, 1), new(0, 1), new(10, -20)),
            "bottom strip" => Box(f.Root, name, new(-100, 150), new(0, 0), new(1, 0), new(0.5f, 0), new(0, 40)),
            _ => Box(centred, name, new(50, 50), new(1, 1), new(1, 1), new(1, 1), new(-5, -5)),
        };
        var r = rt.GetScreenRect();
        Near(new(x0, y0), r.Min);
        Near(new(x1, y1), r.Max);
    }

    static RectTransform StretchedWithOffsets(RectTransform parent)
    {
        var rt = Box(parent, "stretch", Vector2.Zero, Vector2.Zero, Vector2.One);
        rt.OffsetMin = new(20, 30);
        rt.OffsetMax = new(-40, -50);
        Near(new(-60, -80), rt.SizeDelta);
        Near(new(-10, -10), rt.AnchoredPosition);
        return rt;
    }

    [Fact]
    public void Local_position_and_anchored_position_follow_each_other()
    {
        var f = new UiFixture();
        var rt = Box(f.Root, "corner", new(300, 100), new(0, 1), new(0, 1), new(0, 1), new(10, -20));
        // Pivot relative to the canvas's pivot: the top-left anchor sits at (-540, 960).
        Near(new(-530, 940), new(rt.Node.LocalPosition.X, rt.Node.LocalPosition.Y));

        // A screen tweens local y; the anchored view follows.
        rt.Node.LocalPosition = new Vector3(-530, 500, 0);
        Near(new(10, -460), rt.AnchoredPosition);
        Assert.Equal(1900 - 440, rt.GetScreenRect().YMax, 3);

        // Adaptation sets the anchored position; the node follows.
        rt.AnchoredPosition = new(10, -100);
        Assert.Equal(860, rt.Node.LocalPosition.Y, 3);
    }

    [Fact]
    public void Resizing_a_parent_moves_anchored_children_and_stretches_stretched_ones()
    {
        var f = new UiFixture();
        var panel = Box(f.Root, "panel", new(400, 400));
        var fill = Box(panel, "fill", new(-20, -20), Vector2.Zero, Vector2.One);
        var badge = Box(fill, "badge", new(40, 40), Vector2.One, Vector2.One, Vector2.One);

        panel.SizeDelta = new(600, 200);

        Near(new(580, 180), fill.Size);
        var b = badge.GetScreenRect();
        // panel: x 240..840, y 860..1060; fill inset by 10; badge in fill's top-right corner.
        Near(new(830, 1050), b.Max);
        Near(new(790, 1010), b.Min);
        Assert.Equal(Vector2.Zero, badge.AnchoredPosition);
    }

    [Fact]
    public void Copies_keep_their_anchored_values_under_a_new_parent_and_reparenting_can_keep_the_screen_place()
    {
        var f = new UiFixture();
        var template = Node.CreateTemplate("Item");
        var trt = template.AddComponent<RectTransform>();
        trt.SetAnchors(new(0, 1), new(0, 1));
        trt.SizeDelta = new(100, 50);
        trt.AnchoredPosition = new(60, -40);

        var big = Box(f.Root, "big", new(800, 800));
        var copy = Node.Instantiate(template, big.Node).GetComponent<RectTransform>()!;
        Near(new(60, -40), copy.AnchoredPosition);
        Near(new(-400 + 60, 400 - 40), new(copy.Node.LocalPosition.X, copy.Node.LocalPosition.Y));

        var small = Box(f.Root, "small", new(200, 200), pos: new(-300, 0));
        var before = copy.GetScreenRect();
        copy.Node.SetParent(small.Node, worldPositionStays: true);
        Near(before.Min, copy.GetScreenRect().Min);
        // Moved keeping local values: the anchored values stay and the place follows the new parent.
        var ap = copy.AnchoredPosition;
        copy.Node.SetParent(big.Node, worldPositionStays: false);
        Near(ap, copy.AnchoredPosition);
        Near(new(-400 + ap.X, 400 + ap.Y), new(copy.Node.LocalPosition.X, copy.Node.LocalPosition.Y));
    }
}
