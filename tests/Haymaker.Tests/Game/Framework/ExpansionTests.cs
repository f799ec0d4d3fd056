using FrameWork;
using Haymaker.Engine;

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
}
