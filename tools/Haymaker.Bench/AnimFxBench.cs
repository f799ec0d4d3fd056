/*
 * Measures animation and particles in two separate scenes, one after the other. Each part builds
 * its scene, steps it 3000 times untimed, then times whole scene frames together with their
 * allocations, and last times the components alone by calling them directly. The gap between the
 * two timings hints at what the scene's frame loop adds. Random sources have fixed seeds, so that
 * runs can be compared.
 */
using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Bench;

// Animator and particle costs per frame: 50 animators of 20 bones, 10 particle systems of about
// 200 particles each, and the managed bytes each frame allocates once warmed up.
public static class AnimFxBench
{
    public const string Mode = "animfx";

    const float Dt = 1f / 60;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 3000;
        // Turned off before either part starts, to keep logging out of the figures.
        Log.Enabled = false;
        Animators(frames);
        Particles(frames);
        return 0;
    }

    static void Animators(int frames)
    {
        var scene = new Scene("bench-anim") { ThrowExceptions = true };
        var controller = RigController(20);
        var animators = new List<Animator>();
        for (int i = 0; i < 50; i++)
        {
            var root = new Node("Rig" + i) { Position = new Vector3(i, 0, 0) };
            var parent = root;
            // Every fifth bone starts again at the root, which gives four chains of five bones.
            // RigController builds its track paths by the same rule, so the two must change
            // together.
            for (int b = 0; b < 20; b++)
            {
                // a branching chain, so paths are a few names deep like a real skeleton
                var bone = new Node("B" + b, b % 5 == 0 ? root : parent) { LocalPosition = new Vector3(0, 0.2f, 0) };
                parent = bone;
            }
            var a = root.AddComponent<Animator>();
            a.Controller = controller;
            // Speeds run from 0.80 to 1.29, so the rigs drift apart instead of reaching keys and
            // events on the same frame.
            a.Speed = 0.8f + 0.01f * i;
            animators.Add(a);
            root.AddComponent<EventSink>();
        }

        // warm up, flipping the pose parameter so transitions and blends are part of the work
        for (int i = 0; i < 3000; i++) StepAnim(scene, animators, i);

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        // Frame numbers go on from the warm-up's 3000, a multiple of 30, so the rhythm of state
        // changes continues unbroken.
        for (int i = 0; i < frames; i++) StepAnim(scene, animators, 3000 + i);
        sw.Stop();
        // Taken before the second loop, so the figure covers scene frames only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        // the animators alone, stepped by hand
        var sw2 = Stopwatch.StartNew();
        // StepAnim is not used here, so the "Animation" parameter keeps its last value throughout
        // this loop.
        for (int i = 0; i < frames; i++)
            foreach (var a in animators) a.Advance(Dt);
        sw2.Stop();

        Console.WriteLine($"animators: 50 x 20 bones, {frames} frames");
        Console.WriteLine($"  scene frame (animator system + frame loop): {sw.Elapsed.TotalMicroseconds / frames:0.0} us/frame");
        Console.WriteLine($"  Animator.Advance x 50:                      {sw2.Elapsed.TotalMicroseconds / frames:0.0} us/frame ({sw2.Elapsed.TotalMicroseconds / frames / 50:0.00} us each)");
        Console.WriteLine($"  managed allocation in steady state:        {bytes / (double)frames:0.0} bytes/frame");
    }

    /// <summary>
    /// Every 30 frames, half a second at this step, each animator is sent to the next of the three
    /// states. Adding k spreads them out: at frame 60 animator 4 gets (2 + 4) % 3 = 0, animator 5
    /// gets 1.
    /// </summary>
    static void StepAnim(Scene scene, List<Animator> animators, int frame)
    {
        if (frame % 30 == 0)
            for (int k = 0; k < animators.Count; k++)
                animators[k].SetInteger("Animation", (frame / 30 + k) % 3);
        scene.Step(Dt);
    }

    // Three states over the same bones: rotation, position and a few events.
    static AnimatorController RigController(int bones)
    {
        var c = new AnimatorController("BenchRig");
        c.AddParameter("Animation", AnimatorParameterType.Int);
        // One source feeds all three clips in turn, so changing the number of bones or keys also
        // changes the values drawn after them.
        var rnd = new RandomSource(3);
        for (int s = 0; s < 3; s++)
        {
            var clip = new AnimationClip("S" + s) { Loop = s != 1 };
            string path = "";
            for (int b = 0; b < bones; b++)
            {
                // Mirrors the bone chains made in Animators: bone 7 has the path "B5/B6/B7".
                path = b % 5 == 0 ? "B" + b : path + "/B" + b;
                var tr = clip.Track(path);
                // Six keys, from 0 to 1.0 in steps of 0.2; both events below fall inside that
                // span.
                for (int k = 0; k <= 5; k++)
                {
                    tr.AddEulerKey(k * 0.2f, new Vector3(rnd.Range(-40, 40), rnd.Range(-40, 40), rnd.Range(-40, 40)));
                    tr.AddPositionKey(k * 0.2f, new Vector3(0, 0.2f + rnd.Range(-0.02f, 0.02f), 0));
                }
            }
            clip.AddEvent(0.3f, "Event_Fist", 3);
            clip.AddEvent(0.9f, "Event_End");
            var st = c.AddState("S" + s, clip);
            // Each state is entered from any state when the parameter equals its index, so setting
            // one integer is enough to switch.
            c.AddAnyStateTransition(st).WhenEquals("Animation", s).WithDuration(0.1f);
        }
        return c;
    }

    /// <summary>
    /// Receives the clips' events on the rig's root. Its method names and the int parameter match
    /// those given to AddEvent in RigController; rename them together.
    /// </summary>
    sealed class EventSink : Component
    {
        public int Fists, Ends;
        public void Event_Fist(int type) => Fists += type;
        public void Event_End() => Ends++;
    }

    /// <summary>
    /// Uses the same pattern as Animators, but a frame needs no input: the systems emit by
    /// themselves, so plain scene steps do.
    /// </summary>
    static void Particles(int frames)
    {
        var scene = new Scene("bench-fx") { ThrowExceptions = true };
        var systems = new List<ParticleSystem>();
        for (int i = 0; i < 10; i++)
        {
            var ps = new Node("Fx" + i) { Position = new Vector3(i * 2, 0, 0) }.AddComponent<ParticleSystem>();
            ps.Random = new RandomSource(i);
            // The cap leaves room above the 200 or so particles expected, so that rate and
            // lifetime set the count.
            ps.MaxParticles = 256;
            ps.RateOverTime = 100;          // 100/s for 2 s: about 200 alive
            ps.StartLifetime = 2f;
            ps.StartSpeed = new FloatRange(2, 5);
            ps.StartSize = new FloatRange(0.1f, 0.3f);
            ps.Shape = EmitShape.Sphere;
            ps.GravityModifier = 1;
            ps.Drag = 0.2f;
            // Even systems simulate in world space and odd ones in local space, so both paths are
            // in the figure.
            ps.SimulationSpace = i % 2 == 0 ? SimulationSpace.World : SimulationSpace.Local;
            ps.ColorOverLifetime = new Gradient(new GradientKey(0, Color.White), new GradientKey(0.7f, Color.Yellow), new GradientKey(1, Color.Clear));
            ps.SizeOverLifetime = new FloatCurve(1, 0);
            // Systems 0, 3, 6 and 9 use meshes, the other six billboards.
            ps.RenderMode = i % 3 == 0 ? ParticleRenderMode.Mesh : ParticleRenderMode.Billboard;
            systems.Add(ps);
        }
        // 3000 steps are 50 seconds, or 25 particle lifetimes.
        for (int i = 0; i < 3000; i++) scene.Step(Dt);  // fill up to the steady count and let the JIT settle

        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) scene.Step(Dt);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

        var sw2 = Stopwatch.StartNew();
        // Carries on with the already filled systems, so the direct calls work on a similar load.
        for (int i = 0; i < frames; i++)
            foreach (var ps in systems) ps.Simulate(Dt);
        sw2.Stop();

        // Counted after both timed loops, so it shows the load at the end; about 2000 is expected.
        int alive = 0;
        foreach (var ps in systems) alive += ps.ParticleCount;
        Console.WriteLine($"particles: 10 systems, {alive} alive in all, {frames} frames");
        Console.WriteLine($"  scene frame (particle system + frame loop): {sw.Elapsed.TotalMicroseconds / frames:0.0} us/frame");
        Console.WriteLine($"  ParticleSystem.Simulate x 10:               {sw2.Elapsed.TotalMicroseconds / frames:0.0} us/frame");
        Console.WriteLine($"  managed allocation in steady state:        {bytes / (double)frames:0.0} bytes/frame");
    }
}
