using System.Diagnostics;
using System.Numerics;
using Haymaker.Desktop.Rendering;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;
using Raylib_cs;

namespace Haymaker.Desktop;

/// <summary>
/// The portrait window: the mouse as the finger (left button), screen size, fullscreen keys, the
/// frame rate, drawing through <see cref="SceneRenderer"/> and screenshots. All GL work stays on the
/// thread that opened it.
/// </summary>
public sealed class DesktopWindow : IFrameHost
{
    public const string Title = "Haymaker";
    const int DefaultFps = 60;

    readonly SceneRenderer renderer;
    readonly UiRenderer ui;
    readonly int? fpsOverride;
    int currentFps = -1;
    bool disposed, drawn;
    // The settings the window's size and position are remembered in; null: not remembered (--size, tests).
    Settings? remember;

    DesktopWindow(int? fpsOverride)
    {
        this.fpsOverride = fpsOverride;
        renderer = new SceneRenderer { LayerMask = ~(1 << Layers.UI) };
        ui = new UiRenderer();
    }

    public SceneRenderer Renderer => renderer;

    public UiRenderer Ui => ui;

    /// <summary>Whether a window could open here at all; on Linux that needs an X or Wayland display.</summary>
    public static bool DisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>Opens the window (and the sound device); null when no window could be made.</summary>
    /// <param name="settings">where the window's placement is remembered between runs (null: nowhere)</param>
    public static DesktopWindow? Open(LaunchOptions options, Settings? settings = null)
    {
        RaylibLog.Install(options.Verbose);
        long opening = Stopwatch.GetTimestamp();
        int samples = Multisampling.Wanted(settings?.Get(Multisampling.Setting) ?? Multisampling.Setting.Default);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (samples == 4 ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady()) return null;
        StartupTimeline.Mark("GL window");
        string? gpu = Multisampling.CurrentRenderer();
        if (samples == Multisampling.Auto)
        {
            samples = Multisampling.IsSoftware(gpu) ? 0 : 4;
            if (samples == 4)
            {
                // Samples are fixed when the window is made: a real GPU gets a new one with them.
                Raylib.CloseWindow();
                Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint);
                Raylib.InitWindow(options.Width, options.Height, Title);
                if (!Raylib.IsWindowReady()) return null;
            }
        }
        Log.Info($"window: renderer {gpu ?? "unknown"}, multisampling {(samples == 0 ? "off" : samples + "x")}");

        // Esc belongs to the game (back, pause), never to a sudden exit.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Small enough to tuck aside, large enough that the 9:21 to 3:4 layouts stay legible.
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        WindowIcon.Set();
        // --size is for this run only; otherwise the window comes back as the player left it.
        var memory = options.Size == null ? settings : null;
        if (memory == null || !WindowMemory.Restore(memory)) FitToMonitor(options.Width, options.Height);

        StartupTimeline.Mark("icon, placement");
        double windowMs = Stopwatch.GetElapsedTime(opening).TotalMilliseconds;
        long sound = Stopwatch.GetTimestamp();
        AudioOutput.OpenInBackground(options.Verbose);
        double soundMs = Stopwatch.GetElapsedTime(sound).TotalMilliseconds;
        StartupTimeline.Mark("sound thread started");
        var made = new DesktopWindow(options.Fps)
        {
            remember = memory,
            Samples = samples, GpuRenderer = gpu ?? "unknown", OpenMilliseconds = windowMs, SoundMilliseconds = soundMs,
        };
        StartupTimeline.Mark("renderers");
        return made;
    }

    static void FitToMonitor(int width, int height)
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        var (w, h) = WindowSizing.FitToMonitor(width, height, mw, mh);
        if (w == width && h == height) return;
        Raylib.SetWindowSize(w, h);
        var at = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)at.X + (mw - w) / 2, (int)at.Y + Math.Max(0, (mh - h) / 2));
    }

    /// <summary>Samples per pixel the window was made with (0: off).</summary>
    public int Samples { get; private init; }

    /// <summary>How long the window and the sound device took to open.</summary>
    public double OpenMilliseconds { get; private init; }
    public double SoundMilliseconds { get; private init; }

    /// <summary>GL_RENDERER of the window's context.</summary>
    public string GpuRenderer { get; private init; } = "unknown";

    public bool IsHeadless => false;

    public float FrameDelta
    {
        get
        {
            float dt = Raylib.GetFrameTime();
            return dt > 0 ? dt : 1f / DefaultFps;
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void BeginFrame(Scene scene, bool feedPointer)
    {
        AudioOutput.Poll();
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            Raylib.ToggleBorderlessWindowed();

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        scene.Screen.SetSize(w, h);

        int want = fpsOverride ?? (scene.Time.TargetFrameRate > 0 ? scene.Time.TargetFrameRate : DefaultFps);
        if (want != currentFps)
        {
            Raylib.SetTargetFPS(want);
            currentFps = want;
        }

        if (feedPointer) FeedPointer(scene.Pointer, h);
    }

    static void FeedPointer(PointerInput pointer, int screenHeight)
    {
        var m = Raylib.GetMousePosition();
        // Screen pixels for the game: origin at the bottom-left, y up.
        var at = new Vector2(m.X, screenHeight - m.Y);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left)) pointer.Press(at);
        else pointer.MoveTo(at);
        if (Raylib.IsMouseButtonReleased(MouseButton.Left)) pointer.Release(at);
        pointer.SetButtons(Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
    }

    public void Draw(Scene scene, IReadOnlyList<string> screenshots)
    {
        long t0 = Stopwatch.GetTimestamp(), a0 = GC.GetAllocatedBytesForCurrentThread();
        Raylib.BeginDrawing();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Model views go into their textures first, so the 3D pass is not interrupted.
        bool first = !drawn;
        if (first) StartupTimeline.Mark("first frame's logic");
        ui.Prepare(scene, w, h);
        if (first) StartupTimeline.Mark("UI prepared");
        long t1 = Stopwatch.GetTimestamp(), a1 = GC.GetAllocatedBytesForCurrentThread();
        renderer.Draw(scene, w, h);
        if (first) StartupTimeline.Mark("3D");
        long t2 = Stopwatch.GetTimestamp(), a2 = GC.GetAllocatedBytesForCurrentThread();
        ui.Draw(scene, w, h);
        long t3 = Stopwatch.GetTimestamp(), a3 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < screenshots.Count; i++) Save(screenshots[i]);
        long t4 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t5 = Stopwatch.GetTimestamp();
        if (first)
        {
            drawn = true;
            StartupTimeline.Mark("first frame shown");
            Log.Info("start-up: " + StartupTimeline.Describe());
        }
        LastFrameCost = new FrameCost
        {
            Prepare = Ms(t1 - t0), Scene3D = Ms(t2 - t1), Ui = Ms(t3 - t2), Swap = Ms(t5 - t4),
            PrepareBytes = a1 - a0, SceneBytes = a2 - a1, UiBytes = a3 - a2,
        };
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Where the last drawn frame's time went (the window benchmark reads it).</summary>
    public FrameCost LastFrameCost { get; private set; }

    public void SaveShownFrame(string path) => Save(path);

    static void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"screenshot: cannot make the folder for '{path}': {e.Message}");
            return;
        }
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) Log.Info("screenshot saved: " + path);
        else Log.Error("screenshot: could not write " + path);
    }

    /// <summary>Frees the GPU resources and the sound device, then closes the window.</summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (remember != null) WindowMemory.Save(remember);
        if (ui.Sprites.Cache is { } cache)
        {
            // The rasters of the last screens are still being written: the next start wants them whole.
            cache.WaitForWrites();
            cache.ReportProblems(Log.Warning);
        }
        ui.Dispose();
        renderer.Dispose();
        AudioOutput.Close();
        Raylib.CloseWindow();
    }
}
