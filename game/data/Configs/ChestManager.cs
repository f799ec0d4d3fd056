namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="ChestReward"/> records, loaded from a configuration resource.</summary>
public class ChestManager
{
    public ChestReward[] chests = Array.Empty<ChestReward>();
}
