namespace Haymaker.Game.Level;

/// <summary>Where the game stands: start menu, playing, paused, or a sub-level just ended.</summary>
public enum GameState
{
    Enter = 0,
    Play = 1,
    Pause = 2,
    End = 3,
}
