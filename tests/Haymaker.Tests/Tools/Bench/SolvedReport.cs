using Haymaker.Bench;

namespace Haymaker.Tests.Tools.Bench;

/// <summary>
/// The solver's last report over the shipped levels (docs/difficulty.json), read once for the tests.
/// When the levels change, solve again: dotnet run -c Release --project tools/Haymaker.Bench -- solve
/// </summary>
internal static class SolvedReport
{
    static readonly Lazy<DifficultyReport.File> report = new(() =>
    {
        var file = DifficultyReport.Read(Path.Combine(RepoRoot(), "docs", DifficultyReport.JsonName));
        Assert.NotNull(file);
        return file!;
    });

    public static DifficultyReport.File File => report.Value;

    public static ArenaResult Arena(int big, int arena) => File.arenas.Single(r => r.big == big && r.arena == arena);

    public static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !System.IO.File.Exists(Path.Combine(dir.FullName, "Haymaker.sln"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    /// <summary>Big level and arena of every arena of big levels <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static TheoryData<int, int> Arenas(int from, int to)
    {
        var data = new TheoryData<int, int>();
        for (int b = from; b <= to; b++)
            for (int a = 1; a <= SolveMode.ArenasPerBigLevel; a++) data.Add(b, a);
        return data;
    }

    /// <summary>The arenas that are reward arenas (a breather: every strike pays), read from the level content.</summary>
    public static bool IsRewardArena(int big, int arena)
    {
        var text = System.IO.File.ReadAllText(Path.Combine(RepoRoot(), "content", "Prefabs", "Level", $"BigLevel_{big}.prefab.json"));
        return text.Contains($"\"name\": \"Reward_{arena}\"", StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays the strike the report picks for the arena as the solver plays it (a fresh run entering the
    /// arena, the start tapped, the zoom, the drag through the pointer) and asserts it wins.
    /// </summary>
    public static void BestStrikeWins(int big, int arena)
    {
        var r = Arena(big, arena);
        Assert.True(r.bestDrag != null, $"{big}-{arena}: the report finds no winning strike");
        var outcome = ArenaShot.Play(big, arena, r.bestDrag!.Value, r.bestMoment!.Value);
        Assert.True(outcome.Struck, $"{big}-{arena}: the strike never left");
        Assert.True(outcome.Won, $"{big}-{arena}: the recorded best strike ({r.bestDrag} px at {r.bestMoment} s) no longer wins: solve again");
    }
}
