using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using Haymaker.Desktop.Scripting;

namespace Haymaker.Bench;

/// <summary>
/// The arena solver: for every arena of the chosen big levels, plays the real game headless over a
/// sweep of drags from the full left bend to the full right bend (and, where something moves, at
/// several moments), each strike as a fresh program run of its script comes out; then writes
/// docs/difficulty.json, docs/difficulty.md and the chart docs/difficulty.png. The strikes are played
/// in worker processes that fork each one from its sweep's common start (see <see cref="BranchedStrikes"/>),
/// or with --whole each as a run of its own on threads of this process.
/// Usage: solve [big levels: 4, 4-6, 1,3; default all] [--jobs N, default all cores] [--drags N, default 61]
///              [--moments N, default 3] [--moment-step S, default 1.5] [--out DIR, default docs] [--whole] [--to-the-end]
/// A lost strike stops where its glove turns for home with nothing left that could win (see
/// <see cref="ArenaShot.PlayOut"/>); --to-the-end plays each on until the arena ends, as the check of that.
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
        /// <summary>Every strike a whole run of its own, in this process, as where a process cannot fork.</summary>
        public bool Whole;
        /// <summary>Every lost strike played until the glove is home and the arena ends, not stopped where nothing can win any more.</summary>
        public bool ToTheEnd;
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
                case "--whole": o.Whole = true; break;
                case "--to-the-end": o.ToTheEnd = true; break;
                default:
                    if (a.StartsWith("--", StringComparison.Ordinal) || !AddBigLevels(a, o.BigLevels))
                    {
                        error = $"bad argument '{a}' (big levels as 4, 4-6 or 1,3 from 1 to {AllBigLevels}; --jobs N, --drags N (3 or more), --moments N, --moment-step S, --out DIR, --report, --replay, --whole, --to-the-end)";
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

    /// <summary>The moments an arena is struck at, seconds after aiming is allowed.</summary>
    public static float[] Moments(int count, float step) =>
        Enumerable.Range(0, count).Select(k => MathF.Round((FirstMoment + k * step) * 1000f) / 1000f).ToArray();

    /// <summary>Solves every arena of the chosen big levels; progress goes to <paramref name="progress"/>.</summary>
    public static List<ArenaResult> Solve(Options o, TextWriter? progress = null)
    {
        var arenas = new List<ArenaResult>();
        foreach (int b in o.BigLevels)
            for (int a = 1; a <= ArenasPerBigLevel; a++)
                arenas.Add(new ArenaResult { big = b, arena = a, drags = Drags(o.Drags) });

        var phase = Stopwatch.StartNew();
        using var pool = o.Whole || !BranchedStrikes.Supported ? null : new WorkerPool(Math.Min(o.Jobs, arenas.Count));
        // with workers, a big level whose sweeps are all done is played through at once, by the worker
        // that did its last sweep, while the others go on with theirs
        var wayed = new List<List<ArenaResult>>();
        if (pool == null) SolveWhole(arenas, o, progress);
        else SolveBranched(arenas, o, progress, pool, (slot, level) =>
        {
            foreach (var r in level) r.Summarise();
            if (!PlayThrough(level, pool, slot, progress)) return;
            lock (wayed) wayed.Add(level);
        });
        progress?.WriteLine($"solve: {arenas.Sum(r => r.Shots)} strikes played in {phase.Elapsed.TotalSeconds:0.0} s" +
            (wayed.Count > 0 ? $", and {wayed.Count} big levels played through meanwhile" : ""));
        phase.Restart();
        foreach (var r in arenas) r.Summarise();

        var played = wayed.SelectMany(level => level).ToHashSet();
        var rest = arenas.Where(r => !played.Contains(r)).ToList();
        if (pool == null) PlayThrough(rest, o.Jobs);
        else PlayThrough(rest, pool, progress);
        if (rest.Count > 0) progress?.WriteLine($"solve: {rest.Select(r => r.big).Distinct().Count()} big levels played through in {phase.Elapsed.TotalSeconds:0.0} s");
        return arenas;
    }

    /// <summary>
    /// The arenas solved by worker processes, one arena a request: the worker plays the arena's common
    /// start once, branches every strike of the first moment from it (see <see cref="BranchedStrikes"/>)
    /// and, watching the arena for movement meanwhile, plays on to the later moments if anything moves
    /// (<see cref="BranchedStrikes.PlayWatched"/>). The arenas that took longest last time go first, so
    /// that the workers finish together. An arena a worker died on is solved here, strike by strike.
    /// </summary>
    static void SolveBranched(List<ArenaResult> arenas, Options o, TextWriter? progress, WorkerPool pool, Action<int, List<ArenaResult>>? solvedBigLevel = null)
    {
        var c = CultureInfo.InvariantCulture;
        var all = Moments(o.Moments, o.MomentStep);
        var before = DifficultyReport.Read(Path.Combine(o.OutDir, DifficultyReport.JsonName))?.arenas
            .ToDictionary(r => (r.big, r.arena), r => r.seconds);
        double Cost(ArenaResult r) => before != null && before.TryGetValue((r.big, r.arena), out double t) ? t : r.big;
        // big level by big level, the dearest first, and in each the dearest arenas first: so the big
        // levels are done one after another, each played through as soon as it is (see Solve), the
        // cheapest last, and the workers still finish together
        var levelCost = arenas.GroupBy(r => r.big).ToDictionary(g => g.Key, g => g.Sum(Cost));
        var order = arenas.OrderByDescending(r => levelCost[r.big]).ThenBy(r => r.big).ThenByDescending(Cost).ToList();
        var left = arenas.GroupBy(r => r.big).ToDictionary(g => g.Key, g => new StrongBox<int>(g.Count()));
        int done = 0, lastTenth = 0;
        Parallel(order.Count, pool.Count, (slot, k) =>
        {
            var r = order[k];
            // The first arena of each big level also plays one strike whole, as the check of its
            // branches (a worker's first arena does anyway): 30 and more checks a full solve, each a
            // whole run (some 160-230 ms), instead of 150: 2-3 % of the solve's processor time.
            int flags = (r.arena == 1 ? 1 : 0) | (o.ToTheEnd ? 2 : 0);
            string request = string.Join(' ', new[] { "arena", r.big.ToString(c), r.arena.ToString(c), r.drags.Length.ToString(c), flags.ToString(c) }
                .Concat(all.Select(m => m.ToString(c))));
            string? answer = pool.Ask(slot, request, out string? trouble);
            if (answer == null)
            {
                progress?.WriteLine($"solve: {trouble}; its strikes are played here, each whole");
                SolveWholeArena(r, o);
            }
            else
            {
                var f = WorkerPool.Fields(answer, "solved", r.big, r.arena, 8);
                if (f.Length != 7 + all.Length || f[5] is not ("0" or "1") || f[6] is not ("0" or "1") || f.Skip(7).Any(w => w != "-" && (w.Length != r.drags.Length || w.Any(ch => ch != '#' && ch != '.'))) || f[7] == "-")
                    throw new InvalidOperationException($"big level {r.big}, arena {r.arena}: a worker answered '{answer}'");
                r.moving = f[5] == "1";
                r.reward = f[6] == "1";
                r.moments = Moments(r.moving ? o.Moments : 1, o.MomentStep);
                r.wins = f.Skip(7).Take(r.moments.Length).ToArray();
                r.seconds = double.Parse(f[3], c);
                if (f[4] != "0") progress?.WriteLine($"solve: big level {r.big}, arena {r.arena}: {f[4]} strikes played whole, their branches having failed");
                // an arena that began to move only after a later moment had passed: those moments swept from a start of their own
                var missed = Enumerable.Range(1, r.moments.Length - 1).Where(m => r.wins[m] == "-").ToList();
                if (missed.Count > 0)
                {
                    string again = string.Join(' ', new[] { "strikes", r.big.ToString(c), r.arena.ToString(c), r.drags.Length.ToString(c), (o.ToTheEnd ? 2 : 0).ToString(c) }
                        .Concat(missed.Select(m => r.moments[m].ToString(c))));
                    string? late = pool.Ask(slot, again, out trouble);
                    if (late == null)
                    {
                        progress?.WriteLine($"solve: {trouble}; its strikes are played here, each whole");
                        foreach (int m in missed) r.wins[m] = new string(r.drags.Select(d => Whole(r, d, r.moments[m], o.ToTheEnd) ? '#' : '.').ToArray());
                    }
                    else
                    {
                        var g = WorkerPool.Fields(late, "struck", r.big, r.arena, 5 + missed.Count);
                        if (g.Length != 5 + missed.Count || g.Skip(5).Any(w => w.Length != r.drags.Length || w.Any(ch => ch != '#' && ch != '.')))
                            throw new InvalidOperationException($"big level {r.big}, arena {r.arena}: a worker answered '{late}'");
                        for (int i = 0; i < missed.Count; i++) r.wins[missed[i]] = g[5 + i];
                        r.seconds += double.Parse(g[3], c);
                    }
                }
            }
            r.seconds = Math.Round(r.seconds, 2);
            int n = Interlocked.Increment(ref done);
            int tenth = n * 10 / order.Count;
            if (progress != null && tenth > Volatile.Read(ref lastTenth) && Interlocked.Exchange(ref lastTenth, tenth) < tenth)
                progress.WriteLine($"solve: {n} of {order.Count} arenas");
            if (solvedBigLevel != null && Interlocked.Decrement(ref left[r.big].Value) == 0)
                solvedBigLevel(slot, arenas.Where(a => a.big == r.big).OrderBy(a => a.arena).ToList());
        });
    }

    /// <summary>One arena on this thread, every strike a whole run of its own.</summary>
    static void SolveWholeArena(ArenaResult r, Options o)
    {
        var sw = Stopwatch.StartNew();
        r.moving = ArenaShot.MovesOnThisThread(r.big, r.arena, out bool reward);
        r.reward = reward;
        r.moments = Moments(r.moving ? o.Moments : 1, o.MomentStep);
        r.wins = r.moments.Select(m => new string(r.drags.Select(d => Whole(r, d, m, o.ToTheEnd) ? '#' : '.').ToArray())).ToArray();
        r.seconds = Math.Round(sw.Elapsed.TotalSeconds, 2);
    }

    static bool Whole(ArenaResult r, float drag, float moment, bool toTheEnd)
    {
        var outcome = ArenaShot.PlayOnThisThread(r.big, r.arena, drag, moment, toTheEnd);
        // A strike that never left is a fault of the solver's script, not a loss: say so loudly.
        if (!outcome.Struck) throw new InvalidOperationException($"big level {r.big}, arena {r.arena}: the strike at drag {drag}, moment {moment} never left");
        return outcome.Won;
    }

    /// <summary>Every strike a whole run of its own, on threads of this process (where a process cannot fork, or asked with --whole).</summary>
    static void SolveWhole(List<ArenaResult> arenas, Options o, TextWriter? progress)
    {
        // First: which arenas move (one quiet run each), so that their strikes get several moments.
        var phase = Stopwatch.StartNew();
        var probeTime = new double[arenas.Count];
        Parallel(arenas.Count, o.Jobs, (_, i) =>
        {
            var sw = Stopwatch.StartNew();
            arenas[i].moving = ArenaShot.MovesOnThisThread(arenas[i].big, arenas[i].arena, out bool reward);
            arenas[i].reward = reward;
            probeTime[i] = sw.Elapsed.TotalSeconds;
        });
        progress?.WriteLine($"solve: {arenas.Count} arenas watched for movement in {phase.Elapsed.TotalSeconds:0.0} s");
        foreach (var r in arenas) r.moments = Moments(r.moving ? o.Moments : 1, o.MomentStep);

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
        Parallel(shots.Count, o.Jobs, (_, k) =>
        {
            var (i, m, d) = shots[k];
            var r = arenas[i];
            var sw = Stopwatch.StartNew();
            won[i][m][d] = Whole(r, r.drags[d], r.moments[m], o.ToTheEnd) ? '#' : '.';
            time[k] = sw.Elapsed.TotalSeconds;
            int n = Interlocked.Increment(ref done);
            int tenth = n * 10 / shots.Count;
            if (progress != null && tenth > Volatile.Read(ref lastTenth) && Interlocked.Exchange(ref lastTenth, tenth) < tenth)
                progress.WriteLine($"solve: {n} of {shots.Count} strikes");
        });
        for (int k = 0; k < shots.Count; k++) arenas[shots[k].arena].seconds += time[k];
        for (int i = 0; i < arenas.Count; i++)
        {
            var r = arenas[i];
            r.seconds = Math.Round(r.seconds + probeTime[i], 2);
            r.wins = won[i].Select(row => new string(row)).ToArray();
        }
    }

    /// <summary>Winning strikes of an arena's sweep tried on the way before the rest of the sweep is.</summary>
    public const int WayTries = 12;

    /// <summary>
    /// Each big level played through with the strikes found, as a player arriving in each arena would.
    /// Where the pick loses (the walkers are elsewhere by the time the player gets there), the arena's
    /// other winning strikes are tried in turn, up to <see cref="WayTries"/>, then the rest of its sweep,
    /// each in a run from the big level's start again.
    /// </summary>
    public static void PlayThrough(List<ArenaResult> arenas, int jobs)
    {
        var bigs = arenas.GroupBy(r => r.big).Select(g => g.OrderBy(r => r.arena).ToList()).ToList();
        Parallel(bigs.Count, jobs, (_, i) =>
        {
            var level = StartWay(bigs[i]);
            var candidates = level.Select(r => r.WayCandidates(WayTries)).ToList();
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

    // Forgets what the last play-through said of a big level's arenas; the ones it plays are those
    // up to the first that no strike wins.
    static List<ArenaResult> StartWay(List<ArenaResult> big)
    {
        foreach (var r in big)
        {
            r.wonOnTheWay = null;
            r.wayDrag = r.wayMoment = null;
            r.wayTries = 0;
        }
        return big.TakeWhile(r => r.bestDrag != null).ToList();
    }

    /// <summary>
    /// <see cref="PlayThrough(List{ArenaResult}, int)"/> in the worker processes: each big level in
    /// one, where every candidate strike of an arena is tried from the same arrival in a child (see
    /// <see cref="BranchedStrikes.PlayWay"/>) instead of in a run from the level's start again. The
    /// results are the same; a big level a worker failed on is played here, whole.
    /// </summary>
    static void PlayThrough(List<ArenaResult> arenas, WorkerPool pool, TextWriter? progress)
    {
        var bigs = arenas.GroupBy(r => r.big).Select(g => g.OrderBy(r => r.arena).ToList())
            .OrderByDescending(g => g.Sum(r => r.seconds)).ToList();
        var failed = new List<List<ArenaResult>>();
        Parallel(bigs.Count, pool.Count, (slot, i) =>
        {
            if (!PlayThrough(bigs[i], pool, slot, progress))
                lock (failed) failed.Add(bigs[i]);
        });
        if (failed.Count > 0) PlayThrough(failed.SelectMany(g => g).ToList(), pool.Count);
    }

    /// <summary>One big level's arenas played through by worker <paramref name="slot"/>; false if the worker failed on it.</summary>
    static bool PlayThrough(List<ArenaResult> big, WorkerPool pool, int slot, TextWriter? progress)
    {
        var c = CultureInfo.InvariantCulture;
        var level = StartWay(big);
        if (level.Count == 0 || level[0].arena != 1) return true;
        var candidates = level.Select(r => r.WayCandidates(WayTries)).ToList();
        string request = string.Join(' ', new[] { "way", level[0].big.ToString(c), "1" }
            .Concat(candidates.Select(list => string.Join(',', list.Select(s => s.drag.ToString(c) + "@" + s.moment.ToString(c))))));
        string? answer = pool.Ask(slot, request, out string? trouble);
        string[]? f = null;
        try
        {
            if (answer != null) f = WorkerPool.Fields(answer, "wayed", level[0].big, 1, 4);
        }
        catch (InvalidOperationException e)
        {
            trouble = e.Message;
        }
        if (f == null)
        {
            progress?.WriteLine($"solve: {trouble}; big level {level[0].big} is played through here");
            return false;
        }
        for (int k = 0; k < f.Length - 4; k++)
        {
            var parts = f[4 + k].Split('/');
            int won = int.Parse(parts[0], c), tries = int.Parse(parts[1], c);
            var r = level[k];
            r.wayTries = tries;
            r.wonOnTheWay = won == 0;
            if (won >= 0)
            {
                r.wayDrag = candidates[k][won].drag;
                r.wayMoment = candidates[k][won].moment;
            }
        }
        return true;
    }

    /// <summary>
    /// Runs <paramref name="body"/> for 0 to count-1 on <paramref name="jobs"/> threads; the first failure is rethrown.
    /// Each worker plays its runs one after another on its own thread: a thread made per run cost its
    /// start and threw away the caches a run leaves on its thread (controllers read, pools), which the
    /// next run would only build again.
    /// </summary>
    static void Parallel(int count, int jobs, Action<int, int> body)
    {
        int next = -1;
        Exception? failure = null;
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(jobs, count); w++)
        {
            int worker = w;
            var t = new Thread(() =>
            {
                int i;
                while (Volatile.Read(ref failure) == null && (i = Interlocked.Increment(ref next)) < count)
                {
                    try { body(worker, i); }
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
