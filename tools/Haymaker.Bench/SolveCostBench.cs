/*
 * Times solver strikes by booting a new game run for each one and stepping it frame by frame on a
 * single worker thread. A flag set when the glove leaves sorts each frame's time into before or
 * after the launch, and the boot is timed separately. The worker adds to totals held by the
 * calling method, which reads them only after joining the thread, so they need no lock. The first
 * few strikes only warm the process up and stay out of the averages.
 */
using System.Diagnostics;
using Haymaker.Engine;

namespace Haymaker.Bench;

/// <summary>
/// What one solver strike costs on one thread, warm: the boot (scene, big level, arena entered), the
/// frames before the glove leaves (menu, zoom, aiming) and the frames after (flight to outcome), each
/// strike played as the solver plays it. The figures the solver's run time is made of.
/// Usage: solve-cost [big arena, default 10 3] [strikes, default 30]; with SOLVE_COST_PROBE set, the first
/// strike also prints its bodies (all and awake) every 40 frames.
/// </summary>
public static class SolveCostBench
{
    public const string Mode = "solve-cost";

    public static int Run(string[] args)
    {
        int big = 10, arena = 3, strikes = 30;
        // Big level and arena are taken only as a pair: a lone `10` leaves both defaults in place.
        // A strike count of zero or less is ignored, which keeps the divisions by it below valid.
        if (args.Length >= 2 && int.TryParse(args[0], out int b) && int.TryParse(args[1], out int a)) { big = b; arena = a; }
        if (args.Length >= 3 && int.TryParse(args[2], out int n) && n > 0) strikes = n;
        var drags = SolveMode.Drags(61);

        double boot = 0, before = 0, after = 0;
        int framesBefore = 0, framesAfter = 0, won = 0;
        long bytes = 0, bootBytes = 0;
        var outcomes = new System.Text.StringBuilder();
        const int WarmUp = 5;
        TimeSpan cpu0 = TimeSpan.Zero;
        // one thread for every strike, as a solver worker plays them
        var worker = new Thread(() =>
        {
        for (int k = -WarmUp; k < strikes; k++)
        {
            // Taken once the warm-up strikes are over, so their processor time is left out.
            if (k == 0) cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
            // Steps through the sweep seven drags at a time to mix bends from across it. Adding
            // the length keeps the index positive in the warm-up: k = -5 gives -35, then 26 of 61;
            // k = 29 gives 203, then 20.
            float dx = drags[((k * 7) % drags.Length + drags.Length) % drags.Length];
            {
                long alloc0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                using var run = new ArenaShot.Run(big, arena, ArenaShot.Script(dx, SolveMode.FirstMoment));
                double bootMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bootAlloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                var gc = GameControl.Instance;
                bool launched = false;
                double b1 = 0, a1 = 0;
                int fb = 0, fa = 0;
                int afterEnd = 0;
                while (true)
                {
                    long f0 = Stopwatch.GetTimestamp();
                    run.Loop.RunFrame();
                    double ms = Stopwatch.GetElapsedTime(f0).TotalMilliseconds;
                    // The flag still holds the previous frame's state here, so the frame in which
                    // the glove leaves counts as before the launch.
                    if (launched) { a1 += ms; fa++; } else { b1 += ms; fb++; }
                    if (k == 0 && (fb + fa) % 40 == 0 && Environment.GetEnvironmentVariable("SOLVE_COST_PROBE") != null)
                    {
                        var pw = run.Scene.GetSystem<PhysicsWorld>();
                        Console.WriteLine($"frame {fb + fa}: bodies {pw.BodyCount}, active {pw.ActiveBodyCount}, nodes {run.Scene.NodeCount}, state {gc.gameState}");
                    }
                    var rig = PlayerControl.Instance;
                    if (!launched && rig != null && rig.punch != null && !rig.punch.canPunch) launched = true;
                    if (run.Player.Finished)
                    {
                        // Once the script has finished, a win after the launch ends the strike at
                        // once; otherwise it runs to the arena's end or a limit of
                        // `OutcomeSeconds` at 60 frames a second.
                        if (launched && gc.gameData.Bingo) break;
                        if (gc.gameState == GameState.End || ++afterEnd > ArenaShot.OutcomeSeconds * 60) break;
                    }
                }
                bool w = gc.gameData.Bingo;
                long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
                if (k < 0) continue;
                boot += bootMs; bootBytes += bootAlloc; before += b1; after += a1; framesBefore += fb; framesAfter += fa; bytes += alloc;
                if (w) won++;
                outcomes.Append(w ? '#' : '.');
            }
        }
        }, ArenaShot.StackBytes) { IsBackground = true };
        worker.Start();
        worker.Join();
        double cpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalMilliseconds / strikes;
        Console.WriteLine($"solve-cost: big level {big}, arena {arena}, {strikes} strikes ({won} won), one thread for all, warm; load {File.ReadAllText("/proc/loadavg").Trim()}");
        // Frame times are weighted over all strikes' frames; the `Math.Max` covers a run in which
        // no frame followed a launch.
        Console.WriteLine($"  boot {boot / strikes:0.0} ms; before the launch {framesBefore / (double)strikes:0} frames at {before / framesBefore:0.000} ms; " +
            $"after it {framesAfter / (double)strikes:0} frames at {after / Math.Max(1, framesAfter):0.000} ms; " +
            $"strike {(boot + before + after) / strikes:0.0} ms ({cpuMs:0.0} ms of processor time, the collector's threads included); {bytes / (double)strikes / 1024:0} KiB allocated per strike ({bootBytes / (double)strikes / 1024:0} KiB of it in the boot); outcomes {outcomes}");
        return 0;
    }
}
