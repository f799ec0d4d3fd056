using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

public class ArenaResultTests
{
    static readonly float[] FiveDrags = { -20f, -10f, 0f, 10f, 20f };

    // rows of the sweep ('#' a win) -> share, widest window, straight, best drag and moment
    [Theory]
    [InlineData(new[] { "....." }, 0.0, 0f, false, null, null)]
    [InlineData(new[] { "#####" }, 1.0, 50f, true, 0f, 0.2f)]
    [InlineData(new[] { "#...#" }, 0.4, 10f, false, -20f, 0.2f)]          // a lone win is one step wide; the first of equals is kept
    [InlineData(new[] { "##.##" }, 0.8, 20f, false, -20f, 0.2f)]          // an even run: its middle is the drag left of centre
    [InlineData(new[] { "..###" }, 0.6, 30f, true, 10f, 0.2f)]            // a window running into the full bend
    [InlineData(new[] { "#....", ".###." }, 0.4, 30f, true, -10f, 1.4f)]  // the widest window at the second moment; the pick wins at one moment like its neighbours
    [InlineData(new[] { "##...", ".###." }, 0.5, 30f, true, -10f, 0.2f)]  // the pick is the drag that wins at both moments, not the widest window's middle
    [InlineData(new[] { "#.#.#", "#.#.#" }, 0.6, 10f, true, -20f, 0.2f)]  // neighbours across moments do not join
    public void The_figures_come_from_the_rows(string[] rows, double share, float window, bool straight, float? best, float? moment)
    {
        var r = new ArenaResult { drags = FiveDrags, moments = new[] { 0.2f, 1.4f }[..rows.Length], wins = rows };
        r.Summarise();
        Assert.Equal(share, r.share, 6);
        Assert.Equal(window, r.widestWindowPx, 3);
        Assert.Equal(straight, r.straightWins);
        Assert.Equal(best, r.bestDrag);
        Assert.Equal(moment, r.bestMoment);
    }

    [Fact]
    public void Strikes_to_try_on_the_way_start_with_the_pick_and_let_the_moments_take_turns()
    {
        var r = new ArenaResult { drags = FiveDrags, moments = new[] { 0.2f, 1.7f }, wins = new[] { "###..", "..###" } };
        r.Summarise();
        Assert.Equal((0f, 0.2f), (r.bestDrag, r.bestMoment)); // 0 wins at both moments
        var tries = r.Candidates(4);
        // then each moment's best in turn: the pick's drag at the other moment, then the drags deeper in their windows
        Assert.Equal(new[] { (0f, 0.2f), (0f, 1.7f), (-10f, 0.2f), (10f, 1.7f) }, tries);
        Assert.Equal(6, r.Candidates(10).Count); // every winning strike once
        Assert.Empty(new ArenaResult { drags = FiveDrags, moments = new[] { 0.2f }, wins = new[] { "....." } }.Candidates(4));
    }

    [Fact]
    public void On_the_way_the_whole_sweep_follows_the_winners_nearest_a_winning_drag_first()
    {
        var r = new ArenaResult { drags = FiveDrags, moments = new[] { 0.2f, 1.7f }, wins = new[] { "#....", "....." } };
        r.Summarise();
        var tries = r.WayCandidates(12);
        Assert.Equal(10, tries.Count);
        Assert.Equal(10, tries.Distinct().Count()); // every strike of the sweep, once
        Assert.Equal(new[] { (-20f, 0.2f), (-20f, 1.7f), (-10f, 0.2f), (-10f, 1.7f), (0f, 0.2f) }, tries.Take(5));
        Assert.Equal((20f, 1.7f), tries[^1]);
        // an arena no strike of the sweep won is searched whole too
        Assert.Equal(5, new ArenaResult { drags = FiveDrags, moments = new[] { 0.2f }, wins = new[] { "....." } }.WayCandidates(12).Count);
    }
}
