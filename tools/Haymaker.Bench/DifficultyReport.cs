/*
 * Turns the solver's arena results into three files in one folder. Merge lays fresh results over
 * those of the earlier JSON, and Write takes the list it is given and rewrites all three files
 * from it. Only the JSON is ever read back here; the Markdown and the chart are derived from the
 * same list. Write does not merge, so a caller that passes only fresh rows drops the rest. Row
 * order matters too, because the chart places its bars by list index.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Haymaker.Bench;

/// <summary>The solver's report: the JSON the tests read, the table in Markdown and the chart.</summary>
public static class DifficultyReport
{
    public const string JsonName = "difficulty.json";
    public const string MarkdownName = "difficulty.md";
    public const string ChartName = "difficulty.png";

    /// <summary>
    /// The property names are the JSON keys as they stand, since no naming policy is set. Renaming
    /// one makes Read leave it at its default for reports already on disk.
    /// </summary>
    public sealed class RunInfo
    {
        public string date { get; set; } = "";
        public int[] bigLevels { get; set; } = Array.Empty<int>();
        public int arenas { get; set; }
        public int shots { get; set; }
        public double wallSeconds { get; set; }
        public int jobs { get; set; }
        public int cores { get; set; }
        public string loadBefore { get; set; } = "";
        public string loadAfter { get; set; } = "";
    }

    /// <summary>
    /// Inside this class the name hides System.IO.File, which is why the file calls are written
    /// with their full namespace.
    /// </summary>
    public sealed class File
    {
        /// <summary>The last run; a run over some big levels keeps the others' rows from earlier runs.</summary>
        public RunInfo run { get; set; } = new();
        public List<ArenaResult> arenas { get; set; } = new();
    }

    /// <summary>
    /// Used for writing only. Keeping one instance lets the serializer reuse the type metadata it
    /// caches per options object.
    /// </summary>
    static readonly JsonSerializerOptions json = new() { WriteIndented = true };

    /// <summary>
    /// Returns null for a missing file and for one that does not parse, so callers treat both as
    /// having no earlier rows. Other failures, such as a locked file, are thrown.
    /// </summary>
    public static File? Read(string path)
    {
        if (!System.IO.File.Exists(path)) return null;
        try { return JsonSerializer.Deserialize<File>(System.IO.File.ReadAllText(path)); }
        catch (JsonException e)
        {
            Console.Error.WriteLine($"solve: {path} does not parse ({e.Message}); it is written anew");
            return null;
        }
    }

    /// <summary>The earlier report's arenas with those just solved put in their place, in order.</summary>
    public static List<ArenaResult> Merge(string path, List<ArenaResult> fresh)
    {
        // The key sorts by big level, then arena, and fresh rows are stored second so that they
        // win. Earlier rows (1,1), (1,2), (2,1) with a fresh (1,2) give three rows in that order,
        // the middle one new.
        var byKey = new SortedDictionary<(int, int), ArenaResult>();
        foreach (var r in Read(path)?.arenas ?? new List<ArenaResult>()) byKey[(r.big, r.arena)] = r;
        foreach (var r in fresh) byKey[(r.big, r.arena)] = r;
        return byKey.Values.ToList();
    }

    public static void Write(string dir, List<ArenaResult> arenas, RunInfo run)
    {
        // Each file is overwritten, and the folder must already exist.
        System.IO.File.WriteAllText(Path.Combine(dir, JsonName), JsonSerializer.Serialize(new File { run = run, arenas = arenas }, json) + "\n");
        System.IO.File.WriteAllText(Path.Combine(dir, MarkdownName), Markdown(arenas, run));
        DifficultyChart.Save(Path.Combine(dir, ChartName), arenas);
    }

    /// <summary>
    /// Turns a fraction into a percentage with one decimal: 0.256 gives "25.6". The caller adds the
    /// sign.
    /// </summary>
    static string P(double share) => (share * 100).ToString("0.0", CultureInfo.InvariantCulture);
    /// <summary>
    /// Drops a zero decimal: 30 gives "30" and 12.34 gives "12.3".
    /// </summary>
    static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only builds the text and touches no file. The arena table keeps the order of the list, and
    /// big levels appear in the order they are first met.
    /// </summary>
    public static string Markdown(List<ArenaResult> arenas, RunInfo run)
    {
        var s = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        s.AppendLine("# How hard each arena is");
        s.AppendLine();
        s.AppendLine("Written by `dotnet run -c Release --project tools/Haymaker.Bench -- solve`: every arena played in the real game,");
        s.AppendLine("headless, the way the program plays a pointer script (a fresh first run on the arena's big level, the level flow");
        s.AppendLine("entering the arena, the start menu tapped, the zoom, then press, drag, hold 0.1 s and release through the pointer).");
        s.AppendLine("Drags run from the full left bend to the full right bend in pixels of the 1080 × 1920 reference screen; an arena in");
        s.AppendLine("which people or props move (\"moves\") is struck at several moments after aiming is allowed, a still one once.");
        s.AppendLine("The frames every strike of a sweep shares (up to the press) are played once, and each strike is forked from there in a");
        s.AppendLine("worker process: it comes out as its whole run does (the first arena of each big level plays one strike whole as the check).");
        s.AppendLine();
        s.AppendLine("- **share**: winning strikes among all strikes of the arena's sweep.");
        s.AppendLine("- **widest window**: the widest run of neighbouring winning drags at one moment, a drag standing for one step of the sweep.");
        s.AppendLine("- **straight**: a drag of 0 px wins (at some moment).");
        s.AppendLine("- **best strike**: the drag that wins at the most moments, in the middle of the widest run of such drags, and the first");
        s.AppendLine("  moment it wins at (seconds after aiming is allowed).");
        s.AppendLine("- **on the way**: the best strike, played in a run from the big level's start in which the player wins each arena before it");
        s.AppendLine("  and arrives by the level flow's move: won; lost, and which other strike then won there (tried in turn: up to");
        s.AppendLine($"  {SolveMode.WayTries} other winning strikes of the sweep, then the rest of the sweep, nearest a winning drag first; \"found there\"");
        s.AppendLine("  marks a strike that did not win in the sweep); or not reached (an earlier arena found no strike).");
        s.AppendLine();
        // Formatting through the invariant culture keeps the seconds from taking a decimal comma
        // on some machines.
        s.AppendLine(string.Create(c, $"Last run: {run.date}, big levels {Ranges(run.bigLevels)}, {run.arenas} arenas, {run.shots} strikes in {run.wallSeconds} s " +
            $"on {run.jobs} workers ({run.cores} cores; load average {run.loadBefore} before, {run.loadAfter} after)."));
        s.AppendLine();
        s.AppendLine("![Winning share per arena](difficulty.png)");
        s.AppendLine();
        s.AppendLine("## Per big level");
        s.AppendLine();
        s.AppendLine("| big level | mean share (no reward arena) | first arena | last arena | narrowest widest window | windows under 30 px | straight wins | moving arenas | picks won on the way | won on the way |");
        s.AppendLine("|---:|---:|---:|---:|---:|---:|---:|---:|---:|---:|");
        foreach (var g in arenas.GroupBy(r => r.big))
        {
            // Sorted so that the first and last entries really are the first and last arenas; a
            // group has at least one row, so both exist.
            var l = g.OrderBy(r => r.arena).ToList();
            // wonOnTheWay has three states, so it is compared with true: an arena not reached
            // (null) counts as no win, yet still counts in the "of" total.
            s.AppendLine($"| {g.Key} | {P(ArenaResult.MeanShare(l))} % | {P(l[0].share)} % | {P(l[^1].share)} % | {F(l.Min(r => r.widestWindowPx))} px | {l.Count(r => r.widestWindowPx < 30f)} | " +
                $"{l.Count(r => r.straightWins)} | {l.Count(r => r.moving)} | {l.Count(r => r.wonOnTheWay == true)} of {l.Count} | {l.Count(r => r.wayDrag != null)} of {l.Count} |");
        }
        s.AppendLine();
        s.AppendLine("## Per arena");
        s.AppendLine();
        s.AppendLine("| big level | arena | moves | strikes | share | widest window | straight | best strike | on the way | seconds |");
        s.AppendLine("|---:|---:|:---:|---:|---:|---:|:---:|---:|:---:|---:|");
        foreach (var r in arenas)
        {
            // The pattern tests for null, not zero, so a winning straight strike is shown as "0
            // px" and not as "none".
            string best = r.bestDrag is { } d ? $"{F(d)} px at {F(r.bestMoment ?? 0)} s" : "none";
            s.AppendLine($"| {r.big} | {r.arena} | {(r.moving ? "yes" : "")} | {r.Shots} | {P(r.share)} % | {F(r.widestWindowPx)} px | " +
                $"{(r.straightWins ? "yes" : "")} | {best} | {Way(r)} | {r.seconds.ToString("0.0", c)} |");
        }
        return s.ToString();
    }

    /// <summary>
    /// The arm with a drag must stand before the plain false one, which would otherwise take its
    /// cases. A try number beyond the sweep's candidate list means the strike came from outside it:
    /// with 3 candidates, try 2 reads "(try 2)" and try 5 reads "(try 5, found there)".
    /// </summary>
    static string Way(ArenaResult r) => r.wonOnTheWay switch
    {
        true => "won",
        false when r.wayDrag is { } d => $"lost; {F(d)} px at {F(r.wayMoment ?? 0)} s won (try {r.wayTries}" +
            (r.wayTries > r.Candidates(SolveMode.WayTries).Count ? ", found there)" : ")"),
        false => $"lost ({r.wayTries} tried)",
        null => "not reached",
    };

    /// <summary>
    /// Folds neighbouring numbers into ranges: 1, 2, 3, 5, 7, 8 becomes "1-3, 5, 7-8". It expects
    /// ascending input, since only a step of exactly one extends a range; an empty array gives an
    /// empty string.
    /// </summary>
    static string Ranges(int[] levels)
    {
        var parts = new List<string>();
        for (int i = 0; i < levels.Length;)
        {
            // j runs to the end of the range that starts at i, and i then jumps past it, which is
            // why the loop header has no increment.
            int j = i;
            while (j + 1 < levels.Length && levels[j + 1] == levels[j] + 1) j++;
            parts.Add(i == j ? levels[i].ToString(CultureInfo.InvariantCulture) : $"{levels[i]}-{levels[j]}");
            i = j + 1;
        }
        return string.Join(", ", parts);
    }
}
