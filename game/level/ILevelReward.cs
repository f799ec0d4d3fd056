using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>
/// A collectable lying in a level, as the level flow sees it: the flow counts the keys present when
/// a big level is loaded. The reward prop implements this.
/// </summary>
public interface ILevelReward
{
    RewardType RewardKind { get; }
}
