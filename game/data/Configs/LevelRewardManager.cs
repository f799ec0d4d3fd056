namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="LevelReward"/> records, loaded from a configuration resource.</summary>
public class LevelRewardManager
{
    public LevelReward[] LevelRewards = Array.Empty<LevelReward>();
}
