using System.Diagnostics;
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// The real game scene, headless, on a fresh in-memory profile: the cost of loading a big level, of
/// a quiet frame of play in arena 1, and of the frames of whole strikes (aim, flight, ragdoll, end).
/// </summary>
public static class GameBench
{
    public const string Mode = "game";
    const float Dt = 1f / 60f;

    public static int Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) && f > 0 ? f : 3000;
        // The scene's run keeps the profile and the settings in memory: the bench never touches the player's.
        Log.Enabled = false;

        var clock = Stopwatch.StartNew();
        var scene = GameScene.Build(sounds: false, random: new RandomSource(7));
        scene.Step(Dt);
        Console.WriteLine($"boot: scene built, tables and profile loaded, big level 1 placed in {clock.Elapsed.TotalMilliseconds:0.0} ms");
        var gc = GameControl.Instance;
        Log.Enabled = false;

        foreach (int big in new[] { 1, 2, 3, 1 })
        {
            GameDataManager.Instance.player.bigLevel = big;
            var times = new List<double>();
            for (int i = 0; i < 20; i++)
            {
                long t0 = Stopwatch.GetTimestamp();
                gc.RefreshLevel(RefreshLevelType.Restart, 1);
                scene.Step(Dt); // the old copy leaves, the new one's components start
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
            Console.WriteLine($"big level {big}: {gc.currentPrefab!.Name} with {Count(gc.currentPrefab)} nodes; reload + first frame: first {times[0]:0.00} ms, then median {Median(times.Skip(1)):0.00} ms");
        }

        GameDataManager.Instance.player.bigLevel = 1;
        gc.RefreshLevel(RefreshLevelType.Restart, 1);
        gc.ZoomIn();
        for (int i = 0; i < 120; i++) scene.Step(Dt);
        CoreBench.Report("a quiet frame of play in arena 1 of big level 1 (the people idle, the guide timer runs)", frames, () => scene.Step(Dt));

        // Whole strikes: each one a press, a drag, the release, the flight, the ragdoll and the end,
        // then a restart (a reload) for the next; every frame timed.
        var ticks = new List<double>();
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int strikeFrames = 0, won = 0;
        const int Strikes = 20;
        for (int s = 0; s < Strikes; s++)
        {
            for (int i = 0; i < 100; i++) scene.Step(Dt); // the 1.5 s until the player may aim
            var p = scene.Pointer;
            void Frame()
            {
                long t0 = Stopwatch.GetTimestamp();
                scene.Step(Dt);
                ticks.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                strikeFrames++;
            }
            p.Press(new Vector2(540, 500));
            Frame();
            for (int i = 1; i <= 20; i++) { p.MoveTo(new Vector2(540 + i * 0.1f, 500)); Frame(); }
            p.Release();
            Frame();
            for (int i = 0; i < 240 && gc.gameState != GameState.End; i++) Frame();
            if (gc.gameData.Bingo) won++;
            for (int i = 0; i < 130; i++) scene.Step(Dt); // a win moves on to arena 2 after 2 s
            gc.RefreshLevel(RefreshLevelType.Restart, 1);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        ticks.Sort();
        Console.WriteLine($"{Strikes} straight strikes in arena 1 ({won} won), {strikeFrames} frames: median {ticks[ticks.Count / 2]:0.000} ms, " +
            $"95th {ticks[(int)(ticks.Count * 0.95)]:0.000} ms, worst {ticks[^1]:0.000} ms per frame; " +
            $"{bytes / (double)Strikes / 1024:0.0} KiB allocated per strike");
        scene.Quit();
        return 0;
    }

    static int Count(Node n)
    {
        int c = 1;
        foreach (var child in n.Children) c += Count(child);
        return c;
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }
}
