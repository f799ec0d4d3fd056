namespace Haymaker.Game.Level;

/// <summary>A collectable on the "RewardProp" layer as the glove sees it (coins, keys); the glove flies on.</summary>
public interface IPunchReward
{
    void OnHit();
}
