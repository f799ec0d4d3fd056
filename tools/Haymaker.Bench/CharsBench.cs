using System.Diagnostics;
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// The busiest arena the levels plausibly hold, made from the game's own prefabs: eight people
/// (two walking lines, two walking circles, one goal with its crown), a sheep and two elks on
/// a ground box, each frame one 0.02 s step with the message bus, tweens, animators and the drop
/// checks running. Measured standing and walking, in the strike's first steps (everyone struck at
/// once, the worst case) and lying after the fall.
/// </summary>
public static class CharsBench
{
    public const string Mode = "chars";
    const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 2000;
        Log.Enabled = false;
        Resources.SetRoot(DataBench.ContentRoot());

        var (scene, world, people, animals) = Build();
        for (int i = 0; i < 250; i++) scene.Step(Dt); // everyone under way
        CoreBench.Report(Title("8 people + 3 animals standing and walking (kinematic limbs, animated)", world), frames, () => scene.Step(Dt));

        // The strike's moment: everyone at once, step by step, as the glove would if it could.
        (scene, world, people, animals) = Build();
        for (int i = 0; i < 250; i++) scene.Step(Dt);
        foreach (var p in people) p.HitByPlayer();
        foreach (var a in animals) Hit(a);
        const int steps = 150;
        var ms = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int maxActive = 0;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(Dt);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            maxActive = Math.Max(maxActive, world.ActiveBodyCount);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"frame (one physics step) in the first {steps} steps after striking all 11 at once (up to {maxActive} bodies awake): {world.BodyCount} bodies, {world.ConstraintCount} constraints");
        Console.WriteLine($"  per step: mean {ms.Average():0.0000} ms, median {sorted[steps / 2]:0.0000} ms, p95 {sorted[(int)(steps * 0.95)]:0.0000} ms, max {sorted[^1]:0.0000} ms");
        Console.WriteLine($"  allocated: {bytes} bytes over {steps} steps (emojis made on the first, new contacts)");

        world.AllowSleeping = false;
        CoreBench.Report(Title("all 11 down, lying as ragdolls, nobody asleep", world), frames, () => scene.Step(Dt));
        return 0;
    }

    static void Hit(Component a)
    {
        if (a is TargetDefine t) t.HitByPlayer();
        else if (a is AnimalBase b) b.HitByPlayer();
    }

    static string Title(string what, PhysicsWorld w) =>
        $"frame (one 0.02 s physics step), {what}: {w.BodyCount} bodies, {w.ConstraintCount} constraints, {w.ShapeCount} shapes";

    static (Scene, PhysicsWorld, List<PeopleMove>, List<Component>) Build()
    {
        var scene = new Scene("chars bench", run: new RunContext { Host = new DataBench.BenchHost() }) { Random = new RandomSource(7) };
        var world = scene.GetSystem<PhysicsWorld>();
        var ground = new Node("Ground") { Position = new Vector3(0, -0.5f, 0), Layer = Layers.Obstacle };
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
        var rig = new Node("Rig");
        var punch = rig.AddComponent<Punch>();
        punch.handle = new Node("Handle", rig);
        rig.AddComponent<PlayerControl>().punch = punch;
        GameControl.Instance.Enabled = false; // a bare level controller, not the whole game
        GameControl.Instance.gameData.Level = 1;
        var sub = new Node("Level_1", new Node("BigLevel_1(Clone)"));

        var man = Resources.Load<Node>("Prefabs/Characters/Man")!;
        var people = new List<PeopleMove>();
        for (int i = 0; i < 8; i++)
        {
            var n = Node.Instantiate(man, sub);
            n.LocalPosition = new Vector3(-7 + i * 2f, 0, 4 + (i % 2) * 3f);
            var p = n.GetComponent<PeopleMove>()!;
            p.forTarget = i == 0;
            p.moveOpen = i >= 4;
            p.animType = p.moveOpen ? 1 : i % 4;
            p.moveDistance = 4f;
            p.maxDelayTime = 1f;
            if (i >= 6)
            {
                p.moveType = MoveType.Circle;
                p.center = n.LocalPosition + new Vector3(0, 0, 1.5f);
                p.radius = 1.5f;
            }
            people.Add(p);
        }
        var animals = new List<Component>();
        foreach (var (path, z, count) in new[] { ("Prefabs/Characters/Sheep", 12f, 1), ("Prefabs/Characters/Elk", 15f, 2) })
        {
            var t = Resources.Load<Node>(path)!;
            for (int i = 0; i < count; i++)
            {
                var n = Node.Instantiate(t, sub);
                n.LocalPosition = new Vector3(-5 + i * 4f, 0, z);
                animals.Add(n.GetComponent<SheepControl>() ?? (Component)n.GetComponent<ElkControl>()!);
            }
        }
        return (scene, world, people, animals);
    }
}
