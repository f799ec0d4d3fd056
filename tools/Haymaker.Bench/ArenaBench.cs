using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// The real game scene, headless, on the busiest arena of the shipped big levels (the most people,
/// animals and props; ties go to the arena with more nodes): frames of aiming (the finger held and
/// moving) and frames of the glove's flight (launch to home), each strike followed by a restart of
/// the arena. Logic and physics only: nothing is drawn.
/// Usage: arena [strikes, default 60] [big arena, to pick one by hand]
/// </summary>
public static class ArenaBench
{
    public const string Mode = "arena";
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int strikes = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 60;
        // The scene's run keeps the profile and the settings in memory: the bench never touches the player's.
        Log.Enabled = false;

        var scene = GameScene.Build(sounds: false, random: new RandomSource(7));
        scene.Step(Dt);
        Log.Enabled = false;
        var gc = GameControl.Instance;

        int big, arena;
        if (args.Length > 2 && int.TryParse(args[1], out big) && int.TryParse(args[2], out arena)) { }
        else (big, arena) = Busiest(scene, gc);

        GameDataManager.Instance.player.bigLevel = big;
        gc.RefreshLevel(RefreshLevelType.Restart, arena);
        gc.ZoomIn();
        for (int i = 0; i < 200; i++) scene.Step(Dt);
        var punch = PlayerControl.Instance?.punch ?? throw new InvalidOperationException("no rig in the game scene");

        var aim = new List<(double ms, long bytes)>();
        var flight = new List<(double ms, long bytes)>();
        int won = 0;
        const int WarmUp = 6;
        for (int k = 0; k < WarmUp + strikes; k++)
        {
            bool keep = k >= WarmUp;
            if (Strike(scene, punch, gc, k, keep ? aim : null, keep ? flight : null) && keep) won++;
            for (int i = 0; i < 130; i++) scene.Step(Dt); // a win moves on to the next arena after 2 s
            gc.RefreshLevel(RefreshLevelType.Restart, arena);
            // past the 1.5 s until the player may aim and the walkers' start pauses (up to 3 s): a steady arena
            for (int i = 0; i < 200; i++) scene.Step(Dt);
        }

        Console.WriteLine($"arena: big level {big}, arena {arena}; {strikes} strikes ({won} won the arena), {scene.NodeCount} nodes, " +
            $"{scene.GetSystem<PhysicsWorld>().BodyCount} bodies");
        Print("aiming (finger held and moving: the curve and its dots laid out each frame)", aim);
        Print("the glove's flight (launch to home: sweep, arm, hits, ragdolls, the return)", flight);
        scene.Quit();
        return 0;
    }

    // One strike: press, 40 frames of aiming, release, then every frame from the launch until the glove is home.
    static bool Strike(Scene scene, Punch punch, GameControl gc, int k, List<(double, long)>? aim, List<(double, long)>? flight)
    {
        float dx = (k % 5 - 2) * 60f;
        var at = new Vector2(540, 500);
        var p = scene.Pointer;
        p.Press(at);
        scene.Step(Dt);
        for (int i = 1; i <= 40; i++)
        {
            p.MoveTo(at + new Vector2(dx * MathF.Min(1f, i / 10f) + MathF.Sin(i * 0.7f) * 12f, 0));
            Measure(scene, i > 2 ? aim : null);
        }
        p.Release();
        scene.Step(Dt);
        for (int i = 0; i < 120 && punch.canPunch; i++) scene.Step(Dt);
        if (punch.canPunch) throw new InvalidOperationException($"the glove never left: the strike was not aimed ({punch.process}, {gc.gameState}, stop {PlayerControl.Instance?.stop}, strike {k})");
        for (int i = 0; i < 600 && punch.process != FistProcess.Prepare; i++) Measure(scene, flight);
        return gc.gameData.Bingo;
    }

    static void Measure(Scene scene, List<(double, long)>? into)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        scene.Step(Dt);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        into?.Add((ms, bytes));
    }

    static void Print(string title, List<(double ms, long bytes)> frames)
    {
        var ms = frames.Select(f => f.ms).OrderBy(x => x).ToArray();
        long bytes = frames.Sum(f => f.bytes);
        int allocating = frames.Count(f => f.bytes > 0);
        Console.WriteLine(title);
        Console.WriteLine($"  {ms.Length} frames: mean {ms.Average():0.0000} ms, median {ms[ms.Length / 2]:0.0000} ms, " +
            $"p99 {ms[(int)(ms.Length * 0.99)]:0.0000} ms, max {ms[^1]:0.0000} ms");
        Console.WriteLine($"  allocated: {(double)bytes / ms.Length:0.##} bytes/frame; frames that allocated: {allocating}" +
            (allocating > 0 ? $" (largest {frames.Max(f => f.bytes)} B)" : ""));
    }

    // Loads each shipped big level and counts, per arena ("Level_N"), its people, animals and props.
    static (int big, int arena) Busiest(Scene scene, GameControl gc)
    {
        (int big, int arena, int things, int nodes) best = (1, 1, -1, 0);
        for (int big = 1; big <= 3; big++)
        {
            GameDataManager.Instance.player.bigLevel = big;
            gc.RefreshLevel(RefreshLevelType.Restart, 1);
            scene.Step(Dt);
            var level = gc.currentPrefab;
            if (level == null) continue;
            foreach (var arena in level.Children)
            {
                if (!arena.Name.StartsWith("Level_", StringComparison.Ordinal) || !int.TryParse(arena.Name.AsSpan(6), out int n)) continue;
                int people = arena.GetComponentsInChildren<TargetDefine>().Count;
                int animals = arena.GetComponentsInChildren<AnimalBase>().Count;
                int props = 0;
                var scenery = arena.Find("Scenery");
                if (scenery != null)
                    foreach (var piece in scenery.Children)
                        if (piece.GetComponentInChildren<Collider>() != null) props++;
                int things = people + animals + props, nodes = Count(arena);
                if (things > best.things || (things == best.things && nodes > best.nodes)) best = (big, n, things, nodes);
            }
        }
        Console.WriteLine($"busiest arena: big level {best.big}, arena {best.arena} ({best.things} people, animals and solid props; {best.nodes} nodes)");
        return (best.big, best.arena);
    }

    static int Count(Node n)
    {
        int c = 1;
        foreach (var child in n.Children) c += Count(child);
        return c;
    }
}
