using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

/// <summary>
/// The solver's last report (docs/difficulty.json) over the shipped levels: it covers every arena,
/// every arena can be won, and what it says still holds for the content as it is now. When the levels
/// change, run the solver again: dotnet run -c Release --project tools/Haymaker.Bench -- solve
/// </summary>
public class DifficultyReportTests
{
    static readonly Lazy<DifficultyReport.File> report = new(() => SolvedReport.File);

    static ArenaResult Arena(int big, int arena) => SolvedReport.Arena(big, arena);

    [Fact]
    public void It_covers_every_arena_with_the_whole_sweep()
    {
        var arenas = report.Value.arenas;
        Assert.Equal(Enumerable.Range(1, 30).SelectMany(b => Enumerable.Range(1, 5).Select(a => (b, a))), arenas.Select(r => (r.big, r.arena)));
        Assert.All(arenas, r =>
        {
            Assert.True(r.drags.Length >= 61, $"{r.big}-{r.arena}: {r.drags.Length} drags");
            Assert.Equal((-432f, 432f), (r.drags[0], r.drags[^1]));
            Assert.Equal(r.moments.Length, r.wins.Length);
            Assert.True(r.moving ? r.moments.Length > 1 : r.moments.Length == 1, $"{r.big}-{r.arena}: {r.moments.Length} moments");
            Assert.All(r.wins, row => Assert.Matches("^[#.]+$", row));
            Assert.All(r.wins, row => Assert.Equal(r.drags.Length, row.Length));
            Assert.True(r.reward == SolvedReport.IsRewardArena(r.big, r.arena), $"{r.big}-{r.arena}: the report and the level disagree on a reward arena");
        });
    }

    [Fact]
    public void Every_arena_can_be_won()
    {
        var lost = report.Value.arenas.Where(r => r.share <= 0).Select(r => $"{r.big}-{r.arena}").ToList();
        Assert.True(lost.Count == 0, "no strike of the sweep wins " + string.Join(", ", lost));
    }

    // The report stays true to the levels: the strike it would play wins, the straight punch comes out
    // as it says. A teaching arena, a walking goal, a circling goal and the last arena of the game.
    [Theory]
    [InlineData(1, 2)] [InlineData(8, 1)] [InlineData(14, 3)] [InlineData(30, 5)]
    public void What_it_records_is_what_the_game_does_now(int big, int arena)
    {
        var r = Arena(big, arena);
        Assert.NotNull(r.bestDrag);
        Assert.True(ArenaShot.Play(big, arena, r.bestDrag!.Value, r.bestMoment!.Value).Won,
            $"{big}-{arena}: the recorded best strike ({r.bestDrag} px at {r.bestMoment} s) no longer wins: solve again");
        int straight = Array.IndexOf(r.drags, 0f);
        Assert.Equal(r.wins[0][straight] == '#', ArenaShot.Play(big, arena, 0f, r.moments[0]).Won);
    }

    // Played through from its start as a player plays it (each arena won before the next is reached,
    // arriving by the level flow's move), the first big level the report finds won all the way is won
    // again with the strikes it records for the way.
    [Fact]
    public void A_big_level_won_on_the_way_is_won_again_from_its_start_with_the_strikes_it_records()
    {
        int big = Enumerable.Range(1, 30).First(b => report.Value.arenas.Where(r => r.big == b).All(r => r.wonOnTheWay == true));
        var level = report.Value.arenas.Where(r => r.big == big).OrderBy(r => r.arena).ToList();
        var won = Playthrough.Play(big, level.Select(r => new Playthrough.Strike(r.wayDrag!.Value, r.wayMoment!.Value)).ToList());
        Assert.Equal(new[] { true, true, true, true, true }, won);
    }

    // Arriving as a player does, with the walkers wherever they are by then, every arena was won by
    // some strike: no big level stops a player who tries the sweep.
    [Fact]
    public void Every_big_level_was_played_through_to_its_end()
    {
        var stuck = report.Value.arenas.Where(r => r.wayDrag == null).Select(r => $"{r.big}-{r.arena} ({(r.wonOnTheWay == null ? "not reached" : r.wayTries + " tried")})").ToList();
        Assert.True(stuck.Count == 0, "arenas not won on the way: " + string.Join(", ", stuck));
    }

    [Fact]
    public void No_arena_asks_for_a_pixel_perfect_drag()
    {
        // a window of 30 px of the reference screen is about 3 mm on a phone: anything narrower is luck
        var narrow = report.Value.arenas.Where(r => r.widestWindowPx < 30f).Select(r => $"{r.big}-{r.arena} ({r.widestWindowPx} px)").ToList();
        Assert.True(narrow.Count == 0, "won only through a narrow window: " + string.Join(", ", narrow));
    }

    [Fact]
    public void From_big_level_4_on_a_straight_drag_wins_only_a_breather()
    {
        var straight = report.Value.arenas.Where(r => r.big >= 4 && r.straightWins && !SolvedReport.IsRewardArena(r.big, r.arena))
            .Select(r => $"{r.big}-{r.arena}").ToList();
        Assert.True(straight.Count == 0, "won by a straight drag: " + string.Join(", ", straight));
    }

    // The winning share of the arenas that are not reward arenas, per big level.
    static double[] MeanShares() => Enumerable.Range(1, 30).Select(b => report.Value.arenas
        .Where(r => r.big == b && !SolvedReport.IsRewardArena(b, r.arena)).Average(r => r.share)).ToArray();

    [Fact]
    public void The_winning_share_falls_along_the_game()
    {
        var mean = MeanShares();
        string curve = string.Join(" ", mean.Select(m => (m * 100).ToString("0")));
        // every five big levels harder than the five before
        var blocks = Enumerable.Range(0, 6).Select(k => mean.Skip(5 * k).Take(5).Average()).ToArray();
        for (int k = 1; k < blocks.Length; k++)
            Assert.True(blocks[k] < blocks[k - 1], $"big levels {5 * k + 1}-{5 * k + 5} are no harder than the five before: {curve}");
        // a big level may be a little easier than the one before, not much
        for (int b = 1; b < mean.Length; b++)
            Assert.True(mean[b] <= mean[b - 1] + 0.06, $"big level {b + 1} is much easier than big level {b}: {curve}");
        // from near one half of all strikes at the start to a few in a hundred at the end
        Assert.True(mean[0] >= 0.42, "the first big level is hard: " + curve);
        Assert.True(mean.Take(3).Average() >= 0.35, "the first big levels are hard: " + curve);
        Assert.True(mean.TakeLast(3).Average() <= 0.065, "the last big levels are easy: " + curve);
    }

    [Fact]
    public void Every_big_level_starts_easier_than_it_ends()
    {
        var flat = new List<string>();
        for (int b = 1; b <= 30; b++)
        {
            var arenas = report.Value.arenas.Where(r => r.big == b && !SolvedReport.IsRewardArena(b, r.arena)).OrderBy(r => r.arena).ToList();
            if (arenas[0].share <= arenas[^1].share) flat.Add($"{b} ({arenas[0].share:P0} then {arenas[^1].share:P0})");
        }
        Assert.True(flat.Count == 0, "big levels whose first arena is no easier than their last: " + string.Join(", ", flat));
    }
}
