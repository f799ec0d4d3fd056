using Haymaker.Engine;

namespace Haymaker.Game.Data;

/// <summary>The record of the running level; made once with the level controller and read and written in place.</summary>
public class GameData
{
    /// <summary>The current sub-level's goal was reached; cleared by every refresh.</summary>
    public bool Bingo;
    /// <summary>Current sub-level, 1 to 5.</summary>
    public int Level = 1;
    /// <summary>Play was started from the start menu.</summary>
    public bool TapToStart;
    /// <summary>Coins picked up in the current sub-level.</summary>
    public long LevelCoin;
    /// <summary>Diamonds picked up in the current sub-level.</summary>
    public long LevelDiamond;
    /// <summary>The current sub-level is a reward level.</summary>
    public bool RewardLevel;
    /// <summary>Keys held for the current big level.</summary>
    public int KeyCount;
    /// <summary>Keys picked up since the current sub-level was entered.</summary>
    public int TempKeyCount;
    /// <summary>The key props present in the loaded big level (the reward prop component, when it exists).</summary>
    public List<Component> Keys = new();
    /// <summary>Seconds of play since the last touch.</summary>
    public float UnOperateTime;
}
