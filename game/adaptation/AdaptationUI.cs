using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Adaptation;

/// <summary>
/// Stretches a widget, or a column of widgets, to a screen taller than the reference, once at start:
/// each widget grows vertically by the shape factor and the gaps between them grow with it.
/// </summary>
public class AdaptationUI : Component
{
    /// <summary>Extra vertical scale on top of the shape factor.</summary>
    public float m_offset = 0.054f;
    /// <summary>A column of widgets, top first; empty adapts this node alone.</summary>
    public List<Node> m_trans = new();
    /// <summary>Gaps between neighbours of <see cref="m_trans"/>, measured at start.</summary>
    public List<float> m_intervals = new();

    protected override void Start()
    {
        if (m_trans.Count >= 2)
        {
            for (int i = 0; i + 1 < m_trans.Count; i++)
            {
                float y0 = Rt(m_trans[i])?.AnchoredPosition.Y ?? 0;
                float y1 = Rt(m_trans[i + 1])?.AnchoredPosition.Y ?? 0;
                m_intervals.Add(MathF.Abs(y1 - y0));
            }
        }
        ScreenUISelfAdptation();
    }

    static RectTransform? Rt(Node? n) => n?.GetComponent<RectTransform>();

    public void ScreenUISelfAdptation()
    {
        var screen = (Scene ?? Haymaker.Engine.Scene.Active)!.Screen;
        // 1 on a reference-shaped screen, above 1 on taller ones.
        float a = 0.5625f / ((float)screen.Width / screen.Height);
        float s = a + m_offset;
        var own = GetComponent<RectTransform>();

        if (m_intervals.Count > 0)
        {
            if (a == 1f || own == null) return;
            var first = Rt(m_trans[0]);
            if (first == null) return;
            float y0 = first.AnchoredPosition.Y;
            m_trans[0].LocalScale = new Vector3(1, s, 1);
            first.AnchoredPosition = new Vector2(own.AnchoredPosition.X, y0 - MathF.Abs((a - 1) * 0.5f * y0));
            var previous = first;
            for (int i = 1; i < m_trans.Count; i++)
            {
                var rt = Rt(m_trans[i]);
                if (rt == null) continue;
                m_trans[i].LocalScale = new Vector3(1, s, 1);
                float gap = i - 1 < m_intervals.Count ? m_intervals[i - 1] : 0;
                rt.AnchoredPosition = previous.AnchoredPosition - new Vector2(0, gap * s);
                previous = rt;
            }
            return;
        }

        if (own != null && GetComponent<ScrollRect>() != null && a != 1f)
        {
            float y = own.AnchoredPosition.Y;
            var size = own.Rect;
            own.SizeDelta = new Vector2(size.Width, size.Height * s);
            own.AnchoredPosition = new Vector2(own.AnchoredPosition.X, y * s);
            return;
        }

        if (own == null || a == 1f) return;
        float oy = own.AnchoredPosition.Y;
        Node.LocalScale = new Vector3(1, s, 1);
        own.AnchoredPosition = new Vector2(own.AnchoredPosition.X, oy - MathF.Abs(oy * ((a - 1 + m_offset) * 0.5f)));
    }
}
