using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Haymaker.Desktop.Scripting;

namespace Haymaker.Bench;

/// <summary>
/// All strikes of one arena played from one common start. Up to the frame the finger comes down,
/// every drag of a moment plays the same frames (boot, menu, zoom, the wait for the moment), about
/// two thirds of a strike; so that start is played once, and at that frame the process forks: each
/// child appends its own drag to the pointer script, plays the strike out and exits with the
/// outcome as its status. A child goes on from its parent's exact state, so its strike comes out as
/// a fresh run of the whole script would: the same dice give the same game, and the solver's runs
/// work out their physics in a fixed order. The later moments of a moving arena go on from the same
/// start too: the parent waits on to each in turn.
/// Linux only. A forked child keeps only the thread that forked, so the process must run nothing
/// else meanwhile: the solver runs this in worker processes of its own (see <see cref="SolveWorker"/>).
/// A child that fails or hangs is replaced by a fresh run of that strike.
/// </summary>
public static class BranchedStrikes
{
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>
    /// What the runtime of a process that forks must be told at its start. Compiled code is
    /// written through a second, shared mapping unless W^X is off, so a child compiling a method
    /// would write into its parent's code; tiered compilation recompiles on a thread of its own,
    /// which may hold the runtime's locks at the fork and so leave a child waiting for good; and
    /// the collector must work on the thread that allocates, with no threads of its own. With
    /// tiering off the precompiled code would never be replaced, and it plays a strike at about half
    /// the speed here (259 ms against 124 ms a strike in solve-cost), so it is off too: everything
    /// is compiled once, at full speed.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> ProcessSettings = new Dictionary<string, string>
    {
        ["DOTNET_EnableWriteXorExecute"] = "0",
        ["DOTNET_TieredCompilation"] = "0",
        ["DOTNET_ReadyToRun"] = "0",
        ["DOTNET_gcServer"] = "0",
        ["DOTNET_gcConcurrent"] = "0",
    };

    /// <summary>Whether this process was started with <see cref="ProcessSettings"/>.</summary>
    public static bool ProcessReady =>
        Supported && ProcessSettings.All(kv => Environment.GetEnvironmentVariable(kv.Key) == kv.Value);

    /// <summary>A child that has not ended by then is stuck (a strike takes well under a second).</summary>
    public const uint ChildSeconds = 60;

    // a child's exit status: a mark that it got to the end, then what it returned
    const int Ended = 4;
    // what a strike's child returns
    const int Won = 1, Struck = 2;

    /// <summary>
    /// Plays every drag at every moment in arena <paramref name="arena"/> of big level
    /// <paramref name="big"/> on this thread; <paramref name="fresh"/> counts the strikes that had to be
    /// played again in a run of their own because a child failed. With <paramref name="check"/>, one
    /// strike is played whole as well, to the arena's end as the game plays it, and a branch that came out
    /// otherwise is an error. <paramref name="toTheEnd"/> plays every lost strike to the arena's end (see
    /// <see cref="ArenaShot.PlayOut"/>).
    /// </summary>
    public static ArenaShot.Outcome[][] Play(int big, int arena, float[] moments, float[] drags, bool check, out int fresh, bool toTheEnd = false) =>
        Sweep(big, arena, moments, drags, check, out fresh, toTheEnd, null)!;

    /// <summary>
    /// <see cref="Play"/> for an arena not known yet to move: it is watched meanwhile as
    /// <see cref="ArenaShot.MovesOnThisThread"/> watches it (this process plays on past the forks to the
    /// watch's end), and a moment after the first is swept only if something has moved by then. So a
    /// still arena costs one start instead of a watch and a sweep, and a moving one one start for all
    /// its moments. The rows of moments not swept are null: all but the first for a still arena, for
    /// one that starts to move late those it had passed.
    /// </summary>
    public static ArenaShot.Outcome[]?[] PlayWatched(int big, int arena, float[] moments, float[] drags, bool check, out int fresh, out bool moving, out bool reward, bool toTheEnd = false)
    {
        var watch = new ArenaShot.MovementWatch(arena);
        var outcomes = Sweep(big, arena, moments, drags, check, out fresh, toTheEnd, watch);
        moving = watch.Moved;
        reward = watch.Reward;
        return outcomes;
    }

    static ArenaShot.Outcome[]?[] Sweep(int big, int arena, float[] moments, float[] drags, bool check, out int fresh, bool toTheEnd, ArenaShot.MovementWatch? watch)
    {
        if (!ProcessReady)
            throw new InvalidOperationException("strikes are branched only in a process started with " + string.Join(' ', ProcessSettings.Select(kv => kv.Key + "=" + kv.Value)));
        // The strike played whole comes first: the code of a strike's flight is then compiled here,
        // once, and not again in every child (whose compiled code dies with it). So the first sweep
        // of a process plays one whether asked to or not.
        check |= !warm;
        warm = true;
        PrecompileOnce();
        int checkedDrag = drags.Length / 3;
        var whole = check ? ArenaShot.PlayOnThisThread(big, arena, drags[checkedDrag], moments[0], toTheEnd: true) : default;
        var outcomes = new ArenaShot.Outcome[]?[moments.Length];
        var failed = new List<(int m, int d)>();
        // the script up to the press, and how many frames each moment's wait lasts
        var waits = moments.Select(m => StrikeScript(0f, m)[WaitIndex].Frames).ToArray();
        string start = string.Join('\n', ArenaShot.Script(0f, moments[0]).Split('\n').Take(WaitIndex + 1));
        using (var run = new ArenaShot.Run(big, arena, start))
        {
            void Frame()
            {
                run.Loop.RunFrame();
                watch?.Frame();
            }
            for (int m = 0; m < moments.Length; m++)
            {
                if (m > 0)
                {
                    if (waits[m] < waits[m - 1]) throw new ArgumentException("moments must come in order", nameof(moments));
                    run.Player.Append(new[] { new ScriptCommand(ScriptCommandKind.Wait, 0, Frames: waits[m] - waits[m - 1]) });
                }
                while (!run.Player.Due) Frame();
                if (m > 0 && watch is { Moved: false }) continue;
                ShrinkBeforeForking();
                var row = outcomes[m] = new ArenaShot.Outcome[drags.Length];
                for (int d = 0; d < drags.Length; d++)
                {
                    var rest = StrikeScript(drags[d], moments[m]).Skip(WaitIndex + 1).ToArray();
                    if (Branch(run, rest, toTheEnd) is { } o) row[d] = o;
                    else failed.Add((m, d));
                }
            }
            if (watch is { Moved: false })
            {
                // on to the end of the watch, as a run of its own plays it
                int end = WatchWait();
                if (end > waits[^1]) run.Player.Append(new[] { new ScriptCommand(ScriptCommandKind.Wait, 0, Frames: end - waits[^1]) });
                while (!run.Player.Finished && !watch.Moved) Frame();
            }
        }
        foreach (var (m, d) in failed) outcomes[m]![d] = ArenaShot.PlayOnThisThread(big, arena, drags[d], moments[m], toTheEnd);
        if (check && (outcomes[0]![checkedDrag].Won != whole.Won || outcomes[0]![checkedDrag].Struck != whole.Struck))
            throw new InvalidOperationException($"big level {big}, arena {arena}: the strike at drag {drags[checkedDrag]}, moment {moments[0]} came out " +
                $"{(whole.Won ? "won" : "lost")} played whole and {(outcomes[0]![checkedDrag].Won ? "won" : "lost")} branched");
        fresh = failed.Count;
        return outcomes;
    }

    // how many frames the watch's wait after the start tap lasts (its third command)
    static int WatchWait()
    {
        var errors = new List<ScriptError>();
        var s = PointerScript.Parse(ArenaShot.WatchScript(), "solver", errors)
            ?? throw new InvalidOperationException("bad watch script: " + string.Join("; ", errors));
        if (s.Commands.Count != WaitIndex + 1 || s.Commands[WaitIndex].Kind != ScriptCommandKind.Wait)
            throw new InvalidOperationException("the watch script no longer runs wait, tap, wait");
        return s.Commands[WaitIndex].Frames;
    }

    /// <summary>
    /// A big level played through from its start as <see cref="SolveMode.PlayThrough"/> plays it, each
    /// arena's candidate strikes tried in turn from the same arrival: at an arena, each candidate is
    /// tried in a child until one wins; this process then plays that one on to the next arena. Per
    /// arena reached: the index of the candidate that won (-1 for none, after which the level stops)
    /// and how many were tried.
    /// </summary>
    public static List<(int won, int tries)> PlayWay(int big, IReadOnlyList<IReadOnlyList<Playthrough.Strike>> candidates)
    {
        if (!ProcessReady)
            throw new InvalidOperationException("a way is branched only in a process started with " + string.Join(' ', ProcessSettings.Select(kv => kv.Key + "=" + kv.Value)));
        PrecompileOnce();
        var result = new List<(int, int)>();
        using var way = new Playthrough.Way(big);
        for (int k = 0; k < candidates.Count; k++)
        {
            if (!way.Reach(k + 1)) break;
            ShrinkBeforeForking();
            int won = -1, tries = 0;
            using (var holders = new Holders(way))
            {
                for (int j = 0; j < candidates[k].Count && won < 0; j++)
                {
                    tries++;
                    var strike = candidates[k][j];
                    int? code = holders.Try(strike);
                    if (code == null) throw new InvalidOperationException($"big level {big}, arena {k + 1}: the branch of strike {strike} failed");
                    if (code == 1) won = j;
                }
            }
            result.Add((won, tries));
            if (won < 0) break;
            if (!way.Strike(candidates[k][won]))
                throw new InvalidOperationException($"big level {big}, arena {k + 1}: strike {candidates[k][won]} won branched and lost played on");
        }
        return result;
    }

    static bool warm, precompiled;

    /// <summary>
    /// The tries of one arrival, by the moment they strike at. The arenas that need many tries try
    /// them at all three moments, and a try at the last moment waits over three seconds before its
    /// press. So each moment gets a holder: a child forked at the arrival that plays the wait once and
    /// then forks each try of that moment from there, told which by a pipe and answering by another.
    /// A try so comes out as one forked at the arrival that waited itself: the same frames from the same
    /// state. The tries still go in the caller's order, the first that wins the one chosen.
    /// </summary>
    sealed class Holders : IDisposable
    {
        readonly Playthrough.Way way;
        readonly List<(float wait, int pid, int ask, int answer)> held = new();

        public Holders(Playthrough.Way way) => this.way = way;

        /// <summary>What the child trying <paramref name="strike"/> returned (1 won, 0 lost); null when it or its holder failed.</summary>
        public int? Try(Playthrough.Strike strike)
        {
            int h = held.FindIndex(x => x.wait == strike.Wait);
            if (h < 0)
            {
                if (Hold(strike.Wait) is not { } made) return null;
                held.Add(made);
                h = held.Count - 1;
            }
            var (_, _, ask, answer) = held[h];
            if (!WriteInt(ask, BitConverter.SingleToInt32Bits(strike.Dx)) || ReadInt(answer) is not { } code) return null;
            return code < 0 ? null : code;
        }

        (float, int, int, int)? Hold(float wait)
        {
            var ask = new int[2];
            var answer = new int[2];
            if (pipe(ask) != 0) return null;
            if (pipe(answer) != 0)
            {
                close(ask[0]);
                close(ask[1]);
                return null;
            }
            int pid = fork();
            if (pid == 0)
            {
                // the holder: the other holders' ends are not its to keep open
                foreach (var (_, _, a, b) in held)
                {
                    close(a);
                    close(b);
                }
                close(ask[1]);
                close(answer[0]);
                int status = 0;
                try
                {
                    alarm(ChildSeconds);
                    way.Wait(wait);
                    while (ReadInt(ask[0]) is { } dx)
                    {
                        var strike = new Playthrough.Strike(BitConverter.Int32BitsToSingle(dx), wait);
                        int? code = Fork(() => way.Strike(strike, tryOnly: true, waited: true) ? 1 : 0);
                        if (!WriteInt(answer[1], code ?? -1)) break;
                    }
                }
                catch
                {
                    status = 1;
                }
                _exit(status);
            }
            close(ask[0]);
            close(answer[1]);
            if (pid < 0)
            {
                close(ask[1]);
                close(answer[0]);
                return null;
            }
            return (wait, pid, ask[1], answer[0]);
        }

        public void Dispose()
        {
            // a closed pipe ends each holder's loop
            foreach (var (_, pid, ask, answer) in held)
            {
                close(ask);
                close(answer);
                int r;
                do r = waitpid(pid, out _, 0);
                while (r < 0 && Marshal.GetLastPInvokeError() == EINTR);
            }
            held.Clear();
        }

        static unsafe bool WriteInt(int fd, int value)
        {
            int n;
            do n = (int)write(fd, &value, 4);
            while (n < 0 && Marshal.GetLastPInvokeError() == EINTR);
            return n == 4;
        }

        // null at the end of the pipe or on an error (4 bytes are written at once, so they come at once)
        static unsafe int? ReadInt(int fd)
        {
            int value = 0, n;
            do n = (int)read(fd, &value, 4);
            while (n < 0 && Marshal.GetLastPInvokeError() == EINTR);
            return n == 4 ? value : null;
        }
    }

    /// <summary>
    /// What a fork and a child's exit cost grows with the memory this process has written: the
    /// kernel copies the tables of those pages for the child and tears them down at its end. Before a
    /// run of forks, a full compacting collection that hands freed memory back to the system halves
    /// that memory (about 136 to 75 MB in the late big levels) and takes a fifth off the fork and the
    /// exit. The finalizers it found are run to the end first: no child may start while the
    /// finalizer thread, which the child would not have, holds a lock.
    /// </summary>
    static void ShrinkBeforeForking()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        HugePages();
    }

    /// <summary>
    /// The rest of a fork's cost is per page table entry: a 4 KB page is one entry to copy at the fork
    /// and one to drop at the exit, a 2 MB huge page one for all 512. So the worker's large private
    /// heaps (the collector's regions, the physics' native buffers) are handed to the kernel as huge
    /// pages, asked for and then made at once (MADV_COLLAPSE, Linux 6.1 on). A child that writes into
    /// one copies only the 4 KB it writes. Where the kernel declines (no transparent huge pages, a
    /// thread's stack, an older kernel) nothing changes; the figures in the README are from a kernel
    /// that allows them when asked (transparent_hugepage "madvise").
    /// </summary>
    static void HugePages()
    {
        string[] maps;
        try { maps = File.ReadAllLines("/proc/self/maps"); }
        catch (IOException) { return; }
        foreach (var line in maps)
        {
            // start-end perms offset dev inode [path]: private, writable, not executable, no file
            var f = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length < 5 || f[1] != "rw-p" || f.Length == 6 && f[5].Trim() is { Length: > 0 } path && path != "[heap]") continue;
            var ends = f[0].Split('-');
            if (ends.Length != 2 || !ulong.TryParse(ends[0], System.Globalization.NumberStyles.HexNumber, null, out ulong from)
                || !ulong.TryParse(ends[1], System.Globalization.NumberStyles.HexNumber, null, out ulong to)) continue;
            const ulong Huge = 2 << 20;
            ulong lo = (from + Huge - 1) & ~(Huge - 1), hi = to & ~(Huge - 1);
            if (hi <= lo) continue;
            if (madvise((nint)lo, (nuint)(hi - lo), MADV_HUGEPAGE) == 0) madvise((nint)lo, (nuint)(hi - lo), MADV_COLLAPSE);
        }
    }

    const int MADV_HUGEPAGE = 14, MADV_COLLAPSE = 25;

    /// <summary>
    /// Compiles every plain method a child can run (see <see cref="Runs"/>) of the game, the engine,
    /// the program, the physics and this tool here, once before a process's first fork:
    /// what a child compiles dies with it, so a method first met in the children (a coin taken, a
    /// cask burst, a goal falling) would be compiled again in every child that meets it, a few
    /// milliseconds of each strike. A method nothing has called or referred to yet has no entry
    /// point, and the runtime's prepare passes over such a method without a word; asking for its
    /// entry point first makes the prepare compile it (without that, about 180 of them were left,
    /// among them the cask's and the coin's hits). Generic code is compiled as it comes, except the
    /// few value-type instantiations every child met: a strike's own script commands added to the
    /// player's and the sort of ray hits.
    /// </summary>
    static void PrecompileOnce()
    {
        if (precompiled) return;
        precompiled = true;
        var names = new HashSet<string> { "Haymaker.Game", "Haymaker.Engine", "Haymaker", "Jitter2", "Haymaker.Bench" };
        // the physics is loaded by the first scene; this may come before it
        RuntimeHelpers.RunClassConstructor(typeof(Jitter2.World).TypeHandle);
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic |
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (!names.Contains(asm.GetName().Name ?? "")) continue;
            Type?[] types;
            try { types = asm.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || t.ContainsGenericParameters || !Runs(t)) continue;
                foreach (var m in t.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try
                    {
                        m.MethodHandle.GetFunctionPointer();
                        RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception) { } // a method the runtime will not compile ahead (it is compiled when called)
                }
            }
        }
        new List<ScriptCommand>().AddRange(new ScriptCommand[1]);
        new Haymaker.Engine.RaycastHit[2].AsSpan().Sort(static (a, b) => 0);
    }

    /// <summary>
    /// Whether the code of type <paramref name="t"/> can run in a solver's child: not this tool's other
    /// modes, not the window's renderer or the demos, and of the physics only the joints (a knocked
    /// figure's, woken in the children) and the math they use, as the rest of it is met in every
    /// strike and so compiled by the first. About 5,600 methods, 1.2 s at a worker's start, against
    /// 2.8 s for the whole of the game's assemblies and this tool's (and the joints left to the children).
    /// </summary>
    static bool Runs(Type t)
    {
        var outer = t;
        while (outer.DeclaringType != null) outer = outer.DeclaringType;
        string ns = outer.Namespace ?? "";
        return outer.Assembly.GetName().Name switch
        {
            "Haymaker.Bench" => outer == typeof(BranchedStrikes) || outer == typeof(ArenaShot) || outer == typeof(Playthrough) || outer == typeof(SolveWorker) || outer == typeof(SolveMode),
            "Haymaker" => ns != "Haymaker.Desktop.Rendering" && ns != "Haymaker.Desktop.Demo",
            "Jitter2" => ns is "Jitter2.Dynamics.Constraints" or "Jitter2.LinearMath",
            _ => true,
        };
    }

    // ArenaShot.Script: wait, tap, wait (the moment), then the press and what follows
    const int WaitIndex = 2;

    static IReadOnlyList<ScriptCommand> StrikeScript(float dx, float moment)
    {
        var errors = new List<ScriptError>();
        var s = PointerScript.Parse(ArenaShot.Script(dx, moment), "solver", errors)
            ?? throw new InvalidOperationException("bad strike script: " + string.Join("; ", errors));
        if (s.Commands.Count <= WaitIndex + 1 || s.Commands[WaitIndex].Kind != ScriptCommandKind.Wait || s.Commands[WaitIndex + 1].Kind != ScriptCommandKind.Press)
            throw new InvalidOperationException("the strike script no longer starts wait, tap, wait, press");
        return s.Commands;
    }

    // Forks: the child plays the strike out from here and exits; the parent waits for it. Null when the child failed.
    static ArenaShot.Outcome? Branch(ArenaShot.Run run, ScriptCommand[] rest, bool toTheEnd)
    {
        int? code = Fork(() =>
        {
            run.Player.Append(rest);
            var o = ArenaShot.PlayOut(run, toTheEnd: toTheEnd);
            return (o.Won ? Won : 0) | (o.Struck ? Struck : 0);
        });
        return code is { } c ? new ArenaShot.Outcome((c & Won) != 0, (c & Struck) != 0, 0) : null;
    }

    /// <summary>
    /// Runs <paramref name="child"/> in a forked copy of this process, which then ends at once, and
    /// returns what it returned (0 to 31); null when the child failed, hung or could not be made.
    /// </summary>
    public static int? Fork(Func<int> child)
    {
        int pid = fork();
        if (pid < 0) return null;
        if (pid == 0)
        {
            int status = 0;
            try
            {
                alarm(ChildSeconds);
                status = Ended | (child() & 31) << 3;
            }
            catch
            {
                status = 0;
            }
            // straight out: no managed shutdown (its threads are not in this process)
            _exit(status);
        }
        int r;
        int waited;
        do r = waitpid(pid, out waited, 0);
        while (r < 0 && Marshal.GetLastPInvokeError() == EINTR);
        if (r != pid) return null;
        bool exited = (waited & 0x7f) == 0;
        int code = (waited >> 8) & 0xff;
        if (!exited || (code & Ended) == 0) return null;
        return code >> 3;
    }

    const int EINTR = 4;

    // A call into libc binds its target the first time it runs; a child that made that first call
    // would jump through a target not yet bound. So all of them are bound here, in the parent.
    static BranchedStrikes()
    {
        foreach (var m in typeof(BranchedStrikes).GetMethods(System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static))
            if (m.IsDefined(typeof(DllImportAttribute), false)) Marshal.Prelink(m);
    }

    [DllImport("libc", SetLastError = true)] static extern int fork();
    [DllImport("libc", SetLastError = true)] static extern int waitpid(int pid, out int status, int options);
    [DllImport("libc")] static extern uint alarm(uint seconds);
    [DllImport("libc")] static extern void _exit(int status);
    [DllImport("libc")] static extern int madvise(nint addr, nuint length, int advice);
    [DllImport("libc", SetLastError = true)] static extern int pipe(int[] fds);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern unsafe nint read(int fd, void* buffer, nuint count);
    [DllImport("libc", SetLastError = true)] static extern unsafe nint write(int fd, void* buffer, nuint count);
}
