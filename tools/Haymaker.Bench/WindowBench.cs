/*
 * Plays a scripted game run in a real window and reports what each frame cost, split by phase of
 * play. Run reads the arguments, opens the window, attaches one DrawRecorder to both the 3D and
 * the UI renderer, and then steps GameLoop until the script ends. PhaseOf classes each frame
 * before it runs, TimedHost measures the drawing inside it, and the recorder replays its draws
 * straight afterwards. The figures are added up in one Sample per phase, and Row turns those sums
 * into printed averages once the loop is over.
 */
using System.Diagnostics;
using Haymaker.Desktop;
using Haymaker.Desktop.Rendering;
using Haymaker.Desktop.Scripting;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// The game scene in a real window (run it under xvfb-run), played through its menu, aiming and the
/// glove's flight by a pointer script at the fixed 1/60 s step with no frame-rate cap. Per phase: fps,
/// mean and p99 frame time split into logic, 3D submit, UI and swap, draw calls, bytes allocated.
/// Every frame's draws are recorded and then sent again with nothing but raylib calls in the way
/// (no scene, culling, sorting or batch building): the bare replay is the floor, and the ratio says
/// how far the game is above it.
/// Usage: window [WxH, default 540x960] [script] [--cold] [--set key=value ...]
/// </summary>
public static class WindowBench
{
    public const string Mode = "window";

    // Menu for 3 s, the tap, the zoom and the wait before the rig may aim, 2.5 s of aiming that sweeps
    // the curve both ways, then the glove's flight and return.
    const string DefaultScript = """
        wait 3
        tap 540 1500
        wait 2.5
        press 540 500
        drag 640 500 0.5
        drag 440 500 1.2
        drag 548 500 0.8
        release
        wait 3
        quit
        """;

    /// <summary>
    /// None marks frames that are run but not measured; Run keeps no Sample for it, so it must be
    /// filtered out before the lookup.
    /// </summary>
    enum Phase { None, Menu, Aiming, Flight }

    /// <summary>
    /// Running sums for one phase, divided by Count only when printed. Total and Bare keep every
    /// frame's time instead, because a percentile can't be worked out from a sum.
    /// </summary>
    sealed class Sample
    {
        public readonly List<double> Total = new();
        public double Logic, Prepare, Scene3D, Ui, Swap;
        public long Bytes, DrawBytes;
        public int AllocatingFrames;
        public long PrepareBytes, SceneBytes, UiBytes;
        public long DrawCalls;
        public int Count;
        public readonly List<double> Bare = new();
        public double Bare3D, BareUi, BareSwap;
        public long Culled, Merged;
        /// <summary>
        /// Time spent gathering the 3D draws. It is already inside Scene3D and is printed as a
        /// share of it, so the two must not be added.
        /// </summary>
        public double Collect;
        public long Vertices, MergedVertices;
    }

    /// <summary>The program's window, with the time and the heap bytes of each frame's drawing kept (the window tests read them too).</summary>
    public sealed class TimedHost : IFrameHost
    {
        public readonly DesktopWindow Window;
        /// <summary>
        /// Holds the last Draw only and is overwritten by the next, so Run reads it after each
        /// frame.
        /// </summary>
        public double DrawMs;
        public long DrawBytes;
        public TimedHost(DesktopWindow w) => Window = w;
        public bool IsHeadless => false;
        public float FrameDelta => Window.FrameDelta;
        public bool CloseRequested => Window.CloseRequested;
        public void BeginFrame(Scene scene, bool feedPointer) => Window.BeginFrame(scene, feedPointer);
        public void Draw(Scene scene, IReadOnlyList<string> screenshots)
        {
            // The counter covers the calling thread alone, so what other threads allocate during
            // the draw is not in DrawBytes.
            long b = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            Window.Draw(scene, screenshots);
            DrawMs = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            DrawBytes = GC.GetAllocatedBytesForCurrentThread() - b;
        }
        public void SaveShownFrame(string path) => Window.SaveShownFrame(path);
        /// <summary>
        /// The host owns the window: disposing the host closes it, and Run does not dispose the
        /// window separately.
        /// </summary>
        public void Dispose() => Window.Dispose();
    }

    /// <summary>
    /// Returns 0 when the script has played, 1 when there is no display or the window did not open,
    /// and 2 for refused options or a script that can't be read.
    /// </summary>
    public static int Run(string[] args)
    {
        string size = "540x960";
        string? scriptPath = null;
        var sets = new List<string>();
        bool cold = false;
        for (int i = 0; i < args.Length; i++)
        {
            // The extra step of i consumes the key=value, so it is not read again as a size or a
            // script path.
            if (args[i] == "--set" && i + 1 < args.Length) sets.Add(args[++i]);
            else if (args[i] == "--cold") cold = true;
            else if (args[i].Contains('x') && char.IsDigit(args[i][0])) size = args[i];
            else scriptPath = args[i];
        }
        // What the program keeps in its data folder between starts (the sprite rasters, the lists of
        // content files and of what the first frame made, what the runtime compiled) the benchmark
        // keeps here; --cold empties it first, as on a first start.
        var keptDir = Path.Combine(Path.GetTempPath(), "haymaker-window-bench");
        if (cold && Directory.Exists(keptDir)) Directory.Delete(keptDir, recursive: true);
        Directory.CreateDirectory(keptDir);
        // Comes after the folder is emptied and made, since a later delete would take away what is
        // kept there for this run.
        StartupJit.Begin(keptDir);
        if (!DesktopWindow.DisplayAvailable())
        {
            Console.Error.WriteLine("window needs a display: run it under xvfb-run");
            return 1;
        }
        // The size and overrides go through the program's own option parser, so a malformed one is
        // refused here with its message. A frame rate of 0 is what leaves the loop uncapped.
        var optionArgs = new List<string> { "--size", size, "--fps", "0" };
        foreach (var s in sets) { optionArgs.Add("--set"); optionArgs.Add(s); }
        if (!LaunchOptions.TryParse(optionArgs.ToArray(), out var o, out var err))
        {
            Console.Error.WriteLine(err);
            return 2;
        }
        var errors = new List<ScriptError>();
        var script = scriptPath != null ? PointerScript.Load(scriptPath, errors) : PointerScript.Parse(DefaultScript, "window-bench", errors);
        if (script == null)
        {
            foreach (var e in errors) Console.Error.WriteLine(e);
            return 2;
        }

        Log.Enabled = false;
        // Settings and store live in memory, so a player's saved progress or options can't change
        // the figures and the run leaves none behind.
        var settings = Settings.InMemory();
        foreach (var (key, value) in o.SettingOverrides) settings.Override(key, value);
        var run = new RunContext
        {
            Settings = settings,
            Store = KeyValueStore.InMemory(),
            Ads = new Haymaker.Desktop.Ads.DesktopAdMediation(),
            Host = new DesktopHost { DataDir = Path.GetTempPath() },
            Random = new RandomSource(DesktopApp.ScriptRandomStart),
        };

        // Zero point for openedMs, builtMs and firstFrameMs. They are all elapsed times from here,
        // so the length of a stage is the difference between two of them.
        long startTicks = Stopwatch.GetTimestamp();
        StartupTimeline.Mark("bench ready");
        var startupFiles = StartupResources.Read(keptDir);
        StartupWarmUp.Begin(GameScene.Name, startupFiles);
        StartupWarmUp.BeginUi(keptDir, Path.Combine(keptDir, RasterCache.FolderName));
        var window = DesktopWindow.Open(o, settings);
        if (window == null) return 1;
        // The same folder that BeginUi was given above; the two paths have to stay equal for the
        // cache to find what was prepared.
        window.Ui.Sprites.Cache = new RasterCache(Path.Combine(keptDir, RasterCache.FolderName));
        var host = new TimedHost(window);
        var recorder = new DrawRecorder();
        window.Renderer.Recorder = recorder;
        window.Ui.Recorder = recorder;
        try
        {
            UiFonts.Install(run);
            StartupTimeline.Mark("fonts");
            double openedMs = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
            var requested = new List<string>();
            // Stays open from before the scene is built until the first frame is done, so the list
            // covers the files asked for by both.
            var recording = ResourceLibrary.RecordFileRequests(requested);
            var scene = GameScene.Build(run: run);
            StartupTimeline.Mark("scene built");
            double builtMs = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
            var player = new ScriptPlayer(script);
            var loop = new GameLoop(scene, host, 0, null, player, null);
            var phases = new Dictionary<Phase, Sample> { [Phase.Menu] = new(), [Phase.Aiming] = new(), [Phase.Flight] = new() };
            double firstFrameMs = 0, sinceStartMs = 0;
            string firstSplit = "";
            int frame = 0;
            // The first second warms the JIT, the textures and the glyph atlases: not counted.
            const int WarmUp = 60;
            while (true)
            {
                // Taken before the frame runs, so a frame that changes the phase counts towards
                // the one it started in. With 60 warm-up frames at 1/60 s, the default script's 3
                // s in the menu leave about 120 counted.
                var phase = frame < WarmUp ? Phase.None : PhaseOf(scene);
                recorder.Recording = phase != Phase.None;
                if (recorder.Recording) recorder.BeginFrame();
                long own0 = recorder.OwnBytes;
                // The recorder's own allocations are taken off at both ends, leaving the game's.
                // If the thread allocates 5000 bytes during the frame and OwnBytes grows by 800,
                // bytes comes out as 4200.
                long b0 = GC.GetAllocatedBytesForCurrentThread() - recorder.OwnBytes;
                long t0 = Stopwatch.GetTimestamp();
                bool more = loop.RunFrame();
                double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - recorder.OwnBytes - b0;
                recorder.EndFrame();
                // The frame's time and bytes are already read, so saving the start-up lists does
                // not count towards them.
                if (frame == 0)
                {
                    recording.Dispose();
                    StartupResources.Remember(keptDir, requested, startupFiles);
                    StartupUi.Remember(keptDir, FontLibrary.Shared, window.Ui.Sprites.Cache?.TakeUsed());
                    window.Ui.Sprites.Cache?.ForgetReadAhead();
                    firstFrameMs = Stopwatch.GetElapsedTime(startTicks).TotalMilliseconds;
                    // Counted from the start of the process, so unlike firstFrameMs it includes
                    // loading the runtime and everything before startTicks.
                    sinceStartMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    var fc = window.LastFrameCost;
                    firstSplit = $"logic {total - host.DrawMs:0}, UI prepare {fc.Prepare:0}, 3D {fc.Scene3D:0}, UI {fc.Ui:0}, swap {fc.Swap:0}";
                }
                if (phase != Phase.None)
                {
                    var s = phases[phase];
                    var c = window.LastFrameCost;
                    // The renderer's counters and LastFrameCost are read before the replay, which
                    // is handed the same renderer.
                    int draws = window.Renderer.DrawCalls + window.Ui.DrawCalls;
                    s.Culled += window.Renderer.Culled;
                    s.Merged += window.Renderer.MergedDraws;
                    s.Collect += window.Renderer.CollectMilliseconds;
                    s.Vertices += window.Renderer.Vertices;
                    s.MergedVertices += window.Renderer.MergedVertices;
                    // The same frame again at once, bare, so both meet the same load on the machine.
                    if (recorder.FrameCount > 0)
                    {
                        long tb = Stopwatch.GetTimestamp();
                        var bc = recorder.Replay(recorder.FrameCount - 1, window.Renderer);
                        s.Bare.Add(Stopwatch.GetElapsedTime(tb).TotalMilliseconds);
                        s.Bare3D += bc.Scene3D; s.BareUi += bc.Ui; s.BareSwap += bc.Swap;
                    }
                    // Dropped after each counted frame, so recorded draws don't pile up over the
                    // run.
                    recorder.Clear();
                    s.Count++;
                    s.Total.Add(total);
                    // Whatever RunFrame did outside drawing: a frame of 4.0 ms with 3.1 ms in Draw
                    // adds 0.9 ms here.
                    s.Logic += total - host.DrawMs;
                    s.Prepare += c.Prepare;
                    s.Scene3D += c.Scene3D;
                    s.Ui += c.Ui;
                    s.Swap += c.Swap;
                    s.Bytes += bytes;
                    // Needs OwnBytes to keep counting through Replay and Clear, as it is compared
                    // with the value from before the frame.
                    s.DrawBytes += host.DrawBytes - (recorder.OwnBytes - own0);
                    if (bytes > 0) s.AllocatingFrames++;
                    s.PrepareBytes += c.PrepareBytes;
                    s.SceneBytes += c.SceneBytes - (recorder.OwnBytes - own0);
                    s.UiBytes += c.UiBytes;
                    s.DrawCalls += draws;
                }
                frame++;
                // Tested last, so the frame on which the loop reports its end is still counted.
                if (!more) break;
            }

            // The stages are differences: opened at 400 ms, built at 550 and first frame at 620
            // print as 400, 150 and 70. The renderers' share is what remains of the opening after
            // GL and sound, with the fonts included.
            Console.WriteLine($"window {size}, msaa {window.Samples}x, renderer \"{window.GpuRenderer}\"; first frame shown {sinceStartMs:0} ms after the process started ({firstFrameMs:0} ms after the window began to open: window {openedMs:0} ms (GL {window.OpenMilliseconds:0}, sound started {window.SoundMilliseconds:0}, renderers made {openedMs - window.OpenMilliseconds - window.SoundMilliseconds:0}), scene {builtMs - openedMs:0} ms, first frame {firstFrameMs - builtMs:0} ms: {firstSplit}); " +
                $"load {File.ReadAllText("/proc/loadavg").Trim()}");
            Console.WriteLine("start-up, ms since the process started: " + StartupTimeline.Describe());
            Console.WriteLine($"{"phase",-8} {"who",-5} {"frames",6} {"fps",6} {"mean",6} {"p99",6} {"logic",6} {"prep",6} {"3D",6} {"UI",6} {"swap",6} {"draws",6} {"B/frame",8}");
            foreach (var (phase, s) in phases)
            {
                // Also guards the divisions by Count and the average in Row, which throws on an
                // empty list.
                if (s.Count == 0) { Console.WriteLine($"{phase,-8} (no frames: the script never got there)"); continue; }
                var game = Row(phase.ToString(), "game", s.Total, s.Logic, s.Prepare, s.Scene3D, s.Ui, s.Swap, s.DrawCalls, s.Bytes, s.Count);
                // Logic, preparation and bytes are passed as 0 because the replay measures none of
                // them; the draw calls are those of the game's own frames.
                var bareMean = Row("", "bare", s.Bare, 0, 0, s.Bare3D, s.BareUi, s.BareSwap, s.DrawCalls, 0, s.Count);
                // A game mean of 2.4 ms over a bare mean of 1.6 ms prints 1.50. The counts use
                // whole-number division, so 125 merged meshes over 50 frames show as 2.
                Console.WriteLine($"{"",-8} ratio game/bare {game / bareMean:0.00}; per frame {s.Culled / s.Count} culled, {s.Merged / s.Count} merged meshes, 3D gathering {s.Collect / s.Count:0.00} ms of the 3D, {s.Vertices / s.Count} mesh vertices ({s.MergedVertices / s.Count} merged); " +
                    $"{s.AllocatingFrames} frames allocated, {s.DrawBytes / (double)s.Count:0} B/frame of it in drawing (prepare {s.PrepareBytes / s.Count}, 3D {s.SceneBytes / s.Count}, UI {s.UiBytes / s.Count})");
            }
            scene.Quit();
            return 0;
        }
        finally
        {
            // Runs on exceptions too. The recorder is detached and emptied before the window it
            // was attached to is closed.
            window.Renderer.Recorder = null;
            window.Ui.Recorder = null;
            recorder.Clear();
            host.Dispose();
        }
    }

    /// <summary>
    /// Reads the phase from the game's live state, so it follows what the game did and not the
    /// script's timing. Missing or destroyed objects give None.
    /// </summary>
    static Phase PhaseOf(Scene scene)
    {
        var gc = GameControl.Instance;
        if (gc == null || gc.IsDestroyed) return Phase.None;
        if (!gc.gameData.TapToStart) return Phase.Menu;
        var rig = PlayerControl.Instance;
        if (rig == null || rig.IsDestroyed) return Phase.None;
        // Tested before the pointer, so a press held during the flight still counts as Flight.
        // With a punch available, only a held pointer in the Aim state counts as Aiming; the
        // pauses between are None.
        if (!rig.punch.canPunch) return Phase.Flight;
        if (scene.Pointer.Held && rig.punch.process == FistProcess.Aim) return Phase.Aiming;
        return Phase.None;
    }

    /// <summary>
    /// Prints one table row and returns the mean, which the caller needs for the ratio. The times
    /// must not be empty; the other figures are sums that are divided by n here.
    /// </summary>
    static double Row(string phase, string who, List<double> frames, double logic, double prep, double d3, double ui, double swap,
        long draws, long bytes, int n)
    {
        var sorted = frames.OrderBy(x => x).ToArray();
        double mean = sorted.Average();
        // The index is cut down to a whole number: 150 frames give 148, the second slowest, while
        // 50 give 49, the slowest, so short phases show their worst frame.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))];
        // Frames per second come from the mean time, so 4 ms prints as 250.0.
        Console.WriteLine($"{phase,-8} {who,-5} {n,6} {1000 / mean,6:0.0} {mean,6:0.00} {p99,6:0.00} {logic / n,6:0.00} {prep / n,6:0.00} {d3 / n,6:0.00} {ui / n,6:0.00} {swap / n,6:0.00} {draws / n,6} {bytes / (double)n,8:0}");
        return mean;
    }
}
