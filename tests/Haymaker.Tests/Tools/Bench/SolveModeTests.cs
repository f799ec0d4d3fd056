using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

public class SolveModeTests
{
    [Theory]
    [InlineData(new string[0], "1-30")]
    [InlineData(new[] { "4" }, "4")]
    [InlineData(new[] { "4-6", "2" }, "2,4,5,6")]
    [InlineData(new[] { "1,3", "3-4", "--jobs", "3" }, "1,3,4")]
    public void Big_levels_are_read_as_numbers_ranges_and_lists(string[] args, string expected)
    {
        var o = SolveMode.Parse(args, out var error);
        Assert.NotNull(o);
        Assert.Null(error);
        var want = expected == "1-30" ? Enumerable.Range(1, 30).ToList() : expected.Split(',').Select(int.Parse).ToList();
        Assert.Equal(want, o!.BigLevels);
    }

    [Theory]
    [InlineData("0")] [InlineData("31")] [InlineData("6-4")] [InlineData("x")] [InlineData("1-2-3")]
    [InlineData("--jobs")] [InlineData("--jobs 0")] [InlineData("--drags 2")] [InlineData("--moments -1")] [InlineData("--fast")]
    public void A_bad_argument_is_refused_with_a_reason(string args)
    {
        Assert.Null(SolveMode.Parse(args.Split(' '), out var error));
        Assert.Contains("bad argument", error);
    }

    [Fact]
    public void The_sweep_runs_from_the_full_left_bend_to_the_full_right_bend_through_straight()
    {
        var d = SolveMode.Drags(61);
        Assert.Equal(61, d.Length);
        // a full bend takes 40 % of the screen's width: 432 of the reference's 1080 pixels
        Assert.Equal(-432f, d[0]);
        Assert.Equal(432f, d[^1]);
        Assert.Equal(0f, d[30]);
        Assert.All(d.Zip(d.Skip(1)), p => Assert.Equal(14.4f, p.Second - p.First, 0.02f));
    }

    // With workers, a big level is played through by the worker that did its last sweep, while the
    // others still strike; the whole way (each strike a run of its own, the play-through after all
    // strikes) must say the same of every arena.
    [Fact]
    public void Big_levels_played_through_amid_the_sweeps_come_out_as_played_through_after_them()
    {
        var branched = SolveMode.Solve(new SolveMode.Options { BigLevels = { 1 }, Jobs = 2, Drags = 7 });
        var whole = SolveMode.Solve(new SolveMode.Options { BigLevels = { 1 }, Jobs = 2, Drags = 7, Whole = true });
        static string Of(ArenaResult r) =>
            $"{r.big}-{r.arena} {string.Join("/", r.wins)} best {r.bestDrag}@{r.bestMoment} way {r.wonOnTheWay} {r.wayDrag}@{r.wayMoment} tries {r.wayTries}";
        Assert.All(branched, r => Assert.NotNull(r.wonOnTheWay));
        Assert.Equal(whole.Select(Of), branched.Select(Of));
    }
}
