using System.Globalization;
using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

/// <summary>
/// The solver's worker process, which plays a sweep's common start once and forks every strike from
/// it, against the same strikes played whole in this process: a branch must come out as the whole
/// run of its script does, or the solver's report says what the game does not (the branches stop a lost
/// strike where its glove turns for home; the whole runs play it to the arena's end).
/// </summary>
public class BranchedStrikesTests
{
    static readonly CultureInfo C = CultureInfo.InvariantCulture;

    [Fact]
    public void Strikes_forked_from_one_start_come_out_as_each_played_whole_at_every_moment()
    {
        // 2-3 has walkers: two moments, the second reached by waiting on from the first
        const int big = 2, arena = 3;
        var drags = SolveMode.Drags(7);
        var moments = SolveMode.Moments(2, 1.5f);
        using var pool = new WorkerPool(1);
        string? answer = pool.Ask(0, $"strikes {big} {arena} {drags.Length} 1 {moments[0].ToString(C)} {moments[1].ToString(C)}", out string? trouble);
        Assert.True(answer != null, trouble);
        var f = WorkerPool.Fields(answer!, "struck", big, arena, 7);
        Assert.Equal("0", f[4]); // no child failed
        for (int m = 0; m < moments.Length; m++)
        {
            // each played whole to the arena's end, as the game plays it; the branches stop lost strikes early
            string whole = new(drags.Select(d => ArenaShot.Play(big, arena, d, moments[m], toTheEnd: true).Won ? '#' : '.').ToArray());
            Assert.Equal(whole, f[5 + m]);
        }
    }

    // One request an arena: the worker watches it for movement while it strikes, and sweeps the later
    // moments only if something moved, as a watch of its own and a sweep a moment would say.
    [Theory]
    [InlineData(4, 2)] // walkers: every moment
    [InlineData(2, 3)] // still: the first moment only
    public void An_arena_watched_while_it_is_struck_says_what_a_watch_and_the_sweeps_say(int big, int arena)
    {
        var drags = SolveMode.Drags(5);
        var moments = SolveMode.Moments(3, 1.5f);
        using var pool = new WorkerPool(1);
        string? answer = pool.Ask(0, $"arena {big} {arena} {drags.Length} 1 " + string.Join(' ', moments.Select(m => m.ToString(C))), out string? trouble);
        Assert.True(answer != null, trouble);
        var f = WorkerPool.Fields(answer!, "solved", big, arena, 10);
        Assert.Equal("0", f[4]); // no child failed
        bool moves = ArenaShot.MovesOnThisThread(big, arena, out bool reward);
        Assert.Equal((moves ? "1" : "0", reward ? "1" : "0"), (f[5], f[6]));
        string sweeps = pool.Ask(0, $"strikes {big} {arena} {drags.Length} 0 " + string.Join(' ', moments.Select(m => m.ToString(C))), out trouble)!;
        var g = WorkerPool.Fields(sweeps, "struck", big, arena, 8);
        Assert.Equal(g.Skip(5).Take(moves ? 3 : 1).Concat(Enumerable.Repeat("-", moves ? 0 : 2)), f.Skip(7));
        Assert.Equal(big == 4, moves); // the fixture holds one arena of each kind
    }

    [Fact]
    public void A_way_tried_from_one_arrival_picks_what_runs_from_the_start_pick()
    {
        // big level 1: the first four arenas won at the first try; the fifth is given bends that pass
        // its goal first, at each of the three moments (each moment's tries forked from one that waited
        // for it), then the straight punch and the full bend that win there
        var best = new (float dx, float wait)[] { (-360f, 0.2f), (-331.2f, 0.2f), (-360f, 0.2f), (-360f, 0.2f) };
        var fifth = new (float dx, float wait)[] { (-187.2f, 3.2f), (-187.2f, 0.2f), (-172.8f, 3.2f), (-187.2f, 1.7f), (0f, 1.7f), (432f, 0.2f) };
        var lists = best.Select(s => new[] { s }).Append(fifth)
            .Select(list => string.Join(',', list.Select(s => s.dx.ToString(C) + "@" + s.wait.ToString(C))));
        using var pool = new WorkerPool(1);
        string? answer = pool.Ask(0, "way 1 1 " + string.Join(' ', lists), out string? trouble);
        Assert.True(answer != null, trouble);
        var f = WorkerPool.Fields(answer!, "wayed", 1, 1, 4);

        // the same candidates, each try a run from the big level's start
        var strikes = best.Select(s => new Playthrough.Strike(s.dx, s.wait)).ToList();
        var expected = new List<string> { "0/1", "0/1", "0/1", "0/1" };
        for (int j = 0; j < fifth.Length; j++)
        {
            var won = Playthrough.Play(1, strikes.Append(new Playthrough.Strike(fifth[j].dx, fifth[j].wait)).ToList());
            Assert.True(won.Take(4).All(w => w), "the first four arenas are won on the way");
            if (won[4]) { expected.Add($"{j}/{j + 1}"); break; }
            if (j == fifth.Length - 1) expected.Add($"-1/{fifth.Length}");
        }
        Assert.Equal(expected, f.Skip(4).ToList());
        // the fixture's fifth arena loses a try at each of the three moments before one wins
        Assert.True(int.Parse(expected[4].Split('/')[0], C) >= 4, expected[4]);
    }

    [Fact]
    public void Bad_requests_are_answered_with_a_failure_and_nothing_forks_outside_a_worker()
    {
        foreach (var bad in new[] { "strikes", "strikes 31 1 7 1 0.2", "strikes 1 1 2 1 0.2", "strikes 1 1 7 1 x", "way 1 1 1@", "hello 1 1" })
        {
            string answer = SolveWorker.Answer(bad);
            Assert.StartsWith("failed ", answer);
            Assert.Throws<InvalidOperationException>(() => WorkerPool.Fields(answer, "struck", 1, 1, 6));
        }
        // this process was not started to fork (its threads would not be in a child)
        Assert.False(BranchedStrikes.ProcessReady);
        Assert.Throws<InvalidOperationException>(() => BranchedStrikes.Play(1, 1, new[] { 0.2f }, SolveMode.Drags(3), false, out _));
    }
}
