using System.Diagnostics;
using System.Globalization;
using Haymaker.Desktop.Scripting;

namespace Haymaker.Bench;

/// <summary>
/// The arena solver: for every arena of the chosen big levels, plays the real game headless over a
/// sweep of drags from the full left bend to the full right bend (and, where something moves, at
/// several moments), each strike a fresh program run, one run per worker at a time; then writes
/// docs/difficulty.json, docs/difficulty.md and the chart docs/difficulty.png.
/// Usage: solve [big levels: 4, 4-6, 1,3; default all] [--jobs N, default all cores] [--drags N, default 61]
///              [--moments N, default 3] [--moment-step S, default 1.5] [--out DIR, default docs]
/// Solving some big levels keeps what the report already says of the others; --report only writes the
/// table and the chart again from the JSON; --replay picks the strikes again from it and plays the big
/// levels through with them.
/// </summary>
public static class SolveMode
{
    public const string Mode = "solve";
    public const int AllBigLevels = 30;
    public const int ArenasPerBigLevel = 5;
    /// <summary>A static arena is struck once the player may aim, after the moment it takes to put a finger down.</summary>
    public const float FirstMoment = 0.2f;

    public sealed class Options
    {
        public List<int> BigLevels = new();
        public int Jobs = Environment.ProcessorCount;
        public int Drags = 61;
        public int Moments = 3;
        public float MomentStep = 1.5f;
        public string OutDir = "docs";
        /// <summary>Only write the table and the chart again from the JSON already there.</summary>
        public bool ReportOnly;
        /// <summary>Pick the strikes again from the JSON and play the big levels through with them, then write.</summary>
        public bool Replay;
    }

    public static int Run(string[] args)
    {
        // Each strike boots a whole game, so the workers allocate hard; with one shared heap they keep
        // stopping one another (a sample of 1098 strikes took 33.9 s so, 19.4 s with a heap per core).
        // The other modes measure frames as the game runs them, so only this one asks for the server collector.
        if (!System.Runtime.GCSettings.IsServerGC && Environment.GetEnvironmentVariable(ServerGcVariable) == null)
            return RunWithServerGc(args);
        var o = Parse(args, out string? error);
        if (o == null)
        {
            Console.Error.WriteLine("solve: " + error);
            return 2;
        }
        if (o.ReportOnly || o.Replay)
        {
            var old = DifficultyReport.Read(Path.Combine(o.OutDir, DifficultyReport.JsonName));
            if (old == null)
            {
                Console.Error.WriteLine($"solve: no report in {o.OutDir} to write again");
                return 1;
            }
            if (o.Replay)
            {
                foreach (var r in old.arenas) r.Summarise();
                PlayThrough(old.arenas, o.Jobs);
            }
            DifficultyReport.Write(o.OutDir, old.arenas, old.run);
            return 0;
        }
        var load0 = Load();
        var clock = Stopwatch.StartNew();
        var results = Solve(o, Console.Error);
        clock.Stop();
        var load1 = Load();

        var run = new DifficultyReport.RunInfo
        {
            date = DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture),
            bigLevels = o.BigLevels.ToArray(),
            arenas = results.Count,
            shots = results.Sum(r => r.Shots),
            wallSeconds = Math.Round(clock.Elapsed.TotalSeconds, 1),
            jobs = o.Jobs,
            cores = Environment.ProcessorCount,
            loadBefore = load0,
            loadAfter = load1,
        };
        Directory.CreateDirectory(o.OutDir);
        var all = DifficultyReport.Merge(Path.Combine(o.OutDir, DifficultyReport.JsonName), results);
        DifficultyReport.Write(o.OutDir, all, run);
        Console.WriteLine($"solve: {run.arenas} arenas, {run.shots} strikes in {run.wallSeconds} s on {o.Jobs} workers " +
            $"({run.cores} cores; load {load0} before, {load1} after; {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} collector); " +
            $"{results.Count(r => r.share > 0)} winnable; report in {o.OutDir}/{DifficultyReport.MarkdownName}");
        return results.All(r => r.share > 0) ? 0 : 1;
    }

    const string ServerGcVariable = "DOTNET_gcServer";
    const string Gen0Variable = "DOTNET_GCgen0size";

    static int RunWithServerGc(string[] args)
    {
        string host = Environment.ProcessPath ?? "dotnet";
        var start = new ProcessStartInfo(host) { UseShellExecute = false };
        // run as `dotnet Haymaker.Bench.dll`, the assembly comes first
        if (Path.GetFileNameWithoutExtension(host).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(typeof(SolveMode).Assembly.Location);
        start.ArgumentList.Add(Mode);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment[ServerGcVariable] = "1";
        // A strike's garbage (most of it its boot) dies with the strike: a larger young generation per
        // heap collects it about eight times less often, for some 1.2 GB at most (solve 4-6: 12 % less
        // processor time, a quarter less wall time with the machine loaded).
        if (Environment.GetEnvironmentVariable(Gen0Variable) == null) start.Environment[Gen0Variable] = "0x4000000";
        using var child = Process.Start(start);
        if (child == null) return Run2(args);
        child.WaitForExit();
        return child.ExitCode;
    }

    // the child could not be started: solve here, with the collector this process has
    static int Run2(string[] args)
    {
        Environment.SetEnvironmentVariable(ServerGcVariable, "0");
        return Run(args);
    }

    public static Options? Parse(string[] args, out string? error)
    {
        var o = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--jobs" when int.TryParse(Next(), out int j) && j > 0: o.Jobs = j; break;
                case "--drags" when int.TryParse(Next(), out int d) && d >= 3: o.Drags = d; break;
                case "--moments" when int.TryParse(Next(), out int m) && m >= 1: o.Moments = m; break;
                case "--moment-step" when float.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0: o.MomentStep = s; break;
                case "--out" when Next() is { } dir: o.OutDir = dir; break;
                case "--report": o.ReportOnly = true; break;
                case "--replay": o.Replay = true; break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) || !AddBigLevels(a, o.BigLevels))
                    {
                        error = $"bad argument '{a}' (big levels as 4, 4-6 or 1,3 from 1 to {AllBigLevels}; --jobs N, --drags N (3 or more), --moments N, --moment-step S, --out DIR, --report, --replay)";
                        return null;
                    }
                    break;
            }
        }
        if (o.BigLevels.Count == 0) o.BigLevels.AddRange(Enumerable.Range(1, AllBigLevels));
        o.BigLevels = o.BigLevels.Distinct().Order().ToList();
        return o;
    }

    static bool AddBigLevels(string text, List<int> into)
    {
        foreach (var part in text.Split(','))
        {
            var ends = part.Split('-');
            if (ends.Length > 2 || !int.TryParse(ends[0], out int from)) return false;
            int to = from;
            if (ends.Length == 2 && !int.TryParse(ends[1], out to)) return false;
            if (from < 1 || to > AllBigLevels || to < from) return false;
            for (int b = from; b <= to; b++) into.Add(b);
        }
        return true;
    }

    /// <summary>The drags of the sweep, evenly from the full left bend to the full right bend; 0 among them when the count is odd.</summary>
    public static float[] Drags(int count)
    {
        float full = Punch.SLIDE_MAX * PointerScript.ReferenceWidth;
        var d = new float[count];
        for (int i = 0; i < count; i++) d[i] = MathF.Round((-full + 2f * full * i / (count - 1)) * 100f) / 100f;
        if (count % 2 == 1) d[count / 2] = 0f;
        return d;
    }

    /// <summary>Solves every arena of the chosen big levels; progress goes to <paramref name="progress"/>.</summary>
    public static List<ArenaResult> Solve(Options o, TextWriter? progress = null)
    {
        var arenas = new List<ArenaResult>();
        foreach (int b in o.BigLevels)
            for (int a = 1; a <= ArenasPerBigLevel; a++)
                arenas.Add(new ArenaResult { big = b, arena = a, drags = Drags(o.Drags) });

        // First: which arenas move (one quiet run each), so that their strikes get several moments.
        var phase = Stopwatch.StartNew();
        var probeTime = new double[arenas.Count];
        Parallel(arenas.Count, o.Jobs, i =>
        {
            var sw = Stopwatch.StartNew();
            arenas[i].moving = ArenaShot.MovesOnThisThread(arenas[i].big, arenas[i].arena, out bool reward);
            arenas[i].reward = reward;
            probeTime[i] = sw.Elapsed.TotalSeconds;
        });
        progress?.WriteLine($"solve: {arenas.Count} arenas watched for movement in {phase.Elapsed.TotalSeconds:0.0} s");
        phase.Restart();
        foreach (var r in arenas)
            r.moments = Enumerable.Range(0, r.moving ? o.Moments : 1).Select(k => MathF.Round((FirstMoment + k * o.MomentStep) * 1000f) / 1000f).ToArray();

        // Then every strike; the later moments take longest, so they go first and the workers finish together.
        var shots = new List<(int arena, int moment, int drag)>();
        for (int i = 0; i < arenas.Count; i++)
            for (int m = 0; m < arenas[i].moments.Length; m++)
                for (int d = 0; d < arenas[i].drags.Length; d++)
                    shots.Add((i, m, d));
        shots = shots.OrderByDescending(s => arenas[s.arena].moments[s.moment]).ToList();
        var won = arenas.Select(r => r.moments.Select(_ => new char[r.drags.Length]).ToArray()).ToArray();
        var time = new double[shots.Count];
        int done = 0, lastTenth = 0;
        Parallel(shots.Count, o.Jobs, k =>
        {
            var (i, m, d) = shots[k];
            var r = arenas[i];
            var sw = Stopwatch.StartNew();
            var outcome = ArenaShot.PlayOnThisThread(r.big, r.arena, r.drags[d], r.moments[m]);
            time[k] = sw.Elapsed.TotalSeconds;
            // A strike that never left is a fault of the solver's script, not a loss: say so loudly.
            if (!outcome.Struck) throw new InvalidOperationException($"big level {r.big}, arena {r.arena}: the strike at drag {r.drags[d]}, moment {r.moments[m]} never left");
            won[i][m][d] = outcome.Won ? '#' : '.';
            int n = Interlocked.Increment(ref done);
            int tenth = n * 10 / shots.Count;
            if (progress != null && tenth > Volatile.Read(ref lastTenth) && Interlocked.Exchange(ref lastTenth, tenth) < tenth)
                progress.WriteLine($"solve: {n} of {shots.Count} strikes");
        });
        progress?.WriteLine($"solve: {shots.Count} strikes played in {phase.Elapsed.TotalSeconds:0.0} s");
        phase.Restart();
        for (int k = 0; k < shots.Count; k++) arenas[shots[k].arena].seconds += time[k];
        for (int i = 0; i < arenas.Count; i++)
        {
            var r = arenas[i];
            r.seconds = Math.Round(r.seconds + probeTime[i], 2);
            r.wins = won[i].Select(row => new string(row)).ToArray();
            r.Summarise();
        }

        PlayThrough(arenas, o.Jobs);
        progress?.WriteLine($"solve: {arenas.Select(r => r.big).Distinct().Count()} big levels played through in {phase.Elapsed.TotalSeconds:0.0} s");
        return arenas;
    }

    /// <summary>Strikes tried in an arena on the way before it counts as lost there.</summary>
    public const int WayTries = 12;

    /// <summary>
    /// Each big level played through with the strikes found, as a player arriving in each arena would.
    /// Where the pick loses (the walkers are elsewhere by the time the player gets there), the arena's
    /// other winning strikes are tried in turn, each in a run from the big level's start again.
    /// </summary>
    public static void PlayThrough(List<ArenaResult> arenas, int jobs)
    {
        var bigs = arenas.GroupBy(r => r.big).Select(g => g.OrderBy(r => r.arena).ToList()).ToList();
        Parallel(bigs.Count, jobs, i =>
        {
            var level = bigs[i].TakeWhile(r => r.bestDrag != null).ToList();
            foreach (var r in bigs[i])
            {
                r.wonOnTheWay = null;
                r.wayDrag = r.wayMoment = null;
                r.wayTries = 0;
            }
            var candidates = level.Select(r => r.Candidates(WayTries)).ToList();
            var tried = new int[level.Count];
            var strikes = candidates.Select(c => new Playthrough.Strike(c[0].drag, c[0].moment)).ToList();
            while (true)
            {
                var won = Playthrough.PlayOnThisThread(bigs[i][0].big, strikes);
                int lost = Array.IndexOf(won, false);
                for (int k = 0; k < (lost < 0 ? level.Count : lost); k++)
                {
                    if (level[k].wayDrag != null) continue;
                    level[k].wayDrag = strikes[k].Dx;
                    level[k].wayMoment = strikes[k].Wait;
                    level[k].wayTries = tried[k] + 1;
                    if (tried[k] == 0) level[k].wonOnTheWay = true;
                }
                if (lost < 0) break;
                if (tried[lost] == 0) level[lost].wonOnTheWay = false;
                level[lost].wayTries = ++tried[lost];
                if (tried[lost] >= candidates[lost].Count) break; // none wins on the way: the arenas after it are not reached
                strikes[lost] = new Playthrough.Strike(candidates[lost][tried[lost]].drag, candidates[lost][tried[lost]].moment);
            }
        });
    }

    /// <summary>
    /// Runs <paramref name="body"/> for 0 to count-1 on <paramref name="jobs"/> threads; the first failure is rethrown.
    /// Each worker plays its runs one after another on its own thread: a thread made per run cost its
    /// start and threw away the caches a run leaves on its thread (controllers read, pools), which the
    /// next run would only build again.
    /// </summary>
    static void Parallel(int count, int jobs, Action<int> body)
    {
        int next = -1;
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(jobs, count); w++)
        {
            var t = new Thread(() =>
            {
                int i;
                while (Volatile.Read(ref failure) == null && (i = Interlocked.Increment(ref next)) < count)
                {
                    try { body(i); }
                    catch (Exception e) { Interlocked.CompareExchange(ref failure, e, null); }
                }
            }, ArenaShot.StackBytes) { IsBackground = true, Name = $"solver {w}" };
            threads.Add(t);
            t.Start();
        }
        foreach (var t in threads) t.Join();
        if (failure != null) throw new InvalidOperationException(failure.Message, failure);
    }

    static string Load()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return "unknown"; }
    }
}
