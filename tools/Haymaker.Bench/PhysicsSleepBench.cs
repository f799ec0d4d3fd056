using System.Diagnostics;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// What the physics wrapper adds to Jitter2 on the same bodies: 20 struck figures and 50 props
/// lying at rest until every body sleeps, then steps of the whole scene against bare steps of its
/// Jitter world, in alternating blocks so both meet the same load; and the all-awake case (sleeping
/// off) the same way. Usage: physics-sleep [steps per block asleep, default 50; a 25th of it awake]
/// </summary>
public static class PhysicsSleepBench
{
    public const string Mode = "physics-sleep";
    const float Dt = 0.02f;

    public static int Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var s) && s > 0 ? s : 50;
        Log.Enabled = false;
        Compare("all asleep (struck figures and props at rest, sleeping on)", steps, awake: false);
        Compare("all awake (the same, sleeping off)", Math.Max(1, steps / 25), awake: true);
        return 0;
    }

    static void Compare(string title, int steps, bool awake)
    {
        var (scene, world, figures) = PhysicsBench.Build();
        foreach (var f in figures) PhysicsBench.Strike(f, 0f);
        if (awake) world.AllowSleeping = false;
        for (int i = 0; i < 6000 && (awake || world.ActiveBodyCount > 0); i++) scene.Step(Dt);
        if (awake) for (int i = 0; i < 300; i++) scene.Step(Dt);
        var jitter = world.JitterWorld;
        double wrapped = 0, bare = 0;
        // Many short alternating blocks (about a millisecond each asleep), so a burst of load elsewhere
        // on the machine lands on a few of them: the median of the pairs' ratios is the steady figure,
        // their spread says how steady it was.
        const int Blocks = 401;
        var ratios = new List<double>();
        for (int b = 0; b < Blocks; b++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) scene.Step(Dt);
            long t1 = Stopwatch.GetTimestamp();
            for (int i = 0; i < steps; i++) jitter.Step(Dt, false);
            long t2 = Stopwatch.GetTimestamp();
            if (b == 0) continue; // warm-up block
            wrapped += (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bare += (t2 - t1) * 1000.0 / Stopwatch.Frequency;
            ratios.Add((t1 - t0) / (double)(t2 - t1));
        }
        ratios.Sort();
        double median = ratios[ratios.Count / 2], q1 = ratios[ratios.Count / 4], q3 = ratios[ratios.Count * 3 / 4];
        int n = steps * (Blocks - 1);
        // What a step of the scene costs with no physics in it at all (time, systems, the loop).
        var empty = new Scene();
        for (int i = 0; i < Math.Min(n, 2000); i++) empty.Step(Dt);
        long e0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < n; i++) empty.Step(Dt);
        double emptyMs = Stopwatch.GetElapsedTime(e0).TotalMilliseconds;
        Console.WriteLine($"physics {title}: {world.BodyCount} bodies, {world.ConstraintCount} constraints, {world.ActiveBodyCount} awake");
        Console.WriteLine($"  scene step {wrapped / n * 1000:0.0} µs, bare Jitter2 step {bare / n * 1000:0.0} µs: ratio {wrapped / bare:0.00}; " +
            $"blocks' ratios: median {median:0.00}, middle half {q1:0.00}-{q3:0.00}, all {ratios[0]:0.00}-{ratios[^1]:0.00} ({ratios.Count} blocks of {steps}); " +
            $"an empty scene's step {emptyMs / n * 1000:0.0} µs, so the wrapper alone {(wrapped - emptyMs) / bare:0.00}; load {File.ReadAllText("/proc/loadavg").Trim()}");
    }
}
