namespace Haymaker.Game.Data;

/// <summary>What the end of a big level pays; entry bigLevel - 1.</summary>
public class LevelReward
{
    public int BigLevel;
    public long Coin;
    public long Diamond;
}
