using System.Text.Json.Serialization;

namespace Haymaker.Bench;

/// <summary>
/// What the solver found in one arena: which strikes of its sweep win (one row per release moment,
/// one mark per drag, '#' a win, '.' a loss) and the figures drawn from that.
/// </summary>
public sealed class ArenaResult
{
    public int big { get; set; }
    public int arena { get; set; }
    /// <summary>Something solid moves in it (walkers, sliding goals, cars): struck at several moments.</summary>
    public bool moving { get; set; }
    /// <summary>A reward arena: every strike of it pays, a breather left out of the big level's mean.</summary>
    public bool reward { get; set; }
    /// <summary>The drags swept, in reference pixels (1080 wide), from the full left bend to the full right.</summary>
    public float[] drags { get; set; } = Array.Empty<float>();
    /// <summary>Seconds after aiming is allowed at which each row's press happens.</summary>
    public float[] moments { get; set; } = Array.Empty<float>();
    public string[] wins { get; set; } = Array.Empty<string>();
    /// <summary>Wall time its strikes took on their workers, in seconds.</summary>
    public double seconds { get; set; }

    public double share { get; set; }
    public float widestWindowPx { get; set; }
    public bool straightWins { get; set; }
    /// <summary>The strike the solver would play (see <see cref="Summarise"/>) and its moment; null when none wins.</summary>
    public float? bestDrag { get; set; }
    public float? bestMoment { get; set; }

    /// <summary>
    /// The best strike played when the player gets here by winning the arenas before it with theirs,
    /// from the big level's start: null when an earlier arena was lost on the way.
    /// </summary>
    public bool? wonOnTheWay { get; set; }
    /// <summary>The strike that won here on the way (the pick, or the first other one tried that won); null when none did or it was not reached.</summary>
    public float? wayDrag { get; set; }
    public float? wayMoment { get; set; }
    /// <summary>Strikes tried here on the way, the pick included.</summary>
    public int wayTries { get; set; }

    /// <summary>
    /// Strikes to try when the pick loses on the way: the pick first, then the winning strikes of each
    /// moment in turn (the walkers may be anywhere when the player arrives, so the moments take turns),
    /// within a moment those that win at more moments and sit deeper inside their window first.
    /// </summary>
    public List<(float drag, float moment)> Candidates(int most)
    {
        var rows = new List<List<(float drag, float moment)>>();
        for (int m = 0; m < wins.Length; m++)
        {
            var row = new List<(float drag, float moment, int count, int depth)>();
            for (int d = 0; d < drags.Length; d++)
            {
                if (wins[m][d] != '#') continue;
                int count = 0, depth = 0;
                for (int k = 0; k < wins.Length; k++) if (wins[k][d] == '#') count++;
                // how far the drag is from the nearest losing neighbour at this moment
                while (d - depth - 1 >= 0 && d + depth + 1 < drags.Length && wins[m][d - depth - 1] == '#' && wins[m][d + depth + 1] == '#') depth++;
                row.Add((drags[d], moments[m], count, depth));
            }
            rows.Add(row.OrderByDescending(c => c.count).ThenByDescending(c => c.depth).Select(c => (c.drag, c.moment)).ToList());
        }
        var ordered = new List<(float drag, float moment)>();
        if (bestDrag is { } b && bestMoment is { } bm) ordered.Add((b, bm));
        for (int i = 0; rows.Any(r => i < r.Count); i++)
            foreach (var r in rows)
                if (i < r.Count && !ordered.Contains(r[i])) ordered.Add(r[i]);
        return ordered.Take(most).ToList();
    }

    /// <summary>
    /// What the play-through tries in this arena, in order: <see cref="Candidates"/> (up to
    /// <paramref name="most"/>), then every other strike of the sweep, nearest a winning drag first,
    /// so that an arena the player reaches with the walkers elsewhere is searched whole before it counts
    /// as lost there.
    /// </summary>
    public List<(float drag, float moment)> WayCandidates(int most)
    {
        var list = Candidates(most);
        var rest = new List<(float drag, float moment, int gap, int m)>();
        var winning = Enumerable.Range(0, drags.Length).Where(d => wins.Any(row => row[d] == '#')).ToList();
        for (int m = 0; m < wins.Length; m++)
            for (int d = 0; d < drags.Length; d++)
            {
                if (list.Contains((drags[d], moments[m]))) continue;
                int gap = winning.Count == 0 ? 0 : winning.Min(w => Math.Abs(w - d));
                rest.Add((drags[d], moments[m], gap, m));
            }
        list.AddRange(rest.OrderBy(c => c.gap).ThenBy(c => c.m).Select(c => (c.drag, c.moment)));
        return list;
    }

    /// <summary>The mean winning share of a big level's arenas, its reward arena left out.</summary>
    public static double MeanShare(IEnumerable<ArenaResult> level)
    {
        var counted = level.Where(r => !r.reward).ToList();
        return counted.Count > 0 ? counted.Average(r => r.share) : level.Average(r => r.share);
    }

    [JsonIgnore] public int Shots => drags.Length * moments.Length;

    /// <summary>Spacing of the sweep's drags; each drag stands for a window this wide.</summary>
    public float Step => drags.Length > 1 ? (drags[^1] - drags[0]) / (drags.Length - 1) : 0f;

    /// <summary>Fills the figures from <see cref="wins"/>.</summary>
    public void Summarise()
    {
        int won = 0, straight = Array.IndexOf(drags, 0f), widest = 0;
        straightWins = false;
        var count = new int[drags.Length];
        for (int m = 0; m < wins.Length; m++)
        {
            int run = 0;
            for (int d = 0; d < wins[m].Length; d++)
            {
                if (wins[m][d] != '#') { run = 0; continue; }
                won++;
                count[d]++;
                widest = Math.Max(widest, ++run);
            }
            if (straight >= 0 && straight < wins[m].Length && wins[m][straight] == '#') straightWins = true;
        }
        share = Shots > 0 ? won / (double)Shots : 0;
        // a lone winning drag stands for one step of the sweep: the window is at most that wide
        widestWindowPx = widest * Step;

        // The strike to play: the drag that wins at the most moments (the walkers may be anywhere when
        // the player gets here), in the middle of the widest run of such drags, at its first winning moment.
        int most = count.Length > 0 ? count.Max() : 0, bestRun = 0, bestAt = -1;
        for (int d = 0, run = 0; d < count.Length && most > 0; d++)
        {
            run = count[d] == most ? run + 1 : 0;
            if (run > bestRun) { bestRun = run; bestAt = d - run + 1; }
        }
        bestDrag = null;
        bestMoment = null;
        if (bestRun == 0) return;
        int pick = bestAt + (bestRun - 1) / 2;
        bestDrag = drags[pick];
        for (int m = 0; m < wins.Length && bestMoment == null; m++)
            if (wins[m][pick] == '#') bestMoment = moments[m];
    }
}
