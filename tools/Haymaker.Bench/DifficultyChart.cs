using ScottPlot;

namespace Haymaker.Bench;

/// <summary>
/// The difficulty chart: a bar per arena, in the order they are played, for its winning share;
/// big levels in alternating colours with their numbers under them and their mean as a line.
/// </summary>
public static class DifficultyChart
{
    public const int Width = 1800, Height = 640;

    public static void Save(string path, List<ArenaResult> arenas)
    {
        var plot = new Plot();
        var even = Color.FromHex("#4C8BD6");
        var odd = Color.FromHex("#F0A030");
        var bars = new List<Bar>();
        var ticks = new List<Tick>();
        for (int i = 0; i < arenas.Count; i++)
        {
            var r = arenas[i];
            var colour = r.big % 2 == 0 ? even : odd;
            bars.Add(new Bar
            {
                Position = i + 1,
                Value = r.share * 100,
                FillColor = r.moving ? colour : colour.Lighten(0.35),
                LineWidth = 0,
                Size = 0.8,
            });
        }
        plot.Add.Bars(bars);

        // the big level's mean over its arenas (a reward arena left out), and its number under its middle arena
        foreach (var g in arenas.Select((r, i) => (r, i)).GroupBy(x => x.r.big))
        {
            double first = g.Min(x => x.i) + 1, last = g.Max(x => x.i) + 1;
            double mean = ArenaResult.MeanShare(g.Select(x => x.r)) * 100;
            var line = plot.Add.Line(first - 0.4, mean, last + 0.4, mean);
            line.LineWidth = 2.5f;
            line.Color = Colors.Black.WithAlpha(0.75);
            ticks.Add(new Tick((first + last) / 2, g.Key.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            var sep = plot.Add.VerticalLine(last + 0.5);
            sep.LineWidth = 1;
            sep.Color = Colors.Gray.WithAlpha(0.35);
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks.ToArray());
        plot.Axes.Bottom.MajorTickStyle.Length = 0;
        plot.Axes.SetLimits(0.3, arenas.Count + 0.7, 0, Math.Max(10, Math.Ceiling(arenas.Max(r => r.share) * 10) * 10 + 5));
        plot.Title("Winning share of each arena's strikes (bars; darker: people or props move, struck at several moments), big level mean without its reward arena (line)");
        plot.XLabel("big level (five arenas each, in the order they are played)");
        plot.YLabel("winning strikes, %");
        plot.Grid.XAxisStyle.MajorLineStyle.Width = 0;
        plot.SavePng(path, Width, Height);
    }
}
