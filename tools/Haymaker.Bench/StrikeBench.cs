using System.Diagnostics;
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Frame cost of the strike with the real rig ("Prefabs/Fight/Player") in a small arena: a ground,
/// a crate, a standing figure of kinematic parts and six props. Frames of 1/60 s (so a physics step
/// on most frames). Aiming: the finger held and moving, so the curve and the dots are laid out every
/// frame. Flight: every frame from the launch until the glove is home, the launch frame and the frame
/// the glove turns back (they make the way-point markers and the paths) counted apart.
/// Usage: strike [strikes, default 400]; with STRIKE_TRACE set, each allocating flight frame is listed.
/// </summary>
public static class StrikeBench
{
    public const string Mode = "strike";
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int strikes = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 400;
        var root = FindContent();
        if (root == null)
        {
            Console.Error.WriteLine("strike: no content folder found above " + AppContext.BaseDirectory);
            return 1;
        }
        Log.Enabled = false;
        Resources.SetRoot(root);

        var (scene, punch, control) = Build();
        var aim = new List<(double ms, long bytes)>();
        var flight = new List<(double ms, long bytes)>();
        var edges = new List<(double ms, long bytes)>();

        // warm-up strikes, then the measured ones
        for (int s = 0; s < 40; s++) Strike(scene, punch, control, s, null, null, null);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        int gen0 = GC.CollectionCount(0);
        for (int s = 0; s < strikes; s++) Strike(scene, punch, control, s, aim, flight, edges);
        int collections = GC.CollectionCount(0) - gen0;

        Console.WriteLine($"strike: {strikes} strikes, {scene.NodeCount} nodes, {scene.GetSystem<PhysicsWorld>().BodyCount} bodies");
        Print("aiming (finger held and moving, curve and 13 dots laid out each frame)", aim);
        Print("glove out and back (sweep, arm rebuilt, markers shown and hidden)", flight);
        Print("launch and turn-back frames (markers made, path tweens started)", edges);
        Console.WriteLine($"  gen0 collections over the measured strikes: {collections}");
        return 0;
    }

    static void Print(string title, List<(double ms, long bytes)> frames)
    {
        var ms = frames.Select(f => f.ms).OrderBy(x => x).ToArray();
        long bytes = frames.Sum(f => f.bytes);
        int allocating = frames.Count(f => f.bytes > 0);
        Console.WriteLine(title);
        Console.WriteLine($"  {ms.Length} frames: mean {ms.Average():0.0000} ms, median {ms[ms.Length / 2]:0.0000} ms, p99 {ms[(int)(ms.Length * 0.99)]:0.0000} ms, max {ms[^1]:0.0000} ms");
        Console.WriteLine($"  allocated: {(double)bytes / ms.Length:0.##} bytes/frame; frames that allocated: {allocating}");
    }

    static void Strike(Scene scene, Punch punch, PlayerControl control, int s, List<(double, long)>? aim,
        List<(double, long)>? flight, List<(double, long)>? edges)
    {
        // alternate hands and bends; a straight one ends on the figure, a bent one on the crate or at the end
        float dx = (s % 5 - 2) * 120f;
        var at = new Vector2(540, 500);
        scene.Pointer.Press(at);
        scene.Step(Dt);
        for (int i = 1; i <= 50; i++)
        {
            scene.Pointer.MoveTo(at + new Vector2(dx * MathF.Min(1f, i / 10f) + MathF.Sin(i * 0.7f) * 30f, 0));
            Measure(scene, aim, i > 2);
        }
        scene.Pointer.Release();
        scene.Step(Dt);
        // wind-up until the launch
        for (int i = 0; i < 120 && punch.canPunch; i++) scene.Step(Dt);
        if (punch.canPunch) throw new InvalidOperationException("the glove never left: the strike was not aimed");
        var phase = punch.process;
        for (int guard = 0; guard < 600; guard++)
        {
            var before = punch.process;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(Dt);
            double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
            bool edge = guard == 0 || punch.process != before;
            (edge ? edges : flight)?.Add((ms, bytes));
            if (!edge && bytes > 0 && flight != null && Environment.GetEnvironmentVariable("STRIKE_TRACE") != null)
                Console.WriteLine($"  alloc {bytes} B in {punch.process} at frame {guard}");
            if (punch.process == FistProcess.Prepare) break;
        }
        // the rig frees itself 1 s after the return began; the level would too
        for (int i = 0; i < 70; i++) scene.Step(Dt);
        // the level would move on to the next arena: play again, nothing won yet
        var game = GameControl.Instance;
        game.gameState = GameState.Play;
        game.gameData.Bingo = false;
        control.stop = false;
        control.chance = 1;
        _ = phase;
    }

    static void Measure(Scene scene, List<(double, long)>? into, bool keep)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.Step(Dt);
        double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        if (keep) into?.Add((ms, bytes));
    }

    static (Scene, Punch, PlayerControl) Build()
    {
        var scene = new Scene("strike-bench");
        new Node("ControlPoint");
        new Node("Draws");
        var ground = new Node("Ground") { Position = new Vector3(0, -0.5f, 5) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(30, 1, 30);
        Box("Crate", new Vector3(1.6f, 0.6f, 3.2f), new Vector3(0.8f, 1.2f, 0.8f), Layers.Obstacle, kinematic: false);
        for (int i = 0; i < 6; i++)
            Box("Prop", new Vector3(-2.5f + i, 0.3f, 8f), new Vector3(0.4f, 0.6f, 0.4f), Layers.SceneObj, kinematic: false);
        // a standing figure: kinematic parts on "People" (the strike stops on it; nothing knocks it over here)
        var person = new Node("Person") { Position = new Vector3(0, 0, 5.5f), Layer = Layers.People };
        person.AddComponent<TargetDefine>();
        for (int i = 0; i < 6; i++)
            Box("Part", new Vector3(0, 0.3f + i * 0.28f, 5.5f), new Vector3(0.4f, 0.26f, 0.3f), Layers.People, kinematic: true).SetParent(person);

        var game = GameControl.Instance;
        // a bare level controller: enabled, it would start the whole game; this scene sets the state itself
        game.Enabled = false;
        game.gameState = GameState.Play;
        game.gameData.TapToStart = true;
        var template = Resources.Load<Node>(ConstManager.PLAYER_PATH) ?? throw new InvalidOperationException("no rig prefab");
        var player = scene.Instantiate(template);
        scene.Step(Dt);
        var control = player.GetComponent<PlayerControl>()!;
        for (int i = 0; i < 20; i++) scene.Step(Dt);
        control.stop = false;
        return (scene, control.punch, control);
    }

    static Node Box(string name, Vector3 at, Vector3 size, int layer, bool kinematic)
    {
        var n = new Node(name) { Position = at, Layer = layer };
        n.AddComponent<BoxCollider>().Size = size;
        var rb = n.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return n;
    }

    static string? FindContent()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(c, "Prefabs", "Fight", "Player.prefab.json"))) return c;
        }
        return null;
    }
}
