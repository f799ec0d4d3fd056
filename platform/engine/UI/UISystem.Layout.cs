/*
 * Sizes and places the nodes that carry layout groups or content size fitters, in two sweeps over
 * one list. CollectLayoutNodes adds parents before their children, so reading the list backwards
 * meets children first and reading it forwards meets parents first. RunLayout ends by marking the
 * draw list dirty, so it has to run before the rebuild check.
 */
namespace Haymaker.Engine.UI;

public sealed partial class UISystem
{
    readonly List<Node> layoutNodes = new();

    // One pass over the active UI: first, from the leaves up, groups work out what they need and
    // fitters size their nodes; then, from the top down, groups place their children.
    void RunLayout()
    {
        layoutDirty = false;
        LayoutCount++;
        // While this is set MarkLayoutDirty does nothing, so sizes written during the pass do not
        // request another one.
        inLayout = true;
        try
        {
            layoutNodes.Clear();
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (c.IsActiveAndEnabled && c.IsRootCanvas) CollectLayoutNodes(c.Node);
            }
            for (int i = layoutNodes.Count - 1; i >= 0; i--)
            {
                var comps = layoutNodes[i].Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is LayoutGroup g && g.Enabled && !g.IsDestroyed) g.CalculateLayoutInput();
                // A second loop, so the node's groups have their needs worked out before its
                // fitter runs, whatever the component order.
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is ContentSizeFitter f && f.Enabled && !f.IsDestroyed) f.SetLayout();
            }
            for (int i = 0; i < layoutNodes.Count; i++)
            {
                var comps = layoutNodes[i].Components;
                for (int k = 0; k < comps.Count; k++)
                    if (comps[k] is LayoutGroup g && g.Enabled && !g.IsDestroyed) g.SetLayout();
            }
            layoutNodes.Clear();
        }
        finally
        {
            inLayout = false;
        }
        MarkDrawDirty();
    }

    void CollectLayoutNodes(Node node)
    {
        var comps = node.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            if (comps[k] is (LayoutGroup or ContentSizeFitter) && comps[k].Enabled)
            {
                layoutNodes.Add(node);
                // One entry per node, even when it has both a group and a fitter.
                break;
            }
        }
        for (int i = 0; i < node.ChildCount; i++)
        {
            var ch = node.GetChild(i);
            if (ch.ActiveSelf) CollectLayoutNodes(ch);
        }
    }
}
