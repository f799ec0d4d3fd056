/*
 * Times physics steps and sphere sweeps in a made-up world that is built afresh for each scenario,
 * so that no figure starts out already knocked over. Figures begin kinematic; Strike turns them
 * into ragdolls, with or without a push, and a stretch of untimed steps then brings the world into
 * the state to be measured. Steady states go through CoreBench.Report, while the uneven moments
 * after a blow are timed step by step in Transient. Build returns the scene, its physics world and
 * the figures together, and these must be used as one set.
 */
using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Physics step and sweep costs in an arena-like scene: 20 figures of 11 jointed bodies, 50 props
/// (casks, bottles, crates) and the ground. Each frame runs exactly one 0.02 s physics step.
/// </summary>
public static class PhysicsBench
{
    public const string Mode = "physics";
    const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 5000;
        Log.Enabled = false;
        Run(frames);
        return 0;
    }

    /// <summary>
    /// The figures are on People and the props on SceneObj, so a sweep with this mask can meet
    /// both.
    /// </summary>
    static readonly int StrikeMask = Layers.GetMask("Obstacle", "People", "Animal", "RewardProp", "SceneObj");

    /// <summary>
    /// Root carries no body of its own. While the limbs are kinematic, moving Root carries their
    /// nodes along; Bodies lists the parts in the order they were made, pelvis first.
    /// </summary>
    internal sealed class Figure
    {
        public Node Root = null!;
        public readonly List<Rigidbody> Bodies = new();
    }

    public static void Run(int frames)
    {
        // A step costs more than a sweep, so it gets a quarter of the frames but at least 500:
        // 5000 gives 1250, and 1000 gives 500.
        int stepFrames = Math.Max(500, frames / 4);

        // 1. Figures standing (kinematic limbs) and walking: every limb follows its moving node.
        var (scene, world, figures) = Build();
        float t = 0;
        CoreBench.Report(Title("figures standing and walking (kinematic), props asleep", world), stepFrames, () =>
        {
            // The offset i puts each figure at another point of its swing. The swing reaches z = 2
            // at most and the nearest prop row stands at z = 4, so the walkers do not touch the
            // props.
            t += Dt;
            for (int i = 0; i < figures.Count; i++)
                figures[i].Root.LocalPosition = new Vector3(figures[i].Root.LocalPosition.X, 0, MathF.Sin(t + i) * 2f);
            scene.Step(Dt);
        });

        // 2. Everything down and awake: figures lying as ragdolls on the ground, sleeping off.
        (scene, world, figures) = Build();
        // Set before the fall, so that no body drops off during the settling or the measurement.
        world.AllowSleeping = false;
        // Strength 0 only releases the limbs, and the figures collapse under gravity.
        foreach (var f in figures) Strike(f, 0f);
        // 400 steps of 0.02 s give the figures 8 s to come to rest.
        for (int i = 0; i < 400; i++) scene.Step(Dt);
        CoreBench.Report(Title("all awake: figures lying as ragdolls, props resting, sleeping off", world), stepFrames, () => scene.Step(Dt));
        (scene, world, figures) = Build(sevenParts: true);
        // Seven parts instead of eleven make 140 figure bodies instead of 220, which shows what
        // the extra limb joints cost.
        world.AllowSleeping = false;
        foreach (var f in figures) Strike(f, 0f);
        for (int i = 0; i < 400; i++) scene.Step(Dt);
        CoreBench.Report(Title("all awake, seven-part figures lying, props resting, sleeping off", world), stepFrames, () => scene.Step(Dt));
        (scene, world, figures) = Build();
        // Sleeping is left on here, so the difference from the first ragdoll case is what sleeping
        // saves.
        foreach (var f in figures) Strike(f, 0f);
        for (int i = 0; i < 400; i++) scene.Step(Dt);
        CoreBench.Report(Title("figures lying as ragdolls, sleeping on (at rest after the fall)", world), stepFrames, () => scene.Step(Dt));

        // 3. The moment of a strike, timed step by step over the next 3 s: one figure (a punch),
        // then all 20 at once flying side by side (the worst case). Run once to warm the code.
        Transient(20, warm: true);
        Transient(1, warm: false);
        Transient(20, warm: false);

        // 4. One sphere sweep of the glove through a row of standing figures.
        (scene, world, figures) = Build();
        for (int i = 0; i < 5; i++) scene.Step(Dt);
        var hits = new List<RaycastHit>(32);
        int count = 0;
        // The first figure stands at x = -9.5 and its lower arm is centred 0.61 further out, at
        // -10.11. The front of the sphere travels from -10.26 to -9.76 at arm height, so it
        // crosses that arm.
        var origin = new Vector3(-10.5f, 1.47f, 0); // meets the first figure's hand within the 0.5 m
        CoreBench.Report("SphereCastNonAlloc, radius 0.24, 0.5 m, five layers, 20 figures + 50 props in the world", frames, () =>
        {
            count = world.SphereCastNonAlloc(origin, 0.24f, Vector3.UnitX, 0.5f, StrikeMask, hits);
        });
        Console.WriteLine($"  the short sweep met {count} shape(s)");
        // At y = 1.3 the sphere passes at chest height, and 60 m takes it from x = -30 to 30, past
        // both ends of the row.
        var longOrigin = new Vector3(-30, 1.3f, 0);
        CoreBench.Report("SphereCastNonAlloc, radius 0.24, 60 m through the row of figures (every hit)", frames, () =>
        {
            count = world.SphereCastNonAlloc(longOrigin, 0.24f, Vector3.UnitX, 60f, StrikeMask, hits);
        });
        Console.WriteLine($"  the long sweep met {count} shapes");
    }

    static string Title(string what, PhysicsWorld w) =>
        $"physics step (Scene.Step, one 0.02 s step), {what}: {w.BodyCount} bodies, {w.ConstraintCount} constraints, {w.ShapeCount} shapes";

    /// <summary>
    /// Strikes the first figures of a settled world and times the next 150 steps one by one. The
    /// warm call does the same work but returns before printing.
    /// </summary>
    static void Transient(int struck, bool warm)
    {
        var (scene, world, figures) = Build();
        for (int i = 0; i < 150; i++) scene.Step(Dt); // standing figures and props fall asleep
        for (int i = 0; i < struck; i++) Strike(figures[i], 1f);
        const int steps = 150;
        // Allocated before the byte counter is read, so the array does not count as a cost of the
        // steps.
        var ms = new double[steps];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int maxActive = 0;
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(Dt);
            ms[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            // Bodies that just became dynamic are all awake for the first step; count after it.
            if (i > 0) maxActive = Math.Max(maxActive, world.ActiveBodyCount);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (warm) return;
        double sum = 0;
        foreach (var m in ms) sum += m;
        // A sorted copy serves the percentiles, while ms keeps the order of time so that the worst
        // step can be found in it.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        Console.WriteLine($"physics step right after striking {struck} figure(s) (first {steps} steps, up to {maxActive} bodies awake): {world.BodyCount} bodies, {world.ConstraintCount} constraints");
        int worst = Array.IndexOf(ms, sorted[^1]);
        // With 150 steps the median is entry 75 and p95 is entry 142 of the sorted times; the
        // worst step is counted from 0.
        Console.WriteLine($"  per step: mean {sum / steps:0.0000} ms, median {sorted[steps / 2]:0.0000} ms, p95 {sorted[(int)(steps * 0.95)]:0.0000} ms, max {sorted[^1]:0.0000} ms (step {worst}), next {sorted[^2]:0.0000} ms");
        Console.WriteLine($"  allocated: {bytes} bytes over {steps} steps (new contacts make Jitter arbiters)");
    }

    // The glove's push, as the game gives it: forward × 1600 + up 900 in acceleration mode.
    internal static void Strike(Figure f, float strength)
    {
        // Each body is made dynamic before it is pushed, since a kinematic one follows its node
        // and not forces. A strength of 0 skips the push altogether.
        foreach (var rb in f.Bodies)
        {
            rb.IsKinematic = false;
            if (strength > 0) rb.AddForce(new Vector3(0, 900, 1600) * strength, ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// The scene is made first because the parentless nodes below are given no scene to join. The
    /// ground box is 1 high and centred at -0.5, which puts its top at y = 0, the level everything
    /// stands on.
    /// </summary>
    internal static (Scene, PhysicsWorld, List<Figure>) Build(bool sevenParts = false)
    {
        var scene = new Scene("physics bench");
        var world = scene.GetSystem<PhysicsWorld>();
        var ground = new Node("Ground") { Position = new Vector3(0, -0.5f, 0) };
        ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);

        var figures = new List<Figure>();
        for (int i = 0; i < 20; i++)
            figures.Add(MakeFigure(world, new Vector3(-9.5f + i, 0, 0), sevenParts));

        // 50 props behind the figures: casks stacked two high, bottles, crates.
        for (int i = 0; i < 50; i++)
        {
            // Ten columns 2.4 apart and five rows 2 apart, by integer division. Prop 23 lands at x
            // = -4.8, z = 8, and as 23 % 3 is 2 it is a crate.
            var at = new Vector3(-12 + (i % 10) * 2.4f, 0, 4 + (i / 10) * 2f);
            var n = new Node("prop_" + i) { Layer = Layers.SceneObj };
            // Gives 17 casks, 17 bottles and 16 crates. Each is raised by half its height, so that
            // it starts resting on the ground and does not drop.
            switch (i % 3)
            {
                case 0:
                    var cask = n.AddComponent<CapsuleCollider>();
                    cask.Radius = 0.35f; cask.Height = 1f;
                    n.Position = at + new Vector3(0, 0.5f, 0);
                    break;
                case 1:
                    n.AddComponent<SphereCollider>().Radius = 0.25f;
                    n.Position = at + new Vector3(0, 0.25f, 0);
                    break;
                default:
                    n.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
                    n.Position = at + new Vector3(0, 0.4f, 0);
                    break;
            }
            n.AddComponent<Rigidbody>().Mass = 2f;
        }
        // One step lets the new components start before callers read counts or strike.
        scene.Step(Dt);
        return (scene, world, figures);
    }

    // Pelvis, chest, head, upper and lower arms, upper and lower legs (or one piece per limb).
    static Figure MakeFigure(PhysicsWorld world, Vector3 at, bool sevenParts)
    {
        var fig = new Figure { Root = new Node("Figure") { Position = at, Layer = Layers.People } };
        int group = world.NewCollisionGroup();

        // Makes one limb and ties it to its parent, which must therefore exist already: calls go
        // from the pelvis outwards. The anchor is in the new part's own space. The chest, centred
        // at 1.33 with anchor -0.22, hinges at 1.11, just above the pelvis top at 1.1.
        Rigidbody Part(string name, Vector3 local, Action<Node> shape, float mass, Rigidbody? parent, Vector3 anchor, Vector3 axis, float swing, float twist)
        {
            var n = new Node(name, fig.Root) { LocalPosition = local, Layer = Layers.People };
            shape(n);
            var rb = n.AddComponent<Rigidbody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
            rb.CollisionGroup = group;
            // The pelvis has no parent and so no joint, which leaves ten joints for eleven bodies.
            if (parent != null)
            {
                var j = n.AddComponent<CharacterJoint>();
                j.ConnectedBody = parent;
                j.Anchor = anchor;
                j.Axis = axis;
                j.SwingLimit = swing;
                j.LowTwistLimit = -twist;
                j.HighTwistLimit = twist;
            }
            fig.Bodies.Add(rb);
            return rb;
        }

        static Action<Node> Box(float x, float y, float z) => n => n.AddComponent<BoxCollider>().Size = new Vector3(x, y, z);
        // Direction 0 lays the capsule along x, for the arms held out sideways, and 1 along y, for
        // the legs.
        static Action<Node> Capsule(int dir, float h, float r) => n =>
        {
            var c = n.AddComponent<CapsuleCollider>();
            c.Direction = dir; c.Height = h; c.Radius = r;
            c.IsTrigger = false;
        };

        var pelvis = Part("pelvis", new Vector3(0, 1.0f, 0), Box(0.32f, 0.2f, 0.2f), 3f, null, default, default, 0, 0);
        var chest = Part("chest", new Vector3(0, 1.33f, 0), Box(0.36f, 0.45f, 0.22f), 4f, pelvis, new Vector3(0, -0.22f, 0), Vector3.UnitY, 20, 20);
        Part("head", new Vector3(0, 1.7f, 0), n => n.AddComponent<SphereCollider>().Radius = 0.12f, 1f, chest, new Vector3(0, -0.14f, 0), Vector3.UnitY, 30, 40);
        // Multiplying by side mirrors positions and anchors alike, so the anchor points back to
        // the body on both sides.
        foreach (var side in new[] { -1f, 1f })
        {
            // One piece stands in for two of the same total mass (arm 0.7 = 0.4 + 0.3, leg 2 = 1.2
            // + 0.8) and nearly the same reach, so the two builds differ mainly in their number of
            // bodies and joints.
            if (sevenParts)
            {
                Part("arm", new Vector3(0.46f * side, 1.47f, 0), Capsule(0, 0.55f, 0.06f), 0.7f, chest, new Vector3(-0.27f * side, 0, 0), new Vector3(side, 0, 0), 70, 30);
                Part("leg", new Vector3(0.1f * side, 0.48f, 0), Capsule(1, 0.85f, 0.08f), 2f, pelvis, new Vector3(0, 0.42f, 0), -Vector3.UnitY, 50, 15);
                continue;
            }
            var upper = Part("upperArm", new Vector3(0.33f * side, 1.47f, 0), Capsule(0, 0.3f, 0.06f), 0.4f, chest, new Vector3(-0.14f * side, 0, 0), new Vector3(side, 0, 0), 70, 30);
            Part("lowerArm", new Vector3(0.61f * side, 1.47f, 0), Capsule(0, 0.28f, 0.05f), 0.3f, upper, new Vector3(-0.14f * side, 0, 0), new Vector3(side, 0, 0), 60, 10);
            var thigh = Part("thigh", new Vector3(0.1f * side, 0.7f, 0), Capsule(1, 0.42f, 0.08f), 1.2f, pelvis, new Vector3(0, 0.2f, 0), -Vector3.UnitY, 50, 15);
            Part("shin", new Vector3(0.1f * side, 0.27f, 0), Capsule(1, 0.42f, 0.07f), 0.8f, thigh, new Vector3(0, 0.21f, 0), -Vector3.UnitY, 60, 5);
        }
        return fig;
    }
}
