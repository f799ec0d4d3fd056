/*
 * Runs one shared check, SolvedReport.BestStrikeWins, over the big levels, with a row per arena.
 * Each class takes its rows from SolvedReport.Arenas, whose bounds are both inclusive, and its
 * theory gets one row per case. By default xUnit runs classes in parallel and the cases inside a
 * class one after another, so the split into classes decides how much runs at once. The ranges
 * have to meet without a gap or an overlap, or an arena would be left out or played twice.
 */
namespace Haymaker.Tests.Tools.Bench;

// Every arena of the game is won by the strike the solver's report picks for it, played the way the
// solver plays it. A class for every three big levels, so that they play side by side. When the levels
// change, the report is made again and these follow it; a stale report fails here.

public class SolvedArenasOfBigLevels1To3
{
    /// <summary>
    /// Rows come from counting alone, so the report is first read when a case runs; a missing
    /// report fails the cases, not their listing. MemberData needs this member public and static.
    /// </summary>
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(1, 3);

    /// <summary>
    /// The check stops at its first failure: no best strike recorded, a strike that never left, or
    /// one that did not win.
    /// </summary>
    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels4To6
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(4, 6);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels7To9
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(7, 9);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels10To12
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(10, 12);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels13To15
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(13, 15);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels16To18
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(16, 18);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels19To21
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(19, 21);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels22To24
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(22, 24);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

public class SolvedArenasOfBigLevels25To27
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(25, 27);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}

/// <summary>
/// The ranges end at 30, the last big level the report is expected to cover.
/// </summary>
public class SolvedArenasOfBigLevels28To30
{
    public static TheoryData<int, int> Arenas => SolvedReport.Arenas(28, 30);

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_best_strike_wins(int big, int arena) => SolvedReport.BestStrikeWins(big, arena);
}
