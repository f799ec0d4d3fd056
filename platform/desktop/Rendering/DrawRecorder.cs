using System.Diagnostics;
using System.Numerics;
using Haymaker.Desktop.UiRendering;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Haymaker.Desktop.Rendering;

/// <summary>
/// Keeps what the window drew, frame by frame (every mesh draw with its state, and the UI's quads),
/// so that the same draw list can be sent again with nothing else in the way: no scene, no culling,
/// no sorting, no batch building. What that costs is the floor the renderer is measured against.
/// </summary>
public sealed class DrawRecorder
{
    internal enum DrawKind : byte { Lit, Flat, Shadow }

    internal struct Draw
    {
        public GpuMesh? Gpu;
        public DynamicMesh? Dynamic;
        public Matrix4x4 Transform;   // raylib's, ready for DrawMesh
        public RlColor Colour;
        public Vector3 Emission;
        public Texture2D Texture;
        public DrawKind Kind;
        public bool Unlit, Mirrored, TwoSided, NoDepthWrite;
    }

    internal struct Frame
    {
        public bool Has3D;
        public RlColor Clear;
        public Matrix4x4 Projection, View;
        public SceneRenderer.LightValues Light;
        public int FirstDraw, DrawCount, FirstRun, RunCount, FirstVertex;
    }

    Draw[] draws = new Draw[4096];
    Frame[] frames = new Frame[64];
    UiRun[] runs = new UiRun[256];
    UiVertex[] vertices = new UiVertex[16384];
    int drawCount, frameCount, runCount, vertexCount;
    bool open;

    /// <summary>While false, the renderers record nothing.</summary>
    public bool Recording { get; set; }

    public int FrameCount => frameCount;

    public int DrawCount => drawCount;

    /// <summary>Bytes this recorder allocated growing its own arrays, to leave out of the frame's figures.</summary>
    public long OwnBytes { get; private set; }

    void Grow<T>(ref T[] array, int needed)
    {
        if (needed <= array.Length) return;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int n = array.Length;
        while (n < needed) n *= 2;
        Array.Resize(ref array, n);
        OwnBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Clear()
    {
        for (int i = 0; i < drawCount; i++) draws[i] = default;
        drawCount = frameCount = runCount = vertexCount = 0;
        open = false;
    }

    public void BeginFrame()
    {
        Grow(ref frames, frameCount + 1);
        frames[frameCount++] = new Frame { FirstDraw = drawCount, FirstRun = runCount, FirstVertex = vertexCount };
        open = true;
    }

    ref Frame Current
    {
        get
        {
            if (!open) BeginFrame();
            return ref frames[frameCount - 1];
        }
    }

    internal void Scene(RlColor clear, in Matrix4x4 projection, in Matrix4x4 view, in SceneRenderer.LightValues light)
    {
        ref var f = ref Current;
        f.Has3D = true;
        f.Clear = clear;
        f.Projection = projection;
        f.View = view;
        f.Light = light;
    }

    internal void Add(in Draw d)
    {
        ref var f = ref Current;
        Grow(ref draws, drawCount + 1);
        draws[drawCount++] = d;
        f.DrawCount++;
    }

    internal void Ui(ReadOnlySpan<UiRun> batchRuns, ReadOnlySpan<UiVertex> batchVertices)
    {
        ref var f = ref Current;
        Grow(ref runs, runCount + batchRuns.Length);
        Grow(ref vertices, vertexCount + batchVertices.Length);
        // Runs keep their quad numbers relative to this frame's first vertex.
        batchRuns.CopyTo(runs.AsSpan(runCount));
        batchVertices.CopyTo(vertices.AsSpan(vertexCount));
        runCount += batchRuns.Length;
        vertexCount += batchVertices.Length;
        f.RunCount += batchRuns.Length;
    }

    /// <summary>Ends the frame being recorded (the next draw starts a new one).</summary>
    public void EndFrame() => open = false;

    /// <summary>
    /// Sends recorded frame <paramref name="index"/> again, straight to raylib, and shows it;
    /// returns where its time went.
    /// </summary>
    public FrameCost Replay(int index, SceneRenderer renderer)
    {
        ref readonly var f = ref frames[index];
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        if (f.Has3D) renderer.Replay(in f, draws.AsSpan(f.FirstDraw, f.DrawCount));
        long t1 = Stopwatch.GetTimestamp();
        if (f.RunCount > 0) UiRenderer.SubmitImmediate(runs.AsSpan(f.FirstRun, f.RunCount), vertices.AsSpan(f.FirstVertex));
        long t2 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t3 = Stopwatch.GetTimestamp();
        double k = 1000.0 / Stopwatch.Frequency;
        return new FrameCost { Scene3D = (t1 - t0) * k, Ui = (t2 - t1) * k, Swap = (t3 - t2) * k };
    }
}
