/*
 * Plays the arenas of big levels 4 to 30 through one shared check,
 * StrikePlayTests.WinsFromItsStart, with a recorded drag for each arena. The classes hold no state
 * and differ only in their data: three big levels of five arenas, so fifteen cases a class. xUnit
 * runs the cases of one class one after another but may run different classes in parallel, and
 * that is why the table is split over classes instead of standing in one. A change to an arena's
 * layout or to the flight of the glove can make its recorded drag miss, and then that row needs a
 * new value.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

// The arenas of big levels 4 to 30, a class for every three big levels so that they play side by side.
// Each drag was found by trying drags from -430 to 430 px; the walkers start after a fixed pause, so it wins first time.

public class ArenasOfBigLevels4To6
{
    /// <summary>
    /// A row reads big level, arena, drag: (4, 4, -330) plays arena 4 of big level 4 with dx =
    /// -330, and the sign gives the direction along x. The whole numbers are widened to the float
    /// parameter when xUnit calls the method.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 270)] [InlineData(4, 2, 390)] [InlineData(4, 3, 370)] [InlineData(4, 4, -330)] [InlineData(4, 5, -230)]
    [InlineData(5, 1, 410)] [InlineData(5, 2, 390)] [InlineData(5, 3, -370)] [InlineData(5, 4, -290)] [InlineData(5, 5, -190)]
    [InlineData(6, 1, -390)] [InlineData(6, 2, -370)] [InlineData(6, 3, 390)] [InlineData(6, 4, -370)] [InlineData(6, 5, -350)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Holds one of the two widest drags of the table, 430 for arena 2 of big level 9, right at the
/// edge of the range that was tried.
/// </summary>
public class ArenasOfBigLevels7To9
{
    [Theory]
    [InlineData(7, 1, 90)] [InlineData(7, 2, -250)] [InlineData(7, 3, -390)] [InlineData(7, 4, -390)] [InlineData(7, 5, 390)]
    [InlineData(8, 1, -350)] [InlineData(8, 2, -370)] [InlineData(8, 3, -390)] [InlineData(8, 4, -270)] [InlineData(8, 5, -230)]
    [InlineData(9, 1, -210)] [InlineData(9, 2, 430)] [InlineData(9, 3, 390)] [InlineData(9, 4, 290)] [InlineData(9, 5, 370)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Arena 1 of big level 12 wins with the smallest drag in these tables, 50, where many others need
/// more than 300.
/// </summary>
public class ArenasOfBigLevels10To12
{
    [Theory]
    [InlineData(10, 1, 370)] [InlineData(10, 2, 70)] [InlineData(10, 3, 270)] [InlineData(10, 4, -370)] [InlineData(10, 5, -270)]
    [InlineData(11, 1, 330)] [InlineData(11, 2, -230)] [InlineData(11, 3, 370)] [InlineData(11, 4, -370)] [InlineData(11, 5, -370)]
    [InlineData(12, 1, 50)] [InlineData(12, 2, 370)] [InlineData(12, 3, 370)] [InlineData(12, 4, 370)] [InlineData(12, 5, 270)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Drags of equal size are not interchangeable: -390 wins arena 1 of big level 15, while arena 5 of
/// big level 14 takes +390.
/// </summary>
public class ArenasOfBigLevels13To15
{
    [Theory]
    [InlineData(13, 1, -310)] [InlineData(13, 2, -390)] [InlineData(13, 3, -230)] [InlineData(13, 4, -210)] [InlineData(13, 5, -370)]
    [InlineData(14, 1, -370)] [InlineData(14, 2, -370)] [InlineData(14, 3, -310)] [InlineData(14, 4, 390)] [InlineData(14, 5, 390)]
    [InlineData(15, 1, -390)] [InlineData(15, 2, 370)] [InlineData(15, 3, -410)] [InlineData(15, 4, -390)] [InlineData(15, 5, 360)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Neighbouring arenas can need opposite drags, as arenas 4 and 5 of big level 17 do with 70 and
/// -380.
/// </summary>
public class ArenasOfBigLevels16To18
{
    [Theory]
    [InlineData(16, 1, -370)] [InlineData(16, 2, -370)] [InlineData(16, 3, 390)] [InlineData(16, 4, 380)] [InlineData(16, 5, -270)]
    [InlineData(17, 1, 390)] [InlineData(17, 2, 410)] [InlineData(17, 3, -390)] [InlineData(17, 4, 70)] [InlineData(17, 5, -380)]
    [InlineData(18, 1, 390)] [InlineData(18, 2, 390)] [InlineData(18, 3, 290)] [InlineData(18, 4, 270)] [InlineData(18, 5, -370)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// A row fails under its own big level and arena numbers, so one broken arena does not hide the
/// other fourteen.
/// </summary>
public class ArenasOfBigLevels19To21
{
    [Theory]
    [InlineData(19, 1, -250)] [InlineData(19, 2, -230)] [InlineData(19, 3, -350)] [InlineData(19, 4, -390)] [InlineData(19, 5, -390)]
    [InlineData(20, 1, -350)] [InlineData(20, 2, 290)] [InlineData(20, 3, 370)] [InlineData(20, 4, 330)] [InlineData(20, 5, -410)]
    [InlineData(21, 1, -290)] [InlineData(21, 2, 390)] [InlineData(21, 3, -310)] [InlineData(21, 4, -370)] [InlineData(21, 5, -370)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// A new arena in this span needs its own row, since nothing here checks that the table is
/// complete.
/// </summary>
public class ArenasOfBigLevels22To24
{
    [Theory]
    [InlineData(22, 1, -370)] [InlineData(22, 2, 370)] [InlineData(22, 3, -370)] [InlineData(22, 4, 370)] [InlineData(22, 5, -410)]
    [InlineData(23, 1, 370)] [InlineData(23, 2, -370)] [InlineData(23, 3, -370)] [InlineData(23, 4, -290)] [InlineData(23, 5, -250)]
    [InlineData(24, 1, 370)] [InlineData(24, 2, 250)] [InlineData(24, 3, -390)] [InlineData(24, 4, -290)] [InlineData(24, 5, 330)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Arena 2 of big level 27 needs only -150, the one drag here below 250 in size.
/// </summary>
public class ArenasOfBigLevels25To27
{
    [Theory]
    [InlineData(25, 1, 390)] [InlineData(25, 2, 390)] [InlineData(25, 3, -370)] [InlineData(25, 4, -370)] [InlineData(25, 5, -340)]
    [InlineData(26, 1, -410)] [InlineData(26, 2, 390)] [InlineData(26, 3, 380)] [InlineData(26, 4, 390)] [InlineData(26, 5, -370)]
    [InlineData(27, 1, 390)] [InlineData(27, 2, -150)] [InlineData(27, 3, -250)] [InlineData(27, 4, -390)] [InlineData(27, 5, -250)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}

/// <summary>
/// Ends the table; -430 for arena 5 of big level 28 is the other drag at the edge of the tried
/// range.
/// </summary>
public class ArenasOfBigLevels28To30
{
    [Theory]
    [InlineData(28, 1, 390)] [InlineData(28, 2, -300)] [InlineData(28, 3, 390)] [InlineData(28, 4, 360)] [InlineData(28, 5, -430)]
    [InlineData(29, 1, -350)] [InlineData(29, 2, 380)] [InlineData(29, 3, 370)] [InlineData(29, 4, 390)] [InlineData(29, 5, -70)]
    [InlineData(30, 1, -270)] [InlineData(30, 2, -210)] [InlineData(30, 3, -230)] [InlineData(30, 4, -310)] [InlineData(30, 5, 330)]
    public void Every_arena_can_be_won(int big, int level, float dx) => StrikePlayTests.WinsFromItsStart(big, level, dx);
}
