using System.Numerics;

namespace Haymaker.Engine.UI;

/// <summary>One canvas's commands and touch targets, rebuilt in place.</summary>
internal sealed class CommandBuffer
{
    public DrawCommand[] Items = new DrawCommand[32];
    public int Count;
    public HitEntry[] Hits = new HitEntry[16];
    public int HitCount;
    public int SortingOrder;
    public int Sequence;

    public void Clear()
    {
        // Keep the arrays; stale references are overwritten on the next fill.
        if (Count > 0) Array.Clear(Items, 0, Count);
        if (HitCount > 0) Array.Clear(Hits, 0, HitCount);
        Count = 0;
        HitCount = 0;
    }

    public ref DrawCommand Next()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }

    public void AddHit(Graphic g, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Rect clip, bool clipped)
    {
        if (HitCount == Hits.Length) Array.Resize(ref Hits, Hits.Length * 2);
        Hits[HitCount++] = new HitEntry { Graphic = g, P0 = p0, P1 = p1, P2 = p2, P3 = p3, Clip = clip, Clipped = clipped };
    }
}

/// <summary>A touch-blocking widget's screen quad, in drawing order.</summary>
internal struct HitEntry
{
    public Graphic Graphic;
    public Vector2 P0, P1, P2, P3;
    public Rect Clip;
    public bool Clipped;

    public readonly bool Contains(Vector2 p)
    {
        if (Clipped && !Clip.Contains(p)) return false;
        // Inside a convex quad: the point is on the same side of all four edges.
        float a = Cross(P1 - P0, p - P0), b = Cross(P2 - P1, p - P1), c = Cross(P3 - P2, p - P2), d = Cross(P0 - P3, p - P3);
        bool neg = a < 0 || b < 0 || c < 0 || d < 0;
        bool pos = a > 0 || b > 0 || c > 0 || d > 0;
        return !(neg && pos) && (neg || pos);
    }

    static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
