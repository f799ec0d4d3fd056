using System.Diagnostics;
using Haymaker.Desktop;
using Haymaker.Desktop.Demo;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Bench;

/// <summary>
/// The desktop UI renderer's cost on the demo screen in a real window (needs a display; Xvfb will
/// do): CPU time of the UI pass per frame, its draw calls and quads, and what it allocates, both
/// while the screen animates (a new batch every frame) and once it is quiet (the batch is only
/// submitted). `ui-draw [frames] [WxH] [scene]`: another scene of the program (the game's, say) is
/// only measured as it runs.
/// </summary>
public static class UiDrawBench
{
    public const string Mode = "ui-draw";

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 600;
        string size = args.Length > 1 ? args[1] : "540x960";
        string sceneName = args.Length > 2 ? args[2] : UiDemo.Name;
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("ui-draw needs a display: run it under xvfb-run");
            return 1;
        }
        if (!LaunchOptions.TryParse(new[] { "--size", size, "--fps", "0" }, out var o, out var err))
        {
            Console.Error.WriteLine(err);
            return 2;
        }
        var window = DesktopWindow.Open(o);
        if (window == null) return 1;
        var run = new RunContext();
        UiFonts.Install(run);
        try
        {
            if (!SceneCatalog.TryGet(sceneName, out var build))
            {
                Console.Error.WriteLine($"no scene '{sceneName}'");
                return 2;
            }
            if (sceneName != UiDemo.Name)
            {
                DataFolder.Override = Path.Combine(Path.GetTempPath(), "haymaker-bench-" + Environment.ProcessId);
                run.Settings = Settings.OpenFolder();
                run.Store = KeyValueStore.OpenFolder(DataFolder.Path);
            }
            var scene = build(o, run);
            scene.ThrowExceptions = true;
            var times = new List<double>();
            long bytes = 0;
            double modelTime = 0, frameTime = 0;
            bool measuring = false;
            scene.Draw = s =>
            {
                long frameStart = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                long before = GC.GetAllocatedBytesForCurrentThread();
                window.Ui.Prepare(s, w, h);
                long between = GC.GetAllocatedBytesForCurrentThread();
                window.Renderer.Draw(s, w, h);
                before += GC.GetAllocatedBytesForCurrentThread() - between;
                window.Ui.Draw(s, w, h);
                if (measuring)
                {
                    bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                    times.Add(window.Ui.LastDrawMilliseconds);
                    modelTime += window.Ui.ModelMilliseconds;
                }
                Raylib.EndDrawing();
                if (measuring) frameTime += Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
            };
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    window.BeginFrame(scene, feedPointer: false);
                    scene.Step(GameLoop.FixedDelta);
                }
            }
            void Measure(string name)
            {
                times.Clear();
                bytes = 0;
                modelTime = 0;
                frameTime = 0;
                int builds = window.Ui.BatchBuilds;
                measuring = true;
                Frames(frames);
                measuring = false;
                times.Sort();
                Console.WriteLine($"{name,-34} mean {times.Average():0.000} ms  p50 {times[times.Count / 2]:0.000}  p99 {times[times.Count * 99 / 100]:0.000}  " +
                    $"draw calls {window.Ui.DrawCalls}  quads {window.Ui.QuadCount}  batches built {window.Ui.BatchBuilds - builds}/{frames}  alloc {bytes / (double)frames:0.0} B/frame  (model views {modelTime / frames:0.000} ms; whole frame drawn and shown {frameTime / frames:0.00} ms)");
            }

            Frames(240);
            Console.WriteLine($"window {size}: {window.Ui.Sprites.Count} sprite textures, {window.Ui.GlyphPages.Uploads} glyph page uploads");
            if (sceneName != UiDemo.Name)
            {
                Measure("as it runs");
                return 0;
            }
            Measure("animating (bar, timer, fade, glove)");
            // Stop everything that moves in the UI; the glove keeps turning in its view.
            var movers = new Component[] { scene.FindAnyActive<BarAnimator>()!, scene.FindAnyActive<FadePulse>()! };
            foreach (var c in movers) c.Enabled = false;
            Frames(5);
            Measure("quiet (batch only submitted)");
            // The same without the 3D preview: sampling a texture drawn this frame makes the
            // driver finish the 3D picture inside the UI pass, which then pays for it.
            scene.FindAnyActive<Haymaker.Engine.UI.ModelView>()!.Enabled = false;
            Frames(5);
            Measure("quiet, no model view");
            foreach (var c in movers) c.Enabled = true;
            Frames(5);
            Measure("animating, no model view");
            return 0;
        }
        finally
        {
            window.Dispose();
        }
    }
}
