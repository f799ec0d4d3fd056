using System.Diagnostics;
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// Frame benchmarks: a plain console harness, run in Release.
///   dotnet run -c Release --project tools/Haymaker.Bench -- [frame|bus|all] [frames]
/// Each case warms up, then times every frame on its own and counts the managed bytes this thread
/// allocated over all measured frames.
/// </summary>
public static class Program
{
    const int Warmup = 3000;

    public static int Main(string[] args)
    {
        string what = args.Length > 0 ? args[0] : "all";
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 20000;
        Log.Enabled = false;

        Console.WriteLine($".NET {Environment.Version}, {Environment.ProcessorCount} cpus, server GC {System.Runtime.GCSettings.IsServerGC}, {frames} measured frames per case after at least {Warmup} warm-up frames and 2 s");
        switch (what)
        {
            case "frame": Frame(frames); break;
            case "bus": Bus(frames); break;
            case "all": Frame(frames); Bus(frames); break;
            case "sounds": return SoundsMode.Run(args);
            default:
                Console.Error.WriteLine("usage: Haymaker.Bench [frame|bus|all] [frames]");
                return 2;
        }
        return 0;
    }

    // ------------------------------------------------------------------ one scene frame

    /// <summary>Turns its node a little every frame, like a spinning prop.</summary>
    sealed class Spinner : Component
    {
        public float Speed = 30f;
        public static bool ReadWorld;
        public static float Sink;

        protected internal override void Update()
        {
            Node.Rotate(new Vector3(0, Speed * Time.DeltaTime, 0));
            // As a renderer or a physics body would: brings the world pose up to date.
            if (ReadWorld) Sink += Node.Position.X;
        }
    }

    static void Frame(int frames)
    {
        var scene = new Scene("bench");
        // 200 groups of a root and 9 children: 2,000 nodes; the root and 4 children of each spin.
        int spinners = 0;
        for (int g = 0; g < 200; g++)
        {
            var root = new Node("group_" + g) { LocalPosition = new Vector3(g, 0, 0) };
            root.AddComponent<Spinner>();
            spinners++;
            for (int c = 0; c < 9; c++)
            {
                var child = new Node("item_" + c, root) { LocalPosition = new Vector3(0, c, 0) };
                if (c < 4) { child.AddComponent<Spinner>().Speed = 10 + c; spinners++; }
            }
        }
        Spinner.ReadWorld = false;
        Report($"Scene.Step, {scene.NodeCount} nodes, {spinners} updating components (rotate)", frames, () => scene.Step(1f / 60f));
        Spinner.ReadWorld = true;
        Report($"Scene.Step, {scene.NodeCount} nodes, {spinners} updating components (rotate, then read the world position)", frames, () => scene.Step(1f / 60f));
        Spinner.ReadWorld = false;
    }

    // ------------------------------------------------------------------ one bus pass

    sealed class Receiver : IMessage
    {
        public int Seen, Handled;
        public void message(s_message message)
        {
            Seen++;
            if (message.m_type == "RefreshLevel") Handled += message.m_site;
        }
    }

    static readonly string[] Types = { "RefreshLevel", "GetKey", "UpdateReward", "CoinBig", "OnePunch" };

    static void Bus(int frames)
    {
        var scene = new Scene("bench");
        var bus = MessageCenter.Instance;
        long warmedBefore = warmed;
        var receivers = new Receiver[50];
        for (int i = 0; i < receivers.Length; i++) bus.add_handle(receivers[i] = new Receiver());
        scene.Step(1f / 60f);

        // Records are made per post by design; re-posting ready-made ones measures the pass itself.
        var records = new s_message[20];
        for (int i = 0; i < records.Length; i++) records[i] = new s_message { m_type = Types[i % Types.Length], m_site = i };
        Report("bus: post 20 ready-made records + handle_message, 50 receivers", frames, () =>
        {
            for (int i = 0; i < records.Length; i++) bus.add_message(records[i]);
            bus.handle_message();
        });

        Report("bus: post 20 new records + handle_message, 50 receivers", frames, () =>
        {
            for (int i = 0; i < 20; i++) bus.add_message(new s_message { m_type = Types[i % Types.Length], m_site = i });
            bus.handle_message();
        });

        // The same inside a frame: the bus's own update runs the pass; posts go through Instance.
        Report("Scene.Step with the bus: 20 ready-made records posted through MessageCenter.Instance, 50 receivers", frames, () =>
        {
            for (int i = 0; i < records.Length; i++) MessageCenter.Instance.add_message(records[i]);
            scene.Step(1f / 60f);
        });

        long seen = 0;
        foreach (var r in receivers) seen += r.Seen;
        long expected = 50L * 20 * (warmed - warmedBefore + 3L * frames); // every frame run, warm-up included
        if (seen != expected) Console.WriteLine($"  !! receivers saw {seen} records, expected {expected}");
    }

    // ------------------------------------------------------------------ measuring

    static long warmed;

    static void Report(string title, int frames, Action frame)
    {
        // Warm up for a fixed count and at least a second, twice, pausing so the background
        // compiler can finish its tier-up before anything is measured.
        for (int round = 0; round < 2; round++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Warmup || sw.ElapsedMilliseconds < 1000; i++) { frame(); warmed++; }
            Thread.Sleep(200);
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();

        var ticks = new long[frames];
        int gen0 = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int collections = GC.CollectionCount(0) - gen0;

        var ms = new double[frames];
        double sum = 0;
        for (int i = 0; i < frames; i++) { ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency; sum += ms[i]; }
        Array.Sort(ms);
        Console.WriteLine(title);
        Console.WriteLine($"  per frame: mean {sum / frames:0.0000} ms, median {ms[frames / 2]:0.0000} ms, p95 {ms[(int)(frames * 0.95)]:0.0000} ms, p99 {ms[(int)(frames * 0.99)]:0.0000} ms, max {ms[^1]:0.0000} ms");
        Console.WriteLine($"  allocated: {bytes} bytes over {frames} frames = {(double)bytes / frames:0.##} bytes/frame; gen0 collections {collections}");
    }
}
