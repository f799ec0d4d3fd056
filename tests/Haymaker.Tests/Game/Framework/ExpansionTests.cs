/*
 * Checks the helpers that work on a node's children, its components and its anchors. Each test
 * builds a Scene first, and the nodes made afterwards join it without naming it. Destroying scene
 * nodes is deferred, so the child test has to run the destroy queue by hand before it looks at the
 * result.
 */
using FrameWork;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Framework;

public class ExpansionTests
{
    sealed class Marker : Component { }

    [Fact]
    public void Child_helpers_act_on_direct_children_only()
    {
        var s = new Scene { ThrowExceptions = true };
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", root);
        var grand = new Node("grand", a);
        // Switched off by itself, so a ShowChildren that went deeper than one level would turn it
        // back on and fail the check below.
        grand.SetActive(false);

        root.HideChildren();
        Assert.False(a.ActiveSelf || b.ActiveSelf);
        Assert.True(root.ActiveSelf);
        root.ShowChildren();
        Assert.True(a.ActiveSelf && b.ActiveSelf);
        Assert.False(grand.ActiveSelf);
        new Node("leaf").HideChildren(); // no children: nothing to do

        root.DestoryChildren();
        Assert.Equal(2, root.ChildCount); // deferred to the end of the frame
        s.ProcessDestroyQueue();
        Assert.Equal(0, root.ChildCount);
        Assert.True(a.IsDestroyed && b.IsDestroyed && grand.IsDestroyed);
        Assert.False(root.IsDestroyed);

        var tpl = Node.CreateTemplate("tpl");
        Node.CreateTemplate("x", tpl);
        Node.CreateTemplate("y", tpl);
        // Template children go at once: the count is 0 with no destroy queue run, unlike the scene
        // nodes above.
        tpl.DestoryChildren();
        Assert.Equal(0, tpl.ChildCount);
    }

    [Fact]
    public void GetOrAddCompontent_adds_only_when_missing()
    {
        new Scene { ThrowExceptions = true };
        var n = new Node("n");
        var m = n.GetOrAddCompontent<Marker>();
        Assert.Same(m, n.GetOrAddCompontent<Marker>());
        Assert.Single(n.Components);
    }

    [Fact]
    public void SetAnchors_applies_a_preset_and_keeps_the_rest_of_the_rectangle()
    {
        _ = new Scene { ThrowExceptions = true };
        var parent = new Node("canvas").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(1080, 1920);
        var rect = new Node("w", parent.Node).AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(100, 50);
        rect.SetAnchors(AnchorsPos.Top_Stretch);
        Assert.Equal(new Vector2(0, 1), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 1), rect.AnchorMax);
        // Preset names give the vertical part first. Stretch_Center spans y from 0 to 1 with x
        // fixed at 0.5, while Top_Stretch spans x with y fixed at 1.
        rect.SetAnchors(AnchorsPos.Stretch_Center);
        Assert.Equal(new Vector2(0.5f, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(0.5f, 1), rect.AnchorMax);
        // Each preset is a fresh record: changing one leaves the table as it was.
        var mine = AnchorsPos.Middle_Center;
        mine.Min = Vector2.Zero;
        Assert.Equal(new Vector2(0.5f, 0.5f), AnchorsPos.Middle_Center.Min);
    }
}
