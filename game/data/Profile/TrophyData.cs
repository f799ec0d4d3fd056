namespace Haymaker.Game.Data;

/// <summary>Progress of one trophy.</summary>
public class TrophyData
{
    public int id;
    /// <summary>Count so far.</summary>
    public int value;
    /// <summary>Reward collected.</summary>
    public bool get;
}
