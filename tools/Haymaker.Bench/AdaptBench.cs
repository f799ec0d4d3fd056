/*
 * Times Scene.Step on a widget screen, first with a steady window and then with a new window size
 * before each step. Run builds the scene, warms it up and hands each case to Report as a delegate.
 * Both cases share the one scene, so the steady case depends on the size being set back after the
 * warm-up.
 */
using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Bench;

/// <summary>
/// Layout adaptation's costs on a screen of 200 widgets: a frame while the window keeps its size
/// (the manager's per-frame look at the screen), and a frame in which the window changes shape
/// (camera and canvas re-fitted, layout and draw list rebuilt), with bytes allocated per frame.
/// </summary>
public static class AdaptBench
{
    public const string Mode = "adapt";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        var scene = new Scene("adapt-bench");
        scene.Screen.SetSize(1080, 2340);
        var cam = new Node("Camera2D");
        cam.AddComponent<Camera>().Orthographic = true;
        cam.AddComponent<AdaptationCamera2D>();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<AdaptationCanvas>();
        var root = canvas.GetComponent<RectTransform>()!;
        // Integer division gives the row, so widgets i and i + 10 share a cell when i % 20 is
        // below 10. For i = 37 the column is 7 and the row 1: anchors from (0.7, 0.1) to (0.8,
        // 0.2).
        for (int i = 0; i < 200; i++)
        {
            var rt = new Node("W" + i, root.Node).AddComponent<RectTransform>();
            rt.SetAnchors(new Vector2(i % 10 / 10f, i / 20 / 10f), new Vector2(i % 10 / 10f + 0.1f, i / 20 / 10f + 0.1f));
            rt.SizeDelta = new Vector2(-8, -8);
            rt.Node.AddComponent<Image>().Color = Color.FromBytes((byte)(i * 7), 120, 200);
        }

        (int W, int H)[] shapes = { (1080, 2340), (1536, 2048), (1080, 1920), (1242, 2688) };
        // Warms up by time, not by count, going round the shapes so that the resizing path is
        // compiled before it is measured.
        var warm = Stopwatch.StartNew();
        for (int i = 0; warm.ElapsedMilliseconds < 1500; i++)
        {
            var (w, h) = shapes[i % shapes.Length];
            scene.Screen.SetSize(w, h);
            scene.Step(1 / 60f);
        }

        // One untimed step takes in the return to the first size, which would otherwise fall into
        // the steady case.
        scene.Screen.SetSize(1080, 2340);
        scene.Step(1 / 60f);
        Report("window keeps its size", frames, () => scene.Step(1 / 60f));
        int k = 0;
        Report("window changes shape every frame", frames, () =>
        {
            var (w, h) = shapes[k++ % shapes.Length];
            scene.Screen.SetSize(w, h);
            scene.Step(1 / 60f);
        });
        return 0;
    }

    static void Report(string name, int frames, Action frame)
    {
        // Allocated before the counter is read, so the array is not charged to the frames.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            sw.Restart();
            frame();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        // Read before sorting and printing, whose allocations are not the frames'. The counter
        // sees this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        // Indexes into the sorted times: with 3000 frames the median is entry 1500 and p99 entry
        // 2970. Milliseconds times 1000 give microseconds.
        Console.WriteLine($"{name}: median {times[frames / 2] * 1000:0.0} us, p99 {times[frames * 99 / 100] * 1000:0.0} us per frame, {bytes / (double)frames:0.#} bytes allocated per frame");
    }
}
