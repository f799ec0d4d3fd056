namespace Haymaker.Game.Data;

/// <summary>What a reward pays.</summary>
public enum RewardType
{
    Coin = 0,
    Diamond = 1,
    Key = 2,
}
