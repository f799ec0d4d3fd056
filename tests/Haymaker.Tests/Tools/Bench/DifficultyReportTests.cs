using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

/// <summary>
/// The solver's last report (docs/difficulty.json) over the shipped levels: it covers every arena,
/// every arena can be won, and what it says still holds for the content as it is now. When the levels
/// change, run the solver again: dotnet run -c Release --project tools/Haymaker.Bench -- solve
/// </summary>
public class DifficultyReportTests
{
    static readonly Lazy<DifficultyReport.File> report = new(() =>
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Haymaker.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        var file = DifficultyReport.Read(Path.Combine(dir!.FullName, "docs", DifficultyReport.JsonName));
        Assert.NotNull(file);
        return file!;
    });

    static ArenaResult Arena(int big, int arena) => report.Value.arenas.Single(r => r.big == big && r.arena == arena);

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
    // arriving by the level flow's move), a big level of still arenas is won with the strikes recorded.
    [Fact]
    public void A_big_level_of_still_arenas_is_won_from_its_start_with_the_strikes_it_records()
    {
        var level = report.Value.arenas.Where(r => r.big == 4).OrderBy(r => r.arena).ToList();
        Assert.All(level, r => Assert.False(r.moving));
        var won = Playthrough.Play(4, level.Select(r => new Playthrough.Strike(r.bestDrag!.Value, r.bestMoment!.Value)).ToList());
        Assert.Equal(new[] { true, true, true, true, true }, won);
        Assert.All(level, r => Assert.True(r.wonOnTheWay));
    }
}
