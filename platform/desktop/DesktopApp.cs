using System.Diagnostics;
using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>Boots the program from parsed options: checks, window or not, scene, loop, clean shutdown.</summary>
public static class DesktopApp
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    /// <summary>Start value of the scene's random source while a script runs.</summary>
    public const int ScriptRandomStart = 20261223;

    public static int Run(LaunchOptions options, TextWriter? errorOut = null)
    {
        var err = errorOut ?? Console.Error;
        // A listener hears every line, whether or not the game has switched the log off, and
        // prints what this run wants; this thread's own printing is muted so none comes out twice.
        // Verbose keeps every line; otherwise only warnings and errors, one line each.
        var print = Log.CurrentOutput;
        IDisposable mute = Log.UseOutput(static (_, _) => { });
        IDisposable verboseEcho = Log.Listen(options.Verbose ? print : QuietLog.Filter(print));
        try
        {
            return RunInner(options, err);
        }
        finally
        {
            verboseEcho.Dispose();
            mute.Dispose();
        }
    }

    // Output files may name a folder that is not there yet (out/ on a fresh clone): make it.
    static string InFolder(string file)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return file;
    }

    static int RunInner(LaunchOptions options, TextWriter err)
    {
        string sceneName = options.Scene ?? SceneCatalog.DefaultName;
        if (!SceneCatalog.TryGet(sceneName, out var build))
        {
            err.WriteLine($"haymaker: unknown scene '{sceneName}' (known: {string.Join(", ", SceneCatalog.Names)})");
            return ExitUsage;
        }

        ScriptPlayer? player = null;
        var traced = new List<string>(options.TraceNodes);
        if (options.Script != null)
        {
            var errors = new List<ScriptError>();
            var script = PointerScript.Load(options.Script, errors);
            if (script == null)
            {
                foreach (var e in errors) err.WriteLine("haymaker: " + e);
                return ExitUsage;
            }
            player = new ScriptPlayer(script);
            foreach (var n in script.TracedNodes)
                if (!traced.Contains(n)) traced.Add(n);
        }

        if (options.DataDir != null)
        {
            try { Directory.CreateDirectory(options.DataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                err.WriteLine($"haymaker: cannot use data folder '{options.DataDir}': {e.Message}");
                return ExitUsage;
            }
        }

        // The profile and the settings live in the user's data folder (or --data-dir), for this
        // run only: runs side by side in one process keep apart.
        string dataDir = options.DataDir != null ? Path.GetFullPath(options.DataDir) : DataFolder.Path;
        // What the first frame needs and the window does not is made meanwhile on other cores.
        string[] startupFiles = sceneName == GameScene.Name ? StartupResources.Read(dataDir) : Array.Empty<string>();
        StartupWarmUp.Begin(sceneName, startupFiles, unheard: options.Headless);
        if (!options.Headless && sceneName == GameScene.Name) StartupWarmUp.BeginUi(dataDir, Path.Combine(dataDir, UiRendering.RasterCache.FolderName));
        // The run starts: every owner declares its settings before the file is opened, so a new
        // settings file lists them all.
        GameSettings.Declare();
        DesktopHost.DeclareSettings();
        DesktopAnalytics.DeclareSettings();
        WindowWatch.DeclareSettings();
        WindowPlacement.DeclareSettings();
        Multisampling.DeclareSettings();
        var settings = Settings.OpenFolder(dataDir);
        foreach (var (key, value) in options.SettingOverrides) settings.Override(key, value);
        if (options.NoAds) settings.Override(TopOnAD.AdOpenSetting.Key, "false");
        var store = KeyValueStore.OpenFolder(dataDir);
        (int Big, int Arena)? start = options.Start is { } asked ? StartAt.Clamp(asked) : null;
        // A run begun elsewhere plays on a copy: the saved progress stays as it was.
        if (start != null) store = StartAt.CopyOf(store);
        // The desktop stands in for the phone's host application, and house adverts for its ad
        // mediation; the run holds them with the store and the settings, and the scene holds the run.
        var phone = new DesktopHost { DataDir = dataDir };
        // Reports to the collection server go over real HTTP; the analytics calls go to a journal.
        using var web = new HttpWebClient();
        var run = new RunContext
        {
            Settings = settings,
            Store = store,
            Host = phone,
            Ads = new Ads.DesktopAdMediation(),
            WebClient = web,
            Analytics = new DesktopAnalytics(dataDir, settings.Get(DesktopAnalytics.LogSetting)),
            Unheard = options.Headless,
        };
        Net_http.AnnounceServer(settings);

        StartupTimeline.Mark("settings, profile");
        IFrameHost host;
        if (options.Headless)
        {
            host = new HeadlessHost(options.Width, options.Height);
        }
        else
        {
            if (!DesktopWindow.DisplayAvailable())
            {
                err.WriteLine("haymaker: no display: run with --headless or under a desktop/Xvfb");
                return ExitFailure;
            }
            var window = DesktopWindow.Open(options, settings);
            if (window == null)
            {
                err.WriteLine("haymaker: no display: run with --headless or under a desktop/Xvfb (the window could not open)");
                return ExitFailure;
            }
            host = window;
            // Sprites painted for this start are kept for the next one (raw pixels, checked when read).
            window.Ui.Sprites.Cache = new UiRendering.RasterCache(Path.Combine(dataDir, UiRendering.RasterCache.FolderName));
            run.Audio = AudioOutput.Device;
            phone.Shake += window.Renderer.Shake;
        }

        FrameTrace? trace = null;
        IDisposable? recording = null;
        try
        {
            if (options.Trace != null)
            {
                try { trace = new FrameTrace(new StreamWriter(InFolder(options.Trace)), traced, ownsWriter: true); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    err.WriteLine($"haymaker: cannot write the trace '{options.Trace}': {e.Message}");
                    return ExitUsage;
                }
            }

            UiRendering.UiFonts.Install(run);
            // A script replays the same frames every time: the scene's dice start the same too.
            if (player != null) run.Random = new RandomSource(ScriptRandomStart);
            // What the game asks for up to its first frame is what the next start reads ahead.
            var requested = new List<string>();
            recording = ResourceLibrary.RecordFileRequests(requested);
            var scene = build(options, run);
            StartupTimeline.Mark("scene built");
            StartupWarmUp.Flush();
            if (start != null) StartAt.Apply(scene, start.Value);
            // Physics solved in a fixed order too, or a heap of coins lands differently each time.
            if (player != null) scene.GetSystem<PhysicsWorld>().Repeatable = true;
            var loop = new GameLoop(scene, host, options.Frames, options.Screenshot, player, trace)
            {
                Watch = host is DesktopWindow ? new WindowWatch(new RaylibWindowEvents(), AudioOutput.SetMuted, feedKeys: player == null) : null,
            };

            ConsoleCancelEventHandler onCancel = (_, e) => { e.Cancel = true; loop.RequestStop(); };
            Console.CancelKeyPress += onCancel;
            var clock = Stopwatch.StartNew();
            // Allocation is counted once the first frames have warmed everything up.
            const int WarmUpFrames = 60;
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                while (loop.RunFrame())
                {
                    if (loop.Frame == 1)
                    {
                        StartupWarmUp.Flush();
                        recording?.Dispose();
                        recording = null;
                        if (sceneName == GameScene.Name) StartupResources.Remember(dataDir, requested, startupFiles);
                        if (sceneName == GameScene.Name && host is DesktopWindow shown)
                        {
                            StartupUi.Remember(dataDir, UiRendering.FontLibrary.Shared, shown.Ui.Sprites.Cache?.TakeUsed());
                            shown.Ui.Sprites.Cache?.ForgetReadAhead();
                        }
                    }
                    if (loop.Frame == WarmUpFrames) allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                }
            }
            finally
            {
                Console.CancelKeyPress -= onCancel;
            }
            clock.Stop();
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            if (options.StateOut != null)
            {
                try { File.WriteAllText(InFolder(options.StateOut), GameSummary.Write(scene)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    err.WriteLine($"haymaker: cannot write the state '{options.StateOut}': {e.Message}");
                }
            }
            // Reports still queued get a last moment, so the log-in of a short session is not lost.
            Net_http.SendWaiting(Net_http.LastSendWithin);
            scene.Quit();

            if (options.Verbose)
            {
                double s = Math.Max(1e-9, clock.Elapsed.TotalSeconds);
                int counted = loop.Frame - WarmUpFrames;
                Log.Info($"ran {loop.Frame} frames in {s:0.000} s: {loop.Frame / s:0.0} frames per second" +
                    (counted > 0 ? $", {allocated / (double)counted:0.#} bytes allocated per frame after the first {WarmUpFrames}" : "") +
                    (host is DesktopWindow w ? $", {w.Renderer.DrawCalls} draw calls in the last frame (UI: {w.Ui.DrawCalls}, {w.Ui.QuadCount} quads)" : ""));
            }
            return ExitOk;
        }
        finally
        {
            recording?.Dispose();
            trace?.Dispose();
            host.Dispose(); // GPU resources, sound, then the window; nothing after
            // The run is over: this thread runs no scene any more, so nothing of the run outlives it.
            if (Scene.Active?.RunContext == run) Scene.Active = null;
        }
    }
}
