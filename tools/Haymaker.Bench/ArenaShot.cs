using System.Globalization;
using System.Numerics;
using Haymaker.Desktop;
using Haymaker.Desktop.Ads;
using Haymaker.Desktop.Scripting;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// One strike in one arena, played the way the program plays a pointer script headless: a fresh run
/// (empty store, first-run profile on the chosen big level, the script's dice), the program's own
/// frame loop at 1/60 s, the start menu tapped, the zoom in, then press, drag, hold and release, all
/// through the pointer. The level flow enters the arena before the tap, as a start at that arena does.
/// Each run gets a thread of its own and a run of its own, so nothing of one strike reaches the next.
/// </summary>
public static class ArenaShot
{
    public const float PressX = 540f, PressY = 500f;
    public const float StartTapX = 540f, StartTapY = 1500f;
    /// <summary>The menu has slid in by then.</summary>
    public const float MenuSeconds = 0.5f;
    /// <summary>From the start tap until aiming is allowed: the menu slides out, then the 1.5 s zoom.</summary>
    public const float ZoomSeconds = 1.85f;
    public const float DragSeconds = 0.3f;
    public const float HoldSeconds = 0.1f;
    /// <summary>A glove that has not come home and ended the arena by then is a fault of the game.</summary>
    public const float OutcomeSeconds = 8f;

    /// <summary>The pointer script of a strike <paramref name="dx"/> reference pixels to the side, pressed <paramref name="wait"/> s after aiming is allowed.</summary>
    /// <param name="screenshot">A picture to take while the finger holds the aim (with a window).</param>
    public static string Script(float dx, float wait, string? screenshot = null)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join('\n',
            "wait " + MenuSeconds.ToString(c),
            $"tap {StartTapX.ToString(c)} {StartTapY.ToString(c)}",
            "wait " + (ZoomSeconds + wait).ToString("0.###", c),
            $"press {PressX.ToString(c)} {PressY.ToString(c)}",
            $"drag {(PressX + dx).ToString("0.##", c)} {PressY.ToString(c)} {DragSeconds.ToString(c)}",
            screenshot != null ? "screenshot " + screenshot : "",
            "wait " + HoldSeconds.ToString(c),
            "release",
            "");
    }

    /// <summary>What one strike came to.</summary>
    public readonly record struct Outcome(bool Won, bool Struck, int Frames);

    /// <summary>The stack a thread that plays runs needs (deep prefab trees are copied recursively).</summary>
    public const int StackBytes = 16 * 1024 * 1024;

    /// <summary>Plays one strike on a new thread and waits for it.</summary>
    public static Outcome Play(int big, int arena, float dx, float wait, bool toTheEnd = false)
    {
        Outcome result = default;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { result = PlayOnThisThread(big, arena, dx, wait, toTheEnd); }
            catch (Exception e) { failure = e; }
        }, StackBytes) { IsBackground = true, Name = $"shot {big}-{arena}" };
        t.Start();
        t.Join();
        if (failure != null) throw new InvalidOperationException(failure.Message, failure);
        return result;
    }

    /// <summary>
    /// Plays one strike on this thread, which may have played others before: a run keeps nothing on
    /// its thread but caches of content and pools, so the strike comes out as on a fresh thread.
    /// </summary>
    public static Outcome PlayOnThisThread(int big, int arena, float dx, float wait, bool toTheEnd = false)
    {
        try { return PlayHere(big, arena, Script(dx, wait), toTheEnd: toTheEnd); }
        catch (Exception e) { throw new InvalidOperationException($"big level {big}, arena {arena}, drag {dx}, wait {wait}: {e.Message}", e); }
    }

    /// <summary>Plays <paramref name="scriptText"/> in arena <paramref name="arena"/> of big level <paramref name="big"/> on this thread, which runs no other scene.</summary>
    /// <param name="toTheEnd">Play a lost strike on until the glove is home and the arena ends, as the game does, instead of
    /// stopping where nothing can win any more (see <see cref="PlayOut"/>).</param>
    public static Outcome PlayHere(int big, int arena, string scriptText, Action<Scene, int>? everyFrame = null, bool toTheEnd = false)
    {
        using var run = new Run(big, arena, scriptText);
        return PlayOut(run, everyFrame, toTheEnd);
    }

    /// <summary>
    /// Runs frames of <paramref name="run"/> until its strike has come to something (see <see cref="PlayHere"/>).
    /// A won strike is known at the hit: nothing takes the win back. A lost one is known when the arena
    /// ends, once the glove is home; but the glove hits nothing on its way back, so unless
    /// <paramref name="toTheEnd"/> a strike whose glove has turned for home without a win stops there,
    /// lost, when nothing else can still win it (<see cref="NothingLeftToWin"/>). That is most of a
    /// lost strike's frames: the way home takes a second, the way out a fifth of that.
    /// </summary>
    public static Outcome PlayOut(Run run, Action<Scene, int>? everyFrame = null, bool toTheEnd = false)
    {
        var scene = run.Scene;
        var gc = GameControl.Instance;
        int frames = 0;
        bool launched = false;
        var home = new HomewardWatch();
        int after = 0, limit = (int)(OutcomeSeconds * 60);
        while (true)
        {
            run.Loop.RunFrame();
            frames++;
            everyFrame?.Invoke(scene, frames);
            var rig = PlayerControl.Instance;
            if (!launched && rig != null && rig.punch != null && !rig.punch.canPunch) launched = true;
            if (run.Player.Finished)
            {
                if (launched && gc.gameData.Bingo) return new Outcome(true, true, frames);
                if (gc.gameState == GameState.End) return new Outcome(gc.gameData.Bingo, launched, frames);
                if (!toTheEnd && launched && home.Lost(scene)) return new Outcome(false, true, frames);
                if (++after > limit) return new Outcome(false, launched, frames);
            }
        }
    }

    /// <summary>
    /// Watches a strike for the first frame its glove heads home: after that the glove hits nothing,
    /// so the strike is lost then if nothing was won and nothing else can win (looked at that once).
    /// </summary>
    public struct HomewardWatch
    {
        bool looked;

        public bool Lost(Scene scene)
        {
            if (looked || GameControl.Instance.gameData.Bingo || PlayerControl.Instance?.punch is not { Returning: true }) return false;
            looked = true;
            return NothingLeftToWin(scene);
        }
    }

    /// <summary>
    /// Whether, the glove's strike over, nothing in the arena played can still win it: besides the glove
    /// only a stamp let go by its button (it strikes what it lands on, and lying on the floor what walks
    /// into it) and a goal that has fallen from a height and is still up (it goes down at its next touch)
    /// win one. A stamp still hanging from its frame is no threat. The arenas stand apart, so what lies
    /// in the arenas already played (the stamps and goals of a play-through's earlier arenas) wins
    /// nothing here; without the arena (none found) the whole scene is looked at.
    /// </summary>
    public static bool NothingLeftToWin(Scene scene)
    {
        var gc = GameControl.Instance;
        var arena = gc.currentPrefab?.Find("Level_" + gc.gameData.Level);
        stamps.Clear();
        if (arena != null) arena.GetComponentsInChildren(stamps);
        else scene.FindAllActive(stamps);
        foreach (var stamp in stamps)
            if (stamp.Node.GetComponent<Rigidbody>() is not { IsKinematic: true }) return false;
        goals.Clear();
        if (arena != null) arena.GetComponentsInChildren(goals);
        else scene.FindAllActive(goals);
        foreach (var goal in goals)
            if (goal.forTarget && goal.isDrop && !goal.dead) return false;
        return true;
    }

    [ThreadStatic] static List<ToiletStamp>? stampList;
    [ThreadStatic] static List<TargetDefine>? goalList;
    static List<ToiletStamp> stamps => stampList ??= new();
    static List<TargetDefine> goals => goalList ??= new();

    /// <summary>One program run set up for the arena, the script loaded, the boot frame run and the arena entered.</summary>
    public sealed class Run : IDisposable
    {
        readonly List<IDisposable> scopes = new();
        public readonly Scene Scene;
        public readonly GameLoop Loop;
        public readonly ScriptPlayer Player;

        /// <param name="host">Makes the program's host (a window) in place of the headless one, before the scene is built.</param>
        readonly RunContext run;

        public Run(int big, int arena, string scriptText, Func<IFrameHost>? host = null)
        {
            var errors = new List<ScriptError>();
            var script = PointerScript.Parse(scriptText, "solver", errors)
                ?? throw new InvalidOperationException("bad strike script: " + string.Join("; ", errors));
            Player = new ScriptPlayer(script);

            scopes.Add(Log.UseOutput(static (_, _) => { }));
            // as the program starts a run with a script, but in memory, and telling no one
            GameSettings.Declare();
            DesktopHost.DeclareSettings();
            run = new RunContext
            {
                Settings = Settings.InMemory(),
                Store = KeyValueStore.InMemory(),
                Host = new DesktopHost { DataDir = Path.GetTempPath() },
                Ads = new DesktopAdMediation(),
                Random = new RandomSource(DesktopApp.ScriptRandomStart),
                Unheard = true,
            };
            Haymaker.Desktop.UiRendering.UiFonts.Install(run);

            var frameHost = host?.Invoke() ?? new HeadlessHost();
            scopes.Insert(0, frameHost); // the window closes last
            Scene = GameScene.Build(run: run);
            // Physics solved in a fixed order, as the program does under a script: the same strike
            // then comes out the same in every process, whatever else it runs beside.
            Scene.GetSystem<PhysicsWorld>().Repeatable = true;
            GameDataManager.Instance.player.bigLevel = big;
            Loop = new GameLoop(Scene, frameHost, 0, null, Player, null);
            Loop.RunFrame(); // the boot: the level controller starts and enters arena 1
            if (arena != 1) GameControl.Instance.RefreshLevel(RefreshLevelType.Enter, arena);
        }

        public void Dispose()
        {
            Scene.Quit();
            for (int i = scopes.Count - 1; i >= 0; i--) scopes[i].Dispose();
            if (Scene.Active?.RunContext == run) Scene.Active = null;
        }
    }

    /// <summary>
    /// Whether a person or a prop in the arena moves once play has begun (walkers, sliding goals, cars):
    /// such arenas are struck at several moments. Watches for a few seconds with no strike.
    /// </summary>
    public static bool Moves(int big, int arena, float seconds = 4f)
    {
        bool moves = false;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try { moves = MovesOnThisThread(big, arena, out _, seconds); }
            catch (Exception e) { failure = e; }
        }, StackBytes) { IsBackground = true };
        t.Start();
        t.Join();
        if (failure != null) throw new InvalidOperationException(failure.Message, failure);
        return moves;
    }

    /// <summary><see cref="Moves"/> on this thread; <paramref name="reward"/> says whether the arena is a reward arena.</summary>
    public static bool MovesOnThisThread(int big, int arena, out bool reward, float seconds = 4f)
    {
        try
        {
            using var run = new Run(big, arena, WatchScript(seconds));
            var watch = new MovementWatch(arena);
            // once something has moved the answer is known: the rest of the watch would only say it again
            while (!run.Player.Finished && !watch.Moved)
            {
                run.Loop.RunFrame();
                watch.Frame();
            }
            reward = watch.Reward;
            return watch.Moved;
        }
        catch (Exception e) { throw new InvalidOperationException($"big level {big}, arena {arena}: {e.Message}", e); }
    }

    /// <summary>The pointer script of a watch for movement: the start tap, then <paramref name="seconds"/> past the moment aiming is allowed.</summary>
    public static string WatchScript(float seconds = 4f) =>
        $"wait {MenuSeconds.ToString(CultureInfo.InvariantCulture)}\ntap {StartTapX} {StartTapY}\nwait {(ZoomSeconds + seconds).ToString(CultureInfo.InvariantCulture)}\n";

    /// <summary>
    /// Whether anything in an arena moves once the player may aim there: told frame by frame of a run
    /// started by <see cref="Run"/> (its boot frame already run), whatever the pointer script, as long
    /// as it gives no input before the watch ends.
    /// </summary>
    public sealed class MovementWatch
    {
        readonly int arena;
        readonly Dictionary<Node, Vector3> start = new();
        // the run's frames so far, its boot among them
        int frame = 1;
        readonly int aimFrame = (int)MathF.Round((MenuSeconds + ZoomSeconds) * 60f) + 2;

        public MovementWatch(int arena) => this.arena = arena;

        public bool Moved { get; private set; }
        /// <summary>Whether the arena is a reward arena, as it says once the player may aim.</summary>
        public bool Reward { get; private set; }

        /// <summary>Called after each frame the run plays.</summary>
        public void Frame()
        {
            frame++;
            if (Moved) return;
            var level = GameControl.Instance.currentPrefab?.Find("Level_" + arena);
            if (level == null) return;
            if (frame == aimFrame)
            {
                Reward = GameControl.Instance.gameData.RewardLevel;
                // whole people only (their limbs sway with the idle animation); the animals that
                // wander off as the player comes near are not what the strike waits for
                foreach (var c in level.GetComponentsInChildren<PeopleMove>()) start[c.Node] = c.Node.Position;
                foreach (var c in level.GetComponentsInChildren<SceneObject>()) start[c.Node] = c.Node.Position;
            }
            else if (frame > aimFrame)
                foreach (var (n, p) in start)
                    if (!n.IsDestroyed && Vector3.Distance(n.Position, p) > 0.05f) Moved = true;
        }
    }
}
