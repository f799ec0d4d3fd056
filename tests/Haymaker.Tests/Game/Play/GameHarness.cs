using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Services;

namespace Haymaker.Tests.Game.Play;

/// <summary>
/// The real game scene booted headless for one test on its thread, in a run of its own: a fresh
/// in-memory store, a fake host, a fixed clock, a fixed random source (the scene's particles and the
/// walkers' start delays, so every run of a test sees the same walks), the shipped content. Frames step at 1/60 s; the pointer
/// is pressed, dragged and released in screen pixels (1080 × 1920, origin bottom-left); every
/// message the bus delivers is recorded by type.
/// </summary>
sealed class GameHarness : IDisposable
{
    public const float Frame = 1f / 60f;
    public static readonly DateTime Noon = new(2026, 3, 7, 12, 0, 0);

    public readonly KeyValueStore Store;
    public readonly FakeHost Host = new();
    public readonly LogCapture Log;
    public readonly Scene Scene;
    /// <summary>The run the scene belongs to (store, settings, host, adverts, clock, the game's data).</summary>
    public readonly RunContext Run;
    public readonly List<string> Messages = new();
    public DateTime Now = Noon;
    readonly Dictionary<string, Node> served = new(StringComparer.Ordinal);
    readonly HashSet<string> hidden = new(StringComparer.Ordinal);

    /// <param name="store">The key-value store the profile lives in (a new empty one when null: a first run).</param>
    /// <param name="screens">Serve empty screen templates under "Prefabs/UI/", so that opened screens show under "PanelParent".</param>
    /// <param name="boot">Run the first frame, in which the level controller starts.</param>
    /// <param name="setUp">Shapes the run before the scene is built (adverts, settings, font metrics).</param>
    public GameHarness(KeyValueStore? store = null, bool screens = true, bool boot = true, Action<GameHarness>? beforeBoot = null,
        Action<RunContext>? setUp = null)
    {
        Store = store ?? KeyValueStore.InMemory();
        Run = new RunContext
        {
            Store = Store,
            Host = Host,
            Clock = () => Now,
            Random = new RandomSource(20261223),
        };
        setUp?.Invoke(Run);
        Log = Haymaker.Engine.Log.Capture();

        if (screens)
            foreach (var name in new[] { "MenuUI", "MainUI", "EndUI", "SignUI", "BoxUI", "RateUI", "SetUI" })
                served["Prefabs/UI/" + name] = Node.CreateTemplate(name);
        GameResources.Serve(Run, path => hidden.Contains(path) ? null! : served.TryGetValue(path, out var n) ? n : Resources.Load(path));

        Scene = GameScene.Build(run: Run);
        Scene.ThrowExceptions = true;
        MessageCenter.Instance.add_handle(new Spy(Messages));
        beforeBoot?.Invoke(this);
        if (boot) Step();
    }

    /// <summary>Makes the resource at <paramref name="path"/> missing for this game, as if the build lacked it.</summary>
    public void Hide(string path) => hidden.Add(path);

    /// <summary>Serves <paramref name="template"/> at <paramref name="path"/> before the shipped content.</summary>
    public void Serve(string path, Node template) => served[path] = template;

    sealed class Spy(List<string> into) : IMessage
    {
        public void message(s_message message) => into.Add(message.m_type ?? "");
    }

    // ---------------------------------------------------------------- reading

    public GameControl Control => GameControl.Instance;
    public GameData Data => Control.gameData;
    public Player Profile => GameDataManager.Instance.player;
    public PlayerControl? Rig => PlayerControl.Instance is { IsDestroyed: false } pc && pc.Node.Scene == Scene ? pc : null;
    public Node Envs => Scene.Find("Envs")!;
    public Node PanelParent => Scene.Find("PanelParent")!;

    /// <summary>Names of the active screens under "PanelParent".</summary>
    public List<string> OpenScreens()
    {
        var list = new List<string>();
        foreach (var c in PanelParent.Children)
            if (c.ActiveSelf) list.Add(c.Name.Replace("(Clone)", ""));
        return list;
    }

    public int Count(string message) => Messages.Count(m => m == message);

    /// <summary>The start marker of sub-level <paramref name="level"/> in the loaded big level.</summary>
    public Node Marker(int level) =>
        Control.currentPrefab!.FindDeep("PlayerPos_" + Profile.bigLevel + "_" + level, includeInactive: false)!;

    // ---------------------------------------------------------------- driving

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Scene.Step(Frame);
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="seconds"/> have passed; true if it held.</summary>
    public bool Until(Func<bool> done, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Scene.Step(Frame);
        }
        return done();
    }

    /// <summary>The start tap stands in for the start menu: the zoom in, then play.</summary>
    public void StartPlay()
    {
        Control.ZoomIn();
        Until(() => Data.TapToStart, 3f);
        Step(); // the messages of the zoom's end arrive
    }

    /// <summary>Lets the messages posted so far arrive, then forgets every one seen.</summary>
    public void ClearMessages()
    {
        Step();
        Messages.Clear();
    }

    public void Press(float x, float y)
    {
        Scene.Pointer.Press(new Vector2(x, y));
        Step();
    }

    /// <summary>Moves the held pointer in a straight line to (x, y), one step a frame, arriving after <paramref name="seconds"/>.</summary>
    public void Drag(float x, float y, float seconds)
    {
        var from = Scene.Pointer.Position;
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 1; i <= frames; i++)
        {
            Scene.Pointer.MoveTo(Vector2.Lerp(from, new Vector2(x, y), i / (float)frames));
            Step();
        }
    }

    public void Release()
    {
        Scene.Pointer.Release();
        Step();
    }

    /// <summary>One strike: press low on the screen, drag sideways by <paramref name="dx"/> pixels, hold a moment, let go.</summary>
    public void Strike(float dx, float x = 540f, float y = 500f)
    {
        Press(x, y);
        Drag(x + dx, y, 0.3f);
        Step(6);
        Release();
    }

    public void Dispose()
    {
        Scene.Quit();
        // The level controller switches the log off for the thread; the log is the thread's, not the run's.
        Haymaker.Engine.Log.Enabled = true;
        Log.Dispose();
        if (Scene.Active?.RunContext == Run) Scene.Active = null;
    }
}
