namespace Haymaker.Game.Data;

/// <summary>A chest prize of a big level: ItemType 1 coins, 2 diamonds, 3 a random locked skin; Weight its share of 100.</summary>
public class ChestReward
{
    public int Id;
    public int Level;
    public int ItemType;
    public int ItemNum;
    public string PicName = "";
    public float Weight;
}
