namespace Haymaker.Game.Data;

/// <summary>One sign-in day's reward: ItemTypes is the reward kind plus one (1 coins, 2 diamonds, 3 a key).</summary>
public class Sign
{
    public int ID;
    public int ItemTypes;
    public long ItemNums;
}
