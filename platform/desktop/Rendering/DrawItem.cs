using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Rendering;

/// <summary>One draw this frame, as sorted by <see cref="SceneRenderer"/>: a mesh renderer or an effect batch.</summary>
internal struct DrawItem
{
    public MeshRenderer? Renderer;
    public GpuMesh? Gpu;
    /// <summary>Set instead of the renderer for particles, lines and sprites.</summary>
    public EffectBatch? Effect;
    public DynamicMesh? EffectMesh;
    /// <summary>Set instead of the renderer for a merged mesh of still scenery (model: identity).</summary>
    public StaticBatches.Batch? Batch;
    /// <summary>Set instead of the renderer for this frame's small moving pieces put together (model: identity).</summary>
    public DynamicBatches.Group? Pieces;
    public Matrix4x4 Model;
    public float DistanceSq;
    public int Queue;
    public bool Transparent;
    public int Order;

    /// <summary>
    /// Opaque before blended; then by render queue; opaque front to back (fewer overdrawn pixels),
    /// blended back to front; ties keep the scene's order so frames are stable.
    /// </summary>
    public static int Compare(DrawItem a, DrawItem b)
    {
        if (a.Transparent != b.Transparent) return a.Transparent ? 1 : -1;
        if (a.Queue != b.Queue) return a.Queue.CompareTo(b.Queue);
        int d = a.Transparent ? b.DistanceSq.CompareTo(a.DistanceSq) : a.DistanceSq.CompareTo(b.DistanceSq);
        return d != 0 ? d : a.Order.CompareTo(b.Order);
    }
}
