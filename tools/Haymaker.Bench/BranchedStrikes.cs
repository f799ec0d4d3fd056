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
    public static ArenaShot.Outcome[][] Play(int big, int arena, float[] moments, float[] drags, bool check, out int fresh, bool toTheEnd = false)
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
        var outcomes = moments.Select(_ => new ArenaShot.Outcome[drags.Length]).ToArray();
        var failed = new List<(int m, int d)>();
        // the script up to the press, and how many frames each moment's wait lasts
        var waits = moments.Select(m => StrikeScript(0f, m)[WaitIndex].Frames).ToArray();
        string start = string.Join('\n', ArenaShot.Script(0f, moments[0]).Split('\n').Take(WaitIndex + 1));
        using (var run = new ArenaShot.Run(big, arena, start))
        {
            for (int m = 0; m < moments.Length; m++)
            {
                if (m > 0)
                {
                    if (waits[m] < waits[m - 1]) throw new ArgumentException("moments must come in order", nameof(moments));
                    run.Player.Append(new[] { new ScriptCommand(ScriptCommandKind.Wait, 0, Frames: waits[m] - waits[m - 1]) });
                }
                while (!run.Player.Due) run.Loop.RunFrame();
                ShrinkBeforeForking();
                for (int d = 0; d < drags.Length; d++)
                {
                    var rest = StrikeScript(drags[d], moments[m]).Skip(WaitIndex + 1).ToArray();
                    if (Branch(run, rest, toTheEnd) is { } o) outcomes[m][d] = o;
                    else failed.Add((m, d));
                }
            }
        }
        foreach (var (m, d) in failed) outcomes[m][d] = ArenaShot.PlayOnThisThread(big, arena, drags[d], moments[m], toTheEnd);
        if (check && (outcomes[0][checkedDrag].Won != whole.Won || outcomes[0][checkedDrag].Struck != whole.Struck))
            throw new InvalidOperationException($"big level {big}, arena {arena}: the strike at drag {drags[checkedDrag]}, moment {moments[0]} came out " +
                $"{(whole.Won ? "won" : "lost")} played whole and {(outcomes[0][checkedDrag].Won ? "won" : "lost")} branched");
        fresh = failed.Count;
        return outcomes;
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
            for (int j = 0; j < candidates[k].Count && won < 0; j++)
            {
                tries++;
                var strike = candidates[k][j];
                int? code = Fork(() => way.Strike(strike, tryOnly: true) ? 1 : 0);
                if (code == null) throw new InvalidOperationException($"big level {big}, arena {k + 1}: the branch of strike {strike} failed");
                if (code == 1) won = j;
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
    }

    /// <summary>
    /// Compiles every plain method of the game, the engine, the program, the physics and this tool
    /// here, once before a process's first fork:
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
                if (t == null || t.ContainsGenericParameters) continue;
                foreach (var m in t.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(t.GetConstructors(all)))
                {
                    if (m.IsAbstract || m.ContainsGenericParameters || m.GetMethodBody() == null) continue;
                    try
                    {
                        m.MethodHandle.GetFunctionPointer();
                        System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(m.MethodHandle);
                    }
                    catch (Exception) { } // a method the runtime will not compile ahead (it is compiled when called)
                }
            }
        }
        new List<ScriptCommand>().AddRange(new ScriptCommand[1]);
        new Haymaker.Engine.RaycastHit[2].AsSpan().Sort(static (a, b) => 0);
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
}
