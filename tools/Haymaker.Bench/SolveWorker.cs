using System.Diagnostics;
using System.Globalization;

namespace Haymaker.Bench;

/// <summary>
/// One of the solver's worker processes. Reads requests, one a line, until its input closes, and
/// answers each with one line:
/// <list type="bullet">
/// <item>`probe BIG ARENA`: whether anything in the arena moves → `probed BIG ARENA MOVING REWARD SECONDS`;</item>
/// <item>`strikes BIG ARENA DRAGS FLAGS MOMENT...`: the sweep of DRAGS drags at each moment, branched
/// from one start (see <see cref="BranchedStrikes"/>, which forks, so this process runs nothing else
/// meanwhile), FLAGS 1 to play one strike whole as well and compare, 2 to play every lost strike to the
/// arena's end, 3 both → `struck BIG ARENA SECONDS FRESH WINS...`,
/// one string of # and . per moment in drag order;</item>
/// <item>`arena BIG ARENA DRAGS FLAGS MOMENT...`: the same, the arena watched for movement meanwhile and
/// the moments after the first swept only if it moves (see <see cref="BranchedStrikes.PlayWatched"/>)
/// → `solved BIG ARENA SECONDS FRESH MOVING REWARD WINS...`, a - for a moment not swept;</item>
/// <item>`way BIG 1 CANDIDATES...`: the big level played through, each arena's candidates (DRAG@MOMENT,
/// joined by commas) tried in turn → `wayed BIG 1 SECONDS WON/TRIES...` for each arena reached, WON the
/// index of the candidate that won or -1 (see <see cref="BranchedStrikes.PlayWay"/>).</item>
/// </list>
/// or `failed BIG ARENA MESSAGE`.
/// </summary>
public static class SolveWorker
{
    public const string Mode = "solve-worker";

    public static int Run(string[] args)
    {
        // a thread of its own: a run needs the deeper stack (see ArenaShot.StackBytes)
        var t = new Thread(Serve, ArenaShot.StackBytes) { Name = "solve worker" };
        t.Start();
        t.Join();
        return 0;
    }

    static void Serve()
    {
        // plain streams on the two pipes, each answer flushed as it is written
        using var input = new StreamReader(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(0, false), FileAccess.Read));
        using var output = new StreamWriter(new FileStream(new Microsoft.Win32.SafeHandles.SafeFileHandle(1, false), FileAccess.Write)) { AutoFlush = true };
        string? line;
        while ((line = input.ReadLine()) != null) output.WriteLine(Answer(line));
    }

    /// <summary>The answer to one request line.</summary>
    public static string Answer(string line)
    {
        var c = CultureInfo.InvariantCulture;
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        int big = 0, arena = 0;
        bool ok = f.Length >= 3 && int.TryParse(f[1], c, out big) && int.TryParse(f[2], c, out arena)
            && big >= 1 && big <= SolveMode.AllBigLevels && arena >= 1 && arena <= SolveMode.ArenasPerBigLevel;
        try
        {
            var sw = Stopwatch.StartNew();
            if (ok && f[0] == "probe" && f.Length == 3)
            {
                bool moving = ArenaShot.MovesOnThisThread(big, arena, out bool reward);
                return string.Join(' ', "probed", big.ToString(c), arena.ToString(c), moving ? "1" : "0", reward ? "1" : "0", sw.Elapsed.TotalSeconds.ToString("0.###", c));
            }
            if (ok && f[0] == "way" && arena == 1)
            {
                // way BIG 1 then each arena's candidates, drag@moment joined by commas
                var candidates = new List<IReadOnlyList<Playthrough.Strike>>();
                foreach (var list in f.Skip(3))
                {
                    var strikes = new List<Playthrough.Strike>();
                    foreach (var one in list.Split(','))
                    {
                        var dm = one.Split('@');
                        if (dm.Length == 2 && float.TryParse(dm[0], NumberStyles.Float, c, out float dx) && float.TryParse(dm[1], NumberStyles.Float, c, out float wait) && wait >= 0 && wait < 60)
                            strikes.Add(new Playthrough.Strike(dx, wait));
                        else ok = false;
                    }
                    candidates.Add(strikes);
                }
                if (ok && candidates.Count <= SolveMode.ArenasPerBigLevel)
                {
                    var way = BranchedStrikes.PlayWay(big, candidates);
                    return string.Join(' ', new[] { "wayed", big.ToString(c), "1", sw.Elapsed.TotalSeconds.ToString("0.###", c) }
                        .Concat(way.Select(w => w.won.ToString(c) + "/" + w.tries.ToString(c))));
                }
            }
            var moments = new List<float>();
            if (ok && f[0] is "strikes" or "arena" && f.Length >= 6 && int.TryParse(f[3], c, out int drags) && drags >= 3 && f[4].Length == 1 && f[4][0] is >= '0' and <= '3')
            {
                foreach (var m in f.Skip(5))
                    if (float.TryParse(m, NumberStyles.Float, c, out float v) && v >= 0 && v < 60) moments.Add(v);
                    else ok = false;
                if (ok)
                {
                    var d = SolveMode.Drags(drags);
                    int flags = f[4][0] - '0';
                    bool moving = false, reward = false;
                    int fresh;
                    var outcomes = f[0] == "arena"
                        ? BranchedStrikes.PlayWatched(big, arena, moments.ToArray(), d, (flags & 1) != 0, out fresh, out moving, out reward, (flags & 2) != 0)
                        : BranchedStrikes.Play(big, arena, moments.ToArray(), d, (flags & 1) != 0, out fresh, (flags & 2) != 0);
                    for (int m = 0; m < outcomes.Length; m++)
                        for (int k = 0; k < (outcomes[m]?.Length ?? 0); k++)
                            if (!outcomes[m]![k].Struck)
                                throw new InvalidOperationException($"big level {big}, arena {arena}: the strike at drag {d[k]}, moment {moments[m]} never left");
                    var wins = outcomes.Select(row => row == null ? "-" : new string(row.Select(o => o.Won ? '#' : '.').ToArray()));
                    var head = f[0] == "arena"
                        ? new[] { "solved", big.ToString(c), arena.ToString(c), sw.Elapsed.TotalSeconds.ToString("0.###", c), fresh.ToString(c), moving ? "1" : "0", reward ? "1" : "0" }
                        : new[] { "struck", big.ToString(c), arena.ToString(c), sw.Elapsed.TotalSeconds.ToString("0.###", c), fresh.ToString(c) };
                    return string.Join(' ', head.Concat(wins));
                }
            }
            return $"failed {big} {arena} bad request: {line}";
        }
        catch (Exception e)
        {
            return $"failed {big} {arena} {e.Message.ReplaceLineEndings(" ")}";
        }
    }
}
