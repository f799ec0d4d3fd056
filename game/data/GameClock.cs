using Haymaker.Engine;

namespace Haymaker.Game.Data;

/// <summary>
/// The local clock the game reads its dates from: the run's (<see cref="RunContext.Clock"/>; tests
/// give theirs a fixed time), else the machine's local time.
/// </summary>
public static class GameClock
{
    /// <summary>The current local date and time.</summary>
    public static DateTime Now => RunContext.Current?.Now ?? DateTime.Now;
}
