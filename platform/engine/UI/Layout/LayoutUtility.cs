/*
 * Answers the size queries of layout groups by scanning a node's components on each call, with
 * nothing cached here. An enabled LayoutElement decides first; a negative value falls through to
 * the widgets, or to 0 for flexible size.
 */
namespace Haymaker.Engine.UI;

/// <summary>The sizes layout sees for a node: its <see cref="LayoutElement"/> overrides, else the
/// largest wish of its widgets (texts, images, groups).</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le != null)
        {
            float v = axis == 0 ? le.MinWidth : le.MinHeight;
            if (v >= 0) return v;
        }
        float best = 0;
        var comps = rt.Node.Components;
        // Only groups contribute a minimum; other widgets count as 0.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup g && g.Enabled && !g.IsDestroyed) best = MathF.Max(best, g.TotalMin(axis));
        return best;
    }

    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le != null)
        {
            float v = axis == 0 ? le.PreferredWidth : le.PreferredHeight;
            // Min wins over a smaller preferred override: preferred 30 with min 50 gives 50.
            if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        }
        float best = 0;
        var comps = rt.Node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || c.IsDestroyed) continue;
            // Must come before the ILayoutElement test, which a group also passes and whose
            // getters recalculate. This reads stored totals, so an inner group must be calculated
            // before the outer one.
            if (c is LayoutGroup g) best = MathF.Max(best, g.TotalPreferred(axis));
            else if (c is ILayoutElement e) best = MathF.Max(best, axis == 0 ? e.PreferredWidth : e.PreferredHeight);
        }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        if (le == null) return 0;
        float v = axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return v >= 0 ? v : 0;
    }

    /// <summary>
    /// The first enabled element in component order wins; later ones are ignored.
    /// </summary>
    internal static LayoutElement? Element(RectTransform rt)
    {
        var comps = rt.Node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutElement le && le.Enabled && !le.IsDestroyed) return le;
        return null;
    }
}
